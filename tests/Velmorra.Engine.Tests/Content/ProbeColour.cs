namespace Velmorra.Engine.Tests.Content;

/// <summary>Any type built from four floats r, g, b, a takes colour values.</summary>
public readonly record struct ProbeColour(float R, float G, float B, float A);
