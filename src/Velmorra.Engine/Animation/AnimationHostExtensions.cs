using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Animation;

public static class AnimationHostExtensions
{
    /// <summary>The host's animation system and its library of clips, controllers and timelines.</summary>
    public static AnimationSystem Animation(this EngineHost host) => AnimationSystem.For(host);
}
