namespace Velmorra.Engine.Animation;

/// <summary>A light whose intensity clips may drive (a flickering lamp).</summary>
public interface ILightIntensityTarget
{
    float Intensity { get; set; }
}
