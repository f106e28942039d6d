using System.Globalization;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.GhostMode;

/// <summary>Shows the time the prey has left, as minutes and seconds; it stops at 0:00.</summary>
public sealed class EscapeTimerText : Behaviour
{
    public TextLabel label = null!;

    protected override void LateUpdate()
    {
        if (GhostModeGameplayManager.In(Host) is not { } flow)
        {
            return;
        }

        var seconds = (int)MathF.Ceiling(MathF.Max(0f, flow.currentTimeHumanEscape));
        label.Text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
    }
}
