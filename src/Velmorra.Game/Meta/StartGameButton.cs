using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Meta;

/// <summary>The selection screen's start button: plays an unlocked difficulty or sells a locked one.</summary>
public sealed class StartGameButton : Behaviour
{
    public const string StartJumpscareClip = "Main Menu Start Jumpscare";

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

    protected override void Awake() => _button = GetComponent<Button>();

    public void SetPlayButton()
    {
        buyGroupGo?.SetActive(false);
        playTextGO?.SetActive(true);
        SetAction(OnStartPlaying);
    }

    public void SetBuyButton(long priceBuy, string? currencyIcon)
    {
        buyGroupGo?.SetActive(true);
        playTextGO?.SetActive(false);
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
        if (startGameSfx != null)
        {
            GameManager.Instance?.audioSource?.PlayOneShot(startGameSfx);
        }

        lightVelmorra?.SetActive(true);
        velmorraMainMenuAnim?.CrossFade(StartJumpscareClip);
        _levelSelection.GameObject.SetActive(false);
        MainMenu.Instance?.StartGame(_levelSelection.GetLevelSceneName());
    }

    public void OnBuy()
    {
        var profile = GameManager.Instance;
        if (profile == null)
        {
            Debug.Error("StartGameButton: no profile to buy with.");
            return;
        }

        var record = _levelSelection.ShownRecord();
        if (!profile.CheckAllowedToBuy())
        {
            MainMenu.Instance?.ShowMessage(LevelSelection.UnlockPreviousText);
            return;
        }

        if (profile.CanBuy(record.priceCurrency, record.priceInstantUnlock))
        {
            profile.IncreaseLevelProgressBuy();
            SetPlayButton();
        }
        else
        {
            MainMenu.Instance?.ShowMessage(LevelSelection.NeedMoreText);
        }
    }

    // The button does one thing at a time: the newest state replaces the old action.
    private void SetAction(Action action)
    {
        if (_button == null)
        {
            return;
        }

        _button.OnClick.RemoveListener(OnStartPlaying);
        _button.OnClick.RemoveListener(OnBuy);
        _button.OnClick.AddListener(action);
    }
}
