using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Content;

/// <summary>A component with a field of every kind a scene file can set, and operations that journal their calls.</summary>
public sealed class Probe : Behaviour, IProbeTarget
{
    public int count;
    [Velmorra.Engine.Physics.LayerMaskField]
    public int seeLayers;
    public float speed;
    public string? label;
    public bool flag;
    public ProbeMood mood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public ProbeColour tint;
    public float? maybe = 1f;
    public List<ProbeSpot> spots = new();
    public int[] numbers = [];
    public Dictionary<string, int> counts = new();
    public Probe? partner;
    public IProbeTarget? anyTarget;
    public GameObject? target;
    public Transform? anchor;
    public SceneEvent onFired = new();
    public SceneEvent<float> onValue = new();

    public int Level { get; set; }

    public List<string> Calls { get; } = new();

    /// <summary>What the set-up step saw: scene values must all be in place by then.</summary>
    public string? SeenAtAwake { get; private set; }

    public void Fire() => Calls.Add("Fire");

    public void Take(int n) => Calls.Add($"Take:{n}");

    public void Receive(float v) => Calls.Add($"Receive:{v}");

    public void Greet(string who) => Calls.Add($"Greet:{who}");

    protected internal override void Awake() =>
        SeenAtAwake = $"partner={partner?.GameObject.Name ?? "none"} spots={spots.Count} bindings={onFired.Bindings.Count}";
}
