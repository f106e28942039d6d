/*
 * Turns the bytes of a JSON file into a tree of nodes by walking one forward-only reader
 * recursively. Parse first records where each line starts, so that any token's byte offset can be
 * turned into a line number. Each node also keeps a slice of the file's bytes, which
 * ContentNode.ToElement parses again for converters. Unreadable files, bad JSON, repeated keys and
 * bad text leave as ContentFault.
 */
using System.Text;
using System.Text.Json;
using Velmorra.Engine.Persistence;

namespace Velmorra.Engine.Content;

/// <summary>Reads a content file into <see cref="ContentNode"/>s that remember their lines. Comments and trailing commas are allowed.</summary>
internal static class ContentJson
{
    /// <summary>
    /// Has to accept whatever ReaderOptions accepts, because ContentNode.ToElement parses a node's
    /// raw slice with these options, and that slice can still hold comments and trailing commas.
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    public static ContentNode ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, BoundedFile.ContentLimit);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No line exists yet, so 0 is passed and the message shows only the path.
            throw new ContentFault(path, 0, $"cannot be read: {ex.Message}");
        }

        return Parse(path, bytes);
    }

    public static ContentNode Parse(string file, byte[] utf8)
    {
        // Utf8JsonReader does not accept a byte order mark, so it is cut off here. Line starts,
        // token offsets and slices are all relative to the shortened memory and must stay so to
        // agree.
        var offset = utf8.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var memory = new ReadOnlyMemory<byte>(utf8, offset, utf8.Length - offset);
        var lines = LineStarts(memory.Span);
        var reader = new Utf8JsonReader(memory.Span, ReaderOptions);
        try
        {
            if (!reader.Read())
            {
                throw new ContentFault(file, 1, "is empty");
            }

            var root = ReadValue(ref reader, file, memory, lines);
            // This read also makes the reader check what follows the root value; trailing comments
            // and white space pass.
            if (reader.Read())
            {
                throw new ContentFault(file, LineOf(lines, reader.TokenStartIndex), "has more after its end");
            }

            return root;
        }
        catch (JsonException ex)
        {
            var line = (int)(ex.LineNumber ?? 0) + 1;
            throw new ContentFault(file, line, $"is not valid JSON: {Trim(ex.Message)}");
        }
    }

    /// <summary>
    /// Expects the reader to stand on the value's first token and leaves it on the last one, so a
    /// caller's next Read reaches the following key, item or end.
    /// </summary>
    private static ContentNode ReadValue(ref Utf8JsonReader reader, string file, ReadOnlyMemory<byte> source, List<long> lines)
    {
        var start = reader.TokenStartIndex;
        var line = LineOf(lines, start);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<KeyValuePair<string, ContentNode>>();
                var keys = new HashSet<string>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var keyLine = LineOf(lines, reader.TokenStartIndex);
                    var key = Text(ref reader, file, keyLine);
                    // Keys are compared exactly, after unescaping, so "Door" and "door" are two
                    // keys. The repeat is reported at the line of the second one.
                    if (!keys.Add(key))
                    {
                        throw new ContentFault(file, keyLine, $"has the key '{key}' twice in one object");
                    }

                    // Steps from the key to its value, as ReadValue needs; a file that ends here
                    // makes the reader throw JsonException, which Parse handles.
                    reader.Read();
                    members.Add(new(key, ReadValue(ref reader, file, source, lines)));
                }

                return new ContentNode(ContentNodeKind.Object, file, line) { Members = members, Source = Slice(source, start, reader) };
            }

            case JsonTokenType.StartArray:
            {
                var items = new List<ContentNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref reader, file, source, lines));
                }

                return new ContentNode(ContentNodeKind.Array, file, line) { Items = items, Source = Slice(source, start, reader) };
            }

            case JsonTokenType.String:
                return new ContentNode(ContentNodeKind.String, file, line) { Text = Text(ref reader, file, line), Source = Slice(source, start, reader) };
            case JsonTokenType.Number:
                // The literal is kept as written, so no precision is lost before the target type
                // is known.
                return new ContentNode(ContentNodeKind.Number, file, line) { Text = Encoding.UTF8.GetString(reader.ValueSpan), Source = Slice(source, start, reader) };
            case JsonTokenType.True:
            case JsonTokenType.False:
                return new ContentNode(ContentNodeKind.Bool, file, line) { Bool = reader.TokenType == JsonTokenType.True, Source = Slice(source, start, reader) };
            default:
                return new ContentNode(ContentNodeKind.Null, file, line) { Source = Slice(source, start, reader) };
        }
    }

    private static string Text(ref Utf8JsonReader reader, string file, int line)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // GetString throws InvalidOperationException for bytes or escapes that make no valid
            // text. Parse catches only JsonException, so the change to a fault has to happen here.
            throw new ContentFault(file, line, "holds text that is not valid UTF-8");
        }
    }

    /// <summary>
    /// For an object or array the reader already stands on the closing token, so the slice covers
    /// the whole value. It is a view, not a copy, and keeps the file's bytes in memory as long as
    /// the node lives.
    /// </summary>
    private static ReadOnlyMemory<byte> Slice(ReadOnlyMemory<byte> source, long start, Utf8JsonReader reader) =>
        source.Slice((int)start, (int)(reader.BytesConsumed - start));

    private static List<long> LineStarts(ReadOnlySpan<byte> text)
    {
        var starts = new List<long> { 0 };
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }

        return starts;
    }

    private static int LineOf(List<long> starts, long offset)
    {
        var i = starts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    private static string Trim(string message)
    {
        // The reader's message ends with its own position; ours is already in front.
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var text = (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');

        // The reader quotes the bad token, which may run over lines: one line, and short.
        text = text.ReplaceLineEndings(" ");
        return text.Length <= 160 ? text : text[..160] + "…";
    }
}
