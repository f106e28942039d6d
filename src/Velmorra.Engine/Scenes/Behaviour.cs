using System.Collections;
using Velmorra.Engine.Timing;

namespace Velmorra.Engine.Scenes;

/// <summary>A component with an enabled flag and its own timed sequences and invokes.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject?.Host.Lifecycle.OnEnabledChanged(this);
        }
    }

    public override bool IsEnabledSelf => _enabled;

    /// <summary>Runs the routine at once up to its first wait. Refused (null) when the object is inactive.</summary>
    public Sequence? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (Destroyed || !GameObject.ActiveInHierarchy)
        {
            Host.Log.Warning($"Sequence not started: '{GameObject.Name}' is inactive.");
            return null;
        }

        return Host.Sequences.Start(this, routine);
    }

    public void StopCoroutine(Sequence? sequence)
    {
        if (sequence != null && ReferenceEquals(sequence.Owner, this))
        {
            Host.Sequences.Stop(sequence);
        }
    }

    /// <summary>Stops every sequence of this behaviour (not its invokes).</summary>
    public void StopAllCoroutines() => Host.Sequences.StopOwned(this, sequences: true, invokes: false);

    /// <summary>Calls the named parameterless operation of this behaviour after a delay in scaled seconds.</summary>
    public void Invoke(string operation, float delay)
    {
        var call = ResolveOperation(operation);
        if (call != null && GameObject.ActiveInHierarchy)
        {
            Host.Sequences.Start(this, InvokeOnce(call, delay), operation);
        }
    }

    /// <summary>Calls the named operation after the first delay, then every interval, in scaled seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float interval)
    {
        var call = ResolveOperation(operation);
        if (call != null && GameObject.ActiveInHierarchy)
        {
            Host.Sequences.Start(this, InvokeEvery(call, delay, interval), operation);
        }
    }

    public void CancelInvoke() => Host.Sequences.StopOwned(this, sequences: false, invokes: true);

    public void CancelInvoke(string operation) => Host.Sequences.StopOwned(this, sequences: false, invokes: true, operation);

    public bool IsInvoking() => Host.Sequences.IsInvoking(this, null);

    public bool IsInvoking(string operation) => Host.Sequences.IsInvoking(this, operation);

    private Action? ResolveOperation(string operation)
    {
        var method = GetType().GetMethod(
            operation,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes);
        if (method == null || method.ReturnType != typeof(void))
        {
            Host.Log.Error($"Invoke: {GetType().Name} has no operation '{operation}' without arguments.");
            return null;
        }

        return method.CreateDelegate<Action>(this);
    }

    private static IEnumerator InvokeOnce(Action call, float delay)
    {
        yield return new WaitForSeconds(delay);
        call();
    }

    private static IEnumerator InvokeEvery(Action call, float delay, float interval)
    {
        var wait = new WaitForSeconds(delay);
        yield return wait;
        // A zero interval would call every frame; that is what the caller asked for.
        wait.Seconds = interval;
        while (true)
        {
            call();
            yield return wait;
        }
    }
}
