/*
 * Checks the baked mesh itself, without an agent: paths, nearest-point sampling and which objects
 * take part in the bake. A test lays out floors, walls, ramps or steps with NavScene, then asks
 * its NavigationWorld, whose answers must reflect that geometry. CalculatePath fills a NavMeshPath
 * that the caller owns, and the path's Status tells a full route from one that ends short of the
 * goal.
 */
using System.Numerics;
using Velmorra.Engine.Navigation;

namespace Velmorra.Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>Least distance on the ground plane between a segment and an axis-aligned rectangle.</summary>
    private static float Clearance(Vector3 a, Vector3 b, float minX, float maxX, float minZ, float maxZ)
    {
        // Samples the segment about every 0.5% of its length and keeps the smallest distance, so
        // the result can lie slightly above the true minimum. On either axis the distance is 0
        // while the point is within the rectangle's range.
        var least = float.MaxValue;
        for (var t = 0f; t <= 1f; t += 0.005f)
        {
            var p = Vector3.Lerp(a, b, t);
            var dx = MathF.Max(MathF.Max(minX - p.X, p.X - maxX), 0f);
            var dz = MathF.Max(MathF.Max(minZ - p.Z, p.Z - maxZ), 0f);
            least = MathF.Min(least, MathF.Sqrt((dx * dx) + (dz * dz)));
        }

        return least;
    }

    [Fact]
    public void A_path_goes_around_a_wall_and_keeps_the_agents_radius_from_it()
    {
        var s = new NavScene();
        s.Floor(0, -6, 6, -6, 6);
        // The wall covers x -5 to 3 on a floor from -6 to 6. From x 0 the end at 3 is nearer than
        // the one at -5, so the shortest way goes round the right-hand side.
        s.Box("Wall", new Vector3(-1, 1.5f, 0), new Vector3(8, 3, 0.2f));
        var path = new NavMeshPath();

        Assert.True(s.Nav.CalculatePath(new Vector3(0, 0, -3), new Vector3(0, 0, 3), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var corners = path.Corners;
        // Start and goal alone make two corners, which would be a straight line through the wall.
        Assert.True(corners.Count >= 3, "a path around the wall needs a corner");
        Assert.Equal(new Vector3(0, 0, 3), corners[^1]);
        // Within a cell's tolerance of the radius all the way round.
        for (var i = 1; i < corners.Count; i++)
        {
            var clear = Clearance(corners[i - 1], corners[i], -5, 3, -0.1f, 0.1f);
            Assert.True(clear >= s.Nav.Settings.AgentRadius - 0.06f, $"segment {i} passes {clear} from the wall: {string.Join(" ", corners)}");
        }

        // Round the free end (x 3): each way is about sqrt(3² + 3²) = 4.24, plus the radius.
        Assert.InRange(path.Length, 8.4f, 9.6f);
        Assert.All(corners, c => Assert.Equal(0f, c.Y, 3));
    }

    [Fact]
    public void A_ramp_joins_the_ground_floor_to_the_floor_above()
    {
        var s = new NavScene();
        s.Floor(0, -5, 5, -5, 10);
        // Upper floor 2.5 up over z 5..10, reached by a 25° ramp from z ≈ -0.4 along x = 3.
        s.Floor(2.5f, -5, 5, 5, 10);
        // The ceiling's underside is at y 5.9, which leaves 3.4 of headroom over the upper floor.
        s.Box("Ceiling", new Vector3(0, 6, 2.5f), new Vector3(10, 0.2f, 15));
        // Centred on x 3.5 and 1.8 wide, the ramp covers x 2.6 to 4.4, which is why a corner with
        // x above 2.5 and a height between the floors counts as being on it.
        s.Ramp(3.5f, 1.8f, 5f - (2.5f / MathF.Tan(25f * Velmorra.Engine.Scenes.Rotation.Deg2Rad)), 0f, 2.5f, 25f);
        var path = new NavMeshPath();

        Assert.True(s.Nav.CalculatePath(new Vector3(-3, 0, -3), new Vector3(-3, 2.5f, 8), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(2.5f, path.Corners[^1].Y, 2);
        // The way up leads over the ramp (x about 3.5), never straight through the upper floor's edge.
        Assert.Contains(path.Corners, c => c.X > 2.5f && c.Y > 0.5f && c.Y < 2.6f);
        Assert.True(path.Length > 11f);
    }

    [Fact]
    public void Stairs_join_two_floors()
    {
        var s = new NavScene();
        s.Floor(0, -4, 4, -4, 4);
        s.Floor(2f, -4, 4, 4, 8);
        for (var i = 0; i < 10; i++)
        {
            // Step i has its top at 0.2 * (i + 1) and starts at z 1 + 0.3 * i. The first is 0.2
            // high from z 1 to 1.3; the last reaches 2.0 from z 3.7 to 4.0, flush with the upper
            // floor and its edge.
            var top = 0.2f * (i + 1);
            s.Box($"Step{i}", new Vector3(0, top / 2f, 1f + (0.3f * i) + 0.15f), new Vector3(1.6f, top, 0.3f));
        }

        var path = new NavMeshPath();
        Assert.True(s.Nav.CalculatePath(new Vector3(0, 0, -2), new Vector3(0, 2, 6), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(2f, path.Corners[^1].Y, 2);
    }

    [Fact]
    public void A_drop_is_not_walked_up_and_an_unreachable_goal_gives_a_partial_path()
    {
        var s = new NavScene();
        s.Floor(0, -4, 4, -4, 4);
        s.Floor(2f, -4, 4, 4, 8);
        var path = new NavMeshPath();

        // The call returns true for a partial path too, so callers must read Status to learn
        // whether the goal was reached.
        Assert.True(s.Nav.CalculatePath(new Vector3(0, 0, -2), new Vector3(0, 2, 6), path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The partial path ends on the lower floor, short of the edge at z 4, and not at the
        // goal's height of 2.
        Assert.Equal(0f, path.Corners[^1].Y, 2);
        Assert.True(path.Corners[^1].Z < 4f);
    }

    [Fact]
    public void Nearest_point_sampling_reports_whether_a_point_lies_within_reach()
    {
        var s = new NavScene();
        s.Floor(0, -5, 5, -5, 5);
        s.Box("Wall", new Vector3(0, 1.5f, 0), new Vector3(10, 3, 0.2f));

        Assert.True(s.Nav.SamplePosition(new Vector3(2, 0.6f, 3), out var above, 1f));
        Assert.True(Vector3.Distance(new Vector3(2, 0, 3), above.Position) < 1e-4f);
        Assert.Equal(0.6f, above.Distance, 3);

        // Beside the wall the mesh begins an agent's radius away from its face (z 0.1).
        Assert.True(s.Nav.SamplePosition(new Vector3(2, 0, 0.15f), out var nearWall, 1f));
        Assert.InRange(nearWall.Position.Z, 0.1f + s.Nav.Settings.AgentRadius - 0.06f, 0.1f + s.Nav.Settings.AgentRadius + 0.06f);

        // Reach is measured in three dimensions: this point hangs 3 above the floor, too far for a
        // reach of 1 but within the 3.5 used last. The point at x 20 is 15 beyond the floor's
        // edge.
        Assert.False(s.Nav.SamplePosition(new Vector3(2, 3, 3), out _, 1f));
        Assert.False(s.Nav.SamplePosition(new Vector3(20, 0, 0), out _, 1f));
        Assert.True(s.Nav.SamplePosition(new Vector3(2, 3, 3), out _, 3.5f));
    }

    [Fact]
    public void Doors_and_furniture_marked_otherwise_stay_out_of_the_bake()
    {
        // The two inner walls leave a gap from x -1 to 1, and the door fills exactly that width,
        // so whether a way through exists depends only on the door being baked.
        static NavMeshPathStatus Through(bool doorIncluded)
        {
            var s = new NavScene();
            s.Floor(0, -5, 5, -5, 5);
            s.Box("WallLeft", new Vector3(-3f, 1.5f, 0), new Vector3(4, 3, 0.2f));
            s.Box("WallRight", new Vector3(3f, 1.5f, 0), new Vector3(4, 3, 0.2f));
            s.Box("WallOuterL", new Vector3(-5f, 1.5f, 0), new Vector3(0.2f, 3, 10));
            s.Box("WallOuterR", new Vector3(5f, 1.5f, 0), new Vector3(0.2f, 3, 10));
            var door = s.Box("Door", new Vector3(0, 1f, 0), new Vector3(2, 2, 0.1f));
            // The door sits under Level, whose marker would otherwise cover it; its own marker
            // takes precedence.
            door.AddComponent<NavigationStatic>().Include = doorIncluded;
            var path = new NavMeshPath();
            s.Nav.CalculatePath(new Vector3(0, 0, -3), new Vector3(0, 0, 3), path);
            return path.Status;
        }

        Assert.Equal(NavMeshPathStatus.Complete, Through(doorIncluded: false));
        Assert.Equal(NavMeshPathStatus.Partial, Through(doorIncluded: true));
    }

    [Fact]
    public void Objects_without_a_marker_are_not_baked()
    {
        var s = new NavScene();
        s.Floor(0, -5, 5, -5, 5);
        // Created without a parent, the crate is outside Level and its marker.
        var loose = s.Host.CreateObject("Crate");
        loose.Transform.Position = new Vector3(0, 0.5f, 0);
        loose.AddComponent<Velmorra.Engine.Physics.BoxCollider>().Size = new Vector3(2, 1, 2);

        // The crate covers the origin from y 0 to 1. Had it been baked, the floor beneath it would
        // be blocked and nothing would lie within the small reach of 0.1.
        Assert.True(s.Nav.SamplePosition(new Vector3(0, 0, 0), out var hit, 0.1f));
        Assert.Equal(0f, hit.Position.Y, 3);
    }
}
