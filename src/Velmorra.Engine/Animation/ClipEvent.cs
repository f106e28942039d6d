namespace Velmorra.Engine.Animation;

/// <summary>
/// An operation called at a time of a clip, on a component of the playing object (or of its
/// nearest parent that has the operation). The argument is a string, int, float, bool or none.
/// </summary>
public sealed record ClipEvent(float Time, string Operation, object? Argument = null);
