/*
 * Reads the mode table into a dictionary and, once the whole table is read, puts it in the shared
 * context, where ModeReferenceConverter looks names up.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmorra.Game.Meta;

/// <summary>Reads the "modes" table and keeps it for the difficulties that name its records.</summary>
internal sealed class ModeRecordsConverter(CatalogueReadContext context, JsonSerializerOptions recordOptions) : JsonConverter<Dictionary<string, ModeSO>>
{
    public override Dictionary<string, ModeSO> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("\"modes\" must be an object of mode records by name");
        }

        var modes = new Dictionary<string, ModeSO>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            // Steps from the name to its value; Deserialize then stops on that value's last token,
            // so the loop's Read lands on the next name or the closing brace.
            reader.Read();
            // Uses recordOptions because the outer options would send a ModeSO to
            // ModeReferenceConverter, which refuses an object.
            var mode = JsonSerializer.Deserialize<ModeSO>(ref reader, recordOptions)
                ?? throw new JsonException($"mode record '{name}' is null");
            if (!modes.TryAdd(name, mode))
            {
                throw new JsonException($"mode record '{name}' is given twice");
            }
        }

        context.Modes = modes;
        return modes;
    }

    public override void Write(Utf8JsonWriter writer, Dictionary<string, ModeSO> value, JsonSerializerOptions options) =>
        throw new NotSupportedException("The catalogue is read-only.");
}
