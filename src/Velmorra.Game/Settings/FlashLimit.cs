using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Settings;

/// <summary>
/// On a full-screen flash overlay (with a canvas group): however its clips drive it, it is never
/// stronger than the player's flash intensity allows, and at 0 it is never seen.
/// </summary>
public sealed class FlashLimit : Behaviour
{
    private CanvasGroup? _group;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>();
        if (_group == null)
        {
            Debug.Error($"FlashLimit on '{GameObject.Name}' needs a CanvasGroup on its object; the flash is not limited.");
        }
    }

    // Late, so a change in the pause panel holds for the frame it was made in.
    protected override void LateUpdate()
    {
        if (_group != null)
        {
            _group.Alpha = PlayerSettings.FlashIntensity(Host.Prefs);
        }
    }
}
