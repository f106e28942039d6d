using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Meta;

/// <summary>
/// Turns a menu button on or off so it looks it: the button's own tint only fades its plate, so
/// its label is faded here too (a dead arrow or an unaffordable Buy read as live otherwise).
/// </summary>
public static class ButtonLook
{
    public const float DeadLabelAlpha = 0.35f;

    public static void SetLive(Button? button, bool live)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = live;
        var labels = new List<TextLabel>();
        button.GameObject.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels)
        {
            label.Color = label.Color with { A = live ? 1f : DeadLabelAlpha };
        }
    }
}
