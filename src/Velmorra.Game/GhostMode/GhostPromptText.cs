using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;
using Velmorra.Game.Player;

namespace Velmorra.Game.GhostMode;

/// <summary>
/// What the ghost's press would do to the thing her ray found, for the prompt under the centre
/// dot; null when a press would do nothing. Follows the ghost's own dispatch: a scripted object
/// first (the prey, a chest lid), then a door.
/// </summary>
public static class GhostPromptText
{
    public const string Catch = "Catch";
    public const string Open = "Open";
    public const string Close = "Close";
    public const string Use = "Use";
    public const string Locked = "Locked";

    public static string? For(GameObject? target)
    {
        if (target == null)
        {
            return null;
        }

        if (target.GetComponent<InteractCallEvent>() is { } call)
        {
            // The board of a chest carries the call; what it does is where the call goes.
            foreach (var binding in call.interactEvent.Bindings)
            {
                switch (binding.Target)
                {
                    case HumanPrey:
                        return Catch;
                    case ChestPreyHidePlace lid:
                        return lid.isOpened ? Close : Open;
                }
            }

            return target.GetComponent<HumanPrey>() != null ? Catch : Use;
        }

        if (target.GetComponent<DoorSiders>() is { } side)
        {
            var door = side.genDoor;
            return door.locked || door.locksCount != 0 ? Locked : door.state == 0 ? Open : Close;
        }

        return null;
    }
}
