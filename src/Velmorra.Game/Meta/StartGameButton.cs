using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Meta;

/// <summary>The selection screen's start button: plays an unlocked difficulty or sells a locked one.</summary>
public sealed class StartGameButton : Behaviour
{
    public const string StartJumpscareClip = "Main Menu Start Jumpscare";

    /// <summary>The question of the purchase popup for a difficulty; {0} is its name.</summary>
    public const string UnlockDifficultyText = "Unlock {0}?";

    public LevelSelection _levelSelection = null!;
    public GameObject? playTextGO;
    public ClipPlayer? velmorraMainMenuAnim;
    public AudioClip? startGameSfx;
    public GameObject? lightVelmorra;
    public GameObject? buyGroupGo;
    public TextLabel? priceText;
    public Image? currencyIcon;
    public long priceBuy;
    public Button? _button;

    /// <summary>The "Coming soon" label, shown instead of play or a price while the level is not built.</summary>
    public GameObject? comingSoonGO;

    protected override void Awake() => _button = GetComponent<Button>();

    public void SetPlayButton()
    {
        buyGroupGo?.SetActive(false);
        comingSoonGO?.SetActive(false);
        playTextGO?.SetActive(true);
        SetInteractable(true);
        SetAction(OnStartPlaying);
    }

    /// <summary>A level still to come: says so, and the button neither starts nor sells anything.</summary>
    public void SetComingSoon()
    {
        buyGroupGo?.SetActive(false);
        playTextGO?.SetActive(false);
        comingSoonGO?.SetActive(true);
        SetAction(null);
        SetInteractable(false);
    }

    public void SetBuyButton(long priceBuy, string? currencyIcon)
    {
        buyGroupGo?.SetActive(true);
        playTextGO?.SetActive(false);
        comingSoonGO?.SetActive(false);
        SetInteractable(true);
        this.priceBuy = priceBuy;
        if (priceText != null)
        {
            priceText.Text = MoneyFormat.N0(priceBuy);
        }

        if (this.currencyIcon != null)
        {
            this.currencyIcon.Sprite = currencyIcon;
        }

        SetAction(OnBuy);
    }

    public void OnStartPlaying()
    {
        if (_levelSelection.ShownModeComingSoon)
        {
            return;
        }

        if (startGameSfx != null)
        {
            GameManager.Instance?.audioSource?.PlayOneShot(startGameSfx);
        }

        lightVelmorra?.SetActive(true);
        velmorraMainMenuAnim?.CrossFade(StartJumpscareClip);
        _levelSelection.GameObject.SetActive(false);
        MainMenu.Instance?.StartGame(_levelSelection.GetLevelSceneName());
    }

    /// <summary>Asks first, with the price and the balance after; the money goes only on the popup's Buy.</summary>
    public void OnBuy()
    {
        var profile = GameManager.Instance;
        if (profile == null)
        {
            Debug.Error("StartGameButton: no profile to buy with.");
            return;
        }

        if (_levelSelection.ShownModeComingSoon)
        {
            return;
        }

        // A difficulty of a ghost mode not owned yet is never sold on its own: the mode comes first.
        if (_levelSelection.ShownGhostModeLocked)
        {
            _levelSelection.OfferGhostMode();
            return;
        }

        var record = _levelSelection.ShownRecord();
        if (!profile.CheckAllowedToBuy())
        {
            MainMenu.Instance?.ShowMessage(LevelSelection.UnlockPreviousText);
            return;
        }

        var popup = MainMenu.Instance?.buyPopupCanvas;
        if (popup == null)
        {
            Buy(record);
            return;
        }

        popup.Offer(string.Format(System.Globalization.CultureInfo.InvariantCulture, UnlockDifficultyText, record.difficultyName),
            record.priceInstantUnlock, profile.voziriduzuIcon, () => Buy(record));
    }

    private bool Buy(DifficultyVelmorraOstrelSO record)
    {
        var profile = GameManager.Instance!;
        if (profile.CanBuy(record.priceCurrency, record.priceInstantUnlock))
        {
            profile.IncreaseLevelProgressBuy();
            SetPlayButton();
            return true;
        }

        MainMenu.Instance?.ShowMessage(LevelSelection.NeedMoreText);
        return false;
    }

    private void SetInteractable(bool value)
    {
        if (_button != null)
        {
            _button.Interactable = value;
        }
    }

    // The button does one thing at a time: the newest state replaces the old action.
    private void SetAction(Action? action)
    {
        if (_button == null)
        {
            return;
        }

        _button.OnClick.RemoveListener(OnStartPlaying);
        _button.OnClick.RemoveListener(OnBuy);
        if (action != null)
        {
            _button.OnClick.AddListener(action);
        }
    }
}
