using System.Numerics;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Audio;

/// <summary>
/// The host's audio: which voices play on which source, for how long (in real time), and what
/// the backend has been told. Starts and stops go to the backend at once; volume, position and
/// listener changes are sent at the end of the frame, only when they changed.
/// </summary>
public sealed partial class AudioSystem : IFrameSystem
{
    private readonly EngineHost _host;
    private readonly List<Voice> _voices = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioBackend _backend;
    private int _nextSourceId;
    private int _nextVoiceId;
    private AudioListenerPose _sentPose;
    private float _sentMaster = -1f;
    private bool _backendFailed;

    private AudioSystem(EngineHost host)
    {
        _host = host;
        _backend = new RecordingAudioBackend(() => host.Time.FrameCount);
        Sounds = new SoundLibrary(host);
    }

    public static AudioSystem For(EngineHost host) => host.GetOrAddSystem(static h => new AudioSystem(h));

    /// <summary>Synthesised sounds of the host's sound banks, by name.</summary>
    public SoundLibrary Sounds { get; }

    /// <summary>The device; a backend that plays nothing and records the calls until the program gives a real one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _backend = value;
            _backendFailed = false;
            _sentMaster = -1f;
            for (var i = 0; i < _voices.Count; i++)
            {
                var v = _voices[i];
                v.Sent = Describe(v);
                SendPlay(v.Sent);
            }
        }
    }

    /// <summary>Where sound is heard from now (the last enabled listener).</summary>
    public AudioListenerPose ListenerPose => _listeners.Count > 0 ? _listeners[^1].Pose : AudioListenerPose.Origin;

    public int VoiceCount => _voices.Count;

    /// <summary>
    /// What plays now (for captions and checks), into <paramref name="into"/> after clearing it: as the
    /// backend is told it, or with <paramref name="beforeGroupVolume"/> as loud as the game makes it,
    /// before the player's music and effects volumes (a caption shows even with the effects turned down).
    /// </summary>
    public void CopyVoices(List<AudioVoice> into, bool beforeGroupVolume = false)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var v in _voices)
        {
            into.Add(beforeGroupVolume ? Describe(v, withGroup: false) : v.Sent);
        }
    }

    /// <summary>A flat one-shot (no position), e.g. a timeline's sound on an object without a source.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip != null)
        {
            Start(new Voice(++_nextVoiceId, null, clip, Clamp01(volume), oneShot: true, Vector3.Zero, spatialBlend: 0f));
        }
    }

    /// <summary>A fully 3D one-shot at a world point.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            _host.Log.Warning("A sound at a point was asked for without a clip.");
            return;
        }

        Start(new Voice(++_nextVoiceId, null, clip, Clamp01(volume), oneShot: true, position, spatialBlend: 1f));
    }

    internal int Register(AudioSource source) => ++_nextSourceId;

    internal void Unregister(AudioSource source) => StopSource(source);

    internal void PlayMain(AudioSource source, AudioClip clip)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Source, source) && !_voices[i].OneShot)
            {
                StopAt(i);
            }
        }

        Start(new Voice(++_nextVoiceId, source, clip, 1f, oneShot: false, Vector3.Zero, 0f));
    }

    internal void PlayOneShotOn(AudioSource source, AudioClip clip, float volumeScale) =>
        Start(new Voice(++_nextVoiceId, source, clip, volumeScale, oneShot: true, Vector3.Zero, 0f));

    internal void StopSource(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Source, source))
            {
                StopAt(i);
            }
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Source, source))
            {
                return true;
            }
        }

        return false;
    }

    internal float MainVoiceTime(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Source, source) && !v.OneShot)
            {
                return v.Clip.Length > 0f && source.Loop ? v.Position % v.Clip.Length : v.Position;
            }
        }

        return 0f;
    }

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    public void Tick(FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame)
        {
            return;
        }

        var dt = _host.Time.UnscaledDeltaTime;
        GlideDuck(dt);
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Fresh)
            {
                // It started during this frame; it is heard from now on.
                v.Fresh = false;
            }
            else
            {
                v.Position += dt * (v.Source?.Pitch ?? 1f);
            }

            var loop = v.Source != null && !v.OneShot && v.Source.Loop;
            if (!loop && v.Position >= v.Clip.Length)
            {
                StopAt(i);
                continue;
            }

            var now = Describe(v);
            if (now != v.Sent)
            {
                v.Sent = now;
                SendUpdate(now);
            }
        }

        var pose = ListenerPose;
        if (pose != _sentPose || _masterVolume != _sentMaster)
        {
            _sentPose = pose;
            _sentMaster = _masterVolume;
            SendListener(pose, _masterVolume);
        }

        if (!_backendFailed)
        {
            try
            {
                _backend.EndFrame();
            }
            catch (Exception ex)
            {
                Fail(ex);
            }
        }
    }

    private void Start(Voice voice)
    {
        _voices.Add(voice);
        voice.Sent = Describe(voice);
        SendPlay(voice.Sent);
    }

    private void StopAt(int index)
    {
        var id = _voices[index].Id;
        _voices.RemoveAt(index);
        if (!_backendFailed)
        {
            try
            {
                _backend.Stop(id);
            }
            catch (Exception ex)
            {
                Fail(ex);
            }
        }
    }

    private AudioVoice Describe(Voice v, bool withGroup = true)
    {
        var s = v.Source;
        if (s == null)
        {
            return new AudioVoice(v.Id, 0, v.Clip, v.VolumeScale * (withGroup ? _effectsVolume : 1f), 1f, false, v.FixedPosition, v.FixedSpatialBlend, 0f, 1f, 50f, true);
        }

        var group = withGroup ? GroupVolume(s.Group) : 1f;
        var volume = s.Mute ? 0f : s.Volume * v.VolumeScale * group;
        return new AudioVoice(
            v.Id,
            s.Id,
            v.Clip,
            volume,
            s.Pitch,
            !v.OneShot && s.Loop,
            s.WorldPosition,
            s.SpatialBlend,
            s.Spread,
            s.MinDistance,
            s.MaxDistance,
            v.OneShot,
            s.Rolloff);
    }

    // One method per call, without closures, so a changing volume costs no allocation per frame.
    private void SendPlay(in AudioVoice voice)
    {
        if (_backendFailed)
        {
            return;
        }

        try
        {
            _backend.Play(voice);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private void SendUpdate(in AudioVoice voice)
    {
        if (_backendFailed)
        {
            return;
        }

        try
        {
            _backend.Update(voice);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private void SendListener(in AudioListenerPose pose, float master)
    {
        if (_backendFailed)
        {
            return;
        }

        try
        {
            _backend.SetListener(pose, master);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private void Fail(Exception ex)
    {
        // A broken device must not take the game down: say it once and go silent.
        _backendFailed = true;
        _host.Log.Error($"Audio backend failed ({ex.GetType().Name}: {ex.Message}); sound is off from now on.");
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private sealed class Voice
    {
        public Voice(int id, AudioSource? source, AudioClip clip, float volumeScale, bool oneShot, Vector3 position, float spatialBlend)
        {
            Id = id;
            Source = source;
            Clip = clip;
            VolumeScale = volumeScale;
            OneShot = oneShot;
            FixedPosition = position;
            FixedSpatialBlend = spatialBlend;
        }

        public int Id { get; }

        public AudioSource? Source { get; }

        public AudioClip Clip { get; }

        public float VolumeScale { get; }

        public bool OneShot { get; }

        public Vector3 FixedPosition { get; }

        public float FixedSpatialBlend { get; }

        public bool Fresh { get; set; } = true;

        /// <summary>Seconds of the clip heard so far.</summary>
        public float Position { get; set; }

        public AudioVoice Sent { get; set; }
    }
}
