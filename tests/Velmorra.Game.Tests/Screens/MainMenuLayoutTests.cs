using System.Numerics;
using Velmorra.Engine.UI;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Screens;

/// <summary>The main menu's title, tagline, balance and version stay on screen, clear of each other and of the pages under them, wide or tall.</summary>
public sealed class MainMenuLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 1280)]
    [InlineData(1080, 2400)]
    [InlineData(1920, 1080)]
    public void The_title_the_balance_and_the_buttons_do_not_overlap(int width, int height)
    {
        using var rig = new LevelRig("MainMenu", ShippedScenes.SelectionFor("MainMenu"));
        rig.Host.Pointers.ScreenSize = new Vector2(width, height);
        rig.Step();
        rig.Object("SettingsButton").GetComponent<Button>()!.Click();
        rig.Step(2);
        Assert.True(rig.Object("MoreSettings").ActiveInHierarchy);

        var screen = new Rect(Vector2.Zero, rig.Host.Pointers.ScreenSize);
        var fixedParts = Rects(rig, "Title", "Tagline", "Balance", "Version");
        var pages = Rects(rig, "NewGameButton", "ContinueButton", "SettingsButton", "AdButton", "QuitButton", "SelectionPanel", "SettingsPanel", "MoreSettings");
        foreach (var (name, r) in fixedParts.Concat(pages))
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Max.X <= screen.Max.X && r.Max.Y <= screen.Max.Y, $"{width}x{height}: {name} {r} is off the screen {screen}");
        }

        // The settings' two pages sit side by side, or one above the other on a tall screen.
        var (settings, more) = (pages[^2].Rect, pages[^1].Rect);
        Assert.False(settings.X < more.Max.X && more.X < settings.Max.X && settings.Y < more.Max.Y && more.Y < settings.Max.Y, $"{width}x{height}: the settings pages overlap");

        // What is always shown keeps clear of itself and of every page that opens under it.
        for (var i = 0; i < fixedParts.Count; i++)
        {
            foreach (var other in fixedParts.Skip(i + 1).Concat(pages))
            {
                var (a, b) = (fixedParts[i].Rect, other.Rect);
                var overlap = a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
                Assert.False(overlap, $"{width}x{height}: {fixedParts[i].Name} {a} overlaps {other.Name} {b}");
            }
        }
    }

    private static List<(string Name, Rect Rect)> Rects(LevelRig rig, params string[] names) =>
        [.. names.Select(n => (n, rig.Object(n).GetComponent<RectTransform>()!.ScreenRect))];
}
