using System.Numerics;
using Velmorra.Engine.Hosting;

namespace Velmorra.Game.Tests.Levels;

/// <summary>
/// Two separate runs of a level with the same seed and the same input give the same game, frame
/// for frame: a digest of every object's pose and activity is compared after each frame.
/// </summary>
public sealed class DeterminismTests
{
    private const int Frames = 1500;

    [Theory]
    [InlineData("Act1Standard")]
    [InlineData("Act1Ghost")]
    public void Two_runs_with_one_seed_and_one_input_script_match_frame_for_frame(string scene)
    {
        var first = Digests(scene);
        var second = Digests(scene);
        var differ = Enumerable.Range(0, Frames).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(differ == -1, $"{scene}: the runs part at frame {differ}");
    }

    private static ulong[] Digests(string scene)
    {
        using var rig = new LevelRig(scene, seed: 4242);
        var digests = new ulong[Frames];
        for (var frame = 0; frame < Frames; frame++)
        {
            Script(rig.Host, frame);
            rig.Step();
            digests[frame] = Digest(rig.Host);
        }

        return digests;
    }

    // Walk, turn with a finger on the look field, crouch, stand, strafe: the same on both runs.
    private static void Script(EngineHost host, int frame)
    {
        var input = host.Input;
        var look = new Vector2(960 + 120 * MathF.Sin(frame * 0.03f), 360);
        switch (frame)
        {
            case 200:
                input.SetAxis("Vertical", 1f);
                break;
            case 400:
                host.Pointers.Down(5, look);
                break;
            case > 400 and < 520:
                host.Pointers.Move(5, look);
                break;
            case 520:
                host.Pointers.Up(5, look);
                input.PressButton("Crouch");
                break;
            case 521:
                input.ReleaseButton("Crouch");
                input.SetAxis("Horizontal", -0.6f);
                break;
            case 800:
                input.SetAxis("Vertical", 0f);
                input.SetAxis("Horizontal", 0f);
                break;
        }
    }

    private static ulong Digest(EngineHost host)
    {
        var hash = new HashCode();
        hash.Add(host.Time.FrameCount);
        foreach (var go in host.AllObjects(includeInactive: true))
        {
            hash.Add(go.Name);
            hash.Add(go.ActiveInHierarchy);
            hash.Add(go.Transform.Position);
            hash.Add(go.Transform.Rotation);
        }

        return (ulong)(uint)hash.ToHashCode();
    }
}
