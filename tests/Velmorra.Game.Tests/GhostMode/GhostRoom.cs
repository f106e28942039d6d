using System.Numerics;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Meta;
using Velmorra.Game.Tests.Automation;
using Velmorra.Game.Tests.Meta;
using Velmorra.Game.Tests.Rig;

namespace Velmorra.Game.Tests.GhostMode;

/// <summary>
/// The ghost-mode fixture room (Fixtures/GhostMode) loaded headless, optionally with a profile
/// that has the act's first ghost-mode difficulty selected, as a level started from the menu.
/// </summary>
internal sealed class GhostRoom : SceneRig
{
    public GhostRoom(bool withProfile = false, int seed = 12345, Action<EngineHost>? beforeLoad = null, Action<EngineHost>? beforeFirstFrame = null)
        : base("velmorra-ghostmode-", null, dir => GameBoot.CreateHost(
            new LaunchOptions { Headless = true, DataDirectory = dir, Seed = seed, ContentRoots = [Fixtures.Root("GhostMode")] },
            typeof(GhostRoom).Assembly))
    {
        if (withProfile)
        {
            var go = Host.CreateObject("GameManager");
            Profile = go.AddComponent<GameManager>();
            Profile.actChapters = ProfileRig.Catalogue.Acts;
            Host.Step(Dt);
            Profile.SetCurrentActChapter(0);
            Profile.currentSelectedLevel = Profile.GetVelmorraSO(Profile.currentActChapter!.actId, Modes.GHOST_MODE, 0);
        }

        beforeLoad?.Invoke(Host);
        Host.Scenes.LoadNow("GhostModeRoom");
        beforeFirstFrame?.Invoke(Host);
        Step();
    }

    public GameManager? Profile { get; }

    public GhostModeGameplayManager Flow => GhostModeGameplayManager.Instance!;

    public PlayerGhostController Ghost => Flow.player;

    public HumanHideTeleport Mover => Flow.humanHideTeleport;

    public GameObject Prey => Mover.human;

    public RecordingAudioBackend Audio => (RecordingAudioBackend)AudioSystem.For(Host).Backend;

    public int PlaysOf(string clip) => Audio.PlaysOf(clip).Count();

    /// <summary>Puts the ghost at a distance from the prey along x (the ghost's height does not count).</summary>
    public void GhostAtDistance(float distance)
    {
        var p = Prey.Transform.Position;
        Ghost.Transform.Position = new Vector3(p.X + distance, p.Y, p.Z);
    }
}
