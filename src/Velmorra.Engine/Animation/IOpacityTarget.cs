namespace Velmorra.Engine.Animation;

/// <summary>A component with an opacity 0..1 that clips may drive (a canvas group).</summary>
public interface IOpacityTarget
{
    float Opacity { get; set; }
}
