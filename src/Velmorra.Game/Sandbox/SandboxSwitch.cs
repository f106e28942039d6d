using System.Collections;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;

namespace Velmorra.Game.Sandbox;

/// <summary>
/// The sandbox scene's switch: after a delay it flips once, raising its bound event, then
/// reports the lamps it knows. It exists so the loader and the automation mode have a scene from day one.
/// </summary>
public sealed class SandboxSwitch : Behaviour
{
    public float delay = 0.5f;
    public List<SandboxLampSlot> slots = new();
    public Transform? pointAt;
    public SceneEvent onFlipped = new();

    /// <summary>State: flips so far.</summary>
    public int flips;

    public void Flip()
    {
        flips++;
        Debug.Log("Sandbox: switch flipped");
        onFlipped.Invoke();
        foreach (var slot in slots)
        {
            Debug.Log($"Sandbox: {slot.label} is {(slot.lamp != null && slot.lamp.lit ? "on" : "off")}");
        }
    }

    protected override void Start()
    {
        if (pointAt != null)
        {
            Transform.LookAt(pointAt.Position);
        }

        StartCoroutine(FlipLater());
    }

    private IEnumerator FlipLater()
    {
        yield return new WaitForSeconds(delay);
        Flip();
    }
}
