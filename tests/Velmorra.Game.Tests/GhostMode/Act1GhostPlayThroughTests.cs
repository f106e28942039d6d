using System.Numerics;
using Velmorra.Engine.Navigation;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Level;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>
/// Act1Ghost on Lurker from the first frame to the menu, with nothing but the on-screen controls:
/// walk to where the prey hides, open the chest or wardrobe, catch it, twice, and leave by the
/// win panel; or let the prey escape and leave by the game-over panel.
/// </summary>
public sealed class Act1GhostPlayThroughTests
{
    private static GhostModeGameplayManager Flow => GhostModeGameplayManager.Instance!;

    private static HumanHideTeleport Mover => Flow.humanHideTeleport;

    private static LevelRig Open(out List<long> payments, int seed = 12345)
    {
        var rig = new LevelRig("Act1Ghost", "0/GHOST_MODE/0", seed);
        rig.Profile.UnlockGhostMode();
        var seen = new List<long>();
        var last = rig.Profile.VoziriduzuMoney;
        rig.Profile.onVoziriduzuMoneyChanges += () =>
        {
            seen.Add(rig.Profile.VoziriduzuMoney - last);
            last = rig.Profile.VoziriduzuMoney;
        };
        payments = seen;
        rig.RunUntil(() => !Flow.player.locked && Flow.fadeScreen.GetComponent<Engine.UI.Image>()!.EffectiveAlpha < 0.01f, 5, "the ghost in control");
        return rig;
    }

    // Seeds that today hide the prey in each of the eight places between them, on both floors.
    [Theory]
    [InlineData(12345)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(12)]
    public void Both_prey_caught_with_the_controls_win_and_the_win_panel_leaves_to_the_menu(int seed)
    {
        using var rig = Open(out var payments, seed);
        rig.SeeFurniture();

        for (var caught = 1; caught <= Flow.preyAmountNeeded; caught++)
        {
            if (!Mover.human.ActiveSelf)
            {
                // The prey comes back only once the ghost is away from where it was caught.
                Assert.True(rig.GhostWalkTo(FarFrom(rig, Mover.human.Transform.Position), 40, () => Mover.human.ActiveSelf, arrive: 0.5f), "walking away for the prey to come back");
                rig.RunUntil(() => Mover.human.ActiveSelf, 20, "the prey back in a hiding place");
            }

            Hunt(rig, caught);
        }

        rig.RunUntil(() => Flow.gameWinPanel.ActiveInHierarchy && !rig.Object("GhostModeEnding").ActiveSelf, 15, "the win panel after the ending");
        var reward = rig.Profile.currentSelectedLevel!.rewardAmount;
        Assert.InRange(Assert.Single(payments), (long)(reward * 0.8f), (long)(reward * 1.5f));
        Assert.Equal(2, rig.Profile.Act1_Ghost_Mode_Progress);
        rig.Tap("WinExitButton");
        rig.RunUntil(() => rig.Host.Scenes.ActiveScene.Name == "MainMenu", 10, "the main menu");
        Assert.Single(payments);
    }

    [Fact]
    public void The_prey_escapes_when_time_runs_out_and_main_menu_leaves_with_the_consolation_paid_once()
    {
        using var rig = Open(out var payments);
        rig.RunUntil(() => Flow.gameOverPanel.ActiveInHierarchy, 301, "the escape timer to run out");
        Assert.Equal("The prey escaped", rig.Object("GameOverTitle").GetComponent<Engine.UI.TextLabel>()!.Text);

        rig.Tap("GameOverExitButton");

        rig.RunUntil(() => rig.Host.Scenes.ActiveScene.Name == "MainMenu", 10, "the main menu");
        var reward = rig.Profile.currentSelectedLevel!.rewardAmount;
        Assert.InRange(Assert.Single(payments), (long)(reward * 0.05f), (long)(reward * 0.4f));
        Assert.Equal(1, rig.Profile.Act1_Ghost_Mode_Progress);
    }

