using System.Numerics;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;
using Velmorra.Game.Player;

namespace Velmorra.Game.Tests.Levels;

/// <summary>The nursery's secret: the raccoon puzzle opens the box with Velmorra's locket, and the locket tames her.</summary>
public class SecretLocketTests
{
    private const float EyeAboveFeet = 0.86f;

    private static LevelRig FreePlayer()
    {
        // One move short of solved, so the test can finish it with the puzzle's own operation.
        return LevelRig.Quiet(alsoBeforeFirstFrame: r => r.Host.FindFirst<Puzzle>(includeInactive: true)!.randomize = false);
    }

    private static GameObject Object(LevelRig rig, string name) =>
        rig.Host.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"no object '{name}'");

    private static Interact Hand(LevelRig rig) => rig.Host.FindFirst<Interact>()!;

    private static string Prompt(LevelRig rig) => rig.Host.FindFirst<InteractPrompt>()!.promptText!.Text;

    private static void LookFrom(LevelRig rig, Vector3 feet, Vector3 target)
    {
        rig.Player.Transform.Position = feet + new Vector3(0, EyeAboveFeet, 0);
        rig.Step(2);
        var d = target - Hand(rig).Transform.Position;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        rig.Player.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        rig.Player.cameraTransform.LocalRotation = Rotation.Euler(pitch, 0, 0);
        rig.Step(2);
    }

    private static void Press(LevelRig rig)
    {
        rig.Host.Input.PressButton("Interact");
        rig.Step();
        rig.Host.Input.ReleaseButton("Interact");
    }

    /// <summary>The first spot in the room in front of the object from which the ray meets it, if any.</summary>
    private static Vector3? SpotReaching(LevelRig rig, GameObject target)
    {
        var at = target.Transform.Position;
        foreach (var distance in new[] { 0.6f, 0.9f, 1.2f, 1.5f })
        {
            for (var step = -3; step <= 3; step++)
            {
                // The room lies south (-z) of the north wall the puzzle hangs on.
                var a = MathF.PI + step * MathF.PI / 10f;
                var feet = new Vector3(at.X + distance * MathF.Sin(a), 3.3f, at.Z + distance * MathF.Cos(a));
                LookFrom(rig, feet, at);
                if (ReferenceEquals(Hand(rig).RayCastCheck(), target))
                {
                    return feet;
                }
            }
        }

        return null;
    }

    [Fact]
    public void Solving_the_puzzle_opens_the_box_and_the_locket_in_hand_tames_her()
    {
        using var rig = FreePlayer();
        var locket = Object(rig, "Locket");
        var puzzle = rig.Host.FindFirst<Puzzle>()!;
        Assert.False(puzzle.activated);

        // Shut, the box keeps the hand from the locket from anywhere in front of it.
        Assert.Null(SpotReaching(rig, locket));

        // A block that cannot move offers nothing; the last block, next to the hole, offers to slide,
        // and a press slides it home and solves the puzzle.
        Assert.NotNull(SpotReaching(rig, Object(rig, "Block0")));
        Assert.Equal(string.Empty, Prompt(rig));
        var last = Object(rig, "Block7");
        Assert.NotNull(SpotReaching(rig, last));
        Assert.Equal("Slide", Prompt(rig));
        Press(rig);
        Assert.True(puzzle.activated);
        rig.Step();
        Assert.Equal(string.Empty, Prompt(rig));
        rig.Run(1);

        var spot = SpotReaching(rig, locket);
        Assert.NotNull(spot);
        Press(rig);
        Assert.Same(locket, rig.Player.inventory.CurrentItem);
        Assert.Equal(5, rig.Player.inventory.CurrentItemID);

        // Her, a little way into the room: the locket in hand and Interact on her tames her.
        var ghost = rig.Flow.enemy;
        Assert.Equal(5, ghost.penjinakItemId);
        var feet = new Vector3(12.4f, 3.3f, 5.2f);
        ghost.Transform.Position = feet + new Vector3(0, 0, 1.2f);
        LookFrom(rig, feet, ghost.Transform.Position + new Vector3(0, 0.9f, 0));
        Assert.Same(ghost.GameObject, Hand(rig).RayCastCheck());
        Assert.False(rig.Flow.gotSecretEnding);
        Press(rig);
        Assert.True(ghost.setanIsJinak);
        Assert.True(rig.Flow.gotSecretEnding);
        Assert.Equal(-1, rig.Player.inventory.CurrentItemID);
    }

    [Fact]
    public void The_puzzle_blocks_stand_proud_of_the_frame_each_with_its_own_piece_of_the_picture()
    {
        using var rig = FreePlayer();
        var puzzle = rig.Host.FindFirst<Puzzle>()!;
        var frame = puzzle.GetComponent<Velmorra.Engine.Rendering.MeshRenderer>()!;
        // The frame faces -z: its front is the side nearest the room.
        var frameFront = frame.Transform.Position.Z - frame.Size.Z / 2;
        var pieces = new HashSet<string>();
        foreach (var block in puzzle.blocks.Where(b => !ReferenceEquals(b, puzzle.emptyPuzzle)))
        {
            var box = block.GetComponent<Velmorra.Engine.Rendering.MeshRenderer>()!;
            Assert.True(frameFront - (block.Transform.Position.Z - box.Size.Z / 2) > 0.01f, $"{block.GameObject.Name} is flush with the frame");
            var tiles = block.Transform.Children.Select(c => c.GameObject.GetComponent<Velmorra.Engine.Rendering.MeshRenderer>()).OfType<Velmorra.Engine.Rendering.MeshRenderer>()
                .Select(t => $"{t.Transform.LocalPosition.X:0.00},{t.Transform.LocalPosition.Y:0.00},{t.Size.X:0.00},{t.Material.Color}").Order();
            Assert.True(pieces.Add(string.Join(";", tiles)), $"{block.GameObject.Name}'s piece looks like another's");
        }
    }
}
