namespace Velmorra.Game.Meta;

/// <summary>One act (chapter) of the catalogue: its two modes, their difficulties and scenes.</summary>
public sealed class ActChapterSO
{
    /// <summary>0 for the first act, 1 for the second; selects the act's progress counters.</summary>
    public int actId;

    public string ActName = string.Empty;
    /// <summary>The act's picture on the selection screen, by its content name.</summary>
    public string? ActScreenshot;

    /// <summary>In unlocking order: position 0 is playable first.</summary>
    public List<DifficultyVelmorraOstrelSO> standardDifficultySos = new();

    public List<DifficultyVelmorraOstrelSO> ghostModeDifficultySos = new();
    public string standardModeSceneName = string.Empty;
    public string ghostModeSceneName = string.Empty;
    public long ghostModePrice;
    public Currency ghostModeCurrency;

    /// <summary>The standard mode's scene is not built yet: the selection screen shows "Coming soon" and sells nothing of it.</summary>
    public bool standardModeComingSoon;

    /// <summary>The same for the ghost mode.</summary>
    public bool ghostModeComingSoon;

    /// <summary>Whether the mode's scene is still to come.</summary>
    public bool IsComingSoon(Modes mode) => mode == Modes.GHOST_MODE ? ghostModeComingSoon : standardModeComingSoon;

    public string SceneName(Modes mode) => mode == Modes.GHOST_MODE ? ghostModeSceneName : standardModeSceneName;

    public override string ToString() => $"act {actId} \"{ActName}\"";
}
