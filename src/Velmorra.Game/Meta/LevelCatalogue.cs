using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmorra.Game.Meta;

/// <summary>
/// The level catalogue read from its data file: the mode records and the ordered acts with their
/// difficulties. Loading refuses a file with unknown or missing fields, or one that breaks the
/// rules of <see cref="CatalogueCheck"/>, naming the file and each broken record.
/// </summary>
public sealed class LevelCatalogue
{
    public const string FileName = "catalogue.json";

    private LevelCatalogue(string file, Dictionary<string, ModeSO> modes, List<ActChapterSO> acts)
    {
        File = file;
        Modes = modes;
        Acts = acts;
    }

    public string File { get; }

    public IReadOnlyDictionary<string, ModeSO> Modes { get; }

    /// <summary>The acts in order; the profile's <c>actChapters</c> is this list.</summary>
    public List<ActChapterSO> Acts { get; }

    /// <summary>Reads and checks the file; throws <see cref="CatalogueException"/> listing every problem.</summary>
    public static LevelCatalogue Load(string path, Func<string, bool>? isScene = null)
    {
        string text;
        try
        {
            text = Velmorra.Engine.Persistence.BoundedFile.ReadAllText(path, Velmorra.Engine.Persistence.BoundedFile.ContentLimit);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueException(path, [$"{path}: cannot be read: {ex.Message}"], ex);
        }

        return Parse(text, path, isScene);
    }

    /// <summary>Reads and checks catalogue text; <paramref name="file"/> names it in messages.</summary>
    /// <param name="isScene">Whether a scene name is registered; given, every scene the catalogue names must be, unless marked coming soon.</param>
    public static LevelCatalogue Parse(string json, string file, Func<string, bool>? isScene = null)
    {
        if (Velmorra.Engine.Content.RepeatedKeys.Find(json, file) is { } repeat)
        {
            throw new CatalogueException(file, [repeat]);
        }

        var context = new CatalogueReadContext();
        CatalogueDocument? doc;
        try
        {
            doc = JsonSerializer.Deserialize<CatalogueDocument>(json, Options(context));
        }
        catch (JsonException ex)
        {
            throw new CatalogueException(file, [$"{file}: {Describe(ex)}"], ex);
        }

        if (doc == null)
        {
            throw new CatalogueException(file, [$"{file}: the file holds null instead of a catalogue"]);
        }

        var acts = doc.acts ?? [];
        var problems = CatalogueCheck.Problems(acts, isScene);
        if (problems.Count > 0)
        {
            throw new CatalogueException(file, problems.Select(p => $"{file}: {p}").ToList());
        }

        return new LevelCatalogue(file, doc.modes ?? new(), acts);
    }

    private static string Describe(JsonException ex)
    {
        // The serializer's own text already carries the path; say it the way a person reads it.
        var message = ex.InnerException is FormatException or InvalidOperationException && ex.InnerException.Message.Length > 0
            ? ex.InnerException.Message
            : ex.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        var at = ex.LineNumber is { } line ? $"line {line + 1}, " : string.Empty;
        return $"{at}{ex.Path ?? "$"}: {message}";
    }

    private static JsonSerializerOptions Options(CatalogueReadContext context)
    {
        // Mode records themselves are read without the by-name converter that difficulties use.
        var records = BaseOptions();
        var options = BaseOptions();
        options.Converters.Add(new ModeRecordsConverter(context, records));
        options.Converters.Add(new ModeReferenceConverter(context));
        return options;
    }

    private static JsonSerializerOptions BaseOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(RequireEveryField);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            TypeInfoResolver = resolver,
            ReadCommentHandling = JsonCommentHandling.Skip,
        };
        options.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: true));
        return options;
    }

    // A field left out would quietly read as 0 or empty (a free level, no reward); say so instead.
    private static void RequireEveryField(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type == typeof(CatalogueDocument))
        {
            return;
        }

        foreach (var property in info.Properties)
        {
            // Coming soon is the exception, so a catalogue says it only where it holds.
            property.IsRequired = property.PropertyType != typeof(ModeSO) && !property.Name.EndsWith("ComingSoon", StringComparison.Ordinal);
        }
    }
}
