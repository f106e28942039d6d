using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Level;

/// <summary>One block of a sliding puzzle, or its hole.</summary>
public sealed class PuzzleBlock : Behaviour
{
    public Puzzle puzzle = null!;

    /// <summary>The slot the block stands in now; it swaps with the hole's on every move.</summary>
    public int ID;

    public void PuzzleMoveBlock() => puzzle.MovePuzzle(this);
}
