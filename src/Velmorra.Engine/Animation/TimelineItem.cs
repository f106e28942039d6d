namespace Velmorra.Engine.Animation;

/// <summary>
/// One item of a timeline track. <see cref="Duration"/> is the span of a clip or activation
/// item (null: a clip item lasts its clip's length at its speed); sounds and events happen at
/// <see cref="Start"/>.
/// </summary>
public sealed record TimelineItem(
    float Start,
    float? Duration = null,
    string? Clip = null,
    float Speed = 1f,
    string? Sound = null,
    float Volume = 1f,
    string? Operation = null,
    object? Argument = null);
