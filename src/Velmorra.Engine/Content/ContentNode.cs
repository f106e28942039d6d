using System.Globalization;
using System.Text.Json;

namespace Velmorra.Engine.Content;

internal enum ContentNodeKind
{
    Null,
    Bool,
    Number,
    String,
    Array,
    Object,
}

/// <summary>
/// One value of a content file with the file and line it came from, so every fault can cite them.
/// Objects keep their keys in file order.
/// </summary>
internal sealed class ContentNode
{
    private static readonly List<ContentNode> NoItems = new();
    private static readonly List<KeyValuePair<string, ContentNode>> NoMembers = new();

    public ContentNode(ContentNodeKind kind, string file, int line)
    {
        Kind = kind;
        File = file;
        Line = line;
    }

    public ContentNodeKind Kind { get; }

    public string File { get; }

    public int Line { get; }

    /// <summary>The text of a string, or the literal of a number.</summary>
    public string? Text { get; init; }

    public bool Bool { get; init; }

    public List<ContentNode> Items { get; init; } = NoItems;

    public List<KeyValuePair<string, ContentNode>> Members { get; init; } = NoMembers;

    /// <summary>The node's own JSON text (for converters that take a <see cref="JsonElement"/>).</summary>
    public ReadOnlyMemory<byte> Source { get; init; }

    public bool IsNull => Kind == ContentNodeKind.Null;

    public ContentNode? Get(string key)
    {
        foreach (var m in Members)
        {
            if (m.Key == key)
            {
                return m.Value;
            }
        }

        return null;
    }

    public JsonElement ToElement()
    {
        using var doc = JsonDocument.Parse(Source, ContentJson.DocumentOptions);
        return doc.RootElement.Clone();
    }

    /// <summary>How the value reads in a message: short, with its kind.</summary>
    public string Describe() => Kind switch
    {
        ContentNodeKind.Null => "null",
        ContentNodeKind.Bool => Bool ? "true" : "false",
        ContentNodeKind.Number => Text!,
        ContentNodeKind.String => "\"" + (Text!.Length > 40 ? Text[..40] + "…" : Text) + "\"",
        ContentNodeKind.Array => $"a list of {Items.Count}",
        _ => "an object",
    };

    public bool TryGetDouble(out double value) =>
        double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
