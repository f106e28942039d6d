using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.Meta;

/// <summary>
/// The menu's purchase popup: asks before anything is bought (an act's ghost mode or a
/// difficulty), with the price and the balance the purchase would leave.
/// </summary>
public sealed class BuyPopupCanvas : CanvasMessage
{
    public TextLabel? priceText;
    public Image? priceIcon;

    /// <summary>"Balance after: …" (or what the player has, when it is not enough).</summary>
    public TextLabel? balanceAfterText;

    /// <summary>The popup's Buy: dead while the balance cannot pay.</summary>
    public Button? buyButton;

    // What Buy does for the offer on show; without one, the current act's ghost mode.
    private Func<bool>? _purchase;

    /// <summary>Opens the popup on an offer; Buy runs the purchase and closes the popup when it went through.</summary>
    public void Offer(string question, long price, string? currencyIcon, Func<bool> purchase)
    {
        GameObject.SetActive(true);
        ShowMessage(question);
        SetBuyButton(price, currencyIcon);
        _purchase = purchase;
    }

    public void SetBuyButton(long priceBuy, string? currencyIcon)
    {
        if (priceText != null)
        {
            priceText.Text = MoneyFormat.N0(priceBuy);
        }

        if (priceIcon != null)
        {
            priceIcon.Sprite = currencyIcon;
        }

        if (GameManager.Instance is { } profile)
        {
            var balance = profile.VoziriduzuMoney;
            var affordable = balance >= priceBuy;
            if (balanceAfterText != null)
            {
                balanceAfterText.Text = affordable
                    ? $"Balance after: {MoneyFormat.N0(balance - priceBuy)} Voziriduzu"
                    : $"You have {MoneyFormat.N0(balance)} Voziriduzu";
            }

            ButtonLook.SetLive(buyButton, affordable);
        }
    }

    public void OnBuy()
    {
        var purchase = _purchase ?? TryBuyGhostMode;
        if (purchase())
        {
            _purchase = null;
            GameObject.SetActive(false);
        }
    }

    /// <summary>Sells the profile's current act its ghost mode; says why not when it cannot.</summary>
    public bool TryBuyGhostMode()
    {
        var profile = GameManager.Instance;
        var act = profile?.currentActChapter;
        if (profile == null || act == null)
        {
            Debug.Error("BuyPopupCanvas: no profile or act to buy the ghost mode for.");
            return false;
        }

        // Nothing is sold of a level that does not exist yet.
        if (act.ghostModeComingSoon)
        {
            return false;
        }

        if (!profile.CanBuy(act.ghostModeCurrency, act.ghostModePrice))
        {
            MainMenu.Instance?.ShowMessage(LevelSelection.NeedMoreText);
            return false;
        }

        profile.UnlockGhostMode();
        return true;
    }

    // Closed by Cancel: the next opening brings its own offer.
    protected override void OnDisable() => _purchase = null;
}
