using Velmorra.Engine.Scenes;

namespace Velmorra.Game.LevelFlow;

/// <summary>Marks a cutscene's skip control; what it does is bound in the scene.</summary>
public sealed class SkipButton : Behaviour
{
}
