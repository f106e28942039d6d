/*
 * Builds a small scene of floor, door and player, then times the interaction ray by itself and a
 * full frame around it. Setup wires the player, eye and button while they are unborn, births them,
 * steps ten frames and checks that the ray hits. DoorSwinger sits on the eye and calls the door in
 * each update, so the door moves only when the host is stepped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Level;
using Velmorra.Game.Player;

namespace Velmorra.Bench.Level;

/// <summary>
/// The player's hand: the interaction ray meeting a door face (every frame of play does this),
/// and a whole frame in which that door keeps swinging open and shut in front of the player.
/// </summary>
[MemoryDiagnoser]
public class InteractionBenchmark
{
    /// <summary>
    /// Created with the instance, before Setup hands it to the host as its data directory, and
    /// deleted in Cleanup.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("velmorra-bench-interact-").FullName;
    private EngineHost _host = null!;
    private Interact _interact = null!;
    private Door _door = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = _dataDir });
        var floor = _host.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var doorObject = SceneContent.For(_host).Instantiate("Door", new Vector3(0, 0, 2), Quaternion.Identity);
        _door = doorObject.GetComponent<Door>()!;

        var scene = _host.Scenes.ActiveScene;
        var player = _host.CreateUnborn("Player", scene);
        player.Tag = "Player";
        player.Layer = 3;
        // With the eye 0.7 above this point, the ray starts at height 1.61 and z = 0.5. The door
        // stands at z = 2, about 1.5 ahead and within the ray distance of 2.5.
        player.Transform.Position = new Vector3(0.3f, 0.91f, 0.5f);
        var inventory = player.AddComponent<Inventory>();
        inventory.database = player.AddComponent<ItemsDatabase>();
        var eye = _host.CreateUnborn("Eye", scene);
        eye.Transform.SetParent(player.Transform, worldPositionStays: false);
        eye.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var button = _host.CreateUnborn("InteractButton", scene);
        _interact = eye.AddComponent<Interact>();
        _interact.rayDistance = 2.5f;
        // A bit mask, not a layer number: only bit 10 is set, so only layer 10 is selected.
        _interact.interactLayers = 1 << 10;
        _interact.interactTag = "Interactable";
        _interact.enemyTag = "Enemy";
        _interact.inventory = inventory;
        _interact.interactButton = button.AddComponent<Image>();
        eye.AddComponent<DoorSwinger>().door = _door;
        // Birth comes after the fields are assigned, so the components start with their references
        // in place. The eye is not passed in itself; it is already a child of the player.
        _host.Birth(button);
        _host.Birth(player);
        for (var i = 0; i < 10; i++)
        {
            _host.Step(0.02f);
        }

        // A ray that misses would leave both benchmarks measuring a scene without the interaction.
        if (_interact.RayCastCheck() == null)
        {
            throw new InvalidOperationException("The ray does not meet the door.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// Steps no frame, so the door keeps the pose that the setup frames left it in.
    /// </summary>
    [Benchmark]
    public GameObject? RayAtDoor() => _interact.RayCastCheck();

    [Benchmark]
    public void FrameWithSwingingDoor() => _host.Step(0.02f);

    /// <summary>Opens the door as soon as it has shut, and shuts it as soon as it has opened.</summary>
    public sealed class DoorSwinger : Behaviour
    {
        public Door door = null!;

        /// <summary>
        /// Calls the door in every update without looking at its state, so whether a call starts a
        /// movement is left to InteractDoor.
        /// </summary>
        protected override void Update() => door.InteractDoor(0);
    }
}
