using Velmorra.Game.Player;

namespace Velmorra.Game.Tests.Player;

/// <summary>What the ghost learns when the player hides: only a hiding seen is remembered.</summary>
public class HidingSeenTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ghost_remembers_the_place_only_if_it_saw_the_player_hide(bool seen)
    {
        using var room = new InteractionRoom();
        var ghost = room.Flow.enemy;
        ghost.seePlayer = seen;
        room.LookFrom(8.5f, 0f, room.Object("MasterBed").Transform.Position);
        room.Press("Interact");

        Assert.Same(room.Get<HidePlace>("MasterBed"), room.Player.hidePlace);
        Assert.Equal(seen ? room.Get<HidePlace>("MasterBed") : null, ghost.playerHidePlace);

        // Sight gained once the player is inside changes nothing: only the moment of entering counts.
        ghost.seePlayer = true;
        room.Step(10);
        Assert.Equal(seen ? room.Get<HidePlace>("MasterBed") : null, ghost.playerHidePlace);
    }
}
