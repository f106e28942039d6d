using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.LevelFlow;

/// <summary>A popup showing a message; the scene decides when it hides.</summary>
public class CanvasMessage : Behaviour
{
    public TextLabel messageText = null!;

    public virtual void ShowMessage(string message) => messageText.Text = message;
}
