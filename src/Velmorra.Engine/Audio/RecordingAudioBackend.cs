namespace Velmorra.Engine.Audio;

/// <summary>
/// Plays nothing and remembers its latest calls (up to <see cref="Capacity"/>), so tests can say
/// "this clip played once on that source at that volume".
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioCall> _calls = new();
    private readonly Func<int> _frame;

    public RecordingAudioBackend(Func<int>? frame = null) => _frame = frame ?? (static () => 0);

    public bool IsAvailable => false;

    /// <summary>The most calls kept: a long headless run keeps its latest calls, not every call it ever saw.</summary>
    public int Capacity { get; set; } = 100_000;

    public IReadOnlyList<AudioCall> Calls => _calls;

    public float MasterVolume { get; private set; } = 1f;

    public AudioListenerPose ListenerPose { get; private set; } = AudioListenerPose.Origin;

    public int EndFrameCount { get; private set; }

    /// <summary>The voices started, in order.</summary>
    public IEnumerable<AudioVoice> Plays => _calls.Where(c => c.Kind == AudioCallKind.Play).Select(c => c.Voice!.Value);

    public IEnumerable<AudioVoice> PlaysOf(string clipName) => Plays.Where(v => v.Clip.Name == clipName);

    public IEnumerable<AudioVoice> PlaysOn(AudioSource source) => Plays.Where(v => v.SourceId == source.Id);

    public void Clear() => _calls.Clear();

    // Each call is checked against the capacity before its record is made: a zero recorder
    // costs nothing per frame.
    public void Play(in AudioVoice voice)
    {
        if (MakeRoom())
        {
            _calls.Add(new AudioCall(AudioCallKind.Play, _frame(), voice, voice.VoiceId));
        }
    }

    public void Update(in AudioVoice voice)
    {
        if (MakeRoom())
        {
            _calls.Add(new AudioCall(AudioCallKind.Update, _frame(), voice, voice.VoiceId));
        }
    }

    public void Stop(int voiceId)
    {
        if (MakeRoom())
        {
            _calls.Add(new AudioCall(AudioCallKind.Stop, _frame(), null, voiceId));
        }
    }

    public void SetListener(in AudioListenerPose pose, float masterVolume)
    {
        MasterVolume = masterVolume;
        ListenerPose = pose;
        if (MakeRoom())
        {
            _calls.Add(new AudioCall(AudioCallKind.Listener, _frame(), null, 0, pose, masterVolume));
        }
    }

    public void EndFrame() => EndFrameCount++;

    /// <summary>
    /// False when nothing is kept (capacity 0). A long run (a soak, the automation mode) must not
    /// grow with play: when full, the oldest half goes, so the calls of the last frames, what a
    /// test reads, are always there.
    /// </summary>
    private bool MakeRoom()
    {
        if (Capacity <= 0)
        {
            return false;
        }

        if (_calls.Count >= Capacity)
        {
            _calls.RemoveRange(0, Math.Max(1, _calls.Count / 2));
        }

        return true;
    }
}
