using System.Reflection;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;

namespace Velmorra.Automation;

/// <summary>
/// Plays an input script in the input step of each frame: every line whose time has come (the
/// first frame at or after it). A line whose target is missing stops the run (the runner reads
/// <see cref="Failure"/>); an operation that throws is logged like any failing event listener.
/// </summary>
internal sealed class ScriptedInput : IFrameSystem
{
    private readonly EngineHost _host;
    private readonly List<InputCommand> _commands;
    private readonly Dictionary<InputCommand, Type> _callTypes;
    private int _next;

    public ScriptedInput(EngineHost host, List<InputCommand> commands, Dictionary<InputCommand, Type> callTypes)
    {
        _host = host;
        _commands = commands;
        _callTypes = callTypes;
    }

    /// <summary>The run clock: frame number times the fixed frame time, set by the runner before each frame.</summary>
    public double Now { get; set; }

    public string? Failure { get; private set; }

    public void Tick(FramePhase phase)
    {
        if (phase != FramePhase.Input)
        {
            return;
        }

        while (_next < _commands.Count && Failure == null && _commands[_next].Time <= Now + 1e-9)
        {
            Apply(_commands[_next++]);
        }
    }

    private void Apply(InputCommand c)
    {
        switch (c.Kind)
        {
            case InputKind.Press:
                _host.Input.PressButton(c.Name);
                break;
            case InputKind.Release:
                _host.Input.ReleaseButton(c.Name);
                break;
            case InputKind.Axis:
                _host.Input.SetAxis(c.Name, c.Value);
                break;
            case InputKind.Pointer:
                Pointer(c);
                break;
            case InputKind.Call:
                Call(c);
                break;
            case InputKind.Place:
                Place(c);
                break;
        }
    }

    /// <summary>
    /// Into the host's pointer queue; the UI routes it. Scripts give window pixels from the top-left
    /// corner, as a screenshot reads, and the engine's screen space has its origin at the bottom-left.
    /// </summary>
    private void Pointer(InputCommand c)
    {
        var pointers = _host.Pointers;
        var at = pointers.FromTopLeft(c.Screen.X, c.Screen.Y);
        var taken = c.Phase switch
        {
            PointerEventKind.Down => pointers.Down(c.PointerId, at),
            PointerEventKind.Move => pointers.Move(c.PointerId, at),
            _ => pointers.Up(c.PointerId, at),
        };
        if (!taken)
        {
            _host.Log.Warning($"Automation: pointer {c.Phase.ToString().ToLowerInvariant()} of {c.PointerId} ignored at {c.Time:0.###} s: that finger is not down.");
        }
    }

    private void Place(InputCommand c)
    {
        var go = TargetFinder.FindObject(_host, c.Name);
        if (go == null)
        {
            Failure = $"{c.Where}: no object named '{c.Name}' to place at {c.Time:0.###} s.";
            return;
        }

        if (c.Position is { } p)
        {
            go.Transform.Position = p;
        }

        if (c.Euler is { } e)
        {
            go.Transform.EulerAngles = e;
        }
    }

    private void Call(InputCommand c)
    {
        var path = c.Target!;
        var type = _callTypes[c];
        var target = TargetFinder.FindComponent(_host, path.ObjectName, type);
        if (target == null)
        {
            Failure = path.ObjectName == null
                ? $"{c.Where}: no active {type.Name} to call at {c.Time:0.###} s."
                : $"{c.Where}: no object '{path.ObjectName}' with a {type.Name} to call at {c.Time:0.###} s.";
            return;
        }

        var content = SceneContent.For(_host);
        string? lastProblem = null;
        foreach (var m in Operations(type, path.Members[0], c.Args.Length))
        {
            var ps = m.GetParameters();
            var args = new object?[ps.Length];
            try
            {
                for (var i = 0; i < ps.Length; i++)
                {
                    args[i] = i < c.Args.Length ? SceneValues.Convert(c.Args[i], ps[i].ParameterType, content) : ps[i].DefaultValue;
                }
            }
            catch (FormatException ex)
            {
                lastProblem = ex.Message;
                continue;
            }

            try
            {
                m.Invoke(target, args);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is { } inner)
            {
                // As with a bound event: the game's fault is logged, the run goes on.
                _host.Log.Error($"Automation: {c.Name} failed: {inner.GetType().Name}: {inner.Message}");
            }

            return;
        }

        Failure = $"{c.Where}: the arguments do not fit {type.Name}.{path.Members[0]}: {lastProblem ?? "wrong number of arguments"}.";
    }

    /// <summary>Public operations of that name that can take this many arguments (trailing optional ones filled).</summary>
    public static IEnumerable<MethodInfo> Operations(Type type, string name, int argumentCount) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m =>
        {
            if (m.Name != name || m.IsGenericMethodDefinition)
            {
                return false;
            }

            var ps = m.GetParameters();
            return argumentCount <= ps.Length && ps.Skip(argumentCount).All(p => p.HasDefaultValue);
        });
}
