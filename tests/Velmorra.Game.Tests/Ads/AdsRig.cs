/*
 * Assembles the objects a rewarded advertisement needs: the callback given to MenuRig makes the
 * manager and its placement, and the constructor then adds the button to the active scene and
 * steps one frame.
 */
using Velmorra.Engine.UI;
using Velmorra.Game.Ads;
using Velmorra.Game.Tests.Meta;

namespace Velmorra.Game.Tests.Ads;

/// <summary>The menu rig with an ad manager in the first scene, an ad button in the menu and the given service.</summary>
internal sealed class AdsRig : IDisposable
{
    public AdsRig(IAdvertisingService? service = null, long money = 0)
    {
        Menu = new MenuRig(h =>
        {
            // The service is chosen before the manager is born, since the manager starts it.
            // Without one, the host's simulated network stays in use.
            if (service != null)
            {
                AdvertisingServices.For(h).Service = service;
            }

            // Keeping the object unborn until Birth lets the game id and placement be set before
            // the components start.
            var go = h.CreateUnborn("AdsManager", h.Scenes.ActiveScene);
            Placement = go.AddComponent<AdsRewardedGiveMoney>();
            Manager = go.AddComponent<AdsManager>();
            Manager._androidGameId = "5551234";
            Manager.adsRewardedGiveMoney = Placement;
            h.Birth(go);
        }, money);
        var button = Menu.Host.CreateUnborn("AdButton", Menu.Host.Scenes.ActiveScene);
        button.AddComponent<Button>();
        Button = button.AddComponent<AdButton>();
        Menu.Host.Birth(button);
        Menu.Frame();
    }

    public MenuRig Menu { get; }

    public AdsManager Manager { get; private set; } = null!;

    public AdsRewardedGiveMoney Placement { get; private set; } = null!;

    public AdButton Button { get; }

    public IEnumerable<string> Log => Menu.Host.Log.Lines.Select(l => l.Text);

    public void Press() => Button._button!.Click();

    public void Dispose() => Menu.Dispose();
}
