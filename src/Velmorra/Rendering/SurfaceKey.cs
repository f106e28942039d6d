using Velmorra.Engine.Content;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>What must match for two surfaces to share one draw call (colour and tiling go into the vertices).</summary>
internal readonly record struct SurfaceKey(int Layer, TextureKind Texture, Color Emission, float Gloss);
