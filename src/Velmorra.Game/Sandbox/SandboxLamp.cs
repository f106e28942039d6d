using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Sandbox;

/// <summary>A lamp of the loader's sandbox scene: switched by bound events, and says so in the log.</summary>
public sealed class SandboxLamp : Behaviour
{
    public bool lit;
    public float brightness = 1f;

    /// <summary>State: how often it was switched.</summary>
    public int switchCount;

    public void Toggle()
    {
        lit = !lit;
        switchCount++;
        Debug.Log($"Sandbox: {GameObject.Name} {(lit ? "on" : "off")}");
    }

    public void SetBrightness(float value)
    {
        brightness = value;
        Debug.Log($"Sandbox: {GameObject.Name} brightness {value:0.##}");
    }
}
