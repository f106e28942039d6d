using System.Numerics;
using Velmorra.Engine.Input;
using Velmorra.Engine.UI;
using Velmorra.Game.Player;
using Lock = Velmorra.Game.Level.Lock;
using static Velmorra.Game.Tests.Levels.HouseRouteTests;

namespace Velmorra.Game.Tests.Levels;

/// <summary>The centre dot and the prompt under it along the first house's route, as the player aims at each thing.</summary>
public class PromptTests
{
    private static InteractPrompt Prompt(LevelRig rig) => rig.Host.FindFirst<InteractPrompt>()!;

    private static string Shown(LevelRig rig) => Prompt(rig).promptText!.Text;

    [Fact]
    public void The_prompt_names_what_a_press_would_do_along_the_route()
    {
        using var rig = FreePlayer();
        var prompt = Prompt(rig);
        var dot = prompt.dot!;
        var dim = dot.Color;
        Assert.Equal(string.Empty, Shown(rig));

        // The study key: named, and its name shown a moment once it is in the hand.
        Take(rig, "StudyKey", r =>
        {
            Assert.Equal("Take study key", Shown(r));
            Assert.NotEqual(dim, dot.Color);
        });
        rig.Step();
        Assert.Equal("Study key", prompt.pickupText!.Text);
        Assert.True(prompt.pickupText.Color.A > 0.9f);
        rig.Run(2.5);
        Assert.True(prompt.pickupText.Color.A < 0.01f);

        // The locked study door: without the key it says what it needs, with it that it unlocks, then that it opens.
        var studyFace = new Vector3(10f, 4.3f, 10.5f);
        var side = Object(rig, "StudyDoor").Transform.Find("Hinge/Leaf/SideA")!.GameObject;
        var key = rig.Player.inventory.CurrentItem!;
        rig.Player.inventory.DropItem();
        LookFrom(rig, new Vector3(9.0f, 3.3f, 10.5f), studyFace);
        Assert.Equal("Locked — needs the study key", Shown(rig));
        rig.Player.inventory.AddItem(1, key);
        rig.Step();
        Assert.Equal("Unlock", Shown(rig));
        Use(rig, new Vector3(9.0f, 3.3f, 10.5f), studyFace, side);
        rig.Step();
        Assert.Equal("Open", Shown(rig));

        // The bolt cutter on the first padlock; the door held by padlocks.
        Take(rig, "boltCutter");
        var cut = Get<Lock>(rig, "FrontCutLock");
        LookFrom(rig, new Vector3(cut.Transform.Position.X, 0, 0.9f), cut.Transform.Position + new Vector3(0, 0.02f, 0));
        Assert.Equal("Cut the padlock", Shown(rig));
        LookFrom(rig, new Vector3(7.45f, 0, 0.9f), new Vector3(7.45f, 1.6f, 0.03f));
        Assert.Equal("Locked — padlocks hold it", Shown(rig));

        // A wall: nothing to do, the dot dim again.
        LookFrom(rig, new Vector3(7.45f, 0, 2f), new Vector3(7.45f, 1.6f, 6f));
        Assert.Equal(string.Empty, Shown(rig));
        Assert.Equal(dim, dot.Color);
    }

    [Fact]
    public void A_bed_says_hide_inside_it_says_leave_and_with_a_keyboard_the_key_is_named()
    {
        using var rig = FreePlayer();
        rig.Host.Input.LastDevice = InputDeviceKind.KeyboardMouse;
        var bed = Get<HidePlace>(rig, "MasterBed");
        var outAt = bed.outPlace.Position;
        LookFrom(rig, new Vector3(outAt.X, 3.3f, outAt.Z), bed.Transform.Position + new Vector3(0, 0.3f, 0));
        Assert.Equal("[E] Hide", Shown(rig));
        Press(rig, "Interact");
        rig.Step(2);
        Assert.Equal("[Space] Leave", Shown(rig));

        rig.Host.Input.LastDevice = InputDeviceKind.Gamepad;
        rig.Step();
        Assert.Equal("[B] Leave", Shown(rig));
    }

    [Fact]
    public void Holding_the_locket_near_her_says_tame_her_and_without_it_she_offers_nothing()
    {
        using var rig = FreePlayer();
        var ghost = rig.Flow.enemy;
        var feet = new Vector3(12.4f, 3.3f, 5.2f);
        ghost.Transform.Position = feet + new Vector3(0, 0, 1.2f);
        LookFrom(rig, feet, ghost.Transform.Position + new Vector3(0, 0.9f, 0));
        Assert.Same(ghost.GameObject, Hand(rig).RayCastCheck());
        Assert.Equal(string.Empty, Shown(rig));

        rig.Player.inventory.AddItem(5, Object(rig, "Locket"));
        rig.Step();
        Assert.Equal("Tame her", Shown(rig));
    }
}
