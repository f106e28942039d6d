/*
 * Sorts queued pointer changes; successive moves of one pointer merge.
 */
namespace Velmorra.Engine.Input;

public enum PointerEventKind
{
    /// <summary>
    /// Value 0, so a failed TryDequeue also yields Down.
    /// </summary>
    Down,
    Move,
    Up,
}
