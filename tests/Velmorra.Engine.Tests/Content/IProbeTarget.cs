namespace Velmorra.Engine.Tests.Content;

/// <summary>An interface a field can ask for; the loader finds the component that implements it.</summary>
public interface IProbeTarget
{
}
