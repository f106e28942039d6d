/*
 * Turns an animator's named parameters, states and transitions into tables that refer to each
 * other by index, refusing inconsistent input with an ArgumentException. The constructor works in
 * a fixed order: it copies the lists, fills the two name-to-index maps, settles the default state,
 * then passes each transition through Compile, which needs both maps filled. The compiled
 * transitions are finally grouped in StateTransitions, where a state's index picks its row.
 */
namespace Velmorra.Engine.Animation;

/// <summary>
/// Parameters, states and transitions of an animator, checked once when made: unknown states or
/// parameters and conditions that do not fit their parameter's type are refused.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public AnimatorController(
        string name,
        IReadOnlyList<AnimatorParameter> parameters,
        IReadOnlyList<AnimatorStateDefinition> states,
        IReadOnlyList<AnimatorTransition> transitions,
        string? defaultState = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (states.Count == 0)
        {
            throw new ArgumentException($"Controller '{name}' has no states.", nameof(states));
        }

        Name = name;
        // Copied because the maps and compiled transitions hold positions: a caller reordering its
        // own list later would otherwise shift them.
        Parameters = parameters.ToArray();
        States = states.ToArray();
        Transitions = transitions.ToArray();
        for (var i = 0; i < Parameters.Count; i++)
        {
            if (!_parameterIndex.TryAdd(Parameters[i].Name, i))
            {
                throw new ArgumentException($"Controller '{name}': parameter '{Parameters[i].Name}' is defined twice.");
            }
        }

        for (var i = 0; i < States.Count; i++)
        {
            if (!_stateIndex.TryAdd(States[i].Name, i))
            {
                throw new ArgumentException($"Controller '{name}': state '{States[i].Name}' is defined twice.");
            }

            // Parameters must be indexed before this check. An unknown name gives a null type,
            // which also differs from Float, so it is refused with the same message.
            if (States[i].SpeedParameter is { } sp && ParameterTypeOf(sp) != AnimatorParameterType.Float)
            {
                throw new ArgumentException($"Controller '{name}': state '{States[i].Name}' takes its speed from '{sp}', which is not a float parameter.");
            }
        }

        DefaultState = defaultState ?? States[0].Name;
        // Without a given name the first state is used and its lookup succeeds; a given name that
        // matches no state yields -1 and is refused below.
        DefaultStateIndex = StateIndex(DefaultState);
        if (DefaultStateIndex < 0)
        {
            throw new ArgumentException($"Controller '{name}': the default state '{DefaultState}' does not exist.");
        }

        var compiled = new CompiledTransition[Transitions.Count];
        for (var i = 0; i < Transitions.Count; i++)
        {
            compiled[i] = Compile(Transitions[i]);
        }

        // Per state: transitions from any state first, then its own, each in file order.
        StateTransitions = new CompiledTransition[States.Count][];
        for (var s = 0; s < States.Count; s++)
        {
            // An any-state transition goes into every row as the same shared object. With states
            // Idle and Run and transitions Idle -> Run, any -> Idle, row 0 is [any -> Idle, Idle
            // -> Run] and row 1 is [any -> Idle].
            StateTransitions[s] = compiled.Where(t => t.From < 0).Concat(compiled.Where(t => t.From == s)).ToArray();
        }
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorStateDefinition> States { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public string DefaultState { get; }

    internal int DefaultStateIndex { get; }

    internal CompiledTransition[][] StateTransitions { get; }

    /// <summary>
    /// The match is case-sensitive, and -1 means unknown, so test the result before indexing with
    /// it.
    /// </summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    public int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    private AnimatorParameterType? ParameterTypeOf(string name) =>
        _parameterIndex.TryGetValue(name, out var i) ? Parameters[i].Type : null;

    private CompiledTransition Compile(AnimatorTransition t)
    {
        // Here -1 stands for any state, yet it is also StateIndex's answer for an unknown name;
        // the next check tells them apart by t.From.
        var from = t.From == null ? -1 : StateIndex(t.From);
        if (t.From != null && from < 0)
        {
            throw new ArgumentException($"Controller '{Name}': a transition starts at the unknown state '{t.From}'.");
        }

        var to = StateIndex(t.To);
        if (to < 0)
        {
            throw new ArgumentException($"Controller '{Name}': a transition leads to the unknown state '{t.To}'.");
        }

        // An empty condition list has nothing that can fail, so without an exit time nothing would
        // hold the transition back.
        if (t.Conditions.Count == 0 && t.ExitTime == null)
        {
            throw new ArgumentException($"Controller '{Name}': the transition {t.From ?? "any"} -> {t.To} has neither conditions nor an exit time.");
        }

        var conditions = new CompiledCondition[t.Conditions.Count];
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = t.Conditions[i];
            var p = ParameterIndex(c.Parameter);
            if (p < 0)
            {
                throw new ArgumentException($"Controller '{Name}': the transition {t.From ?? "any"} -> {t.To} tests the unknown parameter '{c.Parameter}'.");
            }

            var type = Parameters[p].Type;
            // Floats allow only ordering tests, while the last arm, reached by Int, adds equality.
            // A trigger can be tested for being set but not for being unset: If fits, IfNot is
            // refused.
            var fits = type switch
            {
                AnimatorParameterType.Bool => c.Mode is ConditionMode.If or ConditionMode.IfNot,
                AnimatorParameterType.Trigger => c.Mode == ConditionMode.If,
                AnimatorParameterType.Float => c.Mode is ConditionMode.Greater or ConditionMode.Less,
                _ => c.Mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEqual,
            };
            if (!fits)
            {
                throw new ArgumentException($"Controller '{Name}': a {type} parameter '{c.Parameter}' cannot be tested with {c.Mode}.");
            }

            conditions[i] = new CompiledCondition(p, c.Mode, c.Threshold, type == AnimatorParameterType.Trigger);
        }

        // A negative duration becomes 0: -0.5 is stored as 0, while 0.25 stays as it is.
        return new CompiledTransition(from, to, conditions, t.ExitTime, MathF.Max(0f, t.Duration), t.CanTransitionToSelf);
    }

    internal readonly record struct CompiledCondition(int Parameter, ConditionMode Mode, float Threshold, bool IsTrigger);

    internal sealed record CompiledTransition(int From, int To, CompiledCondition[] Conditions, float? ExitTime, float Duration, bool CanTransitionToSelf);

    public override string ToString() => Name;
}
