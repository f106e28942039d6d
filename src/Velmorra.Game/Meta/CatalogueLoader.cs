using System.Runtime.CompilerServices;
using Velmorra.Engine.Hosting;

namespace Velmorra.Game.Meta;

/// <summary>The one catalogue of a running game, read from its content roots the first time it is asked for.</summary>
public static class CatalogueLoader
{
    private static readonly ConditionalWeakTable<EngineHost, LevelCatalogue> Loaded = new();

    /// <summary>The host's catalogue; throws <see cref="CatalogueException"/> when it is absent or broken.</summary>
    public static LevelCatalogue Get(EngineHost host)
    {
        if (Loaded.TryGetValue(host, out var catalogue))
        {
            return catalogue;
        }

        var path = host.Content.Find(LevelCatalogue.FileName)
            ?? throw new CatalogueException(
                LevelCatalogue.FileName,
                [$"{LevelCatalogue.FileName}: not found in the content directories ({string.Join(", ", host.Content.Roots)})"]);
        catalogue = LevelCatalogue.Load(path);
        Loaded.AddOrUpdate(host, catalogue);
        return catalogue;
    }
}
