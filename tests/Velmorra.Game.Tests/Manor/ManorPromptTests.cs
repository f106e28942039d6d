using Velmorra.Game.Level;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Manor;

/// <summary>The prompt under the centre dot in the manor, for the things that make a noise when pressed.</summary>
public class ManorPromptTests
{
    private static string Shown(LevelRig rig) => rig.Host.FindFirst<InteractPrompt>()!.promptText!.Text;

    // "Use" on a bottle said nothing of the clatter that brings her down the cellar stair.
    [Theory]
    [InlineData("bottle", -3f)]
    [InlineData("vase", 0f)]
    public void A_bottle_or_the_vase_says_a_press_knocks_it_over_and_the_press_does(string name, float floor)
    {
        using var rig = ManorRouteTests.FreePlayer();
        var hand = new PlayerHand(rig, ManorRouteTests.FloorUnder);
        var thing = rig.Host.FindAll<Knockable>().First(k => ManorRouteTests.FloorUnder(k.Transform.Position) == floor).GameObject;
        var stood = thing.Transform.Position;
        Assert.True(hand.SpotReaching(thing) is not null, $"no spot lets the ray reach the {name}");
        rig.Step();
        Assert.Equal("Knock over", Shown(rig));
        hand.Press();
        rig.RunUntil(() => thing.Transform.Position.Y < stood.Y - 0.3f, 3, $"the {name} to fall");
    }
}
