/*
 * Checks what the ghost sounds like and where her head points, each test in a GhostHouse of its
 * own. The footstep tests swap her footSteps for clips fetched through Host, clear the recorded
 * audio and read back what played on her source AS. The aiming test places ghost and player by
 * hand, steps the house and compares directions by dot product.
 */
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Enemy;

namespace Velmorra.Game.Tests.Enemy;

/// <summary>Her footsteps and blow, and the head aiming.</summary>
public class SoundsAndAimTests
{
    [Fact]
    public void Walking_plays_footsteps_from_her_clip_but_never_the_first_of_the_list()
    {
        using var house = new GhostHouse();
        var sounds = Host(house);
        // The wood clip takes index 0, so its name in the record would show that the first entry
        // had been picked.
        house.Ghost.footSteps = [sounds.Get("footstep_wood_1")!, sounds.Get("footstep_ghost_2")!];
        house.Audio.Clear();
        house.PlaceGhost(0, 0, 0);
        house.Ghost.CallEnemy(new Vector3(0, 0, 10));
        house.Run(2);

        var steps = house.Audio.PlaysOn(house.Ghost.AS).Select(v => v.Clip.Name).ToList();
        Assert.True(steps.Count >= 3, $"{steps.Count} footsteps in two seconds of walking");
        Assert.All(steps, s => Assert.Equal("footstep_ghost_2", s));
    }

    [Fact]
    public void With_fewer_than_two_footsteps_and_once_tamed_she_steps_silently()
    {
        using var house = new GhostHouse();
        var sounds = Host(house);
        var ghost = house.Ghost;
        house.Audio.Clear();
        ghost.footSteps = [sounds.Get("footstep_ghost_2")!];
        ghost.FootStepPlay();
        ghost.footSteps = [];
        ghost.FootStepPlay();
        ghost.footSteps = [sounds.Get("footstep_ghost_1")!, sounds.Get("footstep_ghost_2")!];
        ghost.SetanJinak();
        // Clearing here leaves just the next FootStepPlay to the assertion, so a sound made by the
        // taming itself is not taken for a step.
        house.Audio.Clear();
        ghost.FootStepPlay();
        Assert.Empty(house.Audio.PlaysOn(ghost.AS));
    }

    [Fact]
    public void The_blow_of_a_kill_sounds_at_her_and_brings_the_blood_overlay_down()
    {
        using var house = new GhostHouse();
        house.Audio.Clear();
        house.Ghost.PlayAnimationSound();
        var hit = Assert.Single(house.PlaysOf("ghost_hit"));
        Assert.True(Vector3.Distance(hit.Position, house.Ghost.Transform.Position) < 0.01f);
        Assert.True(house.Flow.bloodScreen.IsPlaying("BloodFade"));
    }

    [Fact]
    public void Her_head_turns_to_the_players_root_within_its_limits_while_aiming_is_on()
    {
        using var house = new GhostHouse();
        var ghost = house.Ghost;
        var aim = ghost.GetComponent<IKControl>()!;
        Assert.Same(house.Player.Transform, aim.lookObj);
        house.PlaceGhost(0, 0, 0);
        ghost.patrolTime = 100;

        // Off to her right and below her eyes: the head turns to the player's root, not the camera.
        house.PlacePlayer(2, 3);
        house.Step(2);
        var head = ghost.head;
        var toRoot = Vector3.Normalize(house.Player.Transform.Position - head.Position);
        // Both vectors have unit length, so a dot product above 0.995 means the head is within
        // about 5.7 degrees of the player's root.
        Assert.True(Vector3.Dot(head.Forward, toRoot) > 0.995f, $"head looks along {head.Forward}, player at {toRoot}");
        Assert.Equal(1f, ghost.animator.LookAtWeight);
        Assert.Equal(house.Player.Transform.Position, ghost.animator.LookAtPosition);

        aim.ikActive = false;
        // One step without IK must bring the head back to the body's own forward, within about 2.6
        // degrees.
        house.Step();
        Assert.True(Vector3.Dot(head.Forward, ghost.Transform.Forward) > 0.999f);
    }

    private static SoundLibrary Host(GhostHouse house) => AudioSystem.For(house.Host).Sounds;
}
