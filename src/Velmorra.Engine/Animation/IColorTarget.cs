using Velmorra.Engine.Content;

namespace Velmorra.Engine.Animation;

/// <summary>A component with a colour that clips may drive (an image's tint, a label, a light).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
