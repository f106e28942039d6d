/*
 * Turns a script file into a time-ordered list of checked commands that the run can play without
 * looking at JSON again. Read decodes the file and passes each remaining line to ReadLine, which
 * picks the kind and lets the small helpers below it check and extract the fields. They report a
 * problem as a FormatException without a place; Read adds path and line and rethrows it as an
 * AutomationFailure with exit code 2, which AutomationRunner.Run turns into a failed report.
 * Component types and operations are checked afterwards in AutomationRunner.CheckCalls, and scene
 * objects are looked up only when a command is applied.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Velmorra.Engine.Input;
using Velmorra.Engine.Persistence;
using Velmorra.Game.Input;

namespace Velmorra.Automation;

/// <summary>
/// Reads an input script: JSON lines, each {"t": seconds, and one of press, release, axis, pointer,
/// call, place}. Blank lines and lines starting with "//" are skipped. A bad line fails the whole run
/// before it starts, with the file and line.
/// </summary>
internal static class InputScript
{
    /// <summary>
    /// Every name here needs a case in ReadLine's switch: its default branch reads whatever is left
    /// as "place".
    /// </summary>
    private static readonly string[] Kinds = ["press", "release", "axis", "pointer", "call", "place"];

    /// <summary>
    /// Throws on invalid bytes instead of putting replacement characters into names, which Read
    /// reports as "not UTF-8 text".
    /// </summary>
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static List<InputCommand> Read(string path)
    {
        string[] lines;
        try
        {
            var text = Strict.GetString(BoundedFile.ReadAllBytes(path, BoundedFile.ContentLimit));
            lines = text.Split('\n');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AutomationFailure($"Input file '{path}' cannot be read: {ex.Message}", 2);
        }
        catch (DecoderFallbackException)
        {
            throw new AutomationFailure($"Input file '{path}' cannot be read: it is not UTF-8 text", 2);
        }

        var commands = new List<InputCommand>();
        for (var i = 0; i < lines.Length; i++)
        {
            // Splitting at '\n' leaves the '\r' of Windows line ends, which Trim removes.
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith("//", StringComparison.Ordinal))
            {
                continue;
            }

            var where = $"{path}:{i + 1}";
            try
            {
                // The document is disposed at the end of each pass, so a command may not hold on
                // to elements of it.
                using var doc = JsonDocument.Parse(text);
                commands.Add(ReadLine(doc.RootElement, i + 1) with { Where = where });
            }
            catch (JsonException ex)
            {
                throw new AutomationFailure($"{where}: not a JSON object: {ex.Message}", 2);
            }
            catch (FormatException ex)
            {
                throw new AutomationFailure($"{where}: {ex.Message}", 2);
            }
        }

        // Stable: lines with the same time keep their order.
        return commands.OrderBy(c => c.Time).ToList();
    }

    /// <summary>
    /// For example, {"t":0.5,"pointer":"down","id":-1,"x":10,"y":20} becomes a Pointer command with
    /// Time 0.5, Phase Down, PointerId -1 and Screen (10, 20).
    /// </summary>
    private static InputCommand ReadLine(JsonElement e, int line)
    {
        // Must come first: TryGetProperty on a non-object throws InvalidOperationException, which
        // Read does not catch.
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("each line is one JSON object");
        }

        if (!e.TryGetProperty("t", out var tEl) || tEl.ValueKind != JsonValueKind.Number || !tEl.TryGetDouble(out var t) || t < 0 || !double.IsFinite(t))
        {
            throw new FormatException("\"t\" (seconds, 0 or more) is missing or not a number");
        }

        // {"t":1} gives a count of 0, and a line with both press and release gives 2; both are
        // refused.
        var kinds = Kinds.Where(k => e.TryGetProperty(k, out _)).ToList();
        if (kinds.Count != 1)
        {
            throw new FormatException($"a line has exactly one of {string.Join(", ", Kinds)}");
        }

        var kind = kinds[0];
        switch (kind)
        {
            case "press":
            case "release":
                Only(e, "t", kind);
                return new InputCommand(line, t, kind == "press" ? InputKind.Press : InputKind.Release, Known(Text(e, kind), VirtualInputNames.Buttons, "button", "buttons"));
            case "axis":
                Only(e, "t", "axis", "value");
                return new InputCommand(line, t, InputKind.Axis, Known(Text(e, "axis"), VirtualInputNames.Axes, "axis", "axes")) { Value = (float)Number(e, "value") };
            case "pointer":
                Only(e, "t", "pointer", "id", "x", "y");
                var phase = Text(e, "pointer") switch
                {
                    "down" => PointerEventKind.Down,
                    "move" => PointerEventKind.Move,
                    "up" => PointerEventKind.Up,
                    var other => throw new FormatException($"\"pointer\" is down, move or up, not '{other}'"),
                };
                var id = Number(e, "id");
                // 2.0 passes and 1.5 does not. The range is checked before the cast to int below,
                // which could not hold a larger value.
                if (id != Math.Floor(id) || id < int.MinValue || id > int.MaxValue)
                {
                    throw new FormatException("\"id\" is a whole number (-1 for the mouse)");
                }

                return new InputCommand(line, t, InputKind.Pointer, "pointer")
                {
                    Phase = phase,
                    PointerId = (int)id,
                    Screen = new Vector2((float)Number(e, "x"), (float)Number(e, "y")),
                };
            case "call":
                Only(e, "t", "call", "args");
                var text = Text(e, "call");
                // Exactly one member is required because CheckCalls and ScriptedInput.Call read
                // only Members[0] as the operation.
                if (!TargetPath.TryParse(text, out var target, out var problem) || target.IsTransform || target.IsGameObject || target.Members.Length != 1)
                {
                    throw new FormatException(problem.Length > 0 ? problem : $"\"call\" is ObjectName/Component.Operation or Component.Operation, not '{text}'");
                }

                // A missing "args" means no arguments, while null is refused as not a list. Clone
                // lets the elements outlive their document, since they are converted only when the
                // call is made.
                var args = e.TryGetProperty("args", out var a)
                    ? a.ValueKind == JsonValueKind.Array ? a.EnumerateArray().Select(x => x.Clone()).ToArray() : throw new FormatException("\"args\" is a list")
                    : [];
                return new InputCommand(line, t, InputKind.Call, text) { Target = target, Args = args };
            default:
                Only(e, "t", "place", "position", "euler");
                // A part left out stays null, and ScriptedInput.Place then leaves that part of the
                // transform alone.
                var position = e.TryGetProperty("position", out _) ? Vector(e, "position") : (Vector3?)null;
                var euler = e.TryGetProperty("euler", out _) ? Vector(e, "euler") : (Vector3?)null;
                if (position == null && euler == null)
                {
                    throw new FormatException("\"place\" needs \"position\" or \"euler\"");
                }

                return new InputCommand(line, t, InputKind.Place, Text(e, "place")) { Position = position, Euler = euler };
        }
    }

    /// <summary>
    /// Refuses a misspelt optional key such as "arg", which would otherwise be ignored silently.
    /// Missing keys are left to the readers of each value.
    /// </summary>
    private static void Only(JsonElement e, params string[] keys)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(keys, p.Name) < 0)
            {
                throw new FormatException($"unknown key \"{p.Name}\" (this line takes {string.Join(", ", keys)})");
            }
        }
    }

    private static string Text(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0
            ? v.GetString()!
            : throw new FormatException($"\"{key}\" needs a name");

    /// <summary>
    /// The match is exact, including case, and an unknown name fails before the first frame.
    /// </summary>
    private static string Known(string name, IReadOnlyList<string> names, string what, string whats) =>
        names.Contains(name) ? name : throw new FormatException($"no {what} '{name}' (the {whats} are {string.Join(", ", names)})");

    private static double Number(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)
            ? d
            : throw new FormatException($"\"{key}\" needs a number");

    /// <summary>
    /// The key must be present, since GetProperty throws otherwise; ReadLine tests for it before
    /// calling.
    /// </summary>
    private static Vector3 Vector(JsonElement e, string key)
    {
        var v = e.GetProperty(key);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            throw new FormatException($"\"{key}\" is [x, y, z]");
        }

        var n = v.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
        return new Vector3(n[0], n[1], n[2]);
    }
}
