using System.Numerics;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Scenes;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Automation;
using Velmorra.Game.Tests.Meta;
using Velmorra.Game.Tests.Rig;

namespace Velmorra.Game.Tests.Enemy;

/// <summary>
/// The ghost's fixture house (Fixtures/Ghost) with the real level flow on the first act's easiest
/// difficulty, run headless until the first respawn has placed the ghost at waypoint 0 and freed
/// the player in the booth no ray reaches. Tests then stand the two where they need them.
/// </summary>
internal sealed class GhostHouse : SceneRig
{
    private static readonly LevelCatalogue Catalogue = LevelCatalogue.Load(TestContent.File(LevelCatalogue.FileName));

    public GhostHouse(int seed = 7, bool untilRespawn = true)
        : base("velmorra-ghost-", null, dir => GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = dir, Seed = seed, ContentRoots = [Fixtures.Root("Ghost")] }))
    {
        var profile = Host.CreateObject("GameManager").AddComponent<GameManager>();
        profile.actChapters = Catalogue.Acts;
        profile.SetCurrentActChapter(0);
        profile.currentSelectedLevel = profile.GetVelmorraSO(profile.currentActChapter!.actId, Modes.STANDARD_MODE, 0);
        Host.Scenes.LoadNow("GhostHouse");
        if (untilRespawn)
        {
            // The flow holds the ghost back for its 3-second respawn wait.
            Step();
            RunUntil(() => Ghost.GameObject.ActiveInHierarchy, 5f, "the first respawn");
            Step(2);
        }
    }

    // The house's waits count in the level's own time.
    protected override double Clock => Host.Time.TimeAsDouble;

    public GameplayManager Flow => GameplayManager.Instance!;

    public PlayerController Player => Flow.player;

    public Game.Enemy.Enemy Ghost => Flow.enemy;

    public NavMeshAgent Agent => Ghost.agent;

    public RecordingAudioBackend Audio => (RecordingAudioBackend)AudioSystem.For(Host).Backend;

    public AudioSource Danger => Flow.dangerAmbient;

    public HidePlace Bed => Get<HidePlace>("Bed");

    public HidePlace Chest => Get<HidePlace>("Chest");

    public IEnumerable<LogLine> Complaints => Host.Log.Lines.Where(l => l.Level != LogLevel.Info);

    /// <summary>Places the ghost on the floor facing a yaw, standing, with its path forgotten.</summary>
    public void PlaceGhost(float x, float z, float yaw)
    {
        Assert.True(Agent.Warp(new Vector3(x, 0, z)), "the ghost's spot is off the mesh");
        Ghost.Transform.Rotation = Rotation.Euler(0, yaw, 0);
    }

    /// <summary>Stands the player on the floor facing a yaw (level view).</summary>
    public void PlacePlayer(float x, float z, float yaw = 0f)
    {
        Player.Transform.SetPositionAndRotation(new Vector3(x, 0.91f, z), Rotation.Euler(0, yaw, 0));
        Player.cameraTransform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Puts the player back in the booth, out of every ray.</summary>
    public void ShutPlayerAway() => PlacePlayer(14, 14);

    /// <summary>Holds the stick: the player walks (and counts as moving) while it is held.</summary>
    public void Walk(float vertical) => Host.Input.SetAxis("Vertical", vertical);

    /// <summary>Seconds from <paramref name="since"/> until the flow's kill wait ends (its fade-in starts).</summary>
    public double KillWaitSince(double since)
    {
        RunUntil(() => Flow.fadeScreen.IsPlaying(Flow.fadeInAnimName), 6, "the end of the kill wait");
        return Host.Time.TimeAsDouble - since;
    }

    public double Now => Host.Time.TimeAsDouble;

    /// <summary>Runs until the flow has respawned the player after a kill (it frees the player).</summary>
    public void UntilRespawn() => RunUntil(() => !Player.locked, 12, "the respawn");

    public float Distance(Vector3 point) => Vector3.Distance(Ghost.Transform.Position, point);

    public IReadOnlyList<AudioVoice> PlaysOf(string clip) => Audio.PlaysOf(clip).ToList();
}
