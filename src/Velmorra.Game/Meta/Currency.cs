namespace Velmorra.Game.Meta;

public enum Currency
{
    /// <summary>The only currency of the game.</summary>
    VOZIRIDUZU = 0,
}
