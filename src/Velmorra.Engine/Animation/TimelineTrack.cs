namespace Velmorra.Engine.Animation;

/// <summary>
/// A track of a timeline. Its object is a child path of the timeline player's object ("" is the
/// object itself), or, when <see cref="Binding"/> is set, the object of that name in the player's
/// bindings (for objects elsewhere in the scene).
/// </summary>
public sealed record TimelineTrack(TimelineTrackKind Kind, string Target, IReadOnlyList<TimelineItem> Items, string? Binding = null);
