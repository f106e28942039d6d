/*
 * Describes one parameter test for an AnimatorTransition's condition list.
 */
namespace Velmorra.Engine.Animation;

/// <summary>
/// Threshold is a float, as are Animator's stored int and bool values.
/// </summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);
