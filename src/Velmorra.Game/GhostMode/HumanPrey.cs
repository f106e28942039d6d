using Velmorra.Engine.Scenes;

namespace Velmorra.Game.GhostMode;

/// <summary>The hiding human: the ghost's press on it is the catch.</summary>
public sealed class HumanPrey : Behaviour
{
    public void GotChoked()
    {
        GhostModeGameplayManager.Instance!.player.CatchPrey();
        GameObject.SetActive(false);
        Debug.Log("Play choked animation on human prey and ghost and camera anim, then win");
    }
}
