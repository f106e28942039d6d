/*
 * Plays five sounds close together round a player at a fixed spot, then checks the screen
 * rectangles of the resulting captions against the screen, the visible buttons and one another.
 * Crowds gives the sound positions and Clips the sounds, paired by index. The test gathers its
 * faults in a list before asserting, so one failure reports them together.
 */
using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Settings;
using Velmorra.Game.Tests.Screens;
using Rect = Velmorra.Engine.UI.Rect;

namespace Velmorra.Game.Tests.Sound;

/// <summary>
/// Many captions at once in the first house: each lies wholly on screen, clear of the on-screen
/// buttons and of every other caption, however the sounds crowd one edge.
/// </summary>
public sealed class CaptionLayoutTests
{
    // Sounds round the player, metres (right, ahead) of him: long texts at the sides, several on one edge.
    public static TheoryData<string, (float Right, float Ahead)[]> Crowds() => new()
    {
        { "sides", [(4f, 0f), (3f, 0.3f), (-4f, 0f), (-3f, -0.3f), (5f, 0.1f)] },
        { "ahead and behind", [(0f, 4f), (0.3f, 3f), (-0.2f, 5f), (0f, -4f), (0.2f, -3f)] },
        { "corners", [(4f, 4f), (-4f, 4f), (4f, -4f), (-4f, -4f), (5f, 5f)] },
    };

    /// <summary>
    /// A crowd may hold at most as many positions as there are clips here, because the test indexes
    /// this array by position.
    /// </summary>
    private static readonly string[] Clips = ["footstep_ghost_1", "creak_floor_1", "creak_door", "impact_wood", "padlock_fall"];

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Crowded_captions_stay_on_screen_apart_and_off_the_buttons(string name, (float Right, float Ahead)[] sounds)
    {
        using var level = new CapturedLevel(r => r.Host.Prefs.SetInt(PlayerSettings.CaptionsKey, 1));
        level.UntilGhostIsOut();
        // With yaw 0 the player's right is +X and his ahead is +Z, which lets the offsets below be
        // added to the ears without turning them.
        level.PlacePlayer(6.5f, 0f, 1.5f, yaw: 0f);
        level.PlaceGhost(12f, 10f, yaw: 0f);
        level.Step(2);

        var host = level.Rig.Host;
        var audio = AudioSystem.For(host);
        var ears = level.Ears;
        for (var i = 0; i < sounds.Length; i++)
        {
            audio.PlayClipAtPoint(audio.Sounds.Get(Clips[i]), ears + new Vector3(sounds[i].Right, 0f, sounds[i].Ahead));
        }

        level.Step(3);
        var display = host.FindFirst<CaptionDisplay>()!;
        // Without this count the layout checks could pass simply because few captions were
        // showing. More than five are accepted, as the level may make sounds of its own.
        Assert.True(display.Visible.Count >= 5, $"{name}: {display.Visible.Count} captions");

        var screen = display.GetComponent<RectTransform>()!.ScreenRect;
        var captions = display.Transform.Children
            .Where(c => c.GameObject.ActiveSelf)
            .Select(c => (Name: c.GameObject.GetComponentInChildren<TextLabel>()!.Text, Rect: c.GameObject.GetComponent<RectTransform>()!.ScreenRect))
            .ToList();
        // Widgets covering a fifth of the screen or more are left out, since a caption could
        // hardly avoid them. On a 1000 by 500 screen the limit is 100,000: a 300 by 300 button
        // counts, a 500 by 500 drag area does not.
        var buttons = host.AllObjects()
            .Where(o => o.ActiveInHierarchy && PointerReach.IsInteractableWidget(o) && o.GetComponent<RectTransform>() is { } r
                && r.ScreenRect.Width * r.ScreenRect.Height < 0.2f * screen.Width * screen.Height && Seen(o))
            .Select(o => (o.Name, Rect: o.GetComponent<RectTransform>()!.ScreenRect))
            .ToList();
        Assert.NotEmpty(buttons);

        var faults = new List<string>();
        for (var i = 0; i < captions.Count; i++)
        {
            var c = captions[i];
            if (c.Rect.X < screen.X || c.Rect.Y < screen.Y || c.Rect.Max.X > screen.Max.X || c.Rect.Max.Y > screen.Max.Y)
            {
                faults.Add($"'{c.Name}' {c.Rect} leaves the screen");
            }

            // Comparing just with the captions after this one reports a pair once and keeps a
            // caption from being matched with itself.
            faults.AddRange(captions.Skip(i + 1).Where(o => Overlap(c.Rect, o.Rect)).Select(o => $"'{c.Name}' covers '{o.Name}'"));
            faults.AddRange(buttons.Where(b => Overlap(c.Rect, b.Rect)).Select(b => $"'{c.Name}' {c.Rect} covers {b.Name} {b.Rect}"));
        }

        Assert.True(faults.Count == 0, $"{name}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// A widget can take presses without drawing anything, so at least one graphic on it or below
    /// it must be visible for it to count as a button.
    /// </summary>
    private static bool Seen(GameObject o)
    {
        var drawn = new List<Graphic>();
        o.GetComponentsInChildren(drawn);
        return drawn.Any(g => g.IsActiveAndEnabled && g.EffectiveAlpha > 0.05f);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: one ending at
    /// 100 and another starting at 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
