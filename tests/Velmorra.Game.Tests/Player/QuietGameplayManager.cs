using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.Tests.Player;

/// <summary>
/// The level controller with its references and hints but none of its opening (no selection,
/// fade or respawn wait): the player is free from the first frame.
/// </summary>
public sealed class QuietGameplayManager : GameplayManager
{
    protected override void Awake() => BecomeInstance();

    protected override void Start()
    {
    }
}
