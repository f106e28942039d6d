using Velmorra.Engine.Hosting;

namespace Velmorra.Game.Meta;

/// <summary>
/// What the next main menu is to tell the player, and the way back to it from a level that cannot
/// go on. Lives with the host, so it outlasts the scene that posted it.
/// </summary>
public sealed class MenuNotice : IFrameSystem
{
    private readonly EngineHost _host;
    private string? _message;
    private bool _returnPending;

    private MenuNotice(EngineHost host) => _host = host;

    public static MenuNotice For(EngineHost host) => host.GetOrAddSystem(h => new MenuNotice(h));

    /// <summary>The message waiting for the menu, if any.</summary>
    public string? Pending => _message;

    public void Post(string message) => _message = message;

    /// <summary>The waiting message, once.</summary>
    public string? Take()
    {
        var message = _message;
        _message = null;
        return message;
    }

    /// <summary>Leaves for the menu (through the loading scene) at the next frame, where the menu shows the message.</summary>
    public void ReturnToMenu(string message)
    {
        Post(message);
        // Not at once: this may be called while the scene is still being built.
        _returnPending = true;
    }

    public void Tick(FramePhase phase)
    {
        if (phase != FramePhase.Input || !_returnPending)
        {
            return;
        }

        _returnPending = false;
        _host.Prefs.SetString(PreferenceKeys.SceneName, "MainMenu");
        if (!_host.Scenes.LoadScene("LoadScene"))
        {
            _host.Scenes.LoadScene("MainMenu");
        }
    }
}
