namespace Velmorra.Game.LevelFlow;

/// <summary>The standard-mode flow controller under the name some scenes carry; it adds nothing.</summary>
public sealed class NormalModeGameplayManager : GameplayManager
{
}
