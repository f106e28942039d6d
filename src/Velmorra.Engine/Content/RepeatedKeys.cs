using System.Text;
using System.Text.Json;

namespace Velmorra.Engine.Content;

/// <summary>
/// Finds a key given twice in one object of a JSON text. The serializers keep the last of the two
/// without a word, so a copy-pasted entry would quietly override the one above it.
/// </summary>
public static class RepeatedKeys
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>
    /// "FILE:LINE: has the key 'K' twice in one object" for the first repeat, else null. Text that is
    /// not JSON is left to the file's own reader, which says what is wrong with it.
    /// </summary>
    public static string? Find(string text, string shown)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(utf8, Options);
        var open = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        open.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.StartArray:
                        open.Push(null);
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        var key = reader.GetString()!;
                        if (open.Peek() is { } keys && !keys.Add(key))
                        {
                            return $"{shown}:{LineOf(utf8, reader.TokenStartIndex)}: has the key '{key}' twice in one object";
                        }

                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return null;
        }

        return null;
    }

    private static int LineOf(byte[] utf8, long offset) => utf8.AsSpan(0, (int)offset).Count((byte)'\n') + 1;
}
