using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Player;

/// <summary>A pickable object: its id, pickup sound and the hint position picking it up reaches.</summary>
public sealed class Item : Behaviour
{
    public int itemID;
    public string itemName = string.Empty;
    public AudioClip? pickupSound;
    public int isProgressiveItem;
}
