namespace Velmorra.Game.Level;

/// <summary>What an <see cref="ObjectSaveID"/> keeps of its object in the save file.</summary>
public enum ObjectType
{
    item = 0,
    door = 1,
    switchable = 2,
    puzzle = 3,
    locks = 4,
    triggerEvent = 5,
}
