using System.Numerics;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Game.Player;
using Velmorra.Game.Tests.Automation;
using Velmorra.Game.Tests.Rig;

namespace Velmorra.Game.Tests.Player;

/// <summary>
/// The fixture room (Fixtures/Interaction) loaded headless with the real door and padlock
/// prefabs; the test stands the player somewhere, looks at a point and presses buttons.
/// </summary>
internal sealed class InteractionRoom : SceneRig
{
    public InteractionRoom()
        : base("velmorra-interact-", null, dir => GameBoot.CreateHost(
            new LaunchOptions { Headless = true, DataDirectory = dir, ContentRoots = [Fixtures.Root("Interaction")] },
            typeof(QuietGameplayManager).Assembly))
    {
        Host.Scenes.LoadNow("InteractionRoom");
        Step(5);
        Flow = (QuietGameplayManager)LevelFlow.GameplayManager.Instance!;
        Audio.Clear();
    }

    public PlayerController Player => Flow.player;

    public Inventory Inventory => Flow.inventory;

    public Interact Interact => Host.FindFirst<Interact>()!;

    // Kept from the start: a test may destroy the level's flow object and go on playing.
    public QuietGameplayManager Flow { get; }

    public RecordingAudioBackend Audio => (RecordingAudioBackend)AudioSystem.For(Host).Backend;

    public bool ButtonLit => Interact.interactButton!.Enabled;

    /// <summary>An object inside a placed prefab, by its path of names below the prefab's root ("Hinge/Leaf/SideA").</summary>
    public GameObject Part(string root, string path) =>
        Object(root).Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no '{path}' below '{root}'");

    /// <summary>Stands the player at a floor point and turns the view to the target (a few frames to settle).</summary>
    public void LookFrom(float x, float z, Vector3 target)
    {
        Player.Transform.Position = new Vector3(x, 0.91f, z);
        Step(2);
        Face(target);
        Step(2);
    }

    /// <summary>Turns the body (yaw) and the head (pitch) so the eye looks at the target.</summary>
    public void Face(Vector3 target)
    {
        var eye = Interact.Transform.Position;
        var d = target - eye;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        Player.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        Player.cameraTransform.LocalRotation = Rotation.Euler(pitch, 0, 0);
    }

    /// <summary>Looks at an object's centre from a spot on the floor.</summary>
    public void LookAt(string name, float x, float z) => LookFrom(x, z, Object(name).Transform.Position);

    /// <summary>One frame with the button down, then released.</summary>
    public void Press(string button)
    {
        Host.Input.PressButton(button);
        Step();
        Host.Input.ReleaseButton(button);
    }

    /// <summary>Takes the named item into the hand the way the game does: look at it and press.</summary>
    public void Take(string item)
    {
        var at = Object(item).Transform.Position;
        LookFrom(at.X, at.Z - 1.5f, at);
        Press("Interact");
        Assert.Same(Object(item), Inventory.CurrentItem);
    }

    public IReadOnlyList<AudioVoice> PlaysOf(string clip) => Audio.PlaysOf(clip).ToList();
}
