using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Animation;

/// <summary>Clips made in code and the small components the animation tests drive.</summary>
internal static class AnimationFixtures
{
    public const float Dt = 0.02f;

    /// <summary>Moves its object along x from 0 to <paramref name="distance"/> over the clip.</summary>
    public static AnimationClip Slide(string name, float length, ClipWrapMode wrap, float distance = 1f, string path = "", params ClipEvent[] events) =>
        new(name, length, wrap, [new ClipTrack(path, AnimatedProperty.LocalPosition, [new Keyframe(0f, Vector3.Zero), new Keyframe(length, new Vector3(distance, 0f, 0f))])], events);

    /// <summary>Holds the object at one height (a pose two clips can be told apart by).</summary>
    public static AnimationClip Hold(string name, float y, float length = 1f, ClipWrapMode wrap = ClipWrapMode.Loop, params ClipEvent[] events) =>
        new(name, length, wrap, [new ClipTrack(string.Empty, AnimatedProperty.LocalPosition, [new Keyframe(0f, new Vector3(0f, y, 0f)), new Keyframe(length, new Vector3(0f, y, 0f))])], events);

    /// <summary>Runs whole frames for about the given seconds.</summary>
    public static void Run(EngineHost host, float seconds, float dt = Dt)
    {
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            host.Step(dt);
        }
    }

    public static ClipPlayer NewPlayer(EngineHost host, string name = "Door", params AnimationClip[] clips)
    {
        var go = host.CreateObject(name);
        var player = go.AddComponent<ClipPlayer>();
        foreach (var c in clips)
        {
            player.AddClip(c);
        }

        return player;
    }
}

/// <summary>Counts the operations clip and timeline events call on it.</summary>
public sealed class EventCounter : Behaviour
{
    public List<string> Calls { get; } = new();

    public List<double> At { get; } = new();

    public void Step() => Note("Step");

    public void Tap(int n) => Note($"Tap({n})");

    public void Say(string text) => Note($"Say({text})");

    public void Finish() => Note("Finish");

    private void Note(string call)
    {
        Calls.Add(call);
        At.Add(Host.Time.UnscaledTimeAsDouble);
    }
}

/// <summary>Stands in for an image's colour.</summary>
public sealed class TintTarget : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>Stands in for a canvas group's opacity.</summary>
public sealed class OpacityTarget : Component, IOpacityTarget
{
    public float Opacity { get; set; } = 1f;
}

/// <summary>Stands in for a lamp.</summary>
public sealed class LampTarget : Component, ILightIntensityTarget
{
    public float Intensity { get; set; } = 1f;
}
