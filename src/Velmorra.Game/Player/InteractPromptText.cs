using Velmorra.Engine.Scenes;
using Velmorra.Game.Level;
using Lock = Velmorra.Game.Level.Lock;

namespace Velmorra.Game.Player;

/// <summary>
/// What a press of "Interact" would do to the thing the ray found, in a few words for the prompt
/// under the centre dot; null when a press would do nothing. Follows the hand's own dispatch order.
/// </summary>
public static class InteractPromptText
{
    public const string Hide = "Hide";
    public const string Leave = "Leave";
    public const string Open = "Open";
    public const string Close = "Close";
    public const string Unlock = "Unlock";
    public const string Use = "Use";
    public const string Slide = "Slide";
    public const string KnockOver = "Knock over";
    public const string CutPadlock = "Cut the padlock";
    public const string PryPadlock = "Pry the padlock off";
    public const string OpenPadlock = "Open the padlock";
    public const string TameHer = "Tame her";
    public const string HeldByPadlocks = "Locked — padlocks hold it";

    // Built once per name: the prompt is asked every frame and must not make garbage.
    private static readonly Dictionary<string, string> Takes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Needed = new(StringComparer.Ordinal);

    public static string? For(Interact hand, GameObject? target)
    {
        var player = hand.player;
        var hiddenIn = player != null ? player.hidePlace : null;
        if (target == null)
        {
            return hiddenIn != null ? Leave : null;
        }

        var inventory = hand.inventory;
        var held = inventory.CurrentItemID;
        if (target.GetComponent<InteractCallEvent>() != null)
        {
            if (target.GetComponent<PuzzleBlock>() is { } block)
            {
                return block.puzzle != null && block.puzzle.CanSlide(block) ? Slide : null;
            }

            // A vase or a bottle: the press is what sends it down with a clatter that calls her.
            if (target.GetComponent<Knockable>() != null)
            {
                return KnockOver;
            }

            var place = target.GetComponent<HidePlace>();
            return place == null ? Use : ReferenceEquals(place, hiddenIn) ? Leave : Hide;
        }

        if (target.GetComponent<Item>() is { } item)
        {
            return Cached(Takes, item.itemName.Length > 0 ? item.itemName : Name(inventory, item.itemID, "it"), "Take ");
        }

        if (target.GetComponent<Lock>() is { } padlock)
        {
            if (padlock.isOpen)
            {
                return null;
            }

            if (held != padlock.needItem)
            {
                return Needs(inventory, padlock.needItem);
            }

            return padlock.itemAnimation switch
            {
                "HandCut" => CutPadlock,
                "HandPry" => PryPadlock,
                _ => OpenPadlock,
            };
        }

        if (target.GetComponent<DoorSiders>() is { } side)
        {
            var door = side.genDoor;
            if (door.locked && held == door.keyID)
            {
                return Unlock;
            }

            if (door.locksCount > 0)
            {
                return HeldByPadlocks;
            }

            return door.locked ? Needs(inventory, door.keyID) : door.state == 0 ? Open : Close;
        }

        if (target.GetComponent<Enemy.Enemy>() is { } ghost)
        {
            return held == ghost.penjinakItemId && held >= 0 ? TameHer : null;
        }

        return hiddenIn != null ? Leave : null;
    }

    /// <summary>"Locked — needs the study key": the item is named as the level's catalogue names it.</summary>
    public static string Needs(Inventory inventory, int itemId) => Cached(Needed, Name(inventory, itemId, "right thing"), "Locked — needs the ");

    private static string Cached(Dictionary<string, string> cache, string name, string prefix)
    {
        if (!cache.TryGetValue(name, out var text))
        {
            text = prefix + Lower(name);
            cache[name] = text;
        }

        return text;
    }

    private static string Name(Inventory inventory, int itemId, string fallback)
    {
        var record = inventory.database != null ? inventory.GetDatabaseID(itemId) : -1;
        return record >= 0 && inventory.database!.Items[record].name.Length > 0 ? inventory.database.Items[record].name : fallback;
    }

    /// <summary>"Study key" reads "study key" inside a sentence; a name of someone's ("Velmorra's locket") keeps its capital.</summary>
    private static string Lower(string name)
    {
        if (name.Length < 2 || !char.IsUpper(name[0]) || char.IsUpper(name[1]))
        {
            return name;
        }

        var firstWord = name.Split(' ')[0];
        return firstWord.EndsWith("'s", StringComparison.Ordinal) ? name : char.ToLowerInvariant(name[0]) + name[1..];
    }
}
