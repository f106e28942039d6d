using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Meta;

/// <summary>A quality choice of the settings; each control is bound with its quality level.</summary>
public sealed class GraphicsSettingButton : Behaviour
{
    public void ChangeGraphics(int graphicIndex)
    {
        if (GameManager.Instance == null)
        {
            Debug.Error("GraphicsSettingButton: no profile to store the quality in.");
            return;
        }

        GameManager.Instance.ChangeQuality(graphicIndex);
    }
}
