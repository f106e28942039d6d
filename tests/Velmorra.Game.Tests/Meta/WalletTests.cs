/*
 * Tests the money balance of the profile that a ProfileRig supplies: spending through CanBuy,
 * crediting through IncreaseMoney, and the win and loss payouts computed from the selected level's
 * reward. xUnit creates a new instance of the class for each test case, so a case starts with its
 * own rig and Dispose releases it afterwards. The payout tests share DrawPayments, which reseeds
 * the host's random source before each payment and records how far the balance moved.
 */
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Meta;

public sealed class WalletTests : IDisposable
{
    private readonly ProfileRig _rig = new();

    private GameManager Profile => _rig.Profile;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// CanBuy is more than a query: when it returns true it has also deducted the price and
    /// notified. A price equal to the balance passes, 6000 - 2500 leaves 3500, and a price of 0
    /// counts as bought with one notification although the balance stays at 10. The last row is
    /// refused despite a balance of 9000 because its currency is not the wallet's.
    /// </summary>
    [Theory]
    [InlineData(500, Currency.VOZIRIDUZU, 500, true, 0)]
    [InlineData(499, Currency.VOZIRIDUZU, 500, false, 499)]
    [InlineData(6000, Currency.VOZIRIDUZU, 2500, true, 3500)]
    [InlineData(10, Currency.VOZIRIDUZU, 0, true, 10)]
    [InlineData(9000, (Currency)1, 500, false, 9000)]
    public void Buying_spends_the_price_only_when_the_balance_covers_it(long balance, Currency currency, long price, bool bought, long after)
    {
        Profile.VoziriduzuMoney = balance;
        var notified = 0;
        // Subscribed after the starting balance is set, because the setter raises this event too
        // and would add one to the count.
        Profile.onVoziriduzuMoneyChanges += () => notified++;

        Assert.Equal(bought, Profile.CanBuy(currency, price));
        Assert.Equal(after, Profile.VoziriduzuMoney);
        Assert.Equal(bought ? 1 : 0, notified);
    }

    [Fact]
    public void Listeners_see_the_new_balance_and_one_failing_listener_does_not_silence_the_rest()
    {
        var seen = new List<long>();
        // The throwing listener is registered first, so a plain multicast call would stop here and
        // leave the second one uncalled.
        Profile.onVoziriduzuMoneyChanges += () => throw new InvalidOperationException("display gone");
        Profile.onVoziriduzuMoneyChanges += () => seen.Add(Profile.VoziriduzuMoney);

        Profile.IncreaseMoney(Currency.VOZIRIDUZU, 250);
        Profile.IncreaseMoney((Currency)3, 1000);
        Profile.VoziriduzuMoney += 50;

        // The credit in (Currency)3 adds no entry; the two changes that count give 250 and then
        // 250 + 50 = 300.
        Assert.Equal([250L, 300L], seen);
        Assert.Equal(2, _rig.Host.Log.Lines.Count(l => l.Text.Contains("display gone", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_payment_cannot_wrap_the_balance_around()
    {
        Profile.VoziriduzuMoney = long.MaxValue - 10;
        // The plain sum would pass long.MaxValue by 90 and turn negative; the balance stops at the
        // maximum instead.
        Profile.IncreaseMoney(Currency.VOZIRIDUZU, 100);
        Assert.Equal(long.MaxValue, Profile.VoziriduzuMoney);
    }

    /// <summary>
    /// The bounds are 0.8 to 1.5 times the reward for a win and 0.05 to 0.4 times for a loss, so a
    /// loss at 3000 pays between 150 and 1200.
    /// </summary>
    public static TheoryData<long, bool, long, long> Rewards => new()
    {
        // rewardAmount, win, lowest pay, highest pay
        { 100, true, 80, 150 },
        { 100, false, 5, 40 },
        { 500, true, 400, 750 },
        { 3000, false, 150, 1200 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Wins_and_losses_pay_a_share_of_the_reward_within_its_bounds(long reward, bool win, long lowest, long highest)
    {
        var paid = DrawPayments(reward, win, seeds: 200);
        Assert.All(paid, p => Assert.InRange(p, lowest, highest));
        // The draw spreads over the range rather than sitting on one value.
        Assert.True(paid.Distinct().Count() > 20);
    }

    [Fact]
    public void A_reward_of_0_pays_0_and_still_stores_and_notifies()
    {
        var level = new DifficultyVelmorraOstrelSO { rewardAmount = 0, priceCurrency = Currency.VOZIRIDUZU };
        Profile.currentSelectedLevel = level;
        var notified = 0;
        Profile.onVoziriduzuMoneyChanges += () => notified++;

        Profile.IncreaseMoney();
        Profile.IncreaseMoneyLose();

        Assert.Equal(0, Profile.VoziriduzuMoney);
        Assert.Equal(2, notified);
        Assert.True(File.Exists(_rig.ProfileFile));
    }

    [Fact]
    public void Rewards_above_2_to_the_24_are_drawn_in_single_precision()
    {
        // 100,000,001 is 100,000,000 as a float, and every float between 8e7 and 1.5e8 is a multiple of 8.
        var paid = DrawPayments(100_000_001, win: true, seeds: 100);
        Assert.All(paid, p => Assert.Equal(0, p % 8));
        Assert.All(paid, p => Assert.InRange(p, 80_000_000, 150_000_000));
    }

    [Fact]
    public void Rewards_are_paid_in_the_difficulty_price_currency()
    {
        // The two currencies differ on purpose: had rewardCurrency decided the payment, the wallet
        // balance would have risen above 0.
        Profile.currentSelectedLevel = new DifficultyVelmorraOstrelSO
        {
            rewardAmount = 1000,
            priceCurrency = (Currency)2,
            rewardCurrency = Currency.VOZIRIDUZU,
        };
        Profile.IncreaseMoney();
        Assert.Equal(0, Profile.VoziriduzuMoney);
    }

    private List<long> DrawPayments(long reward, bool win, int seeds)
    {
        var level = new DifficultyVelmorraOstrelSO { rewardAmount = reward, priceCurrency = Currency.VOZIRIDUZU };
        Profile.currentSelectedLevel = level;
        var paid = new List<long>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            _rig.Host.Random.Reseed(seed);
            // The balance keeps growing across seeds, so a single payment is the difference from
            // the value just before it.
            var before = Profile.VoziriduzuMoney;
            if (win)
            {
                Profile.IncreaseMoney();
            }
            else
            {
                Profile.IncreaseMoneyLose();
            }

            paid.Add(Profile.VoziriduzuMoney - before);
        }

        return paid;
    }
}
