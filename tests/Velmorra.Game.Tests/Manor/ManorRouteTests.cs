using System.Numerics;
using Velmorra.Engine.Animation;
using Velmorra.Engine.UI;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Levels;
using Lock = Velmorra.Game.Level.Lock;

namespace Velmorra.Game.Tests.Manor;

/// <summary>
/// Ostrel Manor's way out, walked with the player's own ray and buttons: every item taken where
/// the randomizer put it, every door and padlock opened in order, out through the great door;
/// the hint box after each item says where the next one lies.
/// </summary>
public class ManorRouteTests
{
    public static float FloorUnder(Vector3 p) => p.Y < -0.5f ? -3f : p.Y >= 3.5f ? 3.6f : 0f;

    internal static LevelRig FreePlayer(string selection = "1/STANDARD_MODE/0", int seed = 12345) =>
        Free(new LevelRig("Act2Standard", selection, seed, beforeFirstFrame: r =>
        {
            r.Flow.cutsceneOpening = null;
            r.Flow.enemy.Enabled = false;
            // One move short of solved, so the player's last slide solves it.
            r.Host.FindFirst<Puzzle>(includeInactive: true)!.randomize = false;
        }));

    private static LevelRig Free(LevelRig rig)
    {
        rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");
        return rig;
    }

    private static void Walk(LevelRig rig, Vector3 feet)
    {
        rig.Player.Transform.Position = feet + new Vector3(0, 0.87f, 0);
        rig.Step(10);
    }

    /// <summary>The hint box as the "?" button opens it; closed again after.</summary>
    private static string HintShown(LevelRig rig)
    {
        rig.Tap("HintButton");
        Assert.True(rig.Object("HintBox").ActiveSelf);
        var text = rig.Object("HintText").GetComponent<TextLabel>()!.Text;
        rig.Tap("HintButton");
        return text;
    }

    // Seeds that put the cellar key on the barrel (1), by the flooded corner (4) and on the crate (5),
    // and the crowbar on the attic's floor (1, 5) and on its crate (4).
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_cellar_key_three_padlocks_and_the_altar_key_open_the_way_out(int seed)
    {
        using var rig = FreePlayer(seed: seed);
        var hand = new PlayerHand(rig, FloorUnder);
        var inventory = rig.Player.inventory;
        Assert.Equal("Find a way out of the manor. The cellar stair is in the kitchen.", rig.Flow.GetHint());

        // The cellar key, wherever it lies in the cellar, opens the library door from the hall.
        var key = hand.Object("CellarKey");
        Assert.True(key.Transform.Position.Y < -1f, $"the cellar key lies at {key.Transform.Position}, not in the cellar");
        hand.Take("CellarKey");
        Assert.Equal(1, rig.Flow.currentHintIndex);
        Assert.Contains("library", HintShown(rig));
        var library = hand.Get<Door>("LibraryDoor");
        Assert.True(library.locked);
        hand.Use(new Vector3(9.0f, 0, 6.5f), new Vector3(8.0f, 1.0f, 6.5f), hand.DoorFace("LibraryDoor", 1));
        Assert.False(library.locked);
        Assert.Equal(-1, inventory.CurrentItemID);
        hand.Press();
        Assert.NotEqual(0, library.state);
        rig.Run(1.5);

        // The bolt cutter on the library's reading table cuts the first padlock and stays in the hand.
        var chancel = hand.Get<Door>("ChancelDoor");
        var cut = hand.Get<Lock>("ChancelCutLock");
        var pry = hand.Get<Lock>("ChancelPryLock");
        var last = hand.Get<Lock>("ChancelKeyLock");
        Assert.Equal(3, chancel.locksCount);
        hand.Take("boltCutter");
        Assert.Contains("attic", HintShown(rig));
        var cutAt = cut.Transform.Position;
        hand.Use(new Vector3(19.6f, 0, cutAt.Z), cutAt + new Vector3(0, 0.02f, 0), cut.GameObject);
        Assert.True(cut.isOpen);
        Assert.Equal(2, chancel.locksCount);
        Assert.Equal(2, inventory.CurrentItemID);
        Assert.True(hand.Object("HandCutter").GetComponent<ClipPlayer>()!.IsPlaying("HandCut"));
        rig.Run(1.0);

        // Still held, the chancel door only rattles.
        hand.Use(new Vector3(19.6f, 0, 5.2f), new Vector3(20.45f, 1.6f, 5.2f), hand.DoorFace("ChancelDoor", 0));
        Assert.Equal(0, chancel.state);

        // The crowbar, up the attic stair (wherever it lies there), pries the second padlock off.
        Assert.True(hand.Object("crowbar").Transform.Position.Y > 3.5f);
        hand.Take("crowbar");
        Assert.Contains("library puzzle", HintShown(rig));
        var pryAt = pry.Transform.Position;
        hand.Use(new Vector3(19.6f, 0, pryAt.Z), pryAt + new Vector3(0, 0.02f, 0), pry.GameObject);
        Assert.True(pry.isOpen);
        Assert.Equal(1, chancel.locksCount);
        Assert.Equal(-1, inventory.CurrentItemID);
        rig.Run(1.0);

        // The raccoon puzzle in the library: the last slide solves it and the box under it opens on the small key.
        var smallKey = hand.Object("SmallKey");
        Assert.Null(hand.SpotReaching(smallKey));
        var block = hand.Object("Block7");
        Assert.NotNull(hand.SpotReaching(block));
        hand.Press();
        Assert.True(rig.Host.FindFirst<Puzzle>()!.activated);
        rig.Run(1.0);
        hand.Take("SmallKey");
        Assert.Contains("chancel door", HintShown(rig));
        Assert.Equal(4, inventory.CurrentItemID);
        var lastAt = last.Transform.Position;
        hand.Use(new Vector3(19.6f, 0, lastAt.Z), lastAt + new Vector3(0, 0.02f, 0), last.GameObject);
        Assert.True(last.isOpen);
        Assert.Equal(0, chancel.locksCount);
        rig.Run(1.0);
        foreach (var l in new[] { cut, pry, last })
        {
            Assert.True(l.Transform.Position.Y < 0.6f, $"padlock '{l.GameObject.Name}' still hangs at {l.Transform.Position}");
        }

        // Free of its padlocks, the chancel door swings and the altar key lies on the altar beyond.
        hand.Use(new Vector3(19.6f, 0, 5.2f), new Vector3(20.45f, 1.6f, 5.2f), hand.DoorFace("ChancelDoor", 0));
        Assert.NotEqual(0, chancel.state);
        rig.Run(1.5);
        hand.Take("AltarKey");
        Assert.Equal("The altar key opens the great door. Run.", rig.Flow.GetHint());

        // The altar key unlocks the great door, which swings out onto the porch.
        var great = hand.Get<Door>("GreatDoor");
        var hinge = great.animationDoor!.Transform;
        var shut = hinge.Rotation;
        hand.Use(new Vector3(11.8f, 0, 1.0f), new Vector3(11.8f, 1.6f, 0.03f), hand.DoorFace("GreatDoor", 1));
        Assert.False(great.locked);
        hand.Press();
        Assert.NotEqual(0, great.state);
        rig.Run(1.5);
        Assert.True(Quaternion.Dot(shut, hinge.Rotation) is < 0.9f and > -0.9f, "the great door did not swing");

        // Out onto the porch: won, with the ending; winning the bought first difficulty unlocks the next.
        rig.Profile.Act2_Progress = 1;
        var progress = rig.Profile.Act2_Progress;
        Walk(rig, new Vector3(12f, 0, 0.8f));
        Walk(rig, new Vector3(12f, 0, -1.3f));
        Assert.Equal(progress + 1, rig.Profile.Act2_Progress);
        rig.RunUntil(() => rig.Flow.cutsceneEndingWinning!.ActiveSelf, 3, "the ending");
        rig.RunUntil(() => rig.Flow.gameWinPanel.ActiveSelf, 12, "the win panel");
    }

