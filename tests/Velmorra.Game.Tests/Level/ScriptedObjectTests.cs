/*
 * Checks trigger gates, impact sounds and a burning-out object in a small room that runs real
 * physics. Each test builds its own LevelRoom, moves things by writing their position, and then
 * steps or runs the room, because an overlap or contact is only noticed while frames pass. Results
 * are read from counters wired to the gate's events, from the recorded sounds and from the log. A
 * test that needs a difficulty calls Profile before anything enters the gate.
 */
using System.Numerics;
using Velmorra.Engine.Physics;
using Velmorra.Game.Level;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Level;

/// <summary>Trigger gates, clattering objects and objects that burn out.</summary>
public sealed class ScriptedObjectTests
{
    private const string Message = "Solve Raccoon Puzzle To Win!!";

    /// <summary>
    /// Gives the room a GameManager whose selected level carries the flag. Without this call the
    /// room has no profile, which is a case of its own.
    /// </summary>
    private static void Profile(LevelRoom room, bool requirement)
    {
        var profile = room.Host.CreateObject("Profile").AddComponent<GameManager>();
        profile.currentSelectedLevel = new DifficultyVelmorraOstrelSO { hasSpecialRequirement = requirement };
    }

    /// <summary>
    /// Puts the player straight into the gate at z -6; the three steps let physics report the
    /// overlap.
    /// </summary>
    private static void WalkIntoGate(LevelRoom room)
    {
        room.Flow.player.Transform.Position = new Vector3(0, 0.91f, -6);
        room.Step(3);
    }

    /// <summary>
    /// Ends the overlap, since entering again takes a position outside the gate first.
    /// </summary>
    private static void LeaveGate(LevelRoom room)
    {
        room.Flow.player.Transform.Position = new Vector3(0, 0.91f, 0);
        room.Step(3);
    }

    [Theory]
    [InlineData(false, false)] // no profile at all: a scene on its own
    [InlineData(true, false)] // a difficulty without the requirement
    public void The_gate_fires_once_for_the_player(bool profile, bool requirement)
    {
        using var room = new LevelRoom();
        if (profile)
        {
            Profile(room, requirement);
        }

        // The second entry is the real check: a gate that fired on each entry would count 2.
        WalkIntoGate(room);
        LeaveGate(room);
        WalkIntoGate(room);

        Assert.Equal(1, room.Count("GateCounter"));
        Assert.True(room.Get<TriggerEvents>("Gate").activated);
        Assert.False(room.Object("Banner").ActiveSelf);
    }

    [Fact]
    public void While_the_requirement_is_unmet_anything_entering_shows_the_message_and_the_gate_stays_unused()
    {
        using var room = new LevelRoom();
        Profile(room, requirement: true);
        var banner = room.Get<LevelFlow.MessageUI>("Banner");

        // A thrown ball first: it is not the player, yet it shows the message.
        room.Object("Ball").Transform.Position = new Vector3(0, 1.5f, -6);
        room.Step(3);
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Equal(Message, banner.messageText.Text);
        // The ball's message must be gone before the player enters, or the next check would pass
        // on the old one.
        room.Run(3.5);
        Assert.False(banner.GameObject.ActiveSelf);

        WalkIntoGate(room);
        Assert.True(banner.GameObject.ActiveSelf);
        Assert.Equal(0, room.Count("GateCounter"));
        Assert.False(room.Get<TriggerEvents>("Gate").activated);

        // Once the ghost is tamed the same gate lets the player through.
        LeaveGate(room);
        room.Flow.gotSecretEnding = true;
        WalkIntoGate(room);
        Assert.Equal(1, room.Count("GateCounter"));
    }

