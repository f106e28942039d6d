/*
 * Each call to WinWords opens a fresh level, wins it with or without the secret ending, skips the
 * ending's cutscene and returns the words on the win panel. The test does this twice for each
 * house and compares the two results.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;
using static Velmorra.Game.Tests.Levels.HouseRouteTests;

namespace Velmorra.Game.Tests.Levels;

/// <summary>The win panel after the secret ending says so, in words of its own, in both houses.</summary>
public sealed class WinPanelWordsTests
{
    private static (string Title, string Text) WinWords(string scene, string selection, bool secret)
    {
        using var rig = LevelRig.Quiet(scene, selection);
        // The flag has to be set before GameWin, since it decides which of the two endings plays.
        rig.Flow.gotSecretEnding = secret;
        rig.Flow.GameWin();
        var ending = secret ? rig.Flow.cutsceneSecretEndingWinning! : rig.Flow.cutsceneEndingWinning!;
        rig.RunUntil(() => ending.ActiveSelf, 3, "the ending");
        // Tapping the skip button brings the panel within the 3 s limit without sitting through
        // the ending.
        var skip = ending.GetComponentInChildren<SkipButton>()!.GetComponent<RectTransform>()!.ScreenRect.Center;
        rig.Host.Pointers.Down(-1, skip);
        // A frame has to pass between down and up, so that the touch is seen before it is lifted.
        rig.Step();
        rig.Host.Pointers.Up(-1, skip);
        rig.RunUntil(() => rig.Flow.gameWinPanel.ActiveInHierarchy, 3, "the win panel");
        // The texts are read into plain strings while the rig is still open, as it is disposed on
        // return.
        return (Get<TextLabel>(rig, "WinTitle").Text, Get<TextLabel>(rig, "WinText").Text);
    }

    [Theory]
    [InlineData("Act1Standard", "0/STANDARD_MODE/0")]
    [InlineData("Act2Standard", "1/STANDARD_MODE/0")]
    public void The_secret_ending_s_win_panel_reads_unlike_the_front_door_s(string scene, string selection)
    {
        var door = WinWords(scene, selection, secret: false);
        var secret = WinWords(scene, selection, secret: true);

        Assert.NotEqual(door.Title, secret.Title);
        Assert.NotEqual(door.Text, secret.Text);
        Assert.Contains("Velmorra", secret.Title, StringComparison.Ordinal);
        Assert.DoesNotContain("Velmorra", door.Title, StringComparison.Ordinal);
    }
}
