/*
 * Sets a fault on the host's simulated network, presses the ad button and checks that the game
 * recovers. The payment tests count log lines and compare balances, then clear the fault and
 * demand a normal paid showing on the same rig. The last test plays the shipped game instead and
 * reads the texts the player sees.
 */
using Velmorra.Game.Ads;

namespace Velmorra.Game.Tests.Ads;

/// <summary>The simulated network told to misbehave, answering on the main loop so every frame is repeatable.</summary>
public sealed class MisbehavingNetworkTests
{
    /// <summary>
    /// Logged once for each reward, so counting these lines counts payments.
    /// </summary>
    private const string Paid = "Kasih Player Diamond";

    /// <summary>
    /// The card flag tells whether the card is up one frame after the press; a showing that fails
    /// outright never puts one up.
    /// </summary>
    [Theory]
    [InlineData("fail", false, 0)]
    [InlineData("skip", true, 0)]
    [InlineData("never answer", true, 0)]
    [InlineData("answer twice", true, 1)]
    public void A_misbehaving_showing_pays_at_most_once_takes_its_card_away_and_the_button_works_again(string fault, bool card, int payments)
    {
        using var rig = new AdsRig();
        var network = AdvertisingServices.For(rig.Menu.Host).Simulated!;
        network.CallbacksOnWorkerThread = false;
        network.ShowSeconds = 1f;
        Assert.True(SimulatedAdFaults.TryParse(fault, out var parsed));
        network.Fault = parsed;
        RunUntil(rig, () => rig.Placement.OnAdReady, 2, "the first advertisement loaded");

        rig.Press();
        rig.Menu.Frame();
        Assert.Equal(card, rig.Menu.Host.Find("Advertisement") != null);
        // With "never answer" only the placement's own timeout ends the showing, so the limit must
        // exceed it.
        RunUntil(rig, () => !rig.Placement.IsShowing, AdsRewardedGiveMoney.ShowTimeoutSeconds + 1, "the showing ended or was given up");
        // Gives a second answer time to arrive before payments are counted.
        rig.Menu.Run(0.5f);

        Assert.Null(rig.Menu.Host.Find("Advertisement"));
        Assert.Equal(payments, rig.Log.Count(l => l == Paid));
        var balance = rig.Profile().VoziriduzuMoney;
        // Scaling by the count turns the range into 0 to 0 when nothing was paid, and 1000 to 9999
        // after one payment.
        Assert.InRange(balance, 1000L * payments, 9999L * payments);

        network.Fault = SimulatedAdFault.None;
        // A failed or abandoned showing reloads only after the retry delay, so the wait has to
        // outlast it.
        RunUntil(rig, () => rig.Placement.OnAdReady, AdsRewardedGiveMoney.RetrySeconds + 2, "the next advertisement loaded");
        rig.Press();
        RunUntil(rig, () => rig.Log.Count(l => l == Paid) == payments + 1, 3, "the next showing paid");
        Assert.InRange(rig.Profile().VoziriduzuMoney - balance, 1000, 9999);
    }

    [Theory]
    [InlineData("Never Answer", SimulatedAdFault.NeverAnswer)]
    [InlineData("", SimulatedAdFault.None)]
    [InlineData("answer  twice", null)]
    [InlineData("crash", null)]
    public void Fault_names_are_read_as_written_and_others_refused(string name, SimulatedAdFault? expected)
    {
        Assert.Equal(expected != null, SimulatedAdFaults.TryParse(name, out var fault));
        Assert.Equal(expected ?? SimulatedAdFault.None, fault);
    }

    [Fact]
    public void An_advertisement_that_never_answers_says_the_reward_is_coming_then_that_it_could_not_be_shown()
    {
        using var game = new Meta.ShippedGame();
        var network = AdvertisingServices.For(game.Host).Simulated!;
        network.Fault = SimulatedAdFault.NeverAnswer;
        game.RunUntil(() => game.Host.FindFirst<AdsRewardedGiveMoney>()!.OnAdReady, 5, "the first advertisement loaded");
        game.Tap("AdButton");

        // Looks the card up afresh on each call and joins its labels, so the checks do not depend
        // on which label holds the text.
        string Card()
        {
            var labels = new List<Velmorra.Engine.UI.TextLabel>();
            game.Host.Find("Advertisement")!.GetComponentsInChildren(labels);
            return string.Join("|", labels.Select(l => l.Text));
        }

        game.RunUntil(() => Card().Contains(SimulatedAdService.OnItsWayText, StringComparison.Ordinal), network.ShowSeconds + 2, "the card to say the reward is coming");
        // Once its time is up, the card must switch texts rather than count down to zero.
        Assert.DoesNotContain("Your reward in 0", Card(), StringComparison.Ordinal);

        game.RunUntil(() => game.Shown("MessagePopup"), AdsRewardedGiveMoney.ShowTimeoutSeconds + 2, "the give-up message");
        Assert.Equal(AdsRewardedGiveMoney.NotShownMessage, game.Text("MessageText"));
        Assert.Null(game.Host.Find("Advertisement"));
        Assert.Equal(0, game.Profile.VoziriduzuMoney);
    }

    /// <summary>Frames until the condition holds, failing after the timeout in simulated seconds.</summary>
    private static void RunUntil(AdsRig rig, Func<bool> condition, float timeout, string what)
    {
        // The condition is tested before any frame, so one that already holds costs no simulated
        // time.
        for (var t = 0f; !condition(); t += 0.02f)
        {
            Assert.True(t < timeout, $"timed out after {timeout} s waiting for {what}");
            rig.Menu.Frame();
        }
    }
}
