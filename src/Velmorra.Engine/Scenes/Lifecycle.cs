/*
 * Carries components through their lifecycle, using flags on each component (`Awoken`,
 * `EnableCalled`, `Started`, `Destroyed`) so that a step already taken is not repeated. A
 * component goes through `Wake` and `Enable`, waits in a queue for `RunPendingStarts`, and is then
 * called by `RunUpdates` and `RunLateUpdates` while it stays active. Destruction is either queued
 * until `FlushDestroys` or immediate through `DestroyObjectNow`, which a scene change uses on the
 * old roots before `BirthAll` brings up the new ones. The steps run component code that can call
 * back in here, so flags are set before the calls and lists are copied or walked by index.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Timing;

namespace Velmorra.Engine.Scenes;

/// <summary>
/// Calls the components' lifecycle steps. Set-up and enabling happen at once when an object
/// comes to life or is activated; the start step waits for the next frame's step 2; frame and
/// late steps run in scene order; destruction waits for the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Keyed by component type and method name, so reflection runs about once per pair. It is
    /// static and so shared by every instance, hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    private readonly DebugLog _log;
    private readonly SequenceScheduler _sequences;
    private readonly List<Component> _updates = new(1024);
    private readonly List<Component> _lateUpdates = new(256);
    private readonly List<Component> _pendingStart = new(256);
    private readonly List<Component> _startBatch = new(256);
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    /// <summary>
    /// Scratch list for `DestroyObjectNow`, which copies it to an array before running any step,
    /// because a nested destruction would refill it.
    /// </summary>
    private readonly List<GameObject> _walk = new();
    /// <summary>
    /// Set by `FinishComponent` and cleared by `Compact`, so frames without destruction skip the
    /// list scans.
    /// </summary>
    private bool _removedAny;

    public Lifecycle(DebugLog log, SequenceScheduler sequences)
    {
        _log = log;
        _sequences = sequences;
    }

    /// <summary>Called for every component as it is first awoken; systems (physics, audio) hook in here.</summary>
    public event Action<Component>? ComponentAwoken;

    public event Action<Component>? ComponentDestroyed;

    /// <summary>
    /// Counts requests still waiting; a batch that `FlushDestroys` has already taken out is not
    /// included.
    /// </summary>
    public int DestroyQueueLength => _destroyObjects.Count + _destroyComponents.Count;

    /// <summary>Brings a built object tree to life: awake + enable for everything active.</summary>
    public void Birth(GameObject root) => BirthAll([root]);

    /// <summary>
    /// Brings object trees to life together: every object is marked live and active first, so a
    /// set-up step can find any object of the scene (by tag or name), then the set-up and enable
    /// steps run in scene order.
    /// </summary>
    public void BirthAll(IReadOnlyList<GameObject> roots)
    {
        var all = new List<GameObject>();
        foreach (var root in roots)
        {
            Collect(root.Transform, all);
        }

        foreach (var go in all)
        {
            go.IsLive = true;
        }

        foreach (var root in roots)
        {
            // A root without a parent counts as having an active one, so only its own `ActiveSelf`
            // and destroyed state decide.
            MarkActive(root, root.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        }

        foreach (var go in all)
        {
            var list = go.ComponentList;
            // The count is read again on each pass, so a component added by a set-up step is
            // reached too; if `OnComponentAdded` has already woken it, the guards in `Wake` and
            // `Enable` make the visit harmless. The loop stops once a step deactivates the object.
            for (var i = 0; i < list.Count && go.ActiveInHierarchy; i++)
            {
                var c = list[i];
                if (c.Destroyed)
                {
                    continue;
                }

                Wake(c);
                if (go.ActiveInHierarchy)
                {
                    Enable(c);
                }
            }
        }
    }

    private static void MarkActive(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchy = parentActive && go.ActiveSelf && !go.IsDestroyed;
        foreach (var child in go.Transform.Children)
        {
            MarkActive(child.GameObject, go.ActiveInHierarchy);
        }
    }

    public void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        // On an object not yet live or not active nothing happens here: `BirthAll` or `Refresh`
        // wakes the component later.
        if (go.IsLive && go.ActiveInHierarchy)
        {
            Wake(c);
            Enable(c);
        }
    }

    public void OnEnabledChanged(Behaviour b)
    {
        // A component that is not awoken yet needs no call, since `Enable` reads its enabled state
        // after `Wake`.
        if (b.Destroyed || !b.GameObject.IsLive || !b.GameObject.ActiveInHierarchy || !b.Awoken)
        {
            return;
        }

        if (b.Enabled)
        {
            Enable(b);
        }
        else
        {
            Disable(b);
        }
    }

    /// <summary>Recomputes "active in hierarchy" below the object and calls enable/disable steps for what changed.</summary>
    public void RefreshActive(GameObject root)
    {
        var parentActive = root.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        Refresh(root, parentActive);
    }

    private void Refresh(GameObject go, bool parentActive)
    {
        var now = parentActive && go.ActiveSelf && !go.IsDestroyed;
        var was = go.ActiveInHierarchy;
        // Stored before any step runs, so enable and disable steps see the new state, and a nested
        // refresh compares against it.
        go.ActiveInHierarchy = now;
        if (go.IsLive && now != was)
        {
            var list = go.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Destroyed)
                {
                    continue;
                }

                if (now)
                {
                    Wake(c);
                    if (go.ActiveInHierarchy)
                    {
                        Enable(c);
                    }
                }
                else
                {
                    Disable(c);
                    if (c is Behaviour b)
                    {
                        // Sequences and invokes end with their object.
                        _sequences.StopOwned(b, sequences: true, invokes: true);
                    }
                }
            }
        }
        else if (go.IsLive && now && was)
        {
            // Already active; children may still differ (e.g. re-parenting).
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // Passes the stored flag rather than `now`, because a step above may have changed the
            // object's state in the meantime.
            Refresh(children[i].GameObject, go.ActiveInHierarchy);
        }
    }

    private void Wake(Component c)
    {
        if (c.Awoken || c.Destroyed)
        {
            return;
        }

        // Set before the set-up step, so a call that leads back here cannot run it twice. A step
        // that throws is logged and not retried.
        c.Awoken = true;
        var type = c.GetType();
        // Only types that override the frame step enter the list, once, in the order they wake.
        // Disabling does not remove them; `RunEach` skips them instead.
        if (Overrides(type, nameof(Component.Update)))
        {
            _updates.Add(c);
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            _lateUpdates.Add(c);
        }

        // Raised before the set-up step, so hooked-in systems know the component by the time its
        // own code runs.
        ComponentAwoken?.Invoke(c);
        Call(c, static x => x.Awake(), "set-up");
    }

    private void Enable(Component c)
    {
        if (c.EnableCalled || c.Destroyed || !c.Awoken || !c.IsEnabledSelf || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        c.EnableCalled = true;
        Call(c, static x => x.OnEnable(), "enable");
        // Disabling and enabling again before the first start queues the component twice;
        // `RunPendingStarts` checks `Started`, so the second entry does nothing.
        if (!c.Started)
        {
            _pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        // Pairs each disable step with an earlier enable step: a component that was never enabled,
        // or is already disabled, gets none.
        if (!c.EnableCalled)
        {
            return;
        }

        c.EnableCalled = false;
        Call(c, static x => x.OnDisable(), "disable");
    }

    /// <summary>Frame step 2: start steps of components enabled since the last frame.</summary>
    public void RunPendingStarts()
    {
        // Starts may enable more components; those start in this same pass.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            // The batch is copied out because a start step may add to the pending list, which
            // could not be changed while being enumerated.
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                // A component disabled since it was queued is dropped here without being marked
                // started, so the next `Enable` queues it again.
                if (!c.Started && c.IsActiveAndEnabled && c.Awoken)
                {
                    c.Started = true;
                    Call(c, static x => x.Start(), "start");
                }
            }
        }

        _startBatch.Clear();
    }

    public void RunUpdates() => RunEach(_updates, late: false);

    public void RunLateUpdates() => RunEach(_lateUpdates, late: true);

    private void RunEach(List<Component> list, bool late)
    {
        // Fixed at the start: with 3 entries, a fourth woken by one of them waits for the next
        // pass. Entries leave only in `Compact`, so `FlushDestroys` must not run during this loop.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (late)
                {
                    c.LateUpdate();
                }
                else
                {
                    c.Update();
                }
            }
            catch (Exception ex)
            {
                Report(c, late ? "late step" : "frame step", ex);
            }
        }
    }

    public void QueueDestroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyQueued)
        {
            return;
        }

        go.DestroyQueued = true;
        _destroyObjects.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        if (c.Destroyed || c.DestroyQueued)
        {
            return;
        }

        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Frame step 7: destruction requested during the frame takes effect.</summary>
    public void FlushDestroys()
    {
        // Destroy steps may ask for more destruction; keep going until nothing is left.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                // Emptying the queue before the steps run lets new requests collect for the next
                // round of the outer loop.
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps)
                {
                    DestroyComponentNow(c);
                }
            }

            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var go in objs)
                {
                    DestroyObjectNow(go);
                }
            }
        }

        Compact();
    }

    /// <summary>
    /// Takes effect at once, without the queue. Entries in the update lists remain until the next
    /// `FlushDestroys` compacts them.
    /// </summary>
    public void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        _walk.Clear();
        Collect(go.Transform, _walk);
        var tree = _walk.ToArray();

        // Disable everything first (children too), then the destroy steps.
        foreach (var o in tree)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (!c.Destroyed)
                {
                    Disable(c);
                    if (c is Behaviour b)
                    {
                        _sequences.StopOwned(b, sequences: true, invokes: true);
                    }
                }
            }
        }

        foreach (var o in tree)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                FinishComponent(c);
            }

            // Set after the object's own components finish, so their destroy steps run before it
            // is marked, while its ancestors in the tree are marked already.
            o.IsDestroyed = true;
            o.ActiveInHierarchy = false;
        }

        // Only the top object is detached; its descendants stay linked below it.
        go.Transform.DetachForDestroy();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        Disable(c);
        if (c is Behaviour b)
        {
            _sequences.StopOwned(b, sequences: true, invokes: true);
        }

        FinishComponent(c);
        // Comes last, so the component is still in its object's list during its destroy step.
        c.GameObject.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        var awoken = c.Awoken;
        // Set before the destroy step, so a nested request returns early. A component that never
        // woke gets no destroy step, but `ComponentDestroyed` is still raised for it.
        c.Destroyed = true;
        _removedAny = true;
        if (awoken)
        {
            Call(c, static x => x.OnDestroy(), "destroy");
        }

        ComponentDestroyed?.Invoke(c);
    }

    private void Compact()
    {
        if (!_removedAny)
        {
            return;
        }

        _removedAny = false;
        _updates.RemoveAll(static c => c.Destroyed);
        _lateUpdates.RemoveAll(static c => c.Destroyed);
        _pendingStart.RemoveAll(static c => c.Destroyed);
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        // Adds a parent before its children, depth first: A with children B and D, where B holds
        // C, gives A, B, C, D. This is the scene order used by birth and destruction.
        into.Add(t.GameObject);
        foreach (var child in t.Children)
        {
            Collect(child, into);
        }
    }

    private void Call(Component c, Action<Component> step, string what)
    {
        try
        {
            step(c);
        }
        catch (Exception ex)
        {
            Report(c, what, ex);
        }
    }

    private void Report(Component c, string what, Exception ex) =>
        // A faulty component logs and the frame goes on, as a player would want.
        _log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' failed in its {what}: {ex.GetType().Name}: {ex.Message}");

    private static bool Overrides(Type type, string method) =>
        OverrideCache.GetOrAdd((type, method), static key =>
        {
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // An override's base definition sits in a different class from the override, giving
            // true, also when a class in between overrides it. An inherited, untouched method is
            // its own base definition, giving false, as does one that merely hides it with `new`.
            return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
        });
}
