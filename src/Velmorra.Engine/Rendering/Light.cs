using Velmorra.Engine.Content;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Rendering;

/// <summary>A point or spot light. No shadows: darkness comes from range, fog and few lights.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = new(1f, 0.78f, 0.52f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which the light has faded to nothing.</summary>
    public float Range { get; set; } = 6f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 50f;

    /// <summary>Fraction of the cone that is fully lit before the edge fades (0 hard .. 1 soft).</summary>
    public float SpotSoftness { get; set; } = 0.5f;

    /// <summary>0 steady .. 1 the flame nearly goes out at times.</summary>
    public float Flicker { get; set; }

    /// <summary>How fast the flicker moves (about its changes per second).</summary>
    public float FlickerSpeed { get; set; } = 8f;

    /// <summary>Changes the flicker pattern so neighbouring lamps do not pulse together.</summary>
    public int FlickerSeed { get; set; }

    /// <summary>The intensity at a time in seconds, flicker included; deterministic for a seed.</summary>
    public float IntensityAt(double time)
    {
        if (Flicker <= 0f)
        {
            return Intensity;
        }

        var t = time * FlickerSpeed;
        var phase = (FlickerSeed * 0.618034) % 1.0 * 100.0;
        var n = (0.5 * Math.Sin((t + phase) * 1.7))
            + (0.3 * Math.Sin(((t * 2.9) + (phase * 1.3)) * 1.1))
            + (0.2 * Math.Sin(((t * 6.3) + (phase * 0.7)) * 1.3));
        // n in -1..1; a flame mostly burns bright and now and then gutters.
        var dip = Math.Clamp((n + 0.2) / 1.2, 0.0, 1.0);
        dip *= dip;
        return (float)(Intensity * (1.0 - (Flicker * dip)));
    }

    protected internal override void Awake() => RenderRegistry.For(Host).Add(this);

    protected internal override void OnDestroy() => RenderRegistry.For(Host).Remove(this);
}
