using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Tests.Enemy;

/// <summary>The view test, the line of sight and the close-range notice.</summary>
public class PerceptionTests
{
    private static GhostHouse StillHouse()
    {
        // Head aiming on, as shipped: her head turns to the player, her sight does not.
        var house = new GhostHouse();
        house.Ghost.patrolTime = 100f;
        return house;
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(59.9f, 0f, true)]
    [InlineData(60.5f, 0f, false)]
    [InlineData(61f, 0f, false)]
    [InlineData(-45f, 0f, true)]
    [InlineData(180f, 0f, false)]
    [InlineData(0f, 2f, false)] // far above the head's axis at a short distance
    [InlineData(100f, 0f, false)] // her head turns towards him (up to 70°), her view does not
    public void The_view_test_measures_the_angle_off_her_facing_from_the_head_in_3d(float degrees, float above, bool passes)
    {
        using var house = StillHouse();
        house.PlaceGhost(0, 0, 0);
        house.Step();
        var head = house.Ghost.head.Position;
        var distance = above > 0f ? 1f : 3f;
        var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, degrees, 0));
        house.Player.Transform.Position = head + (dir * distance) + new Vector3(0, above, 0);

        // A few frames for the look-at pass to turn her head towards him.
        house.Ghost.Enabled = false;
        house.Step(5);
        Assert.Equal(passes, house.Ghost.PlayerFOV());
    }

    public static TheoryData<string, Vector3, float, Vector3, bool> SightCases => new()
    {
        { "open floor ahead", new Vector3(0, 0, 0), 0f, new Vector3(0, 0.91f, 5), true },
        { "low wall: the head could see over, the body cannot", new Vector3(0, 0, 13.5f), 0f, new Vector3(0, 0.91f, 18.5f), false },
        { "a cabinet in between", new Vector3(6, 0, 13.5f), 0f, new Vector3(6, 0.91f, 18.5f), false },
        { "beyond the sight distance", new Vector3(-10, 0, -16), 0f, new Vector3(-10, 0.91f, 0.5f), false },
        { "behind its back", new Vector3(0, 0, 0), 180f, new Vector3(0, 0.91f, 5), false },
    };

    [Theory]
    [MemberData(nameof(SightCases))]
    public void Sight_needs_the_view_and_a_ray_from_the_body_whose_first_hit_is_the_player(string where, Vector3 ghostAt, float yaw, Vector3 playerAt, bool seen)
    {
        using var house = StillHouse();
        house.PlaceGhost(ghostAt.X, ghostAt.Z, yaw);
        house.Player.Transform.Position = playerAt;
        house.Step(2);

        Assert.True(seen == house.Ghost.seePlayer, where);
        Assert.Equal(seen, house.Ghost.chasePlayer);
    }

    [Fact]
    public void A_hidden_player_is_never_seen_or_noticed_whatever_the_rays_report()
    {
        using var house = StillHouse();
        house.PlaceGhost(0, 0, 0);
        house.PlacePlayer(0, 2);
        house.Player.hidePlace = house.Bed;
        house.Walk(1f);
        house.Run(0.5);

        Assert.False(house.Ghost.seePlayer);
        Assert.True(Game.Enemy.Enemy.IsNoPoint(house.Ghost.lastSawPoint));
    }

    [Theory]
    [InlineData(3f, true, false, true)]
    [InlineData(3f, false, false, false)] // standing still
    [InlineData(1.5f, true, true, true)] // crouching within half the radius
    [InlineData(3f, true, true, false)] // crouching beyond half the radius
    [InlineData(4.6f, true, false, false)] // beyond the radius
    public void The_close_notice_hears_a_moving_player_behind_its_back_and_only_leaves_a_point(float behind, bool moving, bool crouching, bool noticed)
    {
        using var house = StillHouse();
        house.PlaceGhost(0, 0, 0);
        house.PlacePlayer(0, -behind);
        if (crouching)
        {
            house.Player.SetCrouch();
        }

        // Sideways, so the distance hardly changes while it walks.
        house.Host.Input.SetAxis("Horizontal", moving ? 0.5f : 0f);
        var heard = false;
        Vector3 heardAt = default;
        for (var i = 0; i < 15 && !heard; i++)
        {
            house.Step();
            heard = !Game.Enemy.Enemy.IsNoPoint(house.Ghost.lastSawPoint);
            heardAt = house.Player.Transform.Position;
        }

        Assert.Equal(noticed, heard);
        Assert.False(house.Ghost.seePlayer);
        if (noticed)
        {
            // The player's position, snapped down onto the walkable mesh.
            var point = house.Ghost.lastSawPoint;
            Assert.InRange(point.Y, -0.05f, 0.05f);
            Assert.True(new Vector2(point.X - heardAt.X, point.Z - heardAt.Z).Length() < 0.1f, $"{point} for a player at {heardAt}");
        }
    }
}
