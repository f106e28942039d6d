using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Player;

/// <summary>The level's item records, in order; the first record of an id decides.</summary>
public sealed class ItemsDatabase : Behaviour
{
    public List<Database> Items = new();
}
