using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Audio;

/// <summary>The ears: its object's pose is where sound is heard from. The master volume is host-wide.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The host's master volume, 0..1 (the same for every listener).</summary>
    public float Volume
    {
        get => AudioSystem.For(Host).MasterVolume;
        set => AudioSystem.For(Host).MasterVolume = value;
    }

    protected internal override void OnEnable() => AudioSystem.For(Host).AddListener(this);

    protected internal override void OnDisable() => AudioSystem.For(Host).RemoveListener(this);

    protected internal override void OnDestroy() => AudioSystem.For(Host).RemoveListener(this);

    internal AudioListenerPose Pose
    {
        get
        {
            var t = Transform;
            return new AudioListenerPose(t.Position, t.Forward, t.Up, t.Right);
        }
    }
}
