using System.Numerics;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Physics;
using Velmorra.Game.Player;

namespace Velmorra.Game.Tests.Player;

/// <summary>The interaction ray: what lights the button, and what a press hands the hit object to.</summary>
public class InteractTests
{
    [Fact]
    public void The_room_loads_without_a_complaint()
    {
        using var room = new InteractionRoom();
        Assert.DoesNotContain(room.Host.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Same(room.Player, room.Interact.player);
    }
}
