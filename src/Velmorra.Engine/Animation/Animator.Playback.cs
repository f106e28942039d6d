/*
 * Plays one animator for one frame, working on the state indexes and times that Play, CrossFade
 * and the transition methods also set. Tick first moves the time of the current state and of the
 * one being blended in, noting the clip events passed on the way. It then either carries the blend
 * on or looks for a transition to start. Sample mixes the resulting pose, and FireEvents runs the
 * noted events last, so their handlers see the object already posed.
 */
namespace Velmorra.Engine.Animation;

/// <summary>The animator's frame: advance, transitions, blend, events.</summary>
public sealed partial class Animator
{
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!Ready() || _current < 0)
        {
            return;
        }

        var dt = (UseUnscaledTime ? unscaledDelta : scaledDelta) * Speed;
        var inTransition = _next >= 0;
        var current = _states[_current];
        // Must be taken before AdvanceState changes the time; exit times are judged by the span
        // between the two values.
        var prevNormalized = _currentTime / current.Length;
        // During a blend the outgoing state still moves but its events are muted, so that just the
        // incoming state fires.
        AdvanceState(_current, dt, ref _currentTime, ref _currentLastEvent, fireEvents: !inTransition);

        if (inTransition)
        {
            AdvanceState(_next, dt, ref _nextTime, ref _nextLastEvent, fireEvents: true);
            // A paused or backward frame does not move the blend. The duration is above zero here,
            // as BeginTransition finishes any other at once; with 0.25 s, a step of 0.05 s adds
            // 0.2.
            if (dt > 0f)
            {
                _progress += dt / _duration;
            }

            if (_progress >= 1f)
            {
                FinishTransition();
            }
        }
        else
        {
            // Not reached during a blend, so conditions cannot interrupt one; a trigger set
            // meanwhile waits in its slot.
            CheckTransitions(prevNormalized, _currentTime / current.Length);
        }

        Sample();
        FireEvents();
    }

    private void AdvanceState(int index, float dt, ref float time, ref float lastEvent, bool fireEvents)
    {
        var state = _states[index];
        var speed = state.Speed * (state.SpeedParameter >= 0 ? _values[state.SpeedParameter] : 1f);
        var delta = dt * speed;
        if (delta == 0f)
        {
            return;
        }

        time += delta;
        // Events fire when time runs forward; backward play moves the time without them.
        if (delta > 0f && fireEvents && state.Clip != null)
        {
            _eventScratch.Clear();
            ClipTiming.CollectEvents(state.Clip, lastEvent, time, state.Loop, _eventScratch);
            foreach (var e in _eventScratch)
            {
                _firing.Add((index, e));
            }
        }

        lastEvent = time;
        var length = state.Length;
        // With a length of 2 s this happens past 128 s: a time of 129 has 64 full passes and
        // becomes 1. The event mark moves by the same amount, or the next search for events would
        // start from the wrong place.
        if (state.Loop && time > length * 64f)
        {
            // Keep a long loop's time small; the fractional part is what counts.
            var passes = MathF.Floor(time / length);
            time -= passes * length;
            lastEvent -= passes * length;
        }
    }

    /// <summary>
    /// The first transition in array order that passes every test wins, and at most one starts per
    /// frame.
    /// </summary>
    private void CheckTransitions(float prevNormalized, float normalized)
    {
        var transitions = _controller!.StateTransitions[_current];
        var loops = _states[_current].Loop;
        for (var i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            // Without this, a lasting condition such as a bool would restart the state it has just
            // led to.
            if (t.From < 0 && t.To == _current && !t.CanTransitionToSelf)
            {
                continue;
            }

            if (t.ExitTime is { } exit && !ExitTimeReached(exit, prevNormalized, normalized, loops))
            {
                continue;
            }

            if (!ConditionsHold(t.Conditions))
            {
                continue;
            }

            // Triggers are cleared after all tests have passed, so one that still waits for an
            // exit time or another condition is not lost.
            foreach (var c in t.Conditions)
            {
                if (c.IsTrigger)
                {
                    _values[c.Parameter] = 0f;
                }
            }

            BeginTransition(t.To, t.Duration);
            return;
        }
    }

    /// <summary>
    /// For a loop with exit 0.75, going from 1.7 to 1.8 raises the floor from 0 to 1 and passes;
    /// 1.8 to 1.9 stays at 1 and does not. An exit of 1 or more counts total passes instead.
    /// </summary>
    private static bool ExitTimeReached(float exit, float prev, float now, bool loops)
    {
        if (!loops || exit >= 1f)
        {
            return now >= exit;
        }

        // A looping state passes its exit time once per loop.
        return MathF.Floor(prev - exit) < MathF.Floor(now - exit);
    }

    /// <summary>
    /// An empty list holds, so a transition may depend on its exit time alone. Bools and triggers
    /// are stored as 0 or 1.
    /// </summary>
    private bool ConditionsHold(AnimatorController.CompiledCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            var v = _values[c.Parameter];
            var holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Sample()
    {
        // The two weights add up to 1; without a blend the current state gets all of it.
        var weightNext = _next >= 0 ? Math.Clamp(_progress, 0f, 1f) : 0f;
        var any = AddState(_current, _currentTime, 1f - weightNext);
        if (_next >= 0)
        {
            any |= AddState(_next, _nextTime, weightNext);
        }

        if (any)
        {
            _mixer!.Apply();
        }
    }

    private bool AddState(int index, float time, float weight)
    {
        var state = _states[index];
        if (state.Clip == null || weight <= 0f)
        {
            return false;
        }

        // Made on first use and then kept, so a Rig set later has no effect. The bindings below
        // are cached per state for the same reason.
        _mixer ??= new PoseMixer(Rig?.GameObject ?? GameObject, $"Animator '{GameObject.Name}'");
        state.Bindings ??= _mixer.Bind(state.Clip);
        _mixer.Add(state.Clip, state.Bindings, ClipTiming.SampleTime(state.Clip, time, state.Loop), weight);
        return true;
    }

    private void FireEvents()
    {
        if (_firing.Count == 0)
        {
            return;
        }

        // A handler may destroy the object, so this is checked again before each event.
        for (var i = 0; i < _firing.Count && !GameObject.IsDestroyed; i++)
        {
            var (index, e) = _firing[i];
            var state = _states[index];
            var ev = state.Clip!.Events[e];
            var call = state.Calls[e] ??= new OperationCall(ev.Operation, ev.Argument);
            call.Invoke(GameObject, searchParents: true, "Animator", state.Clip.Name, _reported);
        }

        _firing.Clear();
    }
}
