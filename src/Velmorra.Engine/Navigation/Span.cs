namespace Velmorra.Engine.Navigation;

/// <summary>A vertical run of solid in one grid column, and the slope of its top.</summary>
internal readonly record struct Span(float Low, float High, float TopNormalY);
