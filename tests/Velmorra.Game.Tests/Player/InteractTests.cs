/*
 * Exercises the path from the eye's ray to the object it hits: whether the button lights, and
 * whether a press runs a scripted event, picks up an item, gives one to the ghost or does nothing.
 * Each test creates an InteractionRoom, aims with LookFrom or LookAt, and then calls Press, or
 * uses Take, which does both. Results are read from the inventory, the level flow's hint, the
 * recorded audio and the log.
 */
using System.Numerics;
using Velmorra.Engine.Diagnostics;
using Velmorra.Game.Player;

namespace Velmorra.Game.Tests.Player;

/// <summary>The interaction ray: what lights the button, and what a press hands the hit object to.</summary>
public class InteractTests
{
    [Fact]
    public void The_room_loads_without_a_complaint_and_the_ray_knows_its_player()
    {
        using var room = new InteractionRoom();
        Assert.DoesNotContain(room.Host.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Same(room.Player, room.Interact.player);
        Assert.False(room.ButtonLit);
    }

    [Theory]
    [InlineData("Crate", 1.5f, true)]
    [InlineData("Ghost", 1.5f, true)]
    [InlineData("StudyKey", 1.5f, true)]
    [InlineData("Crate", 3f, false)] // beyond the ray's 2.5
    [InlineData("Pillar", 1.5f, false)] // in the mask, not tagged
    [InlineData("CupboardFront", 1.5f, false)] // its tagged parent does not count
    [InlineData("Vase", 1.5f, false)] // tagged, on a layer the ray does not see
    public void The_button_lights_only_while_the_ray_meets_a_usable_object(string target, float distance, bool lit)
    {
        using var room = new InteractionRoom();
        var at = room.Object(target).Transform.Position;
        // Stands the given distance short of the target along z, so distance is measured on the
        // floor to the object's centre.
        room.LookFrom(at.X, at.Z - distance, at);
        Assert.Equal(lit, room.ButtonLit);
        Assert.Equal(lit ? room.Object(target) : null, room.Interact.RayCastCheck());

        // Aims 5 units above the target to take the ray off it; one frame later the button must be
        // dark. For the unlit rows this confirms that it stays dark.
        room.Face(at + new Vector3(0, 5, 0));
        room.Step();
        Assert.False(room.ButtonLit);
    }

    [Fact]
    public void A_scripted_event_wins_over_an_item_on_the_same_object()
    {
        using var room = new InteractionRoom();
        // Read before the press, so the last assertion can show that the hint did not move.
        var hint = room.Flow.currentHintIndex;
        room.LookAt("Note", 0, 8.5f);
        room.Press("Interact");

        Assert.Equal(1, room.Get<EventCounter>("NoteCounter").calls);
        Assert.Equal(1, room.Host.Log.Count("Interact sama apa iniNote"));
        // From here on the item route is ruled out: nothing in the hand, no parent, no pickup
        // sound and no hint change, although the note is also an item.
        Assert.Equal(-1, room.Inventory.CurrentItemID);
        Assert.Null(room.Object("Note").Transform.Parent);
        Assert.Empty(room.PlaysOf("pickup_item"));
        Assert.Equal(hint, room.Flow.currentHintIndex);
    }

    [Fact]
    public void A_usable_object_without_anything_to_do_lights_the_button_and_a_press_does_nothing()
    {
        using var room = new InteractionRoom();
        room.LookAt("Crate", 4, 8.5f);
        Assert.True(room.ButtonLit);
        // Counted after aiming, so that just the lines written by the press and the ten following
        // frames would show up as a difference.
        var lines = room.Host.Log.Lines.Count;

        room.Press("Interact");
        room.Step(10);

        Assert.True(room.ButtonLit);
        Assert.Equal(lines, room.Host.Log.Lines.Count);
        Assert.Empty(room.Audio.Plays);
        Assert.Equal(-1, room.Inventory.CurrentItemID);
    }

    [Fact]
    public void Picking_up_sounds_at_the_eye_takes_the_item_and_moves_the_hint_forward_only()
    {
        using var room = new InteractionRoom();
        room.LookAt("StudyKey", 0, -11.5f);
        // The eye position is taken before the press, as the place where the sound is expected to
        // start.
        var eye = room.Interact.Transform.Position;
        room.Press("Interact");

        var sound = Assert.Single(room.PlaysOf("pickup_key"));
        Assert.True(Vector3.Distance(eye, sound.Position) < 0.05f, $"sound at {sound.Position}, eye at {eye}");
        // A blend of 1 makes the sound fully positional, so the position checked above matters to
        // what is heard.
        Assert.Equal(1f, sound.SpatialBlend);
        Assert.Equal(1, room.Inventory.CurrentItemID);
        Assert.Same(room.Object("Hand").Transform, room.Object("StudyKey").Transform.Parent);
        Assert.Equal(1, room.Flow.currentHintIndex);
        Assert.Equal("The study is locked.", room.Flow.currentHint);

        // The locket reaches hint 0 only: the hint stays; the key leaves the hand for it.
        room.Take("Locket");
        Assert.Equal(4, room.Inventory.CurrentItemID);
        Assert.Null(room.Object("StudyKey").Transform.Parent);
        Assert.Equal(1, room.Flow.currentHintIndex);
    }

    [Fact]
    public void Items_are_picked_up_in_a_level_without_its_flow_controller()
    {
        using var room = new InteractionRoom();
        // Removes the flow object. The room can still aim and press because it kept its own
        // reference to the flow, through which it reaches the player and the inventory.
        room.Host.Destroy(room.Object("Level"));
        room.Take("BoltCutter");
        Assert.Equal(2, room.Inventory.CurrentItemID);
        Assert.DoesNotContain(room.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_ray_works_for_a_held_player_too()
    {
        using var room = new InteractionRoom();
        room.LookAt("Note", 0, 8.5f);
        // Both flags are set after aiming. They hold the player in place, yet the ray still lights
        // the button and the press still reaches the event.
        room.Player.locked = true;
        room.Player.lockedMovement = true;
        room.Press("Interact");
        Assert.True(room.ButtonLit);
        Assert.Equal(1, room.Get<EventCounter>("NoteCounter").calls);
    }

    /// <summary>
    /// The locket is consumed: the object is destroyed and the hand goes back to -1. The key stays
    /// in the hand under its own itemID, so a refused gift costs the player nothing.
    /// </summary>
    [Theory]
    [InlineData("Locket", true)]
    [InlineData("StudyKey", false)]
    public void Only_the_taming_item_is_given_to_the_ghost(string held, bool taken)
    {
        using var room = new InteractionRoom();
        room.Take(held);
        var item = room.Object(held);
        room.LookFrom(0, -21.5f, room.Object("Ghost").Transform.Position);
        room.Press("Interact");
        room.Step();

        Assert.Equal(taken, item.IsDestroyed);
        Assert.Equal(taken ? -1 : room.Get<Item>(held).itemID, room.Inventory.CurrentItemID);
    }
}
