using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Audio;

public static class AudioHostExtensions
{
    /// <summary>The host's audio system (sources, one-shots at points, master volume, sounds).</summary>
    public static AudioSystem Audio(this EngineHost host) => AudioSystem.For(host);
}
