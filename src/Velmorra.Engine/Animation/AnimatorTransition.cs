namespace Velmorra.Engine.Animation;

/// <summary>
/// A way from one state (null: from any state) to another. It is taken when every condition holds
/// and, with an exit time, once the state's normalised time reaches it; the states blend over
/// <see cref="Duration"/> seconds. Triggers among its conditions are consumed when it is taken.
/// </summary>
public sealed record AnimatorTransition(
    string? From,
    string To,
    IReadOnlyList<AnimatorCondition> Conditions,
    float? ExitTime = null,
    float Duration = 0.25f,
    bool CanTransitionToSelf = false);
