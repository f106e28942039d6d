using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Level;

/// <summary>One face of a door, on the object rays hit; the face decides which way the door swings.</summary>
public sealed class DoorSiders : Behaviour
{
    /// <summary>0 opens with the door's first clip; any other value with its second.</summary>
    public int doorSideID;
    public Door genDoor = null!;

    public void InteractWithDoor() => genDoor.InteractDoor(doorSideID);
}
