namespace Velmorra.Engine.Hosting;

/// <summary>An engine facility that the host ticks at fixed places of every frame.</summary>
public interface IFrameSystem
{
    void Tick(FramePhase phase);
}
