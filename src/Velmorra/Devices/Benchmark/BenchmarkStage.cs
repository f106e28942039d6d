using Velmorra.Engine.Animation;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Devices.Benchmark;

/// <summary>Sets a scene up for timing or comparing frames: brought up as the game does, its opening past, the ghost still.</summary>
internal static class BenchmarkStage
{
    // The level's opening (cutscene, fade, the first respawn wait) is stepped through undrawn first.
    private const float SettleSeconds = 16f;

    /// <summary>The scene as the game brings it up (the start scene's profile and a selection first), then its opening stepped through.</summary>
    public static void Bring(EngineHost host, string scene, float frameTime)
    {
        if (!host.Scenes.IsRegistered(scene))
        {
            throw new ArgumentException($"No scene '{scene}' in the content.");
        }

        Automation.StartScene.BringUp(host);
        Automation.StartScene.Select(null, scene);
        host.Scenes.LoadNow(scene);
        for (var i = 0; i < SettleSeconds / frameTime; i++)
        {
            host.Step(frameTime);
        }
    }

    /// <summary>Stops the ghost's own doings (her animation plays on) and returns what puts her back on her spot each frame.</summary>
    public static Action? HoldGhost(EngineHost host, string scene)
    {
        var ghost = host.FindWithTag("Enemy");
        if (ghost == null)
        {
            return null;
        }

        var spot = BenchmarkPaths.GhostSpotFor(scene) ?? (ghost.Transform.Position, ghost.Transform.EulerAngles.Y);

        var behaviours = new List<Behaviour>();
        ghost.GetComponents(behaviours);
        foreach (var b in behaviours)
        {
            if (b is not Animator)
            {
                b.Enabled = false;
            }
        }

        var rotation = Rotation.Euler(0f, spot.Yaw, 0f);
        return () => ghost.Transform.SetPositionAndRotation(spot.Position, rotation);
    }

}
