namespace Velmorra.Game.Meta;

/// <summary>
/// One difficulty of an act in one mode, authored in the catalogue and never changed at run time.
/// Standard-mode and ghost-mode tuning sit side by side; each level reads only its own.
/// </summary>
public sealed class DifficultyVelmorraOstrelSO
{
    public int arc;
    public string difficultyName = string.Empty;

    /// <summary>The record's position in its list; the unlock rules compare it with the progress counter.</summary>
    public int difficultyId;

    public string difficultyDesc = string.Empty;

    /// <summary>Ghost mode: prey to catch to win.</summary>
    public int enemyAmount;

    /// <summary>Standard mode: the way out stays shut until the ghost is tamed.</summary>
    public bool hasSpecialRequirement;

    public long priceInstantUnlock;

    /// <summary>Currency of the price, and of what a win or a loss here pays.</summary>
    public Currency priceCurrency;

    public Currency rewardCurrency;
    public long rewardAmount;
    public ModeSO? modeSo;

    /// <summary>Chooses which progress counter the unlock rules use.</summary>
    public Modes mode;

    public bool hasOpeningCutscene;
    public bool hasWinningEndingCutscene;
    public bool hasSecretEndingCutscene;

    /// <summary>Standard mode: lives at the start of the level.</summary>
    public int lifeAmount;

    /// <summary>Standard mode: the ghost's movement speed.</summary>
    public float enemyMovementSpeed;

    public float enemyRangeVision;
    public bool ghostMode;

    /// <summary>Ghost mode: the level's time limit in seconds.</summary>
    public float timePreyEscape;

    /// <summary>Ghost mode: the player's ghost's movement speed.</summary>
    public float playerMovementSpeed;

    public override string ToString() => $"{mode} {difficultyId} \"{difficultyName}\"";
}
