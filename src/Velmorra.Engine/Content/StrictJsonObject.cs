/*
 * Wraps one JSON object and reads its values by key, throwing a StrictJsonException that names the
 * place when a value has the wrong kind. Has and Get note each key they are asked for, and the
 * typed readers all go through Get. A caller reads the keys it knows and then calls
 * RejectUnknownKeys; calling that earlier would refuse valid keys not yet read. OptObject returns
 * a reader with its own set of asked keys, so a nested object needs its own final call.
 */
using System.Globalization;
using System.Text.Json;

namespace Velmorra.Engine.Content;

/// <summary>
/// Reads one JSON object of a data file and refuses keys nobody asked for, so a typo in a clip
/// or a sound is a load message rather than a silently ignored value.
/// </summary>
internal sealed class StrictJsonObject
{
    /// <summary>
    /// A JsonElement is a view into its JsonDocument, so the document must not be disposed while
    /// this reader is in use.
    /// </summary>
    private readonly JsonElement _element;
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

    public StrictJsonObject(JsonElement element, string where)
    {
        Where = where;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new StrictJsonException($"{where}: expected an object, found {Describe(element)}.");
        }

        _element = element;
    }

    public string Where { get; }

    /// <summary>
    /// For parsing the text before it comes here: comments and trailing commas are accepted, which
    /// the default options refuse.
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public bool Has(string key)
    {
        // Noted even when the key is absent or null, so asking is enough to make a key known to
        // RejectUnknownKeys.
        _asked.Add(key);
        return _element.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    public JsonElement? Get(string key)
    {
        _asked.Add(key);
        // An explicit null counts as absent, so the optional readers give their fallback for it
        // and the required ones report it as missing.
        return _element.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;
    }

    /// <summary>
    /// Only an absent or null value is missing; an empty string is returned as it is.
    /// </summary>
    public string RequireString(string key) =>
        OptString(key) ?? throw new StrictJsonException($"{Where}: '{key}' is missing.");

    public string? OptString(string key, string? fallback = null)
    {
        var v = Get(key);
        if (v == null)
        {
            return fallback;
        }

        return v.Value.ValueKind == JsonValueKind.String
            ? v.Value.GetString()!
            : throw new StrictJsonException($"{Where}: '{key}' must be a string, found {Describe(v.Value)}.");
    }

    public float RequireFloat(string key) =>
        Get(key) is { } v ? ToFloat(v, key) : throw new StrictJsonException($"{Where}: '{key}' is missing.");

    public float OptFloat(string key, float fallback) => Get(key) is { } v ? ToFloat(v, key) : fallback;

    public float? OptNullableFloat(string key) => Get(key) is { } v ? ToFloat(v, key) : null;

    public int OptInt(string key, int fallback)
    {
        var v = Get(key);
        if (v == null)
        {
            return fallback;
        }

        // TryGetInt32 takes only whole-number text within the int range, so 2.5, 2.0 and
        // 3000000000 all end in the message.
        return v.Value.ValueKind == JsonValueKind.Number && v.Value.TryGetInt32(out var i)
            ? i
            : throw new StrictJsonException($"{Where}: '{key}' must be a whole number, found {Describe(v.Value)}.");
    }

    public bool OptBool(string key, bool fallback)
    {
        var v = Get(key);
        if (v == null)
        {
            return fallback;
        }

        return v.Value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new StrictJsonException($"{Where}: '{key}' must be true or false, found {Describe(v.Value)}."),
        };
    }

    /// <summary>The array under the key, or an empty one when absent.</summary>
    public IEnumerable<JsonElement> OptArray(string key)
    {
        var v = Get(key);
        if (v == null)
        {
            return [];
        }

        return v.Value.ValueKind == JsonValueKind.Array
            ? v.Value.EnumerateArray().ToArray()
            : throw new StrictJsonException($"{Where}: '{key}' must be a list, found {Describe(v.Value)}.");
    }

    public StrictJsonObject? OptObject(string key, string where) => Get(key) is { } v ? new StrictJsonObject(v, where) : null;

    /// <summary>A plain argument value: a string, a number (an int when whole), or a bool.</summary>
    public object? OptScalar(string key)
    {
        var v = Get(key);
        if (v == null)
        {
            return null;
        }

        // The int case has to stand before the general number case: 3 gives an int, while 2.5 and
        // 3000000000 do not fit one and give a float.
        return v.Value.ValueKind switch
        {
            JsonValueKind.String => v.Value.GetString(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when v.Value.TryGetInt32(out var i) => i,
            JsonValueKind.Number => (float)v.Value.GetDouble(),
            _ => throw new StrictJsonException($"{Where}: '{key}' must be a string, number or bool, found {Describe(v.Value)}."),
        };
    }

    /// <summary>Call after reading: any key that was not asked for is a mistake in the file.</summary>
    public void RejectUnknownKeys()
    {
        foreach (var p in _element.EnumerateObject())
        {
            // Keys are compared exactly, so "Volume" is unknown to a caller that asked for
            // "volume". Only this object's own keys are checked, not those of objects inside it.
            if (!_asked.Contains(p.Name))
            {
                throw new StrictJsonException($"{Where}: unknown key '{p.Name}'.");
            }
        }
    }

    public float ToFloat(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw new StrictJsonException($"{Where}: '{key}' must be a number, found {Describe(v)}.");
        }

        var f = (float)v.GetDouble();
        // Narrowing to float can overflow: 1e39 is a fine double but becomes infinity as a float,
        // and is refused here.
        return float.IsFinite(f) ? f : throw new StrictJsonException($"{Where}: '{key}' is out of range.");
    }

    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>
    /// The index must lie within the array, since the indexer throws its own exception otherwise
    /// and not a StrictJsonException. The position in the message counts from zero.
    /// </summary>
    public static float NumberAt(JsonElement array, int index, string where)
    {
        var v = array[index];
        if (v.ValueKind != JsonValueKind.Number)
        {
            throw new StrictJsonException($"{where}: expected a number at position {index.ToString(CultureInfo.InvariantCulture)}, found {Describe(v)}.");
        }

        return (float)v.GetDouble();
    }
}
