using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Audio;

/// <summary>
/// Plays a clip (and one-shots over it) from its object's position. Sound runs in real time:
/// pausing the game (time scale 0) does not stop it; deactivating the object does. Configuration
/// is plain properties so scene files can set them.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spread;
    private float _spatialBlend;
    private bool _warnedNoClip;
    private bool _warnedNoOneShot;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences everything this source plays without stopping it.</summary>
    public bool Mute { get; set; }

    public bool Loop { get; set; }

    /// <summary>Playback rate: 2 plays twice as fast (and an octave up).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 4f);
    }

    /// <summary>How widely a 3D sound spreads across the speakers, 0..360 degrees (0: a point, 180: everywhere).</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 360f);
    }

    /// <summary>0 plays flat (no position), 1 fully at the object's position.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Starts <see cref="Clip"/> whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Within this distance a 3D sound plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance a 3D sound gets no quieter (inverse rolloff) or is silent (linear).</summary>
    public float MaxDistance { get; set; } = 50f;

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Inverse;

    /// <summary>Which volume setting besides the master one applies: music or effects.</summary>
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>The source's number in backend calls (set when it wakes).</summary>
    public int Id { get; private set; }

    /// <summary>True while its clip or any of its one-shots plays.</summary>
    public bool IsPlaying => Id != 0 && AudioSys.IsPlaying(this);

    /// <summary>Seconds into the current clip (0 when not playing it).</summary>
    public float PlaybackTime => Id == 0 ? 0f : AudioSys.MainVoiceTime(this);

    internal Vector3 WorldPosition => Transform.Position;

    private AudioSystem AudioSys => AudioSystem.For(Host);

    /// <summary>Plays <see cref="Clip"/> from its start, replacing a clip already playing (one-shots go on).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            if (!_warnedNoClip)
            {
                _warnedNoClip = true;
                Host.Log.Warning($"AudioSource '{GameObject.Name}': Play without a clip.");
            }

            return;
        }

        if (IsActiveAndEnabled)
        {
            AudioSys.PlayMain(this, Clip);
        }
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (Id != 0)
        {
            AudioSys.StopSource(this);
        }
    }

    /// <summary>Plays a clip once over whatever plays, at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            if (!_warnedNoOneShot)
            {
                _warnedNoOneShot = true;
                Host.Log.Warning($"AudioSource '{GameObject.Name}': a one-shot was asked for without a clip.");
            }

            return;
        }

        if (IsActiveAndEnabled)
        {
            AudioSys.PlayOneShotOn(this, clip, float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale));
        }
    }

    /// <summary>A one-shot at a world point, fully 3D, independent of any source.</summary>
    public static void PlayClipAtPoint(EngineHost host, AudioClip? clip, Vector3 position, float volume = 1f) =>
        AudioSystem.For(host).PlayClipAtPoint(clip, position, volume);

    protected internal override void Awake() => Id = AudioSys.Register(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        AudioSys.Unregister(this);
    }
}
