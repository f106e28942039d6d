namespace Velmorra.Rendering;

/// <summary>A light of the view with what choosing it per draw needs.</summary>
internal readonly record struct ViewLight(LightSample Sample, bool IsSpot, float Brightness, float HalfOuter);
