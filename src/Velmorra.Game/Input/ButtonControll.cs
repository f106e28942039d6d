using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Input;

/// <summary>An on-screen game button: the scene binds its pointer-down and pointer-up events to these.</summary>
public class ButtonControll : Behaviour
{
    public string Name = string.Empty;

    public void SetDownState()
    {
        if (HasName())
        {
            Input.PressButton(Name);
        }
    }

    public void SetUpState()
    {
        if (HasName())
        {
            Input.ReleaseButton(Name);
        }
    }

    private bool HasName()
    {
        if (!string.IsNullOrEmpty(Name))
        {
            return true;
        }

        Debug.Error($"ButtonControll on '{GameObject.Name}' has no button name.");
        return false;
    }
}