    // The small key can come before the bolt cutter (both lie in the library) and the crowbar before
    // everything (the attic is open): the hint, which only moves on, must still name what is missing.
    [Fact]
    public void The_hints_name_the_attic_and_the_puzzle_whatever_order_the_padlock_tools_come_in()
    {
        using (var rig = FreePlayer())
        {
            var hand = new PlayerHand(rig, FloorUnder);
            hand.Take("CellarKey");
            hand.Use(new Vector3(9.0f, 0, 6.5f), new Vector3(8.0f, 1.0f, 6.5f), hand.DoorFace("LibraryDoor", 1));
            hand.Press();
            rig.Run(1.5);
            Assert.NotNull(hand.SpotReaching(hand.Object("Block7")));
            hand.Press();
            rig.Run(1.0);
            hand.Take("SmallKey");
            Assert.Contains("attic", HintShown(rig));
            hand.Take("boltCutter");
            Assert.Contains("attic", HintShown(rig));
        }

        using (var rig = FreePlayer())
        {
            var hand = new PlayerHand(rig, FloorUnder);
            hand.Take("crowbar");
            var hint = HintShown(rig);
            Assert.Contains("chancel door", hint);
            Assert.Contains("library puzzle", hint);
            hand.Take("CellarKey");
            Assert.Contains("library", HintShown(rig));
        }
    }

    [Fact]
    public void On_nightmare_the_great_door_refuses_until_she_is_tamed_with_the_attic_s_locket()
    {
        using var rig = FreePlayer("1/STANDARD_MODE/2");
        var hand = new PlayerHand(rig, FloorUnder);
        var balance = rig.Profile.VoziriduzuMoney;
        var banner = rig.Flow.messageUI!;
        banner.GameObject.SetActive(true);
        Walk(rig, new Vector3(12f, 0, -1.3f));
        Assert.Equal(TriggerEvents.RequirementMessage, banner.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);
        rig.Run(2);
        Assert.Equal(balance, rig.Profile.VoziriduzuMoney);
        Assert.False(rig.Flow.cutsceneEndingWinning!.ActiveSelf);

        // The locket from the attic in hand, Interact on her tames her.
        var locket = hand.Object("Locket");
        Assert.True(locket.Transform.Position.Y > 3.5f);
        hand.Take("Locket");
        var ghost = rig.Flow.enemy;
        var feet = new Vector3(9.5f, 3.6f, 14.5f);
        ghost.Transform.Position = feet + new Vector3(0, 0, -1.2f);
        hand.LookFrom(feet, ghost.Transform.Position + new Vector3(0, 0.9f, 0));
        Assert.Same(ghost.GameObject, hand.Ray.RayCastCheck());
        hand.Press();
        Assert.True(rig.Flow.gotSecretEnding);

        // Tamed, the next walk out wins with the secret ending.
        Walk(rig, new Vector3(12f, 0, 1.5f));
        Walk(rig, new Vector3(12f, 0, -1.3f));
        Assert.True(rig.Profile.VoziriduzuMoney > balance);
        rig.RunUntil(() => rig.Flow.cutsceneSecretEndingWinning!.ActiveSelf, 3, "the secret ending");
        rig.RunUntil(() => rig.Flow.gameWinPanel.ActiveSelf, 12, "the win panel");
    }
}
