namespace Velmorra.Game.LevelFlow;

/// <summary>The level's hint: it moves forward with the items picked up, never back.</summary>
public partial class GameplayManager
{
    // The last hint, asked for while a padlock still held the way out.
    private int _heldBackHint;

    public void SetHint(int itemProgressiveIndex)
    {
        if (currentHintIndex < itemProgressiveIndex)
        {
            // The last hint sends the player out. The front door key can be found before the
            // padlocks are off, so that hint waits until none of them holds a door any more.
            if (itemProgressiveIndex >= allHints.Count - 1 && allHints.Count > 1 && PadlockHolds())
            {
                _heldBackHint = Math.Max(_heldBackHint, itemProgressiveIndex);
            }
            else
            {
                currentHintIndex = itemProgressiveIndex;
            }
        }

        // A scene with fewer hints than its items reach keeps the last hint rather than failing.
        if (allHints.Count > 0)
        {
            currentHint = allHints[Math.Clamp(currentHintIndex, 0, allHints.Count - 1)];
        }

        onChangeHint.Invoke();
    }

    public string GetHint() => currentHint;

    /// <summary>A last hint the items reached while a padlock still held the way out, or 0 (the save keeps it).</summary>
    public int HintHeldBack => _heldBackHint;

    /// <summary>A padlock came off: a last hint held back for it may show now.</summary>
    public void RefreshHint()
    {
        if (_heldBackHint > currentHintIndex)
        {
            SetHint(_heldBackHint);
        }
    }

    private bool PadlockHolds()
    {
        foreach (var padlock in Host.FindAll<Level.Lock>(includeInactive: true))
        {
            if (padlock.door != null && !padlock.isOpen && !padlock.IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }
}
