using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Level;

/// <summary>
/// A sliding-block puzzle: blocks swap with the hole when they lie next to it, and the puzzle
/// reports its solution once through <see cref="SolvedEvent"/>.
/// </summary>
public sealed class Puzzle : Behaviour
{
    public PuzzleBlock emptyPuzzle = null!;

    /// <summary>In order of their home slot: entry i belongs in slot i.</summary>
    public PuzzleBlock[] blocks = [];

    public SceneEvent SolvedEvent = new();
    public bool randomize;
    public bool activated;

    private const int ShuffleAttempts = 500;

    private bool _started;

    // Set when a save restored the blocks before the first frame: the player's layout is not shuffled away.
    private bool _restored;

    protected override void Start()
    {
        _started = true;
        if (randomize && !_restored && !CheckBlocks())
        {
            for (var i = 0; i < ShuffleAttempts; i++)
            {
                var block = blocks[Random.Range(0, blocks.Length)];
                if (IsNextToHole(block))
                {
                    Swap(block);
                }
            }
        }

        if (CheckBlocks())
        {
            AutoSolved();
        }
    }

    public void MovePuzzle(PuzzleBlock block)
    {
        if (IsNextToHole(block) && !activated)
        {
            Swap(block);
        }

        if (CheckBlocks() && !activated)
        {
            Solve();
        }
    }

    public bool CheckBlocks()
    {
        for (var i = 0; i < blocks.Length; i++)
        {
            if (blocks[i].ID != i)
            {
                return false;
            }
        }

        return true;
    }

    public void AutoSolved() => Solve();

    /// <summary>For scene events after a load: a solved puzzle tells its listeners again.</summary>
    public void LoadState()
    {
        if (activated)
        {
            SolvedEvent.Invoke();
        }
    }

    /// <summary>
    /// The save loader has put the blocks back. Before the first frame this keeps the start step
    /// from shuffling them; after it, a restored solved layout is reported at once rather than on
    /// the next touch.
    /// </summary>
    internal void Restored()
    {
        if (!_started)
        {
            _restored = true;
        }
        else if (!activated && CheckBlocks())
        {
            AutoSolved();
        }
    }

    private void Solve()
    {
        SolvedEvent.Invoke();
        activated = true;
    }

    /// <summary>Whether a press on the block would move it: next to the hole, the puzzle not solved yet.</summary>
    public bool CanSlide(PuzzleBlock block) => !activated && IsNextToHole(block);

    private bool IsNextToHole(PuzzleBlock block)
    {
        var d = block.Transform.LocalPosition - emptyPuzzle.Transform.LocalPosition;
        float squared = d.LengthSquared();
        return squared < 0.1;
    }

    private void Swap(PuzzleBlock block)
    {
        (block.ID, emptyPuzzle.ID) = (emptyPuzzle.ID, block.ID);
        var holeAt = emptyPuzzle.Transform.Position;
        emptyPuzzle.Transform.Position = block.Transform.Position;
        block.Transform.Position = holeAt;
    }
}
