namespace Velmorra.Game.Meta;

/// <summary>A mode as authored in the catalogue. Nothing reads it; difficulties may point at one.</summary>
public sealed class ModeSO
{
    public Modes mode;
    public string modeDesc = string.Empty;
}
