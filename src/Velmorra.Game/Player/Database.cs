namespace Velmorra.Game.Player;

/// <summary>One item record of the level's catalogue: which hand anchor holds the item.</summary>
public sealed class Database
{
    public string name = string.Empty;
    public int id;
    public string? template;
    public int handPosID;
}
