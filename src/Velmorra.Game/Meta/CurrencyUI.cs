using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Meta;

/// <summary>Shows the Voziriduzu balance and follows every change of it while enabled.</summary>
public sealed class CurrencyUI : Behaviour
{
    public TextLabel? currencyValueText;
    public Image? currencyIcon;

    private GameManager? _subscribed;

    protected override void OnEnable()
    {
        var profile = GameManager.Instance;
        if (profile == null)
        {
            return;
        }

        SetCurrencyValue();
        profile.onVoziriduzuMoneyChanges += SetCurrencyValue;
        _subscribed = profile;
    }

    protected override void OnDisable()
    {
        try
        {
            // The profile we listened to, even if a newer one has taken its place since.
            var profile = _subscribed ?? GameManager.Instance ?? throw new InvalidOperationException("no profile");
            profile.onVoziriduzuMoneyChanges -= SetCurrencyValue;
            _subscribed = null;
        }
        catch (Exception ex)
        {
            Debug.Log($"CurrencyUI: could not stop listening to the balance: {ex.Message}");
        }
    }

    public void SetCurrencyValue()
    {
        var profile = GameManager.Instance;
        if (currencyValueText != null && profile != null)
        {
            currencyValueText.Text = MoneyFormat.N0(profile.VoziriduzuMoney);
        }
    }
}
