/*
 * Drives iterator-based sequences from one list. Start appends a sequence and advances it at once;
 * Advance steps its innermost iterator until SetWait records a wait, and ResumeDue, called once
 * per frame, advances those whose wait IsDue finds over. Stopping or finishing only clears
 * IsRunning, and the entry stays listed until the sweep at the end of ResumeDue. Routines can
 * therefore start and stop sequences while the list is being walked there, and every other reader
 * has to check IsRunning.
 */
using System.Collections;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Timing;

/// <summary>
/// Runs timed sequences. A new sequence runs at once up to its first wait; waits that end are
/// resumed once per frame, after the frame steps.
/// </summary>
public sealed class SequenceScheduler
{
    // Float time sums (0.02 + 0.02 + ...) land a hair short of a wait's end; do not lose a frame to that.
    private const double Epsilon = 1e-6;
    private readonly List<Sequence> _running = new();
    private readonly GameTime _time;
    private readonly DebugLog _log;

    internal SequenceScheduler(GameTime time, DebugLog log)
    {
        _time = time;
        _log = log;
    }

    public int RunningCount
    {
        get
        {
            // Ended sequences remain in the list until the next sweep, so the list's own count
            // could be too high.
            var n = 0;
            foreach (var s in _running)
            {
                if (s.IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal Sequence Start(Behaviour owner, IEnumerator routine, string? invokeName = null)
    {
        var seq = new Sequence(owner, routine, invokeName);
        // Listed before its first step, so that code run by that step can already find it through
        // StopOwned or IsInvoking.
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    internal void Stop(Sequence seq)
    {
        if (!seq.IsRunning)
        {
            return;
        }

        // The entry is not removed here, because StopOwned and ResumeDue may be in the middle of
        // walking the list.
        seq.IsRunning = false;
        seq.Frames.Clear();
        seq.Until = null;
        seq.Awaited = null;
    }

    internal void StopOwned(Behaviour owner, bool sequences, bool invokes, string? invokeName = null)
    {
        foreach (var s in _running)
        {
            if (!s.IsRunning || !ReferenceEquals(s.Owner, owner))
            {
                continue;
            }

            // The two flags pick the kinds to stop. A given invokeName narrows the invokes only,
            // while null matches all of them; plain sequences ignore it.
            var isInvoke = s.InvokeName != null;
            if ((isInvoke && invokes && (invokeName == null || invokeName == s.InvokeName)) || (!isInvoke && sequences))
            {
                Stop(s);
            }
        }
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var s in _running)
        {
            if (s.IsRunning && s.InvokeName != null && ReferenceEquals(s.Owner, owner) && (name == null || name == s.InvokeName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Step 5 of the frame: resume every sequence whose wait has ended.</summary>
    internal void ResumeDue()
    {
        // The count is fixed up front: sequences started during the pass land behind it, have
        // already run to their first wait, and get their next check in the next pass. An index
        // loop is needed since appending would break a foreach.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsRunning && IsDue(s))
            {
                Advance(s);
            }
        }

        _running.RemoveAll(static s => !s.IsRunning);
    }

    /// <summary>
    /// A nested wait can end within the same pass if the awaited sequence stands earlier in the
    /// list; if it stands later, the waiter resumes one pass afterwards. For timed waits, a
    /// ResumeAt of 2.5 is already met at 2.4999995.
    /// </summary>
    private bool IsDue(Sequence s) => s.Wait switch
    {
        Sequence.WaitKind.None => true,
        Sequence.WaitKind.Frame => _time.FrameCount >= s.ResumeFrame,
        Sequence.WaitKind.Scaled => _time.TimeAsDouble + Epsilon >= s.ResumeAt,
        Sequence.WaitKind.Unscaled => _time.UnscaledTimeAsDouble + Epsilon >= s.ResumeAt,
        Sequence.WaitKind.Until => s.Until!(),
        Sequence.WaitKind.Nested => s.Awaited is null || !s.Awaited.IsRunning,
        _ => true,
    };

    private void Advance(Sequence s)
    {
        // The old wait is cleared first, so nothing of it survives into the next one.
        s.Wait = Sequence.WaitKind.None;
        s.Until = null;
        s.Awaited = null;
        while (s.IsRunning && s.Frames.Count > 0)
        {
            var top = s.Frames[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                // One faulty sequence must not take the frame loop down with it.
                _log.Error($"Sequence of {s.Owner.GetType().Name} on '{s.Owner.GameObject.Name}' failed: {ex.Message}");
                // Ends the sequence as a whole: outer iterators are dropped too and do not see the
                // exception.
                Stop(s);
                return;
            }

            // The routine may have stopped its own sequence during MoveNext. Frames is then empty,
            // and the removal below would fail on index -1.
            if (!s.IsRunning)
            {
                return;
            }

            if (!more)
            {
                // A finished nested iterator returns control to the one that yielded it, which
                // goes on in the same frame.
                s.Frames.RemoveAt(s.Frames.Count - 1);
                continue;
            }

            if (SetWait(s, top.Current))
            {
                return;
            }
        }

        // The last iterator has run out, so sequences waiting on this one become due.
        if (s.Frames.Count == 0)
        {
            s.IsRunning = false;
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the value is a nested iterator to run at once.</summary>
    private bool SetWait(Sequence s, object? yielded)
    {
        switch (yielded)
        {
            case null:
            case WaitForNextFrame:
                s.Wait = Sequence.WaitKind.Frame;
                // A yield in frame 7 sets 8, so a ResumeDue still to come in frame 7 does not
                // resume it.
                s.ResumeFrame = _time.FrameCount + 1;
                return true;
            case WaitForSeconds w:
                s.Wait = Sequence.WaitKind.Scaled;
                // Seconds is read once, here; changing the instruction later does not move the
                // end. A wait of 0 is due at the next ResumeDue, which may be in the same frame.
                s.ResumeAt = _time.TimeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                s.Wait = Sequence.WaitKind.Unscaled;
                s.ResumeAt = _time.UnscaledTimeAsDouble + w.Seconds;
                return true;
            case WaitUntil u:
                s.Wait = Sequence.WaitKind.Until;
                s.Until = u.Condition;
                return true;
            case Sequence other:
                s.Wait = Sequence.WaitKind.Nested;
                s.Awaited = other;
                return true;
            case IEnumerator nested:
                // Becomes the innermost iterator, and Advance's loop steps it next without waiting
                // a frame.
                s.Frames.Add(nested);
                return false;
            default:
                // Anything else counts as one frame, so an odd yield cannot spin the loop.
                s.Wait = Sequence.WaitKind.Frame;
                s.ResumeFrame = _time.FrameCount + 1;
                return true;
        }
    }
}
