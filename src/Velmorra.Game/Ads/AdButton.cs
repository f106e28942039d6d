/*
 * Turns a click on this object's button into a rewarded showing through the placement held by
 * AdsManager, or a menu message when none is ready.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Ads;

/// <summary>The menu control that plays the rewarded advertisement.</summary>
public sealed class AdButton : Behaviour
{
    public const string NotReadyText = "Ad is not ready";

    public Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(ShowAd);
    }

    public void ShowAd()
    {
        var placement = AdsManager.Instance?.adsRewardedGiveMoney;
        // Showing clears OnAdReady at once, so a second click gets the message until another load
        // succeeds.
        if (placement != null && placement.OnAdReady)
        {
            placement.ShowAd();
        }
        else
        {
            MainMenu.Instance?.ShowMessage(NotReadyText);
        }
    }
}
