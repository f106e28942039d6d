using Raylib_cs;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Diagnostics;

namespace Velmorra.Audio;

/// <summary>
/// The engine's voices on raylib's audio device: one sound per clip, an alias of it per playing voice,
/// gain and stereo pan from the listener's pose. Without a device it says so once and plays nothing.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const string NoDeviceLine = "No sound device was found; the game runs silent.";

    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> _voices = new();
    private readonly List<int> _ids = new();
    private AudioListenerPose _listener = AudioListenerPose.Origin;
    private float _master = 1f;

    private RaylibAudioBackend(bool available) => IsAvailable = available;

    public bool IsAvailable { get; private set; }

    public int PlayingCount => _voices.Count;

    /// <summary>Opens the default device; a machine without one gets a silent backend and one log line.</summary>
    public static RaylibAudioBackend Open(DebugLog log)
    {
        // raylib reports a missing device in several lines of its own; ours is the one that matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            NativeStderr.Quiet(Raylib.InitAudioDevice);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning(NoDeviceLine);
            return new RaylibAudioBackend(false);
        }

        return new RaylibAudioBackend(true);
    }

    public void Play(in AudioVoice voice)
    {
        if (!IsAvailable || voice.Clip.Frames == 0)
        {
            return;
        }

        Stop(voice.VoiceId);
        var alias = Raylib.LoadSoundAlias(SoundOf(voice.Clip));
        var playing = new Playing(alias, voice);
        _voices[voice.VoiceId] = playing;
        Apply(playing);
        Raylib.PlaySound(alias);
    }

    public void Update(in AudioVoice voice)
    {
        if (_voices.TryGetValue(voice.VoiceId, out var playing))
        {
            playing.Voice = voice;
            Apply(playing);
        }
    }

    public void Stop(int voiceId)
    {
        if (_voices.Remove(voiceId, out var playing))
        {
            Raylib.StopSound(playing.Alias);
            Raylib.UnloadSoundAlias(playing.Alias);
        }
    }

    public void SetListener(in AudioListenerPose pose, float masterVolume)
    {
        _listener = pose;
        _master = masterVolume;
        foreach (var playing in _voices.Values)
        {
            Apply(playing);
        }
    }

    public void EndFrame()
    {
        if (!IsAvailable)
        {
            return;
        }

        // raylib sounds do not loop by themselves: a looping voice that ran out starts over.
        foreach (var playing in _voices.Values)
        {
            if (playing.Voice.Loop && !Raylib.IsSoundPlaying(playing.Alias))
            {
                Raylib.PlaySound(playing.Alias);
            }
        }
    }

    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }

        _ids.Clear();
        _ids.AddRange(_voices.Keys);
        foreach (var id in _ids)
        {
            Stop(id);
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    /// <summary>raylib's pan runs from 1 (left) to 0 (right); the engine's from -1 (left) to +1 (right).</summary>
    internal static float ToDevicePan(float pan) => StereoPanLaw.DevicePan(pan);

    private void Apply(Playing playing)
    {
        var mix = AudioSpatializer.Mix(playing.Voice, _listener, _master);
        Raylib.SetSoundVolume(playing.Alias, Math.Clamp(mix.Gain, 0f, 1f));
        Raylib.SetSoundPitch(playing.Alias, Math.Clamp(playing.Voice.Pitch, 0.05f, 4f));
        Raylib.SetSoundPan(playing.Alias, ToDevicePan(mix.Pan));
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        var samples = clip.Samples;
        var wave = new Wave
        {
            SampleCount = (uint)clip.Frames,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = Raylib.MemAlloc((uint)(samples.Length * sizeof(short))),
        };
        var pcm = (short*)wave.Data;
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Playing(Sound alias, AudioVoice voice)
    {
        public Sound Alias { get; } = alias;

        public AudioVoice Voice { get; set; } = voice;
    }
}
