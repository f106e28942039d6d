using System.Collections;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Timing;

/// <summary>A running timed sequence, owned by one behaviour.</summary>
public sealed class Sequence
{
    internal enum WaitKind
    {
        None,
        Frame,
        Scaled,
        Unscaled,
        Until,
        Nested,
    }

    // Nested iterators; a small list instead of Stack<T> so it never reallocates in steady state.
    internal readonly List<IEnumerator> Frames = new(2);
    internal WaitKind Wait;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Func<bool>? Until;
    internal Sequence? Awaited;

    internal Sequence(Behaviour owner, IEnumerator routine, string? invokeName)
    {
        Owner = owner;
        Frames.Add(routine);
        InvokeName = invokeName;
    }

    public Behaviour Owner { get; }

    /// <summary>Set for sequences made by Invoke / InvokeRepeating: the operation's name.</summary>
    public string? InvokeName { get; }

    public bool IsRunning { get; internal set; } = true;
}
