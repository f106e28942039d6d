namespace Velmorra.Game.Meta;

/// <summary>
/// An older ghost-mode difficulty record. No act refers to it; the ghost mode reads the ghost
/// fields of <see cref="DifficultyVelmorraOstrelSO"/> instead.
/// </summary>
public sealed class DifficultyGhostModeVelmorraOstrelSO
{
    public int arcId;
    public int difficultyId;
    public float timePreyEscape;
    public float playerMovementSpeed;
    public int preyAmount;
    public string difficultyDesc = string.Empty;
    public bool hasSpecialRequirement;
    public long priceInstantUnlock;
}
