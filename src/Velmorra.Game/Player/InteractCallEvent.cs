using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Player;

/// <summary>A scripted thing to use: pressing interact on it raises an event the scene binds (a bed to hide in, a note, a switch).</summary>
public sealed class InteractCallEvent : Behaviour
{
    public SceneEvent interactEvent = new();

    public void InteractCall()
    {
        Debug.Log("Interact sama apa ini" + GameObject.Name);
        interactEvent.Invoke();
    }
}
