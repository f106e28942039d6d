using System.Numerics;
using Velmorra.Engine.UI;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Level;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>The ghost's centre dot and the prompt under it in the first house, as she aims at a lid, a door and the prey.</summary>
public sealed class GhostPromptTests
{
    private static GhostModeGameplayManager Flow => GhostModeGameplayManager.Instance!;

    private static string Shown(LevelRig rig) => rig.Host.FindFirst<InteractPrompt>()!.promptText!.Text;

    private static bool HandShows(LevelRig rig) => rig.Object("InteractButton").GetComponent<Image>() is { IsActiveAndEnabled: true };

    [Fact]
    public void The_prompt_names_the_lid_the_door_and_the_prey_and_a_press_on_the_pause_panel_takes_nothing()
    {
        using var rig = new LevelRig("Act1Ghost", "0/GHOST_MODE/0");
        rig.Profile.UnlockGhostMode();
        rig.RunUntil(() => !Flow.player.locked && Flow.fadeScreen.GetComponent<Image>()!.EffectiveAlpha < 0.01f, 5, "the ghost in control");
        rig.SeeFurniture();
        Assert.Equal(string.Empty, Shown(rig));

        // An empty chest: shut it opens, open it closes.
        var chest = Flow.humanHideTeleport.chestHidingPlace.First(p => p != GhostHunt.PlaceOfPrey());
        var lid = chest.GetComponentInChildren<ChestPreyHidePlace>()!;
        rig.GhostLookFrom(rig.StandPoint(chest), lid.Transform.Position + (chest.Transform.Forward * 0.25f) + new Vector3(0, 0.05f, 0));
        Assert.Equal(GhostPromptText.Open, Shown(rig));
        rig.Tap("InteractButton");
        rig.Run(1);
        Assert.True(lid.isOpened);
        rig.GhostLookAt(chest.GetComponentInChildren<InteractCallEvent>()!.Transform.Position);
        Assert.Equal(GhostPromptText.Close, Shown(rig));

        // An empty wardrobe's door (the house has no other doors tonight).
        var wardrobe = Flow.humanHideTeleport.wardrobeHidingPlaces.First(p => p != GhostHunt.PlaceOfPrey());
        rig.GhostLookFrom(rig.StandPoint(wardrobe), wardrobe.GetComponentInChildren<DoorSiders>()!.Transform.Position);
        Assert.Equal(GhostPromptText.Open, Shown(rig));

        // The prey in its place, opened: "Catch".
        var place = GhostHunt.PlaceOfPrey();
        rig.GhostLookFrom(rig.StandPoint(place), place.Transform.Position + new Vector3(0, 0.5f, 0));
        rig.OpenPlace(place);
        var body = rig.Host.Find("Body")!;
        rig.GhostLookAt(body.Transform.Position);
        Assert.Equal(GhostPromptText.Catch, Shown(rig));

        // A pad's A meant for the pause panel does not reach the prey in the stopped world.
        rig.Tap("PauseButton");
        rig.Host.Input.PressButton("Interact");
        rig.Step();
        rig.Host.Input.ReleaseButton("Interact");
        rig.Step(3);
        Assert.Equal(0, Flow.preyHuntedCount);
        Assert.True(body.ActiveInHierarchy);
        rig.Tap("ResumeButton");

        // Her own press takes it; while she does, nothing is offered.
        rig.Tap("InteractButton");
        for (var t = 0.0; t < 2; t += 0.02)
        {
            rig.Step();
            Assert.False(HandShows(rig), $"the hand shows {t:F2} s into the catch");
            Assert.Equal(string.Empty, Shown(rig));
        }

        rig.RunUntil(() => Flow.preyHuntedCount == 1, 6, "the catch to count");
    }
}
