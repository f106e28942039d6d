namespace Velmorra.Game.Sandbox;

/// <summary>A lamp the sandbox switch reports on, with the label it uses.</summary>
public sealed class SandboxLampSlot
{
    public string label = string.Empty;
    public SandboxLamp? lamp;
}
