namespace Velmorra.Game.Level;

/// <summary>A save file that reads as XML but not as a level's save.</summary>
internal sealed class SaveFileException(string message) : Exception(message);
