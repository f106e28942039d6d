/*
 * Each test plays a first level, saves it through the pause panel's button, then opens a second
 * level with continueGame set on the first one's data directory and compares what came back. The
 * directory is the link between the two: the save file lies in it, and the second rig is given
 * nothing else of the first. Both rigs stay open until the test ends, as using declarations
 * dispose in reverse order at the end of the method. What is compared covers doors, padlocks,
 * lives, the puzzle, the tamed ghost, the item in hand and the hint.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;
using Lock = Velmorra.Game.Level.Lock;

namespace Velmorra.Game.Tests.Levels;

/// <summary>"Save and exit" in the first house, then "Continue" in the same data directory.</summary>
public class SaveContinueTests
{
    /// <summary>
    /// Inactive objects are searched too, so a button on a closed panel is found. The first match
    /// by name wins, and a missing name throws with that name instead of failing later on a null.
    /// </summary>
    private static GameObject Object(LevelRig rig, string name) =>
        rig.Host.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"no object '{name}'");

    private static LevelRig Level(string? dataDirectory = null, bool continueGame = false) =>
        LevelRig.Quiet(dataDirectory: dataDirectory, continueGame: continueGame, alsoBeforeFirstFrame: r =>
        {
            // A continued level is left as the load makes it, so the solved puzzle found there has
            // to come from the save and not from this set-up.
            if (!continueGame)
            {
                // One move from solved, so the first visit can solve it.
                r.Host.FindFirst<Puzzle>(includeInactive: true)!.randomize = false;
            }
        });

    [Fact]
    public void A_continued_level_gets_back_the_open_study_door_the_fallen_padlock_and_the_lives()
    {
        using var first = Level();
        var study = Object(first, "StudyDoor").GetComponent<Door>()!;
        // The door is unlocked before it is used, and gets 1.5 s before its state is read.
        study.UnlockDoor();
        study.InteractDoor(0);
        first.Run(1.5);
        Assert.Equal(1, study.state);
        var cut = Object(first, "FrontCutLock").GetComponent<Lock>()!;
        cut.UnlockLock();
        first.RunUntil(() => cut.Transform.Position.Y < 0.3f, 5, "the padlock to fall");
        // The wait above ends the moment the padlock drops below 0.3, when it may still be moving.
        // Two more seconds let it settle, because this position is compared to within 0.05 after
        // the load.
        first.Run(2);
        var fallenAt = cut.Transform.Position;
        var puzzle = first.Host.FindFirst<Puzzle>()!;
        Object(first, "Block7").GetComponent<PuzzleBlock>()!.PuzzleMoveBlock();
        Assert.True(puzzle.activated);
        // One life fewer than the level started with, so a load that merely dealt out fresh lives
        // would fail the comparison below.
        var lives = first.Flow.lifeCount - 1;
        first.Flow.lifeCount = lives;

        // The pause panel's button saves.
        var button = Object(first, "SaveExitButton").GetComponent<Velmorra.Engine.UI.Button>()!;
        // The click is invoked on the button itself, so the pause panel need not be opened first.
        button.OnClick.Invoke();
        var path = Path.Combine(first.DataDirectory, SaveGameManager.FileName);
        Assert.True(File.Exists(path));
        Assert.Equal(1, first.Host.Prefs.GetInt("HasSaveGame"));

        using var again = Level(first.DataDirectory, continueGame: true);
        var study2 = Object(again, "StudyDoor").GetComponent<Door>()!;
        Assert.False(study2.locked);
        Assert.Equal(1, study2.state);
        var cut2 = Object(again, "FrontCutLock").GetComponent<Lock>()!;
        Assert.True(cut2.isOpen);
        Assert.True(System.Numerics.Vector3.Distance(fallenAt, cut2.Transform.Position) < 0.05f, $"padlock at {cut2.Transform.Position}, saved at {fallenAt}");
        // FrontCutLock is off and FrontPryLock still holds, so one lock must remain. A load that
        // opened the padlock without telling the door would leave the count too high.
        Assert.Equal(1, Object(again, "FrontDoor").GetComponent<Door>()!.locksCount);
        Assert.Equal(lives, again.Flow.lifeCount);

        // The solved puzzle stays solved and its box stands open again.
        Assert.True(again.Host.FindFirst<Puzzle>()!.activated);
        again.Run(1);
        var lid = Object(again, "LocketDrawer").Transform.Find("Lid")!;
        // W is the cosine of half the turn: cos 40° = 0.766 for a lid at -80 degrees, against 1
        // for one that has not turned.
        Assert.True(MathF.Abs(lid.LocalRotation.W - Rotation.Euler(-80, 0, 0).W) < 0.01f, $"lid at {lid.LocalRotation}");

        // The still closed padlock and the untouched front door stay as they were.
        Assert.False(Object(again, "FrontPryLock").GetComponent<Lock>()!.isOpen);
        Assert.True(Object(again, "FrontDoor").GetComponent<Door>()!.locked);
    }
    [Fact]
    public void A_continued_level_keeps_her_tamed_and_the_locket_given_to_her()
    {
        using var first = Level();
        var ghost = first.Flow.enemy;
        // The locket goes straight into the inventory, which spares this test the box puzzle. 5 is
        // the id her penjinakItemId holds.
        first.Player.inventory.AddItem(5, Object(first, "Locket"));
        var feet = new System.Numerics.Vector3(12.4f, 3.3f, 5.2f);
        ghost.Transform.Position = feet + new System.Numerics.Vector3(0, 0, 1.2f);
        first.UseFrom(feet, ghost.Transform.Position + new System.Numerics.Vector3(0, 0.9f, 0), ghost.GameObject);
        Assert.True(ghost.setanIsJinak);

        // "Save and exit" from the pause panel, with the player's own taps.
        first.Tap("PauseButton");
        first.Tap("SaveExitButton");
        var path = Path.Combine(first.DataDirectory, SaveGameManager.FileName);
        // The file's text is checked before the load, so a failure here points at saving and a
        // failure below at loading.
        Assert.Contains("<enemy tamed=\"true\" />", File.ReadAllText(path));

        using var again = Level(first.DataDirectory, continueGame: true);
        Assert.True(again.Flow.enemy.setanIsJinak);
        Assert.True(again.Flow.gotSecretEnding);
        // An object named Locket may remain, but none that still carries an Item and could be
        // picked up a second time.
        Assert.DoesNotContain(again.Host.AllObjects(includeInactive: true), o => o.Name == "Locket" && o.GetComponent<Velmorra.Game.Player.Item>() != null);
        // Taming her in play logs this line; the load has to restore the state without going
        // through that path.
        Assert.False(again.Host.Log.Contains("Setan jadi jinak"), "the load tamed her out loud");
    }

    [Fact]
    public void A_continued_level_gives_back_the_item_in_hand_and_the_hint_it_had_reached()
    {
        using var first = Level();
        HouseRouteTests.Take(first, "StudyKey");
        first.Step();
        first.Tap("PauseButton");
        first.Tap("SaveExitButton");
        Assert.Equal(1, first.Host.Prefs.GetInt("HasSaveGame"));

        using var again = Level(first.DataDirectory, continueGame: true);
        var key = Object(again, "StudyKey");
        // Assert.Same demands the level's own StudyKey object in the hand, not a second key with
        // the same id.
        Assert.Same(key, again.Player.inventory.CurrentItem);
        Assert.True(key.Transform.IsChildOf(again.Player.Transform), "the key is in the hand, not where the hand was");

        // The hint button tells where the night had got to.
        again.Tap("HintButton");
        Assert.Equal("The study upstairs is locked.", Object(again, "HintText").GetComponent<Velmorra.Engine.UI.TextLabel>()!.Text);
    }

    // The front door key found while the padlocks still hold: its hint waits, across a save too.
    [Fact]
    public void A_last_hint_waiting_for_the_padlocks_still_waits_after_a_continue_and_shows_once_they_are_off()
    {
        using var first = Level();
        HouseRouteTests.Take(first, "StudyKey");
        HouseRouteTests.Take(first, "FrontDoorKey");
        Assert.Equal("The study upstairs is locked.", first.Flow.GetHint());
        first.Tap("PauseButton");
        first.Tap("SaveExitButton");

        using var again = Level(first.DataDirectory, continueGame: true);
        Assert.Equal("The study upstairs is locked.", again.Flow.GetHint());
        // The locks are opened directly, without their tools. Both have to go, since the front
        // door key's hint waits while either one holds.
        foreach (var name in new[] { "FrontCutLock", "FrontPryLock" })
        {
            Object(again, name).GetComponent<Lock>()!.UnlockLock();
        }

        again.Step();
        Assert.Equal("The front door key. Run.", again.Flow.GetHint());
    }
}
