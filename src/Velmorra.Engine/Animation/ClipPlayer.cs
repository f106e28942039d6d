using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Animation;

/// <summary>
/// Plays named clips on its object and the children the clips name: play (from the start),
/// cross-fade, stop, per-clip speed, and events at clip times. Advances in scaled time, so a
/// paused game freezes it, unless <see cref="UseUnscaledTime"/> is set.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly List<ClipState> _states = new();
    private readonly Dictionary<string, ClipState> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _ownClips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly List<int> _eventScratch = new();
    private readonly List<(ClipState State, int Event)> _firing = new();
    private PoseMixer? _mixer;
    private bool _registered;

    /// <summary>Names of the clips this player holds, found in the clip library (scene setting).</summary>
    public List<string> Clips { get; set; } = new();

    /// <summary>The clip played when the object is enabled (with <see cref="PlayAutomatically"/>) and by <see cref="Play()"/>.</summary>
    public string? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Advance in unscaled time, so the clips play on while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The state of a clip by name (made on first use), or null for an unknown clip (reported once).</summary>
    public ClipState? this[string name] => GetState(name);

    /// <summary>Adds a clip made in code; it takes precedence over a library clip of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _ownClips[clip.Name] = clip;
        _unknown.Remove(clip.Name);
        if (_byName.TryGetValue(clip.Name, out var old) && !ReferenceEquals(old.Clip, clip))
        {
            _states.Remove(old);
            _byName.Remove(clip.Name);
        }
    }

    public bool HasClip(string name) => _ownClips.ContainsKey(name) || AnimationSystem.For(Host).Library.FindClip(name) != null;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        if (string.IsNullOrEmpty(DefaultClip))
        {
            Report($"ClipPlayer '{GameObject.Name}': no default clip to play.");
            return false;
        }

        return Play(DefaultClip);
    }

    /// <summary>Plays the clip from its start at full weight and stops the others. False for an unknown clip or an inactive player.</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state == null || !IsActiveAndEnabled)
        {
            return false;
        }

        foreach (var s in _states)
        {
            if (!ReferenceEquals(s, state))
            {
                s.Halt();
            }
        }

        state.Start();
        state.Weight = 1f;
        state.TargetWeight = 1f;
        state.FadeRate = float.PositiveInfinity;
        return true;
    }

    /// <summary>
    /// Fades the clip in over the given seconds while the others fade out. A clip already playing
    /// keeps its time, so calling this every frame is fine; a stopped one starts from the beginning.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = GetState(name);
        if (state == null || !IsActiveAndEnabled)
        {
            return false;
        }

        if (!(fadeLength > 0f))
        {
            return PlayKeepingTime(state);
        }

        var rate = 1f / fadeLength;
        if (!state.IsPlaying)
        {
            state.Start();
            state.Weight = 0f;
        }

        state.TargetWeight = 1f;
        state.FadeRate = rate;
        foreach (var s in _states)
        {
            if (!ReferenceEquals(s, state) && s.IsPlaying)
            {
                s.TargetWeight = 0f;
                s.FadeRate = rate;
            }
        }

        return true;
    }

    private bool PlayKeepingTime(ClipState state)
    {
        var wasPlaying = state.IsPlaying;
        var time = state.Time;
        Play(state.Name);
        if (wasPlaying)
        {
            state.Time = time;
        }

        return true;
    }

    public void Stop()
    {
        foreach (var s in _states)
        {
            s.Halt();
        }
    }

    public void Stop(string name) => GetState(name)?.Halt();

    /// <summary>True while any clip plays (a fading-out one included).</summary>
    public bool IsPlaying()
    {
        foreach (var s in _states)
        {
            if (s.IsPlaying)
            {
                return true;
            }
        }

        return false;
    }

    public bool IsPlaying(string name) => _byName.TryGetValue(name, out var s) && s.IsPlaying;

    /// <summary>The clip's length in seconds at normal speed; 0 for an unknown clip.</summary>
    public float GetClipLength(string name) => GetState(name)?.Length ?? 0f;

    public void SetSpeed(string name, float speed)
    {
        var state = GetState(name);
        if (state != null)
        {
            state.Speed = speed;
        }
    }

    public ClipState? GetState(string name)
    {
        if (_byName.TryGetValue(name, out var state))
        {
            return state;
        }

        if (_unknown.Contains(name))
        {
            // Already reported; a scene that asks every frame must not build a message every frame.
            return null;
        }

        var clip = _ownClips.GetValueOrDefault(name) ?? AnimationSystem.For(Host).Library.FindClip(name);
        if (clip == null)
        {
            _unknown.Add(name);
            Report($"ClipPlayer '{GameObject.Name}': no clip named '{name}'.");
            return null;
        }

        state = new ClipState(clip);
        _byName[name] = state;
        _states.Add(state);
        return state;
    }

    protected internal override void Awake()
    {
        foreach (var name in Clips)
        {
            GetState(name);
        }

        if (!string.IsNullOrEmpty(DefaultClip))
        {
            GetState(DefaultClip);
        }
    }

    protected internal override void OnEnable()
    {
        if (!_registered)
        {
            AnimationSystem.For(Host).Players.Add(this);
            _registered = true;
        }

        if (PlayAutomatically && !string.IsNullOrEmpty(DefaultClip))
        {
            Play(DefaultClip);
        }
    }

    protected internal override void OnDisable()
    {
        Unregister();
        Stop();
    }

    protected internal override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (_registered)
        {
            AnimationSystem.For(Host).Players.Remove(this);
            _registered = false;
        }
    }

    /// <summary>One frame: weights move, times advance, the blend is written, then the events that were passed fire.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        var dt = UseUnscaledTime ? unscaledDelta : scaledDelta;
        var any = false;
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying)
            {
                continue;
            }

            any = true;
            AdvanceState(s, dt);
        }

        if (!any)
        {
            return;
        }

        _mixer ??= new PoseMixer(GameObject, $"ClipPlayer '{GameObject.Name}'");
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Weight > 0f)
            {
                s.Bindings ??= _mixer.Bind(s.Clip);
                _mixer.Add(s.Clip, s.Bindings, ClipTiming.SampleTime(s.Clip, s.Time, s.Loops), s.Weight);
            }
        }

        _mixer.Apply();
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying && s.Weight > 0f)
            {
                // A once clip that ended this frame has written its last pose; it now rests.
                s.Weight = 0f;
                s.TargetWeight = 0f;
            }
        }

        FireEvents();
    }

    private void AdvanceState(ClipState s, float dt)
    {
        if (s.Weight != s.TargetWeight && dt > 0f)
        {
            var step = float.IsPositiveInfinity(s.FadeRate) ? 1f : s.FadeRate * dt;
            s.Weight = s.Weight < s.TargetWeight
                ? MathF.Min(s.TargetWeight, s.Weight + step)
                : MathF.Max(s.TargetWeight, s.Weight - step);
        }

        var delta = dt * s.Speed;
        if (delta != 0f)
        {
            s.Advance(delta);
        }

        if (delta > 0f && s.TargetWeight > 0f)
        {
            _eventScratch.Clear();
            ClipTiming.CollectEvents(s.Clip, s.LastEventTime, s.Time, s.Loops, _eventScratch);
            foreach (var e in _eventScratch)
            {
                _firing.Add((s, e));
            }
        }

        if (delta != 0f)
        {
            s.LastEventTime = s.Time;
        }

        switch (s.WrapMode)
        {
            case ClipWrapMode.Loop:
                s.FoldLoop();
                break;
            case ClipWrapMode.Once when (s.Speed >= 0f && s.Time >= s.Length) || (s.Speed < 0f && s.Time <= 0f):
                // Sampled once more at its end by the caller, then it stops.
                s.IsPlaying = false;
                break;
        }

        if (s.TargetWeight <= 0f && s.Weight <= 0f)
        {
            s.Halt();
        }
    }

    private void FireEvents()
    {
        if (_firing.Count == 0)
        {
            return;
        }

        // Events may play, stop or destroy; they run after this player's pose is written.
        for (var i = 0; i < _firing.Count; i++)
        {
            var (state, index) = _firing[i];
            state.Calls ??= new OperationCall?[state.Clip.Events.Count];
            var e = state.Clip.Events[index];
            var call = state.Calls[index] ??= new OperationCall(e.Operation, e.Argument);
            if (GameObject.IsDestroyed || !IsActiveAndEnabled)
            {
                // An earlier event switched this player off: the rest of its events lapse with it.
                break;
            }

            call.Invoke(GameObject, searchParents: true, "ClipPlayer", state.Name, _reported);
        }

        _firing.Clear();
    }

    private void Report(string message)
    {
        if (_reported.Add(message))
        {
            Host.Log.Error(message);
        }
    }
}
