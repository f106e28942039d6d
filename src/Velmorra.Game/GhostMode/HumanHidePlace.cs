using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;

namespace Velmorra.Game.GhostMode;

/// <summary>A place the prey hides in: its pose there, and the parts that shut behind it.</summary>
public sealed class HumanHidePlace : Behaviour
{
    public Transform hidePlace = null!;
    public CloseAnim[] closeAnims = [];

    /// <summary>Shuts whatever the ghost left open, silently; closed parts are left alone.</summary>
    public void CloseThisHidePlace()
    {
        foreach (var entry in closeAnims)
        {
            var part = entry.animation.GameObject;

            // A door's faces sit below the clip player that swings it.
            var side = part.GetComponent<DoorSiders>() ?? part.GetComponentInChildren<DoorSiders>(includeInactive: true);
            if (side != null && side.genDoor.state != 0)
            {
                side.genDoor.state = 0;
                entry.animation.Play(entry.closeAnimName);
            }

            var lid = part.GetComponent<ChestPreyHidePlace>();
            if (lid != null && lid.isOpened)
            {
                lid.isOpened = false;
                entry.animation.Play(entry.closeAnimName);
            }
        }
    }
}
