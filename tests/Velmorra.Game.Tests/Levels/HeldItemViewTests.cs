/*
 * Checks that an item in the hand shows large enough, stays in the lower half of the view and is
 * not covered by a button, the stick or the prompt. For each id in the inventory's database the
 * test puts the item in the hand, steps a frame and calls AssertClear, which picks the held-item
 * camera, gets the item's rectangle from Projected and tests it with Overlap against each control.
 * Projected must give the same pixels, y up, as ScreenRect, or the comparison means nothing.
 */
using System.Numerics;
using Velmorra.Engine.Rendering;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;
using Velmorra.Game.Player;
using static Velmorra.Game.Tests.Levels.HouseRouteTests;

namespace Velmorra.Game.Tests.Levels;

/// <summary>Whatever the player holds is drawn where no on-screen control covers it.</summary>
public class HeldItemViewTests
{
    /// <summary>The screen rectangle (pixels, y up) that the item's boxes cover, seen through the held-item camera.</summary>
    private static Rect Projected(GameObject item, Camera camera, Vector2 screen)
    {
        var parts = new List<MeshRenderer>();
        item.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);
        // Starting from the opposite extremes lets the first corner set both bounds; the check
        // above makes sure there is one.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Dividing by 360 rather than 180 halves the angle as it turns it into radians: a field of
        // view of 60 gives tan 30°, about 0.577.
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var aspect = screen.X / screen.Y;
        foreach (var part in parts)
        {
            var half = part.Size / 2f;
            for (var c = 0; c < 8; c++)
            {
                // The three low bits of c pick the sign on each axis, so 0 to 7 covers all the
                // corners: c = 5 gives +X, -Y, +Z.
                var corner = new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                var world = Vector3.Transform(corner, part.Transform.LocalToWorldMatrix);
                var p = camera.Transform.InverseTransformPoint(world);
                // The division by p.Z below is only meaningful in front of the camera; a zero or
                // negative depth would blow up or mirror the point.
                Assert.True(p.Z > camera.NearClipPlane, $"{item.Name} reaches behind the held-item camera's near plane ({p})");
                var ndc = new Vector2(p.X / (p.Z * tanY * aspect), p.Y / (p.Z * tanY));
                // Maps -1..1 to 0..screen: 0.5 across a width of 1000 lands at pixel 750.
                var s = (ndc + Vector2.One) * 0.5f * screen;
                min = Vector2.Min(min, s);
                max = Vector2.Max(max, s);
            }
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Both standard levels, each past its opening with the ghost still.</summary>
    internal static LevelRig Free(string scene, string selection)
    {
        return LevelRig.Quiet(scene, selection);
    }

    [Theory]
    [InlineData("Act1Standard", "0/STANDARD_MODE/0")]
    [InlineData("Act2Standard", "1/STANDARD_MODE/0")]
    public void Every_item_of_a_level_held_is_on_screen_clear_of_every_on_screen_control(string scene, string selection)
    {
        using var rig = Free(scene, selection);
        var items = rig.Host.FindAll<Item>(includeInactive: true);
        var ids = rig.Player.inventory.database.Items.Select(r => r.id).ToList();
        Assert.NotEmpty(ids);
        foreach (var id in ids)
        {
            // First throws when the level has no item for a database id, which fails the test too.
            var item = items.First(i => i.itemID == id).GameObject;
            rig.Player.inventory.AddItem(id, item);
            rig.Step();
            Assert.Same(item, rig.Player.inventory.CurrentItem);
            AssertClear(rig, item);
        }
    }

    private static void AssertClear(LevelRig rig, GameObject item)
    {
        var name = item.Name;
        // The mask must be exactly 128, so a camera that draws other layers as well is passed
        // over, even when it is the hand's parent.
        var camera = rig.Player.inventory.handsPos[0].GameObject.GetComponentInParent<Camera>() is { } c && c.CullingMask == 128
            ? c
            : rig.Host.FindAll<Camera>().First(k => k.CullingMask == 128);
        var screen = rig.Host.Pointers.ScreenSize;

        // A long tool may run off the bottom edge (the hand holds it there); what shows must be clear.
        var whole = Projected(item, camera, screen);
        var x0 = MathF.Max(whole.X, 0f);
        var y0 = MathF.Max(whole.Y, 0f);
        // Cuts the rectangle to the screen: one from y -50 with height 300 becomes 0 to 250. An
        // item wholly off screen gets a negative size, which the next check rejects.
        var drawn = new Rect(x0, y0, MathF.Min(whole.X + whole.Width, screen.X) - x0, MathF.Min(whole.Y + whole.Height, screen.Y) - y0);
        Assert.True(drawn.Width > 40f && drawn.Height > 40f, $"{name} hardly shows: {whole}");
        Assert.True(whole.Y + whole.Height < screen.Y * 0.5f, $"{name} reaches up to the middle of the view: {whole}");

        // The controls, shown or not (crouch, drop, interact and unhide come and go as the player plays), the stick and the prompt.
        var covers = rig.Host.FindAll<ButtonControll>(includeInactive: true).Select(b => b.GameObject)
            .Append(rig.Host.FindFirst<JoystickControll>()!.GameObject)
            .Append(rig.Host.FindFirst<InteractPrompt>()!.promptText!.GameObject);
        foreach (var control in covers)
        {
            var rect = control.GetComponent<RectTransform>()!.ScreenRect;
            Assert.False(Overlap(drawn, rect), $"{name} at {drawn} is under {control.Name} at {rect}");
        }
    }
}
