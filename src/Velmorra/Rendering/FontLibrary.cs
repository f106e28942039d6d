using Raylib_cs;
using Velmorra.Engine.Content;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Persistence;

namespace Velmorra.Rendering;

/// <summary>
/// The vendored TTF fonts, rasterised at a few pixel sizes as they are asked for; text is drawn from
/// the nearest size at or above the one wanted, so it stays sharp at any window size.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string DefaultFont = "DejaVuSans";

    private static readonly int[] Sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160, 200];

    // ASCII, Latin-1 and the typographic marks a sentence of ours may use.
    private static readonly int[] Codepoints =
        Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026]).ToArray();

    private readonly ContentRoots _content;
    private readonly DebugLog _log;
    private readonly Dictionary<(string, int), Font> _fonts = new();
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public FontLibrary(ContentRoots content, DebugLog log)
    {
        _content = content;
        _log = log;
    }

    /// <summary>The font and the size it was made at, for drawing at <paramref name="pixelSize"/>.</summary>
    public Font Get(string? name, float pixelSize)
    {
        name = string.IsNullOrWhiteSpace(name) ? DefaultFont : name;
        var size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= pixelSize)
            {
                size = s;
                break;
            }
        }

        if (_fonts.TryGetValue((name, size), out var font))
        {
            return font;
        }

        // The font library reads the file itself: a FIFO or a huge file must not reach it.
        var path = _content.FindAll($"fonts/{name}.ttf").FirstOrDefault(p => BoundedFile.Fits(p, BoundedFile.ContentLimit));
        if (path == null && name != DefaultFont)
        {
            if (_missing.Add(name))
            {
                _log.Warning($"Font '{name}' is not in the content; using {DefaultFont}.");
            }

            return Get(DefaultFont, pixelSize);
        }

        font = path != null ? Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length) : Raylib.GetFontDefault();
        if (path == null && _missing.Add(DefaultFont))
        {
            _log.Warning($"The font '{DefaultFont}' is missing from the content; text uses raylib's built-in font.");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(name, size)] = font;
        return font;
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != builtIn.Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
        }

        _fonts.Clear();
    }
}
