using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Tests.Player;

/// <summary>A listener for bound events: counts its calls.</summary>
public sealed class EventCounter : Behaviour
{
    public int calls;

    public void Count() => calls++;
}
