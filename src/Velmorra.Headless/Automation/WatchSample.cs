namespace Velmorra.Automation;

/// <summary>A watched value at the run time it was first seen or changed to. Values are snapshots (lists as arrays, components as "Object/Type").</summary>
public readonly record struct WatchSample(double Time, object? Value);
