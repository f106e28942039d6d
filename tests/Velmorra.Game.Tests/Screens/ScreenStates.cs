/*
 * Builds the list of screens to walk for a loaded scene, each as a name and a delegate that brings
 * the screen up. Of looks at which controller the rig holds and picks the ghost, standard or menu
 * table, adding a pause settings entry when the pause panel contains such a page. The delegates
 * run later, on the rig handed to them, and in a level they first wait until play has begun. They
 * reach the managers through static Instance properties, so that rig's scene has to be the one
 * those instances belong to.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.GhostMode;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;
using Velmorra.Game.Settings;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Screens;

/// <summary>
/// One screen a scene can show, reached from a freshly loaded scene. <c>Enter</c> brings it up and
/// returns the object whose widgets must answer (a panel that covers the rest on purpose), or
/// null when every widget on screen counts.
/// </summary>
internal sealed record ScreenState(string Name, Func<LevelRig, GameObject?> Enter);

/// <summary>
/// The screens a scene offers, told by the controllers it holds (a level's flow, the menu's
/// pages), so a new scene built from the same parts is walked without naming it here.
/// </summary>
internal static class ScreenStates
{
    private const double Timeout = 60;

    public static IReadOnlyList<ScreenState> Of(LevelRig rig)
    {
        if (rig.Host.FindFirst<GhostModeGameplayManager>() is { } ghost)
        {
            // The panel passed here belongs to the rig being inspected and serves just to tell
            // whether a settings page exists; the pause delegate works on whatever rig it is given
            // later.
            return WithPauseSettings(GhostLevel, ghost.pausePanel, r => { GhostPlay(r); Ghost.PauseGame(); });
        }

        if (rig.Host.FindFirst<GameplayManager>() is { } standard)
        {
            return WithPauseSettings(StandardLevel, standard.pausePanel, r => { StandardPlay(r); Standard.PauseGame(); });
        }

        if (rig.Host.FindFirst<MenuScreens>() != null)
        {
            return Menu;
        }

        // A scene with none of the known controllers still gets one screen, taken after a few
        // steps, so the list is not empty.
        return [new("as loaded", r => { r.Step(5); return null; })];
    }

    private static GhostModeGameplayManager Ghost => GhostModeGameplayManager.Instance!;

    private static GameplayManager Standard => GameplayManager.Instance!;

    private static readonly ScreenState[] GhostLevel =
    [
        new("play", r => { GhostPlay(r); return null; }),
        new("pause", r => { GhostPlay(r); Ghost.PauseGame(); r.Step(); return Ghost.pausePanel; }),
        new("game over", r =>
        {
            GhostPlay(r);
            // The level reaches its own game over from here: the time is cut to almost nothing and
            // the run goes on until the panel shows, where the standard level calls GameOver
            // directly.
            Ghost.currentTimeHumanEscape = 0.01f;
            r.RunUntil(() => Ghost.gameOverPanel.ActiveInHierarchy, Timeout, "the game-over panel");
            return Ghost.gameOverPanel;
        }),
        new("win", r =>
        {
            GhostPlay(r);
            // GameWin is called once for each prey still missing: with 5 needed and 2 already
            // hunted, i runs 2, 3, 4. The starting count is copied into i, so a change to
            // preyHuntedCount during the loop does not shorten it.
            for (var i = Ghost.preyHuntedCount; i < Ghost.preyAmountNeeded; i++)
            {
                Ghost.GameWin();
            }

            // An active panel is not enough, because the ending cutscene may still be playing over
            // it; both conditions must hold in the same check.
            r.RunUntil(() => Ghost.gameWinPanel.ActiveInHierarchy && NoCutscene(r), Timeout, "the win panel after the ending");
            return Ghost.gameWinPanel;
        }),
    ];

    private static readonly ScreenState[] StandardLevel =
    [
        new("play", r => { StandardPlay(r); return null; }),
        new("pause", r => { StandardPlay(r); Standard.PauseGame(); r.Step(); return Standard.pausePanel; }),
        new("game over", r =>
        {
            StandardPlay(r);
            Standard.GameOver();
            r.RunUntil(() => Standard.gameOverPanel.ActiveInHierarchy, Timeout, "the game-over panel");
            return Standard.gameOverPanel;
        }),
        new("win", r =>
        {
            StandardPlay(r);
            Standard.GameWin();
            r.RunUntil(() => Standard.gameWinPanel.ActiveInHierarchy && NoCutscene(r), Timeout, "the win panel after the ending");
            return Standard.gameWinPanel;
        }),
    ];

    private static readonly ScreenState[] Menu =
    [
        new("main page", r => { Page(r).BackToMain(); r.Step(); return null; }),
        new("selection, human", r => { Page(r).OpenSelection(); r.Step(); return null; }),
        new("selection, ghost", r =>
        {
            // The unlock has to come before the mode change. The purchase popup entry makes the
            // same change without it and expects buyPopup instead.
            r.Profile.UnlockGhostMode();
            Page(r).OpenSelection();
            r.Host.FindFirst<LevelSelection>()!.OnClickChangeMode((int)Modes.GHOST_MODE);
            r.Step();
            return null;
        }),
        new("purchase popup", r =>
        {
            Page(r).OpenSelection();
            r.Host.FindFirst<LevelSelection>()!.OnClickChangeMode((int)Modes.GHOST_MODE);
            r.Step();
            return Page(r).buyPopup;
        }),
        new("settings", r => { Page(r).OpenSettings(); r.Step(); return null; }),
        new("message", r => { MainMenu.Instance!.ShowMessage("A message"); r.Step(); return Page(r).messagePopup; }),
    ];

    /// <summary>A settings page the pause panel opens over itself is a screen of its own.</summary>
    private static IReadOnlyList<ScreenState> WithPauseSettings(ScreenState[] states, GameObject pausePanel, Action<LevelRig> pause)
    {
        // Inactive children are searched too, since the page is closed until the player opens it;
        // without that the extra screen would be missed.
        if (pausePanel.GetComponentInChildren<SettingsPanel>(includeInactive: true) == null)
        {
            return states;
        }

        return [.. states, new("pause settings", r =>
        {
            pause(r);
            r.Step();
            // The panel is looked up again in the rig at hand, as the pausePanel parameter belongs
            // to the scene that was inspected. The ghost manager is tried first, in the same order
            // as in Of.
            var page = r.Host.FindFirst<GhostModeGameplayManager>()?.pausePanel ?? r.Host.FindFirst<GameplayManager>()!.pausePanel;
            var settings = page.GetComponentInChildren<SettingsPanel>(includeInactive: true)!;
            settings.Open();
            r.Step();
            // The settings object is returned rather than the pause panel, so the widgets it
            // covers are not expected to answer.
            return settings.GameObject;
        })];
    }

    private static MenuScreens Page(LevelRig r) => r.Host.FindFirst<MenuScreens>()!;

    /// <summary>
    /// True as well when the scene has no cutscene object, or has one that is disabled.
    /// </summary>
    private static bool NoCutscene(LevelRig r) => r.Host.FindFirst<CanvasCutscene>() is not { IsActiveAndEnabled: true };

    /// <summary>The ghost in control and the opening fade gone.</summary>
    private static void GhostPlay(LevelRig r) =>
        r.RunUntil(() => !Ghost.player.locked && Clear(Ghost.fadeScreen.GetComponent<Image>()), Timeout, "the ghost free and the fade gone");

    /// <summary>Past the opening cutscene and the first respawn.</summary>
    private static void StandardPlay(LevelRig r) =>
        r.RunUntil(() => !Standard.player.locked && Clear(Standard.fadeScreen.GetComponent<Image>()) && NoCutscene(r), Timeout, "the player free after the opening");

    /// <summary>
    /// A missing Image counts as clear, so a level without an overlay does not wait until the
    /// timeout.
    /// </summary>
    private static bool Clear(Image? overlay) => overlay == null || overlay.EffectiveAlpha < 0.01f;
}
