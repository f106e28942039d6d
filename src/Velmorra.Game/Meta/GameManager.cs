using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Persistence;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Meta;

/// <summary>
/// The player's profile for the whole run: the catalogue, the current selection, the wallet and
/// the progress counters, kept in the encrypted profile store. The first copy survives scene
/// changes; any later copy removes itself.
/// </summary>
public sealed class GameManager : Behaviour
{
    private static readonly HostSingleton<GameManager> Slot = new();

    /// <summary>The run's live profile (null once its object is destroyed).</summary>
    public static GameManager? Instance => Slot.Current;

    /// <summary>The live profile when it belongs to this host (a finished game's does not count).</summary>
    public static GameManager? In(EngineHost host) => Slot.In(host);

    /// <summary>Raised after every store of the balance; currency displays subscribe at run time.</summary>
    public event Action? onVoziriduzuMoneyChanges;

    /// <summary>The currency's icon, by its content name.</summary>
    public string? voziriduzuIcon;

    /// <summary>Plays interface sounds; the profile object's own source.</summary>
    public AudioSource? audioSource;

    public AudioClip? buttonClickSfx;
    public ActChapterSO? currentActChapter;
    public DifficultyVelmorraOstrelSO? currentSelectedLevel;
    public List<ActChapterSO> actChapters = new();
    public EncryptedStoreSettings? settingPass;

    public const string VOZIRIDUZU_MONEY = "VOZIRIDUZU_MONEY";
    public const string ACT1_PROGRESS = "ACT1_PROGRESS";
    public const string ACT1_GHOST_MODE_PROGRESS = "ACT1_GHOST_MODE_PROGRESS";
    public const string ACT2_PROGRESS = "ACT2_PROGRESS";
    public const string ACT2_GHOST_MODE_PROGRESS = "ACT2_GHOST_MODE_PROGRESS";
    public const string QUALITY_LEVEL = "QualityLevel";

    private EncryptedStore? _store;

    public long VoziriduzuMoney
    {
        get => Store.GetLong(VOZIRIDUZU_MONEY, 0, Settings);
        set
        {
            Store.SetLong(VOZIRIDUZU_MONEY, value, Settings);
            RaiseMoneyChanged();
        }
    }

    public int Act1_Progress
    {
        get => GetProgress(0, Modes.STANDARD_MODE);
        set => SetProgress(0, Modes.STANDARD_MODE, value);
    }

    public int Act1_Ghost_Mode_Progress
    {
        get => GetProgress(0, Modes.GHOST_MODE);
        set => SetProgress(0, Modes.GHOST_MODE, value);
    }

    public int Act2_Progress
    {
        get => GetProgress(1, Modes.STANDARD_MODE);
        set => SetProgress(1, Modes.STANDARD_MODE, value);
    }

    public int Act2_Ghost_Mode_Progress
    {
        get => GetProgress(1, Modes.GHOST_MODE);
        set => SetProgress(1, Modes.GHOST_MODE, value);
    }

    public int QualityLevel
    {
        get => Store.GetInt(QUALITY_LEVEL, 0, Settings);
        set => Store.SetInt(QUALITY_LEVEL, value, Settings);
    }

    private EncryptedStore Store => _store ??= new EncryptedStore(Host.App.PersistentDataPath, Host.Log);

    // A currency display set up before the profile's start step would otherwise find no settings.
    private EncryptedStoreSettings Settings => settingPass ??= CreateSettings();

    private DifficultyVelmorraOstrelSO SelectedLevel =>
        currentSelectedLevel ?? throw new InvalidOperationException("No difficulty is selected.");

    private ActChapterSO CurrentAct =>
        currentActChapter ?? throw new InvalidOperationException("No act is selected.");

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();