    [Fact]
    public void A_script_of_pointer_lines_pauses_resumes_lets_the_prey_escape_and_leaves_by_main_menu()
    {
        var dir = Directory.CreateTempSubdirectory("velmorra-ghost-script-").FullName;
        try
        {
            // Window pixels from the top left: the pause button, the pause panel's Resume, the game-over panel's Main menu.
            var input = Path.Combine(dir, "escape.jsonl");
            File.WriteAllLines(input,
            [
                """{"t":1,"pointer":"down","id":0,"x":1220,"y":60}""",
                """{"t":1.06,"pointer":"up","id":0,"x":1220,"y":60}""",
                """{"t":3,"pointer":"down","id":0,"x":640,"y":490}""",
                """{"t":3.06,"pointer":"up","id":0,"x":640,"y":490}""",
                """{"t":303.5,"pointer":"down","id":0,"x":640,"y":450}""",
                """{"t":303.56,"pointer":"up","id":0,"x":640,"y":450}""",
            ]);
            var report = Velmorra.Automation.AutomationRunner.Run(new Velmorra.CommandLine.LaunchOptions
            {
                Headless = true, Scene = "Act1Ghost", Select = "0/GHOST_MODE/0", Seconds = 306, DataDirectory = Path.Combine(dir, "data"), InputFile = input,
                Watches = ["GhostModeGameplayManager/GhostModeGameplayManager.pause", "GhostModeGameplayManager/GhostModeGameplayManager.hasLost", "GameManager/GameManager.VoziriduzuMoney"],
            });

            Assert.Null(report.Error);
            Assert.Equal("MainMenu", report.Scene);
            var pause = report.Samples("GhostModeGameplayManager/GhostModeGameplayManager.pause");
            Assert.Equal([false, true, false], pause.Where(p => p.Value is bool).Take(3).Select(p => (bool)p.Value!));
            Assert.InRange(pause.First(p => Equals(p.Value, true)).Time, 1, 1.2);
            // Two seconds paused: the prey escapes two seconds late.
            var lost = report.Samples("GhostModeGameplayManager/GhostModeGameplayManager.hasLost").First(p => Equals(p.Value, true)).Time;
            Assert.InRange(lost, 301.9, 302.1);
            var money = report.Samples("GameManager/GameManager.VoziriduzuMoney");
            Assert.Equal(2, money.Count);
            Assert.True((long)money[1].Value! > 0);
            Assert.DoesNotContain(report.Log, l => l.Level == "Error");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Goes to the prey's hiding place, opens it and catches the prey; follows it when it moves on the way.</summary>
    private static void Hunt(LevelRig rig, int caught)
    {
        for (var attempt = 0; attempt < 6; attempt++)
        {
            var place = PlaceOfPrey();
            var stand = StandPoint(rig, place);
            var hiddenAt = Mover.human.Transform.Position;
            rig.GhostWalkTo(stand, 40, () => Mover.human.Transform.Position != hiddenAt);
            if (Mover.human.Transform.Position != hiddenAt || Flat(GhostHands.GhostFeet - stand).Length() > 0.4f)
            {
                continue;
            }
            Open(rig, place);
            var body = rig.Host.Find("Body")!;
            rig.GhostLookAt(body.Transform.Position);
            Assert.Same(body, Flow.player.GetComponentInChildren<GhostModeInteract>()!.RayCastCheck());
            rig.Tap("InteractButton");
            rig.RunUntil(() => Flow.preyHuntedCount == caught, 6, $"catch {caught} to count");
            return;
        }

        Assert.Fail($"the ghost never reached the prey for catch {caught}");
    }

    private static HumanHidePlace PlaceOfPrey()
    {
        HumanHidePlace[] all = [.. Mover.chestHidingPlace, .. Mover.bedHidingPlaces, .. Mover.wardrobeHidingPlaces];
        var at = Mover.human.Transform.Position;
        return all.Single(p => Vector3.Distance(p.hidePlace.Position, at) < 0.01f);
    }

    /// <summary>In front of a chest or wardrobe, beside a bed: the first such spot on the walkable floor.</summary>
    private static Vector3 StandPoint(LevelRig rig, HumanHidePlace place)
    {
        var t = place.Transform;
        var bed = Mover.bedHidingPlaces.Contains(place);
        var wardrobe = Mover.wardrobeHidingPlaces.Contains(place);
        Vector3[] offsets = bed
            ? [t.Right * 1.3f, -t.Right * 1.3f, t.Right * 1.6f, -t.Right * 1.6f]
            : [t.Forward * (wardrobe ? 1.3f : 1.1f), t.Forward * 1.4f, t.Forward * 0.9f];
        var world = NavigationWorld.For(rig.Host);
        var path = new NavMeshPath();
        foreach (var o in offsets.OrderBy(o => Vector3.Distance(t.Position + o, GhostHands.GhostFeet)))
        {
            var p = t.Position + o;
            if (world.SamplePosition(p, out var hit, 0.3f) && world.CalculatePath(GhostHands.GhostFeet, hit.Position, path) && path.Status == NavMeshPathStatus.Complete)
            {
                return hit.Position;
            }
        }

        throw new InvalidOperationException($"no spot to stand at by '{place.GameObject.Name}'");
    }

    /// <summary>Opens the chest lid or the wardrobe doors with the interact button.</summary>
    private static void Open(LevelRig rig, HumanHidePlace place)
    {
        var lid = place.GetComponentInChildren<ChestPreyHidePlace>();
        if (lid != null && !lid.isOpened)
        {
            rig.GhostLookAt(lid.Transform.Position + (place.Transform.Forward * 0.25f) + new Vector3(0, 0.05f, 0));
            rig.Tap("InteractButton");
            rig.Run(1);
            Assert.True(lid.isOpened, $"the lid of '{place.GameObject.Name}' opened");
        }

        var doors = new List<Door>();
        place.GameObject.GetComponentsInChildren(doors);
        foreach (var door in doors.Where(d => d.state == 0))
        {
            rig.GhostLookAt(door.GetComponentInChildren<DoorSiders>()!.Transform.Position);
            rig.Tap("InteractButton");
            rig.Run(1.3);
            Assert.NotEqual(0, door.state);
        }
    }

    /// <summary>A hiding place's spot at least six metres from the point, the farthest of them.</summary>
    private static Vector3 FarFrom(LevelRig rig, Vector3 point)
    {
        HumanHidePlace[] all = [.. Mover.chestHidingPlace, .. Mover.bedHidingPlaces, .. Mover.wardrobeHidingPlaces];
        return all.Select(p => StandPoint(rig, p))
            .Where(s => Vector3.Distance(s, point) >= 6f)
            .OrderBy(s => Vector3.Distance(s, GhostHands.GhostFeet))
            .First();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
