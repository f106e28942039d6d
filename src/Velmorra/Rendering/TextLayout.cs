using System.Numerics;
using Velmorra.Engine.UI;

namespace Velmorra.Rendering;

/// <summary>Breaks text into lines that fit a width (at spaces, or inside a word too long for a line) and places them in a box.</summary>
internal static class TextLayout
{
    /// <summary>Lines with their widths; explicit line breaks always break.</summary>
    public static List<(string Text, float Width)> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<(string, float)>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length == 0 || measure(candidate) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }

                lines.Add((line, measure(line)));
                line = word;
            }

            // A single word wider than the box is cut where it no longer fits.
            while (line.Length > 1 && measure(line) > maxWidth)
            {
                var cut = line.Length - 1;
                while (cut > 1 && measure(line[..cut]) > maxWidth)
                {
                    cut--;
                }

                lines.Add((line[..cut], measure(line[..cut])));
                line = line[cut..];
            }

            lines.Add((line, measure(line)));
        }

        return lines;
    }

    /// <summary>Top-left of a line in a box given top-left first (y down), for the alignment.</summary>
    public static Vector2 LineOrigin(TextAlignment alignment, Vector2 boxTopLeft, Vector2 boxSize, float lineWidth, float lineIndex, float lineHeight, int lineCount)
    {
        var blockHeight = lineHeight * lineCount;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = column switch
        {
            0 => boxTopLeft.X,
            1 => boxTopLeft.X + ((boxSize.X - lineWidth) * 0.5f),
            _ => boxTopLeft.X + boxSize.X - lineWidth,
        };
        var top = row switch
        {
            0 => boxTopLeft.Y,
            1 => boxTopLeft.Y + ((boxSize.Y - blockHeight) * 0.5f),
            _ => boxTopLeft.Y + boxSize.Y - blockHeight,
        };
        return new Vector2(x, top + (lineIndex * lineHeight));
    }
}
