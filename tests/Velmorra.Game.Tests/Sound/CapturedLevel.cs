using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Tests.Levels;

namespace Velmorra.Game.Tests.Sound;

/// <summary>
/// The first house, headless, with its sound captured from the first frame into a WAV file, and
/// every frame's levels of each voice kept, so a test can say what one sound did in the mix.
/// </summary>
internal sealed class CapturedLevel : IDisposable
{
    private readonly string _wav = Path.Combine(Path.GetTempPath(), $"velmorra-level-{Guid.NewGuid():N}.wav");
    private readonly List<VoiceLevels> _block = new();
    private CaptureAudioBackend? _capture;

    public CapturedLevel(Action<LevelRig>? beforeFirstFrame = null)
    {
        Rig = new LevelRig(beforeFirstFrame: r =>
        {
            _capture = CaptureAudioBackend.ToFile(_wav, () => r.Host.Time.UnscaledTimeAsDouble);
            AudioSystem.For(r.Host).Backend = _capture;
            beforeFirstFrame?.Invoke(r);
        });
        Note();
    }

    public LevelRig Rig { get; }

    public CaptureAudioBackend Capture => _capture!;

    public Game.Enemy.Enemy Ghost => Rig.Flow.enemy;

    /// <summary>Each frame's block of each voice, with the unscaled time at the frame's end.</summary>
    public List<(double Time, VoiceLevels Levels)> Blocks { get; } = new();

    public Vector3 Ears => AudioSystem.For(Rig.Host).ListenerPose.Position;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Rig.Step();
            Note();
        }
    }

    public void RunUntil(Func<bool> condition, double timeout, string what)
    {
        var start = Rig.Host.Time.UnscaledTimeAsDouble;
        while (!condition())
        {
            Assert.True(Rig.Host.Time.UnscaledTimeAsDouble - start < timeout, $"timed out after {timeout} s waiting for {what}");
            Step();
        }
    }

    public void UntilGhostIsOut() => RunUntil(() => Ghost.GameObject.ActiveInHierarchy && !Rig.Player.locked, 20, "the first respawn");

    /// <summary>Stands the player on the floor facing a yaw (0 north, 90 east).</summary>
    public void PlacePlayer(float x, float y, float z, float yaw)
    {
        Rig.Player.Transform.SetPositionAndRotation(new Vector3(x, y + 0.91f, z), Rotation.Euler(0, yaw, 0));
        Rig.Player.cameraTransform.LocalRotation = Quaternion.Identity;
    }

    public void PlaceGhost(float x, float z, float yaw)
    {
        Assert.True(Ghost.agent.Warp(new Vector3(x, 0, z)), "the ghost's spot is off the mesh");
        Ghost.Transform.Rotation = Rotation.Euler(0, yaw, 0);
    }

    /// <summary>The blocks of voices of clips whose names start so, since a time.</summary>
    public IEnumerable<(double Time, VoiceLevels Levels)> Of(string clipPrefix, double since = 0) =>
        Blocks.Where(b => b.Time >= since && b.Levels.ClipName.StartsWith(clipPrefix, StringComparison.Ordinal));

    /// <summary>Closes the capture and reads the file back as the speakers would have played it.</summary>
    public AudioClip Finish()
    {
        _capture!.Dispose();
        return WavFile.Read(_wav);
    }

    public void Dispose()
    {
        _capture?.Dispose();
        Rig.Dispose();
        File.Delete(_wav);
    }

    private void Note()
    {
        var now = Rig.Host.Time.UnscaledTimeAsDouble;
        _capture!.Mixer.CopyLastBlocks(_block);
        foreach (var b in _block)
        {
            Blocks.Add((now, b));
        }
    }
}
