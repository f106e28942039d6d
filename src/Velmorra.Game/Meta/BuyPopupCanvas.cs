using Velmorra.Engine.UI;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.Meta;

/// <summary>The menu's popup that sells an act's ghost mode.</summary>
public sealed class BuyPopupCanvas : CanvasMessage
{
    public TextLabel? priceText;
    public Image? priceIcon;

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
    }

    public void OnBuy()
    {
        var profile = GameManager.Instance;
        var act = profile?.currentActChapter;
        if (profile == null || act == null)
        {
            Debug.Error("BuyPopupCanvas: no profile or act to buy the ghost mode for.");
            return;
        }

        if (profile.CanBuy(act.ghostModeCurrency, act.ghostModePrice))
        {
            GameObject.SetActive(false);
            profile.UnlockGhostMode();
        }
        else
        {
            MainMenu.Instance?.ShowMessage(LevelSelection.NeedMoreText);
        }
    }
}
