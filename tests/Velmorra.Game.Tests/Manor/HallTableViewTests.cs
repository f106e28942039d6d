/*
 * Walks a player body into the long table from either side and checks by geometry, without reading
 * any rendered image, that the candles stay above the lower edge of the view. The scene decides
 * only which body is placed and how; the walk, the wait for it to stall and the measurement are
 * shared. The measurement takes the camera where the stopped body has carried it, so it must come
 * after the walk.
 */
using System.Numerics;
using Velmorra.Engine.Rendering;
using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Manor;

/// <summary>
/// Walking into the great hall's long table with the stick, looking level: the candles on it stay
/// whole in the view. Close enough, the table is under the view while the candles still stand up
/// into it, cut off by its lower edge as if they came through the camera.
/// </summary>
public sealed class HallTableViewTests
{
    [Theory]
    [InlineData("Act2Ghost", 11.8f, -90f)]
    [InlineData("Act2Ghost", 8.6f, 90f)]
    [InlineData("Act2Standard", 11.8f, -90f)]
    public void Walking_into_the_hall_table_the_candles_on_it_show_whole(string scene, float x, float yaw)
    {
        using var rig = scene == "Act2Ghost" ? new LevelRig(scene, "1/GHOST_MODE/0") : LevelRig.Quiet(scene, "1/STANDARD_MODE/0");
        Transform body;
        if (scene == "Act2Ghost")
        {
            rig.RunUntil(() => !GhostModeGameplayManager.Instance!.player.locked, 5, "the ghost in control");
            var ghost = GhostModeGameplayManager.Instance!.player;
            ghost.Transform.SetPositionAndRotation(new Vector3(x, 0.91f, 5f), Rotation.Euler(0, yaw, 0));
            ghost.cameraTransform.LocalRotation = Quaternion.Identity;
            body = ghost.Transform;
        }
        else
        {
            rig.StandAt(new Vector3(x, 0f, 5f), yaw);
            body = rig.Player.Transform;
        }

        rig.Step(3);
        var camera = rig.Host.FindAll<Camera>().First(c => c.IsActiveAndEnabled && c.GameObject.Tag == "MainCamera");
        var parts = new List<MeshRenderer>();
        rig.Object("hallCandelabra").GetComponentsInChildren(parts);
        // Only these parts are measured; the rest of the candelabra may leave the view without
        // failing the test.
        var candles = parts.Where(r => r.GameObject.Name.StartsWith("candle", StringComparison.Ordinal) || r.GameObject.Name == "flame").ToList();
        Assert.NotEmpty(candles);

        rig.StickDown(new Vector2(0, 1));
        rig.Run(0.3);
        var last = body.Position;
        // The condition keeps state: each call stores the position for the next, so it measures
        // movement between two calls, not since the walk began.
        rig.RunUntil(() =>
        {
            var moved = Vector3.Distance(last, body.Position);
            last = body.Position;
            return moved < 1e-4f;
        }, 4, "the table to stop the walk");
        rig.Run(0.5);
        // Both starts, 11.8 and 8.6, lie outside this range, so a body that never moved fails
        // here, as does one that walked out past the far side.
        Assert.InRange(body.Position.X, 8.9f, 11.1f);

        var eye = camera.Transform;
        var lowest = -camera.FieldOfView * 0.5f;
        foreach (var candle in candles)
        {
            var t = candle.Transform;
            // The absolute scale keeps the half extents positive even on a mirrored object.
            var h = candle.Size * Vector3.Abs(t.LossyScale) * 0.5f;
            for (var corner = 0; corner < 8; corner++)
            {
                // Each bit of the counter picks the sign on one axis: corner 5 (binary 101) gives
                // +X, -Y, +Z.
                var local = new Vector3((corner & 1) == 0 ? -h.X : h.X, (corner & 2) == 0 ? -h.Y : h.Y, (corner & 4) == 0 ? -h.Z : h.Z);
                var d = t.Position + Vector3.Transform(local, t.Rotation) - eye.Position;
                var ahead = Vector3.Dot(d, eye.Forward);
                var up = Vector3.Dot(d, eye.Up);
                // Negative means below the eye's level. With a field of view of 60 the limit is
                // -30: a corner 0.3 down and 0.6 ahead is at -26.6 and passes, one 0.4 down is at
                // -33.7 and fails.
                var angle = MathF.Atan2(up, ahead) * 180f / MathF.PI;
                // A corner behind and above the eye gives an angle over 90, which would pass the
                // angle test alone, hence the separate check on the distance ahead.
                Assert.True(ahead > 0f && angle > lowest,
                    $"{candle.GameObject.Name} reaches {angle:F1} degrees below the eye at {eye.Position} (the view ends at {lowest:F1})");
            }
        }

        rig.StickUp();
    }
}
