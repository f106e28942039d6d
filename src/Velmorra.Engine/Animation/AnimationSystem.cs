using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Animation;

/// <summary>
/// The host's animation step: clip players, then animators, then timelines (so a cutscene has
/// the last word on what it animates); after them the animators' look-at pass.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly EngineHost _host;

    private AnimationSystem(EngineHost host)
    {
        _host = host;
        Library = new AnimationLibrary(host);
    }

    /// <summary>The host's one animation system, made on first use.</summary>
    public static AnimationSystem For(EngineHost host) => host.GetOrAddSystem(static h => new AnimationSystem(h));

    /// <summary>Clips, animator controllers and timelines by name.</summary>
    public AnimationLibrary Library { get; }

    internal TickList<ClipPlayer> Players { get; } = new();

    internal TickList<Animator> Animators { get; } = new();

    internal TickList<TimelinePlayer> Timelines { get; } = new();

    public int PlayerCount => Players.Count;

    public void Tick(FramePhase phase)
    {
        var time = _host.Time;
        if (phase == FramePhase.Animation)
        {
            var scaled = time.DeltaTime;
            var unscaled = time.UnscaledDeltaTime;
            Run(Players, static (p, s, u) => p.Tick(s, u), scaled, unscaled);
            Run(Animators, static (a, s, u) => a.Tick(s, u), scaled, unscaled);
            Run(Timelines, static (t, s, u) => t.Tick(s, u), scaled, unscaled);
        }
        else if (phase == FramePhase.AfterAnimation)
        {
            Run(Animators, static (a, _, _) => a.LookAtPass(), 0f, 0f);
        }
    }

    private void Run<T>(TickList<T> list, Action<T, float, float> tick, float scaled, float unscaled)
        where T : Scenes.Component
    {
        list.BeginPass();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var item = list[i];
                if (item == null || item.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    tick(item, scaled, unscaled);
                }
                catch (Exception ex)
                {
                    // One broken clip or event must not stop every other animation.
                    _host.Log.Error($"{item} failed to animate: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }
}
