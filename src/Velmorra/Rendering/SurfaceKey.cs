using Velmorra.Engine.Content;
using Velmorra.Engine.Rendering;

namespace Velmorra.Rendering;

/// <summary>What must match for two surfaces to share one draw call (colour, tiling and most glosses go into the vertices).</summary>
internal readonly record struct SurfaceKey(int Layer, TextureKind Texture, Color Emission, float Gloss);
