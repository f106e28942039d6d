using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Meta;

namespace Core.Utilities;

/// <summary>A click sound for the button on its object, beside whatever the scene binds to it.</summary>
public sealed class PlayButtonSound : Behaviour
{
    public Button? _button;
    public AudioClip? _overrideClickSfx;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClickSound);
    }

    public void OnClickSound()
    {
        var profile = GameManager.Instance;
        if (profile == null)
        {
            return;
        }

        if (_overrideClickSfx != null)
        {
            profile.audioSource?.PlayOneShot(_overrideClickSfx);
        }
        else
        {
            profile.PlayButtonSfx();
        }
    }
}