        // A profile left behind by another, finished game (a test's host) does not count.
        if (Slot.Claim(this))
        {
            Host.DontDestroyOnLoad(GameObject);
        }
        else
        {
            Destroy(GameObject);
        }
    }

    protected override void Start()
    {
        if (Instance != this)
        {
            return;
        }

        settingPass = CreateSettings();
        ChangeQuality(QualityLevel);

        // Until the selection screen has chosen, a level started from the menu plays what that
        // screen shows first (the first act's first standard difficulty) instead of failing.
        if (currentSelectedLevel == null && actChapters.Count > 0)
        {
            currentActChapter ??= actChapters[0];
            currentSelectedLevel = currentActChapter.standardDifficultySos.FirstOrDefault();
        }
    }

    protected override void OnDestroy() => Slot.Release(this);

    public void IncreaseMoney(Currency currency, long amount)
    {
        if (currency == Currency.VOZIRIDUZU)
        {
            VoziriduzuMoney = SaturatingAdd(VoziriduzuMoney, amount);
        }
    }

    /// <summary>Pays the win reward of the selected difficulty: 0.8 to 1.5 times its reward.</summary>
    public long IncreaseMoney() => PayShare(0.8f, 1.5f);

    /// <summary>Pays the loss consolation of the selected difficulty: 0.05 to 0.4 times its reward.</summary>
    public long IncreaseMoneyLose() => PayShare(0.05f, 0.4f);

    /// <summary>Spends the price if the balance covers it.</summary>
    public bool CanBuy(Currency currency, long price)
    {
        if (currency != Currency.VOZIRIDUZU || VoziriduzuMoney < price)
        {
            return false;
        }

        VoziriduzuMoney -= price;
        return true;
    }

    /// <summary>Only the next locked difficulty may be bought (the screen offers locked ones only).</summary>
    public bool CheckAllowedToBuy()
    {
        var level = SelectedLevel;
        return !TryGetProgress(CurrentAct.actId, level.mode, out var progress) || level.difficultyId <= progress;
    }

    /// <summary>After a win: winning the highest unlocked difficulty unlocks the next.</summary>
    public void IncreaseLevelProgress()
    {
        var level = SelectedLevel;
        var actId = CurrentAct.actId;
        if (TryGetProgress(actId, level.mode, out var progress) && level.difficultyId + 1 == progress)
        {
            Raise(actId, level.mode, progress);
        }
    }

    /// <summary>After a purchase: buying the next locked difficulty unlocks it.</summary>
    public void IncreaseLevelProgressBuy()
    {
        var level = SelectedLevel;
        var actId = CurrentAct.actId;
        if (TryGetProgress(actId, level.mode, out var progress) && level.difficultyId == progress)
        {
            Raise(actId, level.mode, progress);
        }
    }

    public void UnlockGhostMode()
    {
        var actId = CurrentAct.actId;
        if (TryGetProgress(actId, Modes.GHOST_MODE, out var progress) && progress <= 0)
        {
            SetProgress(actId, Modes.GHOST_MODE, progress + 1);
        }
    }

    public void SetCurrentActChapter(int actChapter) => currentActChapter = actChapters[actChapter];

    /// <summary>The act with the id (or the first act), then the mode's list at the difficulty's position.</summary>
    public DifficultyVelmorraOstrelSO GetVelmorraSO(int actId, Modes mode, int difficultyId)
    {
        var act = actChapters.Find(a => a.actId == actId) ?? actChapters[0];
        var list = mode == Modes.GHOST_MODE ? act.ghostModeDifficultySos : act.standardDifficultySos;
        return list[difficultyId];
    }

    public string? GetCurrencyIcon(Currency currency) => voziriduzuIcon;

    public void ChangeQuality(int qualityLevel)
    {
        Host.Quality.ShadowsEnabled = false;
        Host.Quality.SetLevel(qualityLevel);
        QualityLevel = qualityLevel;
    }

    public void PlayButtonSfx() => audioSource!.PlayOneShot(buttonClickSfx);

    public void PlaySfx(AudioClip clip) => audioSource!.PlayOneShot(clip);

    /// <summary>Deletes the profile file: every persistent value is back to its default.</summary>
    public void DeleteSaveFile() => Store.DeleteFile(Settings);

    public void TestIncreaseLevelProgress(ActChapterSO chapterToComplete)
    {
        if (TryGetProgress(chapterToComplete.actId, Modes.STANDARD_MODE, out var progress))
        {
            SetProgress(chapterToComplete.actId, Modes.STANDARD_MODE, progress + 1);
        }
    }

    public void TestIncreaseLevelProgressGhostMode(ActChapterSO chapterToComplete)
    {
        if (TryGetProgress(chapterToComplete.actId, Modes.GHOST_MODE, out var progress))
        {
            SetProgress(chapterToComplete.actId, Modes.GHOST_MODE, progress + 1);
        }
    }

    private static EncryptedStoreSettings CreateSettings() =>
        new(StoreEncryption.Aes, ProfileBuildSettings.PassPhrase);

    /// <summary>Pays a share of the selected difficulty's reward; returns the amount drawn.</summary>
    private long PayShare(float low, float high)
    {
        var level = SelectedLevel;
        // Single-precision on purpose: large rewards lose their low digits as they always have.
        float reward = level.rewardAmount;
        var drawn = (long)Random.Range(low * reward, high * reward);
        IncreaseMoney(level.priceCurrency, drawn);
        return drawn;
    }

    private void Raise(int actId, Modes mode, int progress)
    {
        if (actId == 0 && mode == Modes.STANDARD_MODE)
        {
            Debug.Log("Apakah masuk sini?");
        }

        SetProgress(actId, mode, progress + 1);
    }

    /// <summary>The progress counter of an act and mode; 0 for an act with no counter.</summary>
    public int GetProgress(int actId, Modes mode)
    {
        TryGetProgress(actId, mode, out var progress);
        return progress;
    }

    private bool TryGetProgress(int actId, Modes mode, out int progress)
    {
        if (!ProgressKeys.Has(actId))
        {
            progress = 0;
            return false;
        }

        progress = Store.GetInt(ProgressKeys.For(actId, mode), ProgressKeys.StartValue(actId, mode), Settings);
        return true;
    }

    private void SetProgress(int actId, Modes mode, int value)
    {
        if (ProgressKeys.Has(actId))
        {
            Store.SetInt(ProgressKeys.For(actId, mode), value, Settings);
        }
    }

    private void RaiseMoneyChanged()
    {
        var handlers = onVoziriduzuMoneyChanges;
        if (handlers == null)
        {
            return;
        }

        // One broken display must not keep the others from showing the new balance.
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                Debug.Error($"A listener of {nameof(onVoziriduzuMoneyChanges)} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private static long SaturatingAdd(long a, long b)
    {
        var sum = unchecked(a + b);
        // Overflow flips the sign against both operands; keep the balance at the edge instead.
        return ((a ^ sum) & (b ^ sum)) < 0 ? (b > 0 ? long.MaxValue : long.MinValue) : sum;
    }
}
