using System.Numerics;
using Velmorra.Engine.UI;
using Velmorra.Game.Level;

namespace Velmorra.Game.Tests.Levels;

/// <summary>The way out of the first house: the gate on the porch beyond the front door.</summary>
public class ExitGateTests
{
    private static readonly Vector3 Hall = new(7.6f, 0.87f, 1.5f);
    private static readonly Vector3 Porch = new(7.6f, 0.87f, -1.3f);

    private static LevelRig FreePlayer(string selection)
    {
        var rig = new LevelRig(selection: selection, beforeFirstFrame: r =>
        {
            r.Flow.cutsceneOpening = null;
            r.Flow.enemy.Enabled = false;
        });
        rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");
        return rig;
    }

    private static void StepOnto(LevelRig rig, Vector3 where)
    {
        rig.Player.Transform.Position = where;
        rig.Step(10);
    }

    [Fact]
    public void Walking_out_onto_the_porch_wins_the_level_with_its_ending()
    {
        using var rig = FreePlayer("0/STANDARD_MODE/0");
        var progress = rig.Profile.Act1_Progress;
        StepOnto(rig, Porch);
        Assert.Equal(progress + 1, rig.Profile.Act1_Progress);
        rig.RunUntil(() => rig.Flow.cutsceneEndingWinning!.ActiveSelf, 3, "the ending");

        // The gate fires once: coming back in and out again wins nothing more.
        StepOnto(rig, Hall);
        StepOnto(rig, Porch);
        Assert.Equal(progress + 1, rig.Profile.Act1_Progress);
    }

    [Fact]
    public void On_nightmare_the_gate_refuses_until_she_is_tamed()
    {
        using var rig = FreePlayer("0/STANDARD_MODE/2");
        var balance = rig.Profile.VoziriduzuMoney;
        var banner = rig.Flow.messageUI!;
        banner.GameObject.SetActive(true);
        StepOnto(rig, Porch);
        Assert.Equal(TriggerEvents.RequirementMessage, banner.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);
        rig.Run(2);
        Assert.Equal(balance, rig.Profile.VoziriduzuMoney);
        Assert.False(rig.Flow.cutsceneEndingWinning!.ActiveSelf);

        // Tamed, the next walk out wins (the reward is paid; the ending is the secret one).
        rig.Flow.gotSecretEnding = true;
        StepOnto(rig, Hall);
        StepOnto(rig, Porch);
        Assert.True(rig.Profile.VoziriduzuMoney > balance);
        rig.RunUntil(() => rig.Flow.cutsceneSecretEndingWinning!.ActiveSelf, 3, "the secret ending");
    }
}
