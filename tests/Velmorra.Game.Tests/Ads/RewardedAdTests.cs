/*
 * Follows a rewarded advertisement from service start through loading, showing and payment. Most
 * tests give the rig a FakeAdService and answer through the listeners it has captured, choosing
 * the moment and the thread. The usual path is AdLoaded, a frame, Press, an answer to the showing,
 * then another frame, because answers take effect on the main loop and not inside the callback.
 * Results are read from the balance, the log and the fake's call list. The tests of the simulated
 * network wait with Until instead.
 */
using System.Text.RegularExpressions;
using Velmorra.Game.Ads;
using Velmorra.Game.Tests.Meta;

namespace Velmorra.Game.Tests.Ads;

public sealed class RewardedAdTests
{
    /// <summary>
    /// The placement id the game asks for; answers must carry the same id to count.
    /// </summary>
    private const string Placement = "Rewarded_Android";

    [Fact]
    public void The_manager_starts_the_service_with_its_scene_id_and_loads_the_placement_once()
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service);

        Assert.Equal(("5551234", rig.Menu.Host.App.IsDebugBuild), service.Initialized);
        // Comparing the whole list fixes the order, initialise before load, and rules out a second
        // load.
        Assert.Equal(["init 5551234", "load " + Placement], service.Calls);
        Assert.Contains("Loading Ad: " + Placement, rig.Log);
        Assert.Same(rig.Manager, AdsManager.Instance);
        Assert.True(rig.Manager.GameObject.Scene.IsPersistent);

        // The answer comes from a foreign thread, and its log line is looked for only after a
        // frame has run on the main loop.
        FakeAdService.FromAnotherThread(() => service.InitListener!.InitializationCompleted());
        rig.Menu.Frame();
        Assert.Single(rig.Log, l => l == "Advertising service initialisation complete.");
    }

    [Fact]
    public void An_initialisation_failure_is_logged_once_with_its_error_and_not_retried()
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service);

        service.InitListener!.InitializationFailed(AdInitializationError.INVALID_ARGUMENT, "bad id");
        // Twelve seconds covers two of the five-second retry periods used for loads, so a retry of
        // the initialisation would show up in the calls.
        rig.Menu.Run(12f);

        Assert.Single(rig.Log, l => l == "Advertising service initialisation failed: INVALID_ARGUMENT - bad id");
        Assert.Single(service.Calls, c => c.StartsWith("init"));
    }

    [Fact]
    public void Pressing_before_a_placement_loaded_says_it_is_not_ready_and_shows_nothing()
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service);

        rig.Press();

        Assert.Equal(AdButton.NotReadyText, rig.Menu.Message.messageText.Text);
        Assert.Equal(0, service.Shows);
    }

    [Fact]
    public void A_completed_showing_pays_once_names_the_amount_updates_the_balance_and_loads_again()
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service, money: 100);
        FakeAdService.FromAnotherThread(() => service.LoadListener!.AdLoaded(Placement));
        // The callback has returned, yet the placement is not ready: the answer waits in a queue
        // until the next frame.
        Assert.False(rig.Placement.OnAdReady);
        rig.Menu.Frame();
        Assert.True(rig.Placement.OnAdReady);

        rig.Press();
        Assert.Equal(1, service.Shows);
        // Pressing uses the loaded advertisement up at once, without a frame, so a second press
        // cannot show it again.
        Assert.False(rig.Placement.OnAdReady);
        FakeAdService.FromAnotherThread(() =>
        {
            service.ShowListener!.ShowStarted(Placement);
            service.ShowListener.ShowCompleted(Placement, AdShowCompletionState.COMPLETED);
        });
        // The completion has arrived but no frame has run, so the balance is still the starting
        // 100.
        Assert.Equal(100, rig.Profile().VoziriduzuMoney);
        rig.Menu.Run(1f);

        // The reward varies between runs, so it is worked out from the balance and then used to
        // check the message and the label.
        var paid = rig.Profile().VoziriduzuMoney - 100;
        Assert.InRange(paid, 1000, 9999);
        Assert.Equal($"You got {Velmorra.Game.Meta.MoneyFormat.N0(paid)} Voziriduzu", rig.Menu.Message.messageText.Text);
        Assert.Equal(Velmorra.Game.Meta.MoneyFormat.N0(paid + 100), rig.Menu.Label("Balance").Text);
        Assert.Single(rig.Log, l => l == "Kasih Player Diamond");
        // One load from the start and one after the completed showing.
        Assert.Equal(2, service.Loads);
        // Loaded again directly, without announcing it.
        Assert.Single(rig.Log, l => l.StartsWith("Loading Ad: "));
    }

    [Fact]
    public void A_reward_near_the_largest_balance_stops_there_instead_of_wrapping_negative()
    {
        var service = new FakeAdService();
        // The smallest reward, 1000, is already more than the 10 left below the largest long, so
        // every possible reward has to be capped.
        using var rig = new AdsRig(service, money: long.MaxValue - 10);
        service.LoadListener!.AdLoaded(Placement);
        rig.Menu.Frame();
        rig.Press();

        service.ShowListener!.ShowCompleted(Placement, AdShowCompletionState.COMPLETED);
        rig.Menu.Run(1f);

        Assert.Equal(long.MaxValue, rig.Profile().VoziriduzuMoney);
    }

    [Theory]
    [InlineData(AdShowCompletionState.SKIPPED)]
    [InlineData(AdShowCompletionState.UNKNOWN)]
    public void A_showing_not_watched_to_the_end_pays_nothing_and_the_next_one_is_loaded(AdShowCompletionState state)
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service, money: 100);
        service.LoadListener!.AdLoaded(Placement);
        rig.Menu.Frame();
        rig.Press();

        service.ShowListener!.ShowCompleted(Placement, state);
        rig.Menu.Frame();
        // An unfinished showing loads the next advertisement by the following frame, unlike a
        // failed one, which waits five seconds.
        Assert.Equal(2, service.Loads);
        service.LoadListener.AdLoaded(Placement);
        rig.Menu.Frame();

        Assert.Equal(100, rig.Profile().VoziriduzuMoney);
        Assert.True(rig.Placement.OnAdReady);
        rig.Press();
        Assert.Equal(2, service.Shows);
    }

    [Fact]
    public void A_completion_for_another_placement_pays_nothing()
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service, money: 100);
        service.LoadListener!.AdLoaded(Placement);
        rig.Menu.Frame();
        rig.Press();

        service.ShowListener!.ShowCompleted("Interstitial_Android", AdShowCompletionState.COMPLETED);
        rig.Menu.Run(1f);

        Assert.Equal(100, rig.Profile().VoziriduzuMoney);
        // A completion with a foreign id must not end the showing either: it stays open, and no
        // new load starts.
        Assert.True(rig.Placement.IsShowing);
        Assert.Equal(1, service.Loads);
    }

    [Fact]
    public void A_showing_without_an_answer_for_thirty_seconds_is_given_up_and_a_late_answer_pays_nothing()
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service, money: 100);
        service.LoadListener!.AdLoaded(Placement);
        rig.Menu.Frame();
        rig.Press();

        // 29.9 s stays just under the 30 s limit, and the next 0.2 s crosses it. The margins leave
        // room for the frame length.
        rig.Menu.Run(29.9f);
        Assert.True(rig.Placement.IsShowing);
        Assert.DoesNotContain("cancel " + Placement, service.Calls);
        rig.Menu.Run(0.2f);
        Assert.False(rig.Placement.IsShowing);
        Assert.Contains("cancel " + Placement, service.Calls);
        Assert.Contains(rig.Log, l => l.Contains("gave no answer in 30 s"));

        // The network wakes up after all: the showing was already written off.
        service.ShowListener!.ShowCompleted(Placement, AdShowCompletionState.COMPLETED);
        rig.Menu.Frame();
        Assert.Equal(100, rig.Profile().VoziriduzuMoney);

        // Giving up does not load at once. The retry delay runs first, so the second load appears
        // only after another five seconds.
        Assert.Equal(1, service.Loads);
        rig.Menu.Run(5.1f);
        Assert.Equal(2, service.Loads);
    }

    [Fact]
    public void A_failing_load_is_retried_every_five_seconds_while_it_fails()
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service);
        var loadsAt = new List<int>();
        // Each round fails the latest load, looks just before the five-second mark and again just
        // after it. The counts go 1 then 2, 2 then 3, 3 then 4, so every retry falls between the
        // two looks.
        for (var i = 0; i < 3; i++)
        {
            FakeAdService.FromAnotherThread(() => service.LoadListener!.AdLoadFailed(Placement, AdLoadError.NO_FILL, "nothing"));
            rig.Menu.Run(4.9f);
            loadsAt.Add(service.Loads);
            rig.Menu.Run(0.2f);
            loadsAt.Add(service.Loads);
        }

        Assert.Equal([1, 2, 2, 3, 3, 4], loadsAt);
        Assert.Equal(3, rig.Log.Count(l => l == $"Error loading Ad Unit {Placement}: NO_FILL - nothing"));
        // The first load and the three retries are each announced, whereas the reload after a
        // completed showing is silent.
        Assert.Equal(4, rig.Log.Count(l => l == "Loading Ad: " + Placement));
    }

    [Fact]
    public void A_failed_showing_is_logged_and_loads_again_five_seconds_later()
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service);
        service.LoadListener!.AdLoaded(Placement);
        rig.Menu.Frame();
        rig.Press();

        service.ShowListener!.ShowFailed(Placement, AdShowError.VIDEO_PLAYER_ERROR, "codec");
        // The same two looks around the five-second mark as for a failed load, here after the
        // showing itself failed.
        rig.Menu.Run(4.9f);
        Assert.Equal(1, service.Loads);
        rig.Menu.Run(0.2f);

        Assert.Equal(2, service.Loads);
        Assert.Contains($"Error showing Ad Unit {Placement}: VIDEO_PLAYER_ERROR - codec", rig.Log);
    }

    [Fact]
    public void Completions_of_one_showing_arriving_from_many_threads_at_once_pay_once_on_the_main_loop()
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service);
        service.LoadListener!.AdLoaded(Placement);
        rig.Menu.Frame();
        rig.Press();

        // Calls the placement directly with 64 completions on up to eight threads. One frame has
        // to empty the queue, pay for the first completion and ignore the rest, since the showing
        // has ended by then.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ =>
            rig.Placement.ShowCompleted(Placement, AdShowCompletionState.COMPLETED));
        rig.Menu.Frame();

        Assert.Empty(rig.Placement.mainThredJobs);
        Assert.Single(rig.Log, l => l == "Kasih Player Diamond");
        Assert.InRange(rig.Profile().VoziriduzuMoney, 1000, 9999);
        Assert.Equal(2, service.Loads);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_removes_itself()
    {
        var service = new FakeAdService();
        using var rig = new AdsRig(service);
        var host = rig.Menu.Host;
        var go = host.CreateUnborn("AdsManager2", host.Scenes.ActiveScene);
        var second = go.AddComponent<AdsManager>();
        second.adsRewardedGiveMoney = rig.Placement;
        host.Birth(go);
        // The frame lets the removal finish before the managers are counted. Instance must still
        // be the first manager.
        rig.Menu.Frame();

        Assert.Same(rig.Manager, AdsManager.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Single(host.FindAll<AdsManager>());
    }

    [Fact]
    public void The_simulated_network_plays_a_card_and_pays_for_the_completed_showing()
    {
        using var rig = new AdsRig(money: 0);
        var simulated = AdvertisingServices.For(rig.Menu.Host).Simulated!;
        // Answers on the main loop keep the run repeatable, and the one-second showing keeps it
        // short.
        simulated.CallbacksOnWorkerThread = false;
        simulated.ShowSeconds = 1f;
        Until(rig, () => rig.Placement.OnAdReady);

        rig.Press();
        rig.Menu.Frame();
        Assert.NotNull(rig.Menu.Host.Find("Advertisement"));
        Until(rig, () => rig.Profile().VoziriduzuMoney > 0);

        Assert.Null(rig.Menu.Host.Find("Advertisement"));
        // Rewards run from 1000 to 9999, so the text always has one digit, a comma and three
        // digits.
        Assert.Matches(new Regex("^You got [1-9],[0-9]{3} Voziriduzu$"), rig.Menu.Message.messageText.Text);
        Until(rig, () => rig.Placement.OnAdReady);
        Assert.Equal(2, simulated.LoadRequests);
    }

    [Fact]
    public void The_simulated_network_without_a_game_id_fails_to_start_and_says_so()
    {
        using var rig = new AdsRig();
        AdvertisingServices.For(rig.Menu.Host).Simulated!.CallbacksOnWorkerThread = false;
        rig.Manager._androidGameId = string.Empty;
        // The rig has already started the service with its own id, so the changed field only
        // matters once initialisation is run again.
        rig.Manager.InitializeAds();

        Until(rig, () => rig.Log.Any(l => l.StartsWith("Advertising service initialisation failed: INVALID_ARGUMENT")));
    }

    /// <summary>Frames until the condition holds, at most ten simulated seconds.</summary>
    private static void Until(AdsRig rig, Func<bool> condition)
    {
        // 500 frames of 0.02 s make ten seconds. The final assertion turns running out of frames
        // into a failure.
        for (var i = 0; i < 500 && !condition(); i++)
        {
            rig.Menu.Frame();
        }

        Assert.True(condition());
    }
}

internal static class AdsRigExtensions
{
    public static Velmorra.Game.Meta.GameManager Profile(this AdsRig rig) => rig.Menu.Profile;
}
