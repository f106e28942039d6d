namespace Velmorra.Engine.Timing;

/// <summary>What a timed sequence may yield besides null (one frame), a nested iterator or a running <see cref="Sequence"/>.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits this many seconds of scaled time; stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits this many unscaled seconds; runs on while the time scale is 0.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits one frame (the same as yielding null).</summary>
public sealed class WaitForNextFrame : YieldInstruction
{
    public static readonly WaitForNextFrame Instance = new();
}

/// <summary>Checks the condition once per frame, after the frame steps, and resumes when it holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}