    [Fact]
    public void A_fired_gate_restored_by_a_load_fires_its_restore_event_only()
    {
        using var room = new LevelRoom();
        var gate = room.Get<TriggerEvents>("Gate");
        // Not yet activated, so loading restores nothing. The second load, with the flag set,
        // gives one restore event and no ordinary one.
        gate.LoadState();
        Assert.Equal(0, room.Count("GateRestoreCounter"));
        gate.activated = true;
        gate.LoadState();
        Assert.Equal((1, 0), (room.Count("GateRestoreCounter"), room.Count("GateCounter")));
    }

    [Theory]
    [InlineData(0.05f, false)] // about 1 unit per second: soft
    [InlineData(1.5f, true)] // about 5.4 units per second: hard
    public void A_hard_hit_clatters_and_calls_the_ghost_while_a_soft_one_is_silent(float dropHeight, bool hard)
    {
        using var room = new LevelRoom();
        // Lets the room settle first; sounds made meanwhile are then cleared so they can't be
        // counted as the jug's.
        room.Run(0.5);
        var ghost = room.Flow.enemy;
        var before = ghost.lastSawPoint;
        room.Audio.Clear();

        var jug = room.Object("Jug");
        // Height 0.15 is where the jug rests, so dropHeight is the free fall. Impact speed is the
        // root of 2 × 9.81 × height: 0.05 gives about 1, 1.5 about 5.4.
        jug.Transform.Position = new Vector3(-6, 0.15f + dropHeight, -6);
        jug.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        room.Run(1.5);

        var plays = room.Audio.PlaysOf("impact_glass").ToList();
        if (hard)
        {
            var play = Assert.Single(plays);
            Assert.True(Vector3.Distance(play.Position, new Vector3(-6, 0.15f, -6)) < 0.3f);
            // Adding 6 subtracts the drop point at -6, -6; height is left out of the distance.
            Assert.True(new Vector2(ghost.lastSawPoint.X + 6, ghost.lastSawPoint.Z + 6).Length() < 0.3f);
        }
        else
        {
            Assert.Empty(plays);
            Assert.Equal(before, ghost.lastSawPoint);
        }
    }

    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(2.01f, true)]
    public void Exactly_two_units_per_second_is_still_soft(float speed, bool sounds)
    {
        using var room = new LevelRoom();
        room.Audio.Clear();
        var jug = room.Get<CollideEvent>("Jug");
        // A fall can't be tuned to exactly 2, so the contact is built by hand and passed to the
        // private handler by reflection. Renaming that handler breaks this test at run time, not
        // at compile time.
        var contact = new Collision(room.Get<Collider>("Floor"), new Vector3(0, -speed, 0), jug.Transform.Position, Vector3.UnitY);
        typeof(CollideEvent).GetMethod("OnCollisionEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(jug, [contact]);
        Assert.Equal(sounds ? 1 : 0, room.Audio.PlaysOf("impact_glass").Count());
    }

    [Fact]
    public void A_clattering_object_without_a_ghost_call_still_sounds_and_says_what_is_missing()
    {
        using var room = new LevelRoom();
        room.Run(0.5);
        var jug = room.Object("MuteJug");
        jug.Transform.Position = new Vector3(-10, 1.65f, -6);
        room.Run(1.5);

        Assert.Single(room.Audio.PlaysOf("impact_wood"));
        Assert.Contains(room.Host.Log.Lines, l => l.Text.Contains("MuteJug") && l.Text.Contains("EnemyCall"));
    }

    [Fact]
    public void An_ember_burns_out_after_its_delay_and_not_while_the_game_is_paused()
    {
        using var room = new LevelRoom();
        // The ember lives through 1.5 s and is gone after 0.6 s more, so its delay lies between
        // 1.5 and 2.1 s of game time. Had the 2 s pause counted, it would have vanished during it.
        room.Run(1.5);
        Assert.True(room.Has("Ember"));

        room.Host.Time.TimeScale = 0f;
        room.Run(2);
        Assert.True(room.Has("Ember"));

        room.Host.Time.TimeScale = 1f;
        room.Run(0.6);
        Assert.False(room.Has("Ember"));
    }
}
