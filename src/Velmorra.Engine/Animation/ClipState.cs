namespace Velmorra.Engine.Animation;

/// <summary>One clip inside a clip player: its playback time, speed and blend weight.</summary>
public sealed class ClipState
{
    private float _time;

    internal ClipState(AnimationClip clip)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }

    public string Name => Clip.Name;

    /// <summary>Seconds at normal speed.</summary>
    public float Length => Clip.Length;

    /// <summary>Playback speed of this clip; 1 is normal, 0 holds, below 0 plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Starts as the clip's own; changing it affects the next frames of this player only.</summary>
    public ClipWrapMode WrapMode { get; set; }

    /// <summary>True while the clip plays (a once clip stops at its end).</summary>
    public bool IsPlaying { get; internal set; }

    public float Weight { get; internal set; }

    /// <summary>Seconds into the playback; setting it jumps without firing the events in between.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = value;
            LastEventTime = value;
        }
    }

    /// <summary>Time over length (counts past 1 for a looping clip).</summary>
    public float NormalizedTime => Length > 0f ? _time / Length : 1f;

    internal float TargetWeight { get; set; }

    internal float FadeRate { get; set; } = float.PositiveInfinity;

    internal float LastEventTime { get; set; }

    internal int[]? Bindings { get; set; }

    internal OperationCall?[]? Calls { get; set; }

    internal bool Loops => WrapMode == ClipWrapMode.Loop;

    internal void Start()
    {
        _time = 0f;
        LastEventTime = ClipTiming.PassStart;
        IsPlaying = true;
    }

    internal void Halt()
    {
        IsPlaying = false;
        Weight = 0f;
        TargetWeight = 0f;
        _time = 0f;
    }

    internal void Advance(float delta) => _time += delta;

    /// <summary>Keeps a long-looping clip's time small so it keeps its precision.</summary>
    internal void FoldLoop()
    {
        var length = Length;
        if (length > 0f && _time > length * 64f)
        {
            var passes = MathF.Floor(_time / length);
            _time -= passes * length;
            LastEventTime -= passes * length;
        }
    }

    public override string ToString() => $"{Name} t={_time:0.###} w={Weight:0.##}{(IsPlaying ? " playing" : string.Empty)}";
}
