using System.Numerics;

namespace Velmorra.Rendering;

/// <summary>One light as the shader takes it this frame: colour already times intensity and flicker.</summary>
internal readonly record struct LightSample(Vector3 Position, float Range, Vector3 Color, Vector3 Direction, float CosOuter, float CosInner);
