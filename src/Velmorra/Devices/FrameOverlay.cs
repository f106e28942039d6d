using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Velmorra.Rendering;

namespace Velmorra.Devices;

/// <summary>
/// The frame overlay (F3, or --overlay): fps, the mean and 99th-percentile frame time over the last
/// second, draw calls, triangles, lights per draw and the render scale. Off by default; it formats
/// into fixed buffers, so showing it allocates nothing either.
/// </summary>
internal sealed unsafe class FrameOverlay
{
    private const int Capacity = 1024;
    private const float FontSize = 20f;

    private readonly double[] _stamps = new double[Capacity];
    private readonly float[] _times = new float[Capacity];
    private readonly float[] _sorted = new float[Capacity];
    private readonly char[] _chars = new char[256];
    private readonly byte[] _bytes = new byte[512];
    private int _next;
    private int _count;

    public bool Visible { get; set; }

    /// <summary>Notes one frame: when it ended (seconds) and how long it took.</summary>
    public void Record(double now, float frameMs)
    {
        _stamps[_next] = now;
        _times[_next] = frameMs;
        _next = (_next + 1) % Capacity;
        _count = Math.Min(_count + 1, Capacity);
    }

    public void Draw(double now, in FrameStats stats, QualityProfile quality, int viewWidth, int viewHeight, RenderPath path)
    {
        if (!Visible)
        {
            return;
        }

        var (frames, mean, p99) = LastSecond(now);
        var inv = CultureInfo.InvariantCulture;
        Span<char> line = _chars;
        var y = 8f;
        Raylib.DrawRectangle(4, 4, 560, 82, new Color(0, 0, 0, 170));
        line.TryWrite(inv, $"{frames} fps   frame {mean:0.0} ms mean, {p99:0.0} ms p99", out var n);
        Text(line[..n], ref y);
        line.TryWrite(inv, $"{stats.DrawCalls} draws   {stats.Triangles:N0} triangles   {stats.LightsPerDraw:0.0} lights a draw", out n);
        Text(line[..n], ref y);
        line.TryWrite(inv, $"render scale {quality.RenderScale:0.##} ({viewWidth} x {viewHeight}), {quality.Name}, {(path == RenderPath.Fast ? "fast" : "plain")} path", out n);
        Text(line[..n], ref y);
    }

    /// <summary>Frames that ended within the last second, their mean and 99th-percentile time.</summary>
    internal (int Frames, float Mean, float P99) LastSecond(double now)
    {
        var k = 0;
        var sum = 0f;
        for (var i = 0; i < _count; i++)
        {
            var at = (_next - 1 - i + Capacity) % Capacity;
            if (now - _stamps[at] > 1.0)
            {
                break;
            }

            _sorted[k++] = _times[at];
            sum += _times[at];
        }

        if (k == 0)
        {
            return (0, 0f, 0f);
        }

        var window = _sorted.AsSpan(0, k);
        window.Sort();
        return (k, sum / k, window[Math.Clamp((int)MathF.Ceiling(k * 0.99f) - 1, 0, k - 1)]);
    }

    private void Text(ReadOnlySpan<char> text, ref float y)
    {
        var length = Encoding.UTF8.GetBytes(text, _bytes.AsSpan(0, _bytes.Length - 1));
        _bytes[length] = 0;
        fixed (byte* p = _bytes)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), (sbyte*)p, new Vector2(12f, y), FontSize, 2f, Color.RayWhite);
        }

        y += FontSize + 4f;
    }
}
