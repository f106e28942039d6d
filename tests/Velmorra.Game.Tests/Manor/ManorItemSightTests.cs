using System.Numerics;

namespace Velmorra.Game.Tests.Manor;

/// <summary>
/// The manor's randomised items as a player comes upon them: a key or a crowbar lies flat, so it
/// shows only when the eye looks down on it. Lying at eye height it is an edge, seen by nobody.
/// </summary>
public class ManorItemSightTests
{
    private const float LeastLookDown = 20f;

    // The same seeds as the route: between them every spot of the cellar key and of the crowbar.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_spot_of_a_randomised_item_is_looked_down_on_from_where_the_hand_reaches_it(int seed)
    {
        using var rig = ManorRouteTests.FreePlayer(seed: seed);
        var hand = new PlayerHand(rig, ManorRouteTests.FloorUnder);
        foreach (var name in new[] { "CellarKey", "crowbar" })
        {
            var item = hand.Object(name);
            var at = item.Transform.Position;
            Assert.True(hand.SpotReaching(item) is not null, $"no spot round '{name}' at {at} lets the ray reach it");
            var eye = hand.Ray.Transform.Position;
            var down = MathF.Atan2(eye.Y - at.Y, new Vector2(at.X - eye.X, at.Z - eye.Z).Length()) * 180f / MathF.PI;
            Assert.True(down >= LeastLookDown, $"'{name}' at {at} is seen {down:0.0}° below the eye, edge on (seed {seed})");
        }
    }
}
