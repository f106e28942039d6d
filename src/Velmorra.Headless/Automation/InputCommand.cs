using System.Numerics;
using System.Text.Json;
using Velmorra.Engine.Input;

namespace Velmorra.Automation;

internal enum InputKind
{
    Press,
    Release,
    Axis,
    Pointer,
    Call,
    Place,
}

/// <summary>One line of an input script, checked; applied in the input step of the first frame at or after its time.</summary>
internal sealed record InputCommand(int Line, double Time, InputKind Kind, string Name)
{
    /// <summary>Where the line came from, for messages ("input.jsonl:4").</summary>
    public string Where { get; init; } = string.Empty;

    public float Value { get; init; }

    public PointerEventKind Phase { get; init; }

    public int PointerId { get; init; }

    public Vector2 Screen { get; init; }

    public TargetPath? Target { get; init; }

    public JsonElement[] Args { get; init; } = [];

    public Vector3? Position { get; init; }

    public Vector3? Euler { get; init; }
}
