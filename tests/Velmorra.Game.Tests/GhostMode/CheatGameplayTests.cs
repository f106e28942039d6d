/*
 * Puts a CheatGameplay on a button in a GhostRoom and checks that clicks toggle the escape timer
 * in a debug build, while a release build removes the button altogether. IsDebugBuild has to be
 * set before AddCheat, because by the time that returns, a release build has already destroyed the
 * object.
 */
using Velmorra.Engine.UI;
using Velmorra.Game.GhostMode;

namespace Velmorra.Game.Tests.GhostMode;

public sealed class CheatGameplayTests
{
    private static (Button Button, CheatGameplay Cheat) AddCheat(GhostRoom room, CheatType type)
    {
        var go = room.Host.CreateObject("Cheat");
        var button = go.AddComponent<Button>();
        var cheat = go.AddComponent<CheatGameplay>();
        cheat.cheatType = type;
        // The type is set before this step, so the cheat's first frame already sees it.
        room.Step();
        return (button, cheat);
    }

    [Fact]
    public void In_a_development_build_the_timer_cheat_freezes_and_frees_the_escape_timer()
    {
        using var room = new GhostRoom();
        room.Host.App.IsDebugBuild = true;
        var (button, _) = AddCheat(room, CheatType.PAUSE_TIMER_GHOST_MODE);

        button.Click();
        Assert.True(room.Flow.stopCounting);
        button.Click();
        Assert.False(room.Flow.stopCounting);

        // Without a standard-mode level the ghost cheat has nothing to hide.
        var (other, _) = AddCheat(room, CheatType.DISABLE_VELMORRA);
        other.Click();
    }

    [Fact]
    public void A_release_build_has_no_cheat_buttons()
    {
        using var room = new GhostRoom();
        room.Host.App.IsDebugBuild = false;
        var (button, cheat) = AddCheat(room, CheatType.PAUSE_TIMER_GHOST_MODE);
        Assert.True(cheat.IsDestroyed);
        Assert.True(button.GameObject.IsDestroyed);
    }
}
