/*
 * Checks HostSingleton, a slot that holds one component at a time and answers per host. Claim
 * reports whether the caller got the slot, Take puts a holder in it, and In and Current read it
 * back. A holder that has been destroyed must read as null even though nobody cleared the slot.
 */
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Scenes;

public sealed class HostSingletonTests
{
    [Fact]
    public void The_first_claim_in_a_host_wins_and_another_host_does_not_count()
    {
        var slot = new HostSingleton<Marker>();
        using var one = new EngineHost();
        using var two = new EngineHost();
        var first = one.CreateObject("A").AddComponent<Marker>();
        var second = one.CreateObject("B").AddComponent<Marker>();
        var elsewhere = two.CreateObject("C").AddComponent<Marker>();

        Assert.True(slot.Claim(first));
        Assert.False(slot.Claim(second));
        Assert.Same(first, slot.In(one));
        Assert.Null(slot.In(two));

        // A game in another host takes over: the first host's profile is not its business.
        Assert.True(slot.Claim(elsewhere));
        Assert.Same(elsewhere, slot.In(two));
        // There is one holder in total, not one per host, so the takeover also ends the first
        // host's hold.
        Assert.Null(slot.In(one));
    }

    [Fact]
    public void A_destroyed_holder_reads_as_none_whether_its_scene_went_or_its_host_was_disposed()
    {
        var slot = new HostSingleton<Marker>();
        var host = new EngineHost();
        host.Scenes.AddSource(new DelegateSceneSource()
            .Add("Level", (h, s) => slot.Take(h.CreateUnborn("Manager", s).AddComponent<Marker>()))
            .Add("Menu", (h, s) => h.CreateUnborn("Other", s)));
        host.Scenes.LoadNow("Level");
        Assert.NotNull(slot.Current);
        // Changing scene destroys the Manager along with Level, which empties the slot without any
        // call on it.
        host.Scenes.LoadNow("Menu");
        Assert.Null(slot.Current);

        var survivor = host.CreateObject("Survivor").AddComponent<Marker>();
        // Marked persistent so that a scene change would not remove it; here the disposal of the
        // host does.
        host.DontDestroyOnLoad(survivor.GameObject);
        slot.Take(survivor);
        host.Dispose();
        Assert.True(survivor.IsDestroyed);
        Assert.Null(slot.Current);
    }

    [Fact]
    public void Forgetting_all_slots_empties_a_live_one()
    {
        var slot = new HostSingleton<Marker>();
        using var host = new EngineHost();
        slot.Take(host.CreateObject("A").AddComponent<Marker>());
        // The host and its marker are still alive, so the null below comes from the forgetting and
        // not from destruction.
        HostSingletons.ForgetAll();
        Assert.Null(slot.Current);
    }

    private sealed class Marker : Component
    {
    }
}
