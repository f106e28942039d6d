/*
 * Plays the manor halfway in one rig, leaves through the save button, then builds a second rig on
 * the same data directory and compares the two. PlayerHand drives both levels by object name.
 * Values measured in the first rig are the expected values in the second, so both rigs stay alive
 * until the end and the measuring has to come before the save.
 */
using System.Numerics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Levels;
using Lock = Velmorra.Game.Level.Lock;

namespace Velmorra.Game.Tests.Manor;

/// <summary>"Save and exit" halfway through the manor, then "Continue" in the same data directory.</summary>
public class ManorSaveTests
{
    private static LevelRig Level(string? dataDirectory = null, bool continueGame = false) =>
        LevelRig.Quiet("Act2Standard", "1/STANDARD_MODE/0", dataDirectory, continueGame, r =>
        {
            // Only a new level gets its puzzle's randomize flag switched off; a continued one
            // keeps whatever its own loading sets up.
            if (!continueGame)
            {
                r.Host.FindFirst<Puzzle>(includeInactive: true)!.randomize = false;
            }
        });

    [Fact]
    public void A_continued_manor_gets_back_its_open_library_a_fallen_padlock_the_solved_puzzle_and_a_knocked_bottle()
    {
        using var first = Level();
        var hand = new PlayerHand(first, ManorRouteTests.FloorUnder);
        hand.Take("CellarKey");
        hand.Use(new Vector3(9.0f, 0, 6.5f), new Vector3(8.0f, 1.0f, 6.5f), hand.DoorFace("LibraryDoor", 1));
        hand.Press();
        first.Run(1.5);
        var cut = hand.Get<Lock>("ChancelCutLock");
        cut.UnlockLock();
        first.RunUntil(() => cut.Transform.Position.Y < 0.3f, 5, "the padlock to fall");
        hand.Object("Block7").GetComponent<PuzzleBlock>()!.PuzzleMoveBlock();
        var bottle = hand.Object("bottle0");
        bottle.GetComponent<Knockable>()!.Knock();
        first.Run(3);
        // Both places are read after the three-second run, because something still moving at the
        // save would miss the 0.05 tolerance used below.
        var fallenAt = cut.Transform.Position;
        var bottleAt = bottle.Transform.Position;
        Assert.True(bottleAt.Y < -2.5f, $"the knocked bottle stands at {bottleAt}");

        hand.Object("SaveExitButton").GetComponent<Velmorra.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.Equal(1, first.Host.Prefs.GetInt("HasSaveGame"));

        using var again = Level(first.DataDirectory, continueGame: true);
        var hand2 = new PlayerHand(again, ManorRouteTests.FloorUnder);
        var library = hand2.Get<Door>("LibraryDoor");
        Assert.False(library.locked);
        Assert.NotEqual(0, library.state);
        // The key was spent on the library door, so inactive objects are searched too: a merely
        // hidden key would also fail.
        Assert.Null(again.Host.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == "CellarKey"));
        var cut2 = hand2.Get<Lock>("ChancelCutLock");
        Assert.True(cut2.isOpen);
        Assert.True(Vector3.Distance(fallenAt, cut2.Transform.Position) < 0.05f, $"padlock at {cut2.Transform.Position}, saved at {fallenAt}");
        Assert.Equal(2, hand2.Get<Door>("ChancelDoor").locksCount);
        Assert.True(again.Host.FindFirst<Puzzle>()!.activated);
        Assert.True(Vector3.Distance(bottleAt, hand2.Object("bottle0").Transform.Position) < 0.05f);

        // The box stands open again: the small key can be taken.
        again.Run(1);
        hand2.Take("SmallKey");
        Assert.True(hand2.Get<Door>("GreatDoor").locked);
    }
}
