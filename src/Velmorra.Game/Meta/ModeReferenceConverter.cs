/*
 * Resolves a mode name to the ModeSO instance that ModeRecordsConverter stored in the shared
 * context, so difficulties naming the same record hold the same object.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmorra.Game.Meta;

/// <summary>A difficulty's <c>modeSo</c>: the name of a record of the "modes" table, shared, not a copy.</summary>
internal sealed class ModeReferenceConverter(CatalogueReadContext context) : JsonConverter<ModeSO?>
{
    /// <summary>
    /// Makes the serializer pass null tokens to Read instead of handling them itself.
    /// </summary>
    public override bool HandleNull => true;

    public override ModeSO? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException("modeSo must name a record of \"modes\" (or be null)");
        }

        var name = reader.GetString()!;
        // The text is read once, front to back, so a name met before the table fails even if the
        // table defines it later.
        if (context.Modes == null)
        {
            throw new JsonException($"mode record '{name}' is named before the \"modes\" table; put \"modes\" first");
        }

        // The table compares names ordinally, so "Ghost" does not find "ghost".
        return context.Modes.TryGetValue(name, out var mode)
            ? mode
            : throw new JsonException($"no mode record '{name}'; known: {string.Join(", ", context.Modes.Keys)}");
    }

    public override void Write(Utf8JsonWriter writer, ModeSO? value, JsonSerializerOptions options) =>
        throw new NotSupportedException("The catalogue is read-only.");
}
