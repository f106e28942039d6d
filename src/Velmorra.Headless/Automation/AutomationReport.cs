using System.Numerics;
using System.Text;
using System.Text.Json;
using Velmorra.Engine.Scenes;

namespace Velmorra.Automation;

/// <summary>
/// What an automation run did: frames, seconds, the scene at the end, each watch's first value and
/// changes, and every debug log line, all with run times. <see cref="ExitCode"/> is 0 for a run that
/// went through, 2 for bad arguments or input, 1 for a scene that failed to load or a script that failed.
/// </summary>
public sealed class AutomationReport
{
    public int ExitCode { get; init; }

    /// <summary>The one line saying what went wrong; null when the run went through.</summary>
    public string? Error { get; init; }

    /// <summary>False when the run stopped before its first frame (nothing to report).</summary>
    public bool Ran { get; init; }

    public int Frames { get; init; }

    public double Seconds { get; init; }

    public string? Scene { get; init; }

    /// <summary>Keyed by each --watch expression, in the order given.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<WatchSample>> Watch { get; init; } = new Dictionary<string, IReadOnlyList<WatchSample>>();

    public IReadOnlyList<ReportLogLine> Log { get; init; } = [];

    public static AutomationReport Failed(string error, int exitCode) => new() { Error = error, ExitCode = exitCode };

    public IReadOnlyList<WatchSample> Samples(string watch) => Watch[watch];

    public bool HasLine(string text) => Log.Any(l => l.Text == text);

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seconds", Round(Seconds));
            w.WriteString("scene", Scene);
            w.WriteStartObject("watch");
            foreach (var (expr, samples) in Watch)
            {
                w.WriteStartArray(expr);
                foreach (var s in samples)
                {
                    w.WriteStartObject();
                    w.WriteNumber("t", Round(s.Time));
                    w.WritePropertyName("value");
                    WriteValue(w, s.Value);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
            w.WriteStartArray("log");
            foreach (var l in Log)
            {
                w.WriteStartObject();
                w.WriteNumber("t", Round(l.Time));
                w.WriteString("level", l.Level);
                w.WriteString("text", l.Text);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            if (Error != null)
            {
                w.WriteString("error", Error);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>One watched value as the report writes it (JSON text).</summary>
    public static string ValueJson(object? value)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            WriteValue(w, value);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static double Round(double seconds) => Math.Round(seconds, 6);

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case char c:
                w.WriteStringValue(c.ToString());
                break;
            case Enum e:
                w.WriteStringValue(e.ToString());
                break;
            case float f:
                Number(w, f);
                break;
            case double d:
                Number(w, d);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case ulong u:
                w.WriteNumberValue(u);
                break;
            case Vector2 v:
                Floats(w, v.X, v.Y);
                break;
            case Vector3 v:
                Floats(w, v.X, v.Y, v.Z);
                break;
            case Vector4 v:
                Floats(w, v.X, v.Y, v.Z, v.W);
                break;
            case Quaternion q:
                var euler = Rotation.ToEuler(q);
                Floats(w, euler.X, euler.Y, euler.Z);
                break;
            case Dictionary<string, object?> record:
                w.WriteStartObject();
                foreach (var (name, field) in record)
                {
                    w.WritePropertyName(name);
                    WriteValue(w, field);
                }

                w.WriteEndObject();
                break;
            case object?[] items:
                w.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(w, item);
                }

                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }

    private static void Floats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values)
        {
            // Five decimals keep float noise (1E-07 for 0, -0) out of the report.
            Number(w, MathF.Round(v, 5) + 0f);
        }

        w.WriteEndArray();
    }

    /// <summary>JSON has no NaN or infinity: those are written as the strings "NaN", "Infinity", "-Infinity".</summary>
    private static void Number(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v))
        {
            w.WriteNumberValue(v);
        }
        else
        {
            Number(w, (double)v);
        }
    }

    private static void Number(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v))
        {
            w.WriteNumberValue(v);
        }
        else
        {
            w.WriteStringValue(double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        }
    }
}
