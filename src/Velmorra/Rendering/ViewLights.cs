using System.Numerics;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>
/// The lights a camera's view can show this frame (those whose reach touches its view volume), the
/// most important to the view first, up to the quality's number.
/// </summary>
internal sealed class ViewLights
{
    private readonly ViewLight[] _lights = new ViewLight[LitShader.MaxLights];
    private readonly List<(float Key, ViewLight Light)> _candidates = new(128);
    private readonly Comparison<(float Key, ViewLight Light)> _byKey = static (a, b) => a.Key.CompareTo(b.Key);

    public int Count { get; private set; }

    public ref readonly ViewLight this[int index] => ref _lights[index];

    public void Gather(RenderRegistry registry, double time, ViewFrustum frustum, int max)
    {
        _candidates.Clear();
        var lights = registry.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled || light.Range <= 0f)
            {
                continue;
            }

            var intensity = light.IntensityAt(time);
            if (intensity <= 0f)
            {
                continue;
            }

            var lt = light.Transform;
            var pos = lt.Position;
            // A light whose reach does not touch what the camera can see adds nothing.
            if (!frustum.Sees(pos, light.Range))
            {
                continue;
            }

            var c = light.Color;
            var color = new Vector3(c.R, c.G, c.B) * intensity;
            var spot = light.Type == LightType.Spot;
            float cosOuter = -2f, cosInner = -1f, halfOuter = MathF.PI;
            if (spot)
            {
                halfOuter = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                cosOuter = MathF.Cos(halfOuter);
                cosInner = MathF.Cos(halfOuter * (1f - Math.Clamp(light.SpotSoftness, 0.02f, 1f)));
            }

            var sample = new LightSample(pos, MathF.Max(light.Range, 0.01f), color, lt.Forward, cosOuter, cosInner);
            var brightness = Vector3.Dot(color, new Vector3(0.299f, 0.587f, 0.114f));
            _candidates.Add((frustum.DistanceTo(pos) - light.Range, new ViewLight(sample, spot, brightness, halfOuter)));
        }

        _candidates.Sort(_byKey);
        Count = Math.Min(Math.Min(_candidates.Count, max), _lights.Length);
        for (var i = 0; i < Count; i++)
        {
            _lights[i] = _candidates[i].Light;
        }
    }

    /// <summary>Falls to exactly zero at the range, as in the shader.</summary>
    public static float Falloff(float distance, float range)
    {
        var r = distance / range;
        var window = Math.Clamp(1f - (r * r * r * r), 0f, 1f);
        return window * window / (1f + (0.6f * distance * distance));
    }
}

