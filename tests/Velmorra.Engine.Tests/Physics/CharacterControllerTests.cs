/*
 * Walks a capsule character through small built scenes and checks where it gets to, whether it
 * counts as grounded and how fast it moves. Walk gives the character a Mover, which calls
 * SimpleMove in its update and then an optional callback; the tests use that callback to watch
 * values that matter during the walk and not just at its end. Expected distances are speed times
 * seconds, cut short by walls, steps or slopes. The character's position is its feet, so y 0 means
 * standing on the floor.
 */
using System.Numerics;
using Velmorra.Engine.Physics;

namespace Velmorra.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Reuses the Mover from an earlier call, since a second one would move the character twice a
    /// step. Speed and callback are both overwritten, so leaving out the callback also drops the
    /// one from the walk before.
    /// </summary>
    private static void Walk(PhysicsScene s, CharacterController cc, Vector3 speed, float seconds, Action? each = null)
    {
        var mover = cc.GetComponent<Mover>() ?? cc.GameObject.AddComponent<Mover>();
        mover.Speed = speed;
        mover.AfterMove = each;
        s.Run(seconds);
    }

    [Fact]
    public void Walks_on_a_floor_at_the_asked_speed_and_stays_grounded()
    {
        var s = new PhysicsScene();
        s.Floor();
        var cc = s.Player(new Vector3(0, 0, 0));

        // The upward speed of 5 must have no effect: the checks below expect height and vertical
        // velocity to stay at 0.
        Walk(s, cc, new Vector3(0, 5f, 3f), 1f);

        Assert.True(cc.IsGrounded);
        Assert.Equal(3f, cc.Transform.Position.Z, 1);
        Assert.Equal(0f, cc.Transform.Position.Y, 1);
        Assert.Equal(3f, cc.Velocity.Z, 1);
        Assert.Equal(0f, cc.Velocity.Y, 1);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("Wall", new Vector3(0, 1.5f, 2), new Vector3(20, 3, 0.2f));
        var cc = s.Player(new Vector3(0, 0, 0));

        Walk(s, cc, new Vector3(2f, 0, 2f), 2f);

        var p = cc.Transform.Position;
        // Stopped by the wall's face (z 1.9) less the radius, and still travelling along it.
        Assert.InRange(p.Z, 1.45f, 1.51f);
        // Two seconds at 2 would give x 4 with no wall, so 3.5 allows little loss from sliding.
        Assert.True(p.X > 3.5f, $"slid only to {p}");
        Assert.True(cc.IsGrounded);
        Assert.NotEqual(CollisionFlags.None, cc.CollisionFlags & CollisionFlags.Sides);
    }

    [Fact]
    public void Is_seen_by_rays_and_stops_before_walls()
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("Wall", new Vector3(0, 1.5f, 2), new Vector3(20, 3, 0.2f));
        var cc = s.Player(new Vector3(0, 0, 0));

        Walk(s, cc, new Vector3(0, 0, 4f), 2f);

        Assert.True(s.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, 10f));
        // The controller is itself the collider that the ray finds; it needs no separate one.
        Assert.Same(cc, hit.Collider);
        Assert.Equal("Player", hit.GameObject.Tag);
        // The wall's face is at z 1.9 and the radius is 0.4, with 0.01 allowed for overlap.
        Assert.True(cc.Transform.Position.Z < 1.9f - 0.39f);
    }

    [Fact]
    public void Climbs_a_staircase_of_0_2_steps_to_the_landing()
    {
        var s = new PhysicsScene();
        s.Floor();
        // Ten steps of 0.2 up and 0.3 deep from z = 1, then a landing at 2 m.
        for (var i = 0; i < 10; i++)
        {
            var top = 0.2f * (i + 1);
            // Each step is a solid block from the floor up. The first covers z 1 to 1.3 with its
            // top at 0.2, the last z 3.7 to 4 with its top at 2, level with the landing that
            // begins there.
            s.Box($"Step{i}", new Vector3(0, top / 2f, 1f + (0.3f * i) + 0.15f), new Vector3(2, top, 0.3f));
        }

        s.Box("Landing", new Vector3(0, 1f, 6f), new Vector3(2, 2, 4));
        var cc = s.Player(new Vector3(0, 0, 0));

        // On flat ground this would cover 6.5, so reaching z 5 leaves room for time lost on the
        // steps.
        Walk(s, cc, new Vector3(0, 0, 2.5f), 2.6f);

        var p = cc.Transform.Position;
        Assert.True(p.Z > 5f, $"stuck at {p}");
        Assert.Equal(2f, p.Y, 1);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Walks_down_the_staircase_without_leaving_the_ground()
    {
        var s = new PhysicsScene();
        s.Floor();
        for (var i = 0; i < 10; i++)
        {
            var top = 0.2f * (i + 1);
            s.Box($"Step{i}", new Vector3(0, top / 2f, 1f + (0.3f * i) + 0.15f), new Vector3(2, top, 0.3f));
        }

        s.Box("Landing", new Vector3(0, 1f, 6f), new Vector3(2, 2, 4));
        var cc = s.Player(new Vector3(0, 2, 6));
        // Standing still for a moment lets the character settle on the landing, so that the count
        // below starts from a grounded state.
        Walk(s, cc, Vector3.Zero, 0.2f);
        var airborne = 0;
        var fastestFall = 0f;

        // The walk leads from z 6 to about -0.5, down the whole staircase. The callback runs after
        // each move, so a single step in the air is counted, even if the character is grounded
        // again at the end.
        Walk(s, cc, new Vector3(0, 0, -2.5f), 2.6f, () =>
        {
            airborne += cc.IsGrounded ? 0 : 1;
            fastestFall = MathF.Min(fastestFall, cc.Velocity.Y);
        });

        Assert.True(cc.Transform.Position.Z < 0.5f, $"stuck at {cc.Transform.Position}");
        Assert.Equal(0f, cc.Transform.Position.Y, 1);
        Assert.Equal(0, airborne);
        // Snapping down a step must not show up as a fall: -7 is about the speed that a three unit
        // drop reaches.
        Assert.True(fastestFall > -7f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_up_to_its_limit(float degrees, bool climbs)
    {
        var s = new PhysicsScene();
        s.Floor();
        // A long ramp rising along +z from z = 1.
        var length = 8f;
        var rad = degrees * Velmorra.Engine.Scenes.Rotation.Deg2Rad;
        // Half the length along the slope puts the ramp's lower end at y 0, z 1. For 30 degrees
        // the centre is at y 2, z 4.46.
        var center = new Vector3(0, MathF.Sin(rad) * length / 2f, 1f + (MathF.Cos(rad) * length / 2f));
        // The slab is 0.1 thick, so it is moved back 0.05 along its normal to put the walking
        // surface, not the middle of the slab, on that line. The negative pitch raises the +z end.
        s.Box("Ramp", center - (new Vector3(0, MathF.Cos(rad), -MathF.Sin(rad)) * 0.05f), new Vector3(3, 0.1f, length), new Vector3(-degrees, 0, 0));
        var cc = s.Player(new Vector3(0, 0, 0));

        Walk(s, cc, new Vector3(0, 0, 3f), 1.5f);

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Y > 1f, $"did not climb: {p}");
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.True(p.Y < 0.6f, $"climbed a too steep slope: {p}");
        }
    }

    [Fact]
    public void Refuses_a_step_higher_than_its_step_offset()
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("Ledge", new Vector3(0, 0.25f, 3), new Vector3(4, 0.5f, 2));
        var cc = s.Player(new Vector3(0, 0, 0));

        Walk(s, cc, new Vector3(0, 0, 3f), 2f);

        Assert.Equal(0f, cc.Transform.Position.Y, 1);
        // The ledge's face is at z 2; unhindered, the walk would end at z 6.
        Assert.True(cc.Transform.Position.Z < 2f);
    }

    [Fact]
    public void A_three_unit_fall_reaches_seven_units_per_second_and_lands_grounded()
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("Balcony", new Vector3(0, 2.5f, 0), new Vector3(4, 1, 4));
        var cc = s.Player(new Vector3(0, 3, 0));
        Walk(s, cc, Vector3.Zero, 0.2f);
        Assert.True(cc.IsGrounded);

        var fastest = 0f;
        var airborne = false;
        // The balcony ends at z 2 and this walk covers 3.2, so the character goes over the edge
        // while moving. The flag keeps a moment in the air even if a later step is grounded.
        Walk(s, cc, new Vector3(0, 0, 4f), 0.8f, () => airborne |= !cc.IsGrounded);
        // Falling velocity is negative, so the minimum is the fastest fall. Three units give about
        // 7.67, which leaves some margin over 7.
        Walk(s, cc, Vector3.Zero, 1.5f, () => fastest = MathF.Min(fastest, cc.Velocity.Y));

        Assert.True(airborne);
        Assert.True(fastest <= -7f, $"fastest fall {fastest}");
        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, cc.Transform.Position.Y, 1);
        Assert.Equal(0f, cc.Velocity.Y, 1);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_so_it_fits_under_a_low_ceiling()
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("Shelf", new Vector3(0, 1.5f, 3), new Vector3(4, 0.2f, 2));
        var cc = s.Player(new Vector3(0, 0, 0));

        Walk(s, cc, new Vector3(0, 0, 3f), 1.5f);
        // The shelf's underside is at 1.4 and its front at z 2, so the capsule 2 high is held in
        // front of it.
        Assert.True(cc.Transform.Position.Z < 2f, "a standing capsule should not pass");

        cc.Height = 1.2f;
        // The centre must follow the height. Left at 1, a capsule 1.2 high would reach from 0.4 to
        // 1.6: off the floor and still too tall for the gap of 1.4.
        cc.Center = new Vector3(0, 0.6f, 0);
        Walk(s, cc, new Vector3(0, 0, 3f), 1.5f);
        Assert.True(cc.Transform.Position.Z > 3f, $"crouched capsule stuck at {cc.Transform.Position}");
    }

    [Fact]
    public void Walking_into_a_crate_against_a_wall_pushes_nothing_through_it()
    {
        var s = new PhysicsScene();
        s.Floor();
        s.Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(6, 3, 0.2f));
        var crate = s.DynamicBox("Crate", new Vector3(0, 0.35f, 2.5f), size: 0.7f);
        var cc = s.Player(new Vector3(0, 0, 0));

        Walk(s, cc, new Vector3(0, 0, 4f), 3f);

        // The wall's face is at z 2.9 and half the crate is 0.35, so this allows the crate to sink
        // 0.05 into the wall.
        Assert.True(crate.Transform.Position.Z < 2.9f - 0.3f, $"crate at {crate.Transform.Position}");
        // Touching, the two centres are 0.35 + 0.4 = 0.75 apart; 0.6 allows some overlap but no
        // walking into the crate.
        Assert.True(cc.Transform.Position.Z < crate.Transform.Position.Z - 0.6f, $"player at {cc.Transform.Position}");
    }
}
