using Velmorra.Engine.Scenes;

namespace Velmorra.Game.LevelFlow;

/// <summary>Marks the object that groups a level's cutscenes; it has no behaviour of its own.</summary>
public sealed class CutsceneManager : Behaviour
{
}
