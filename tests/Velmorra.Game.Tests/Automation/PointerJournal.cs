using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;

namespace Velmorra.Game.Tests.Automation;

/// <summary>Stands in for the UI model: notes each pointer event with the frame it arrived in.</summary>
public sealed class PointerJournal(EngineHost host) : IFrameSystem, IPointerInput
{
    public List<string> Events { get; } = new();

    public void OnPointer(PointerPhase phase, int pointerId, Vector2 screenPosition) =>
        Events.Add($"{host.Time.FrameCount}:{phase}:{pointerId}:{screenPosition.X},{screenPosition.Y}");

    public void Tick(FramePhase phase)
    {
    }
}
