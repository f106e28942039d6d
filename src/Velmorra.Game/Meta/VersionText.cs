/*
 * Writes "Ver." followed by the host application's version into the TextLabel on its own object
 * during Awake, if there is one.
 */
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Meta;

/// <summary>The version label of the menu.</summary>
public sealed class VersionText : Behaviour
{
    public TextLabel? versionText;

    protected override void Awake()
    {
        versionText = GetComponent<TextLabel>();
        if (versionText != null)
        {
            versionText.Text = "Ver." + Host.App.Version;
        }
    }
}
