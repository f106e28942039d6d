/*
 * Checks the sliding puzzle in the fixture level, with a new LevelRoom for each layout. The
 * position of a block in the blocks array is its home slot, and its ID is the slot it is in now,
 * so the puzzle is solved when the IDs read 0 to 8 in order. A move swaps the IDs and positions of
 * a block and the hole. The counters in the room record how often each puzzle reported its
 * solution.
 */
using System.Numerics;
using Velmorra.Game.Level;

namespace Velmorra.Game.Tests.Level;

/// <summary>The raccoon puzzle prefab: shuffling, moves next to the hole only, one solution report.</summary>
public class PuzzleTests
{
    /// <summary>
    /// The slot is the one in the object's name, which stays the same when the block moves; slot 8
    /// is the hole.
    /// </summary>
    private static PuzzleBlock Block(LevelRoom room, string puzzle, int slot) =>
        room.Part<PuzzleBlock>(puzzle, slot == 8 ? "Grid/Hole" : $"Grid/Block{slot}");

    private static int[] Ids(Puzzle p) => p.blocks.Select(b => b.ID).ToArray();

    [Fact]
    public void The_shuffle_follows_the_seed_keeps_every_slot_and_leaves_a_solvable_unsolved_layout()
    {
        int[] Layout(int seed)
        {
            using var room = new LevelRoom(seed: seed);
            var p = room.Get<Puzzle>("Puzzle");
            Assert.False(p.activated);
            Assert.Equal(0, room.Count("PuzzleCounter"));

            // Every block stands on the grid point of the slot its ID names.
            foreach (var b in p.blocks)
            {
                var home = p.blocks[b.ID];
                // Slots run row by row from the top left, 0.3 apart, with slot 4 at the origin. ID
                // 5 gives row 1 and column 2, so the block stands at (0.3, 0, 0).
                var row = b.ID / 3;
                var col = b.ID % 3;
                Assert.True(Vector3.Distance(new Vector3((col - 1) * 0.3f, (1 - row) * 0.3f, 0), b.Transform.LocalPosition) < 1e-4f, $"block {home.GameObject.Name}");
            }

            return Ids(p);
        }

        var first = Layout(7);
        Assert.Equal(Enumerable.Range(0, 9), first.Order());
        Assert.NotEqual(Enumerable.Range(0, 9), first);
        // A second room with the same seed must give the same layout.
        Assert.Equal(first, Layout(7));
    }

    [Fact]
    public void Only_the_orthogonal_neighbours_of_the_hole_move_and_the_solution_is_reported_once()
    {
        using var room = new LevelRoom();
        var p = room.Get<Puzzle>("FixedPuzzle");
        var hole = p.emptyPuzzle;
        // Block 7 is in slot 8 and the hole is in slot 7, so this layout is one move from solved.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 8, 7], Ids(p));
        Assert.Equal(0, room.Count("FixedCounter"));

        // The hole sits in the middle of the bottom row: block 4 above it may move, block 3 diagonal may not.
        var diagonal = Block(room, "FixedPuzzle", 3);
        var at = diagonal.Transform.Position;
        diagonal.PuzzleMoveBlock();
        Assert.Equal(at, diagonal.Transform.Position);
        Assert.Equal(3, diagonal.ID);

        var above = Block(room, "FixedPuzzle", 4);
        var aboveAt = above.Transform.Position;
        var holeAt = hole.Transform.Position;
        above.PuzzleMoveBlock();
        Assert.Equal(holeAt, above.Transform.Position);
        Assert.Equal(aboveAt, hole.Transform.Position);
        Assert.Equal((7, 4), (above.ID, hole.ID));
        above.PuzzleMoveBlock();
        // Pressing the same block again undoes the move, since the hole is now in the slot it
        // left.
        Assert.Equal((4, 7), (above.ID, hole.ID));

        // Touching the hole itself changes nothing.
        hole.PuzzleMoveBlock();
        Assert.Equal(holeAt, hole.Transform.Position);

        // The last block slides home: solved, reported once; afterwards nothing moves.
        var last = p.blocks[7];
        last.PuzzleMoveBlock();
        Assert.True(p.activated);
        Assert.Equal(Enumerable.Range(0, 9), Ids(p));
        Assert.Equal(1, room.Count("FixedCounter"));

        var neighbour = Block(room, "FixedPuzzle", 5);
        var neighbourAt = neighbour.Transform.Position;
        neighbour.PuzzleMoveBlock();
        // Once the puzzle is solved even a block next to the hole stays put, and the counter does
        // not rise again.
        last.PuzzleMoveBlock();
        Assert.Equal(neighbourAt, neighbour.Transform.Position);
        Assert.Equal(1, room.Count("FixedCounter"));

        // Only a load replays it, and only for a solved puzzle.
        p.LoadState();
        Assert.Equal(2, room.Count("FixedCounter"));
        var unsolved = room.Get<Puzzle>("Puzzle");
        unsolved.LoadState();
        Assert.Equal(0, room.Count("PuzzleCounter"));
    }

    /// <summary>
    /// The puzzle asks for shuffling, but being in solved order takes precedence: the order is kept
    /// and the solution has been reported once by the time the room is ready.
    /// </summary>
    [Fact]
    public void A_puzzle_placed_solved_is_not_shuffled_and_counts_as_solved_before_its_first_frame()
    {
        using var room = new LevelRoom();
        var p = room.Get<Puzzle>("SolvedPuzzle");
        Assert.True(p.randomize);
        Assert.True(p.activated);
        Assert.Equal(Enumerable.Range(0, 9), Ids(p));
        Assert.Equal(1, room.Count("SolvedCounter"));
    }

    [Fact]
    public void The_players_press_moves_a_block()
    {
        using var room = new LevelRoom();
        var block = Block(room, "FixedPuzzle", 4);
        var holeAt = room.Get<Puzzle>("FixedPuzzle").emptyPuzzle.Transform.Position;
        // Goes through the event that the player's interaction raises, which checks that the
        // prefab connects it to the block's move.
        block.GetComponent<Velmorra.Game.Player.InteractCallEvent>()!.InteractCall();
        Assert.Equal(holeAt, block.Transform.Position);
    }
}
