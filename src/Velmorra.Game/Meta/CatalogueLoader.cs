using System.Runtime.CompilerServices;
using System.Text.Json;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;

namespace Velmorra.Game.Meta;

/// <summary>
/// The catalogue of a running game, read from its content roots the first time it is asked for.
/// Scene files name it where a list of acts is wanted: <c>"actChapters": "catalogue.json"</c>.
/// </summary>
public static class CatalogueLoader
{
    private static readonly ConditionalWeakTable<EngineHost, Dictionary<string, LevelCatalogue>> Loaded = new();

    /// <summary>Lets scene files name a catalogue file for a list of acts, and reads the game's catalogue now so a broken one stops the start.</summary>
    public static LevelCatalogue Prepare(EngineHost host)
    {
        SceneContent.For(host).Types.AddConverter(typeof(List<ActChapterSO>), ConvertActs);
        return Get(host);
    }

    /// <summary>The host's catalogue file; throws <see cref="CatalogueException"/> when it is absent or broken.</summary>
    public static LevelCatalogue Get(EngineHost host, string relativePath = LevelCatalogue.FileName)
    {
        var cache = Loaded.GetOrCreateValue(host);
        if (cache.TryGetValue(relativePath, out var catalogue))
        {
            return catalogue;
        }

        var path = host.Content.Find(relativePath)
            ?? throw new CatalogueException(
                relativePath,
                [$"{relativePath}: not found in the content directories ({string.Join(", ", host.Content.Roots)})"]);
        catalogue = LevelCatalogue.Load(path, host.Scenes.IsRegistered);
        cache[relativePath] = catalogue;
        return catalogue;
    }

    private static object? ConvertActs(JsonElement value, Type targetType, EngineHost host)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException("a list of acts is given by its catalogue file, e.g. \"catalogue.json\"");
        }

        try
        {
            return Get(host, value.GetString()!).Acts;
        }
        catch (CatalogueException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
    }
}
