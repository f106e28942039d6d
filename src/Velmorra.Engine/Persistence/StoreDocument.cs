using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmorra.Engine.Persistence;

/// <summary>
/// The typed key-value file both stores share: {"version": N, "values": {"Key": {"float": 0.5}, ...}}.
/// A file that is not of this shape is unreadable as a whole (<see cref="FormatException"/>);
/// a single value that is of the wrong type, not finite or out of range is left out and named
/// in <see cref="Problems"/>, so one bad value costs that value and not the rest of the store.
/// </summary>
internal sealed class StoreDocument
{
    public const int CurrentVersion = 1;

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    private StoreDocument(int version, Dictionary<string, object> values, List<string> problems)
    {
        Version = version;
        Values = values;
        Problems = problems;
    }

    /// <summary>The file's own version; kept when the file is written again.</summary>
    public int Version { get; }

    public Dictionary<string, object> Values { get; }

    /// <summary>One short text per value that was left out.</summary>
    public List<string> Problems { get; }

    /// <summary>Written by a later version of the game: read what we know, never overwrite it.</summary>
    public bool IsNewer => Version > CurrentVersion;

    public static StoreDocument Empty() => new(CurrentVersion, new Dictionary<string, object>(StringComparer.Ordinal), []);

    /// <param name="tags">The value types this store holds, by tag ("int", "long", "float", "bool", "string").</param>
    /// <param name="expected">Keys whose type is known; a value of another type is left out.</param>
    public static StoreDocument Parse(ReadOnlyMemory<byte> utf8, IReadOnlySet<string> tags, IReadOnlyDictionary<string, Type>? expected)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, Options);
        }
        catch (JsonException ex)
        {
            throw new FormatException(ex.Message, ex);
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("not a JSON object");
            }

            RefuseDuplicates(root, "the file");
            var version = CurrentVersion;
            if (root.TryGetProperty("version", out var v))
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out version))
                {
                    throw new FormatException("\"version\" is not a whole number");
                }
            }

            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("no \"values\" object");
            }

            RefuseDuplicates(values, "\"values\"");
            var read = new Dictionary<string, object>(StringComparer.Ordinal);
            var problems = new List<string>();
            foreach (var p in values.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object || p.Value.GetPropertyCount() != 1)
                {
                    throw new FormatException($"key '{p.Name}' is not a typed value");
                }

                var typed = p.Value.EnumerateObject().First();
                if (typed.Value.ValueKind == JsonValueKind.Null)
                {
                    throw new FormatException($"key '{p.Name}' has no value");
                }

                if (!tags.Contains(typed.Name))
                {
                    if (version > CurrentVersion)
                    {
                        continue;
                    }

                    throw new FormatException($"key '{p.Name}' has unknown type '{typed.Name}'");
                }

                var value = ReadValue(typed.Name, typed.Value);
                if (value == null)
                {
                    problems.Add($"'{p.Name}' is not a {typed.Name} ({Shorten(typed.Value.GetRawText())})");
                }
                else if (expected != null && expected.TryGetValue(p.Name, out var type) && value.GetType() != type)
                {
                    problems.Add($"'{p.Name}' holds a {typed.Name}, not a {TagOf(type)}");
                }
                else
                {
                    read[p.Name] = value;
                }
            }

            return new StoreDocument(version, read, problems);
        }
    }

    public static byte[] Serialise(IEnumerable<KeyValuePair<string, object>> values, int version, bool indented)
    {
        var node = new JsonObject();
        foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            node[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                long l => new JsonObject { ["long"] = l },
                float f when float.IsFinite(f) => new JsonObject { ["float"] = f },
                bool b => new JsonObject { ["bool"] = b },
                string s => new JsonObject { ["string"] = s },
                _ => throw new ArgumentException($"'{key}' holds {value}, which a store cannot keep"),
            };
        }

        var doc = new JsonObject { ["version"] = version, ["values"] = node };
        return JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = indented });
    }

    public static string TagOf(Type type) =>
        type == typeof(int) ? "int" : type == typeof(long) ? "long" : type == typeof(float) ? "float" : type == typeof(bool) ? "bool" : "string";

    private static object? ReadValue(string tag, JsonElement v)
    {
        switch (tag)
        {
            case "int":
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
            case "long":
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : null;
            case "float":
                if (v.ValueKind != JsonValueKind.Number || !double.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                {
                    return null;
                }

                var f = (float)d;
                return float.IsFinite(f) ? f : null;
            case "bool":
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
            default:
                return v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        }
    }

    private static void RefuseDuplicates(JsonElement obj, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                throw new FormatException($"{where} has the key '{p.Name}' twice");
            }
        }
    }

    private static string Shorten(string raw) => raw.Length <= 24 ? raw : raw[..24] + "…";
}
