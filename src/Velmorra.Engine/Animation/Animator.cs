using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Animation;

/// <summary>
/// A state machine over clips: parameters (float, int, bool, trigger) decide the transitions of
/// a controller; the current state's clip drives the object and its children. After all
/// animation a look-at pass may turn a head transform towards a point within limits.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _badNames = new(StringComparer.Ordinal);
    private readonly HashSet<(string, AnimatorParameterType)> _badTypes = new();
    private bool _controllerFailed;
    private (string? Name, AnimatorController? Asset) _failedController;
    private readonly List<int> _eventScratch = new();
    private readonly List<(int State, int Event)> _firing = new();
    private AnimatorController? _controller;
    private float[] _values = [];
    private StateRuntime[] _states = [];
    private PoseMixer? _mixer;
    private bool _registered;

    private int _current = -1;
    private float _currentTime;
    private float _currentLastEvent;
    private int _next = -1;
    private float _nextTime;
    private float _nextLastEvent;
    private float _progress;
    private float _duration;

    /// <summary>Name of the controller in the animation library (scene setting).</summary>
    public string? Controller { get; set; }

    /// <summary>A controller made in code; wins over <see cref="Controller"/>.</summary>
    public AnimatorController? ControllerAsset { get; set; }

    /// <summary>
    /// The object whose children the clips animate (scene setting, before the first frame); the
    /// animator's own object when unset. A figure's parts can then sit under one model object that
    /// is hidden as a whole, while clip events still go to the animator's object.
    /// </summary>
    public Transform? Rig { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public string CurrentStateName => Ready() && _current >= 0 ? _controller!.States[_current].Name : string.Empty;

    /// <summary>The state being blended into, or empty.</summary>
    public string NextStateName => Ready() && _next >= 0 ? _controller!.States[_next].Name : string.Empty;

    public bool IsInTransition => _next >= 0;

    /// <summary>Time over clip length in the current state (counts past 1 while it loops or holds).</summary>
    public float CurrentStateNormalizedTime => Ready() && _current >= 0 ? _currentTime / _states[_current].Length : 0f;

    public bool IsCurrentState(string name) => CurrentStateName == name;

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    /// <summary>Sets the trigger; it stays set until a transition it lets through consumes it.</summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Jumps to the state at a normalised time, ending any transition.</summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        var index = FindState(stateName);
        if (index < 0)
        {
            return false;
        }

        Enter(index, normalizedTime);
        return true;
    }

    /// <summary>Blends from the current state into the named one over the given seconds.</summary>
    public bool CrossFade(string stateName, float duration)
    {
        var index = FindState(stateName);
        if (index < 0)
        {
            return false;
        }

        if (_current < 0 || !(duration > 0f))
        {
            Enter(index, 0f);
        }
        else
        {
            BeginTransition(index, duration);
        }

        return true;
    }

    protected internal override void OnEnable()
    {
        if (!_registered)
        {
            AnimationSystem.For(Host).Animators.Add(this);
            _registered = true;
        }

        if (Ready())
        {
            Enter(_controller!.DefaultStateIndex, 0f);
        }
    }

    protected internal override void OnDisable() => Unregister();

    protected internal override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (_registered)
        {
            AnimationSystem.For(Host).Animators.Remove(this);
            _registered = false;
        }
    }

    private bool Ready()
    {
        if (_controller != null)
        {
            return true;
        }

        if (_controllerFailed && _failedController.Name == Controller && ReferenceEquals(_failedController.Asset, ControllerAsset))
        {
            // Told once already; try again only when the scene or code names another one.
            return false;
        }

        _controllerFailed = true;
        _failedController = (Controller, ControllerAsset);
        var controller = ControllerAsset;
        if (controller == null && !string.IsNullOrEmpty(Controller))
        {
            controller = AnimationSystem.For(Host).Library.FindController(Controller);
            if (controller == null)
            {
                Report($"Animator '{GameObject.Name}': no controller named '{Controller}'.");
                return false;
            }
        }

        if (controller == null)
        {
            Report($"Animator '{GameObject.Name}': no controller set.");
            return false;
        }

        _controllerFailed = false;
        _controller = controller;
        _values = controller.Parameters.Select(p => p.DefaultValue).ToArray();
        _states = new StateRuntime[controller.States.Count];
        for (var i = 0; i < _states.Length; i++)
        {
            var def = controller.States[i];
            AnimationClip? clip = null;
            if (def.Clip != null)
            {
                clip = AnimationSystem.For(Host).Library.FindClip(def.Clip);
                if (clip == null)
                {
                    Report($"Animator '{GameObject.Name}': state '{def.Name}' plays the unknown clip '{def.Clip}'.");
                }
            }

            _states[i] = new StateRuntime(
                clip,
                def.Loop ?? clip?.WrapMode == ClipWrapMode.Loop,
                def.SpeedParameter == null ? -1 : controller.ParameterIndex(def.SpeedParameter),
                def.Speed);
        }

        Enter(controller.DefaultStateIndex, 0f);
        return true;
    }

    private int FindState(string name)
    {
        if (!Ready())
        {
            return -1;
        }

        var index = _controller!.StateIndex(name);
        if (index < 0 && _badNames.Add(name))
        {
            Report($"Animator '{GameObject.Name}': no state named '{name}' in '{_controller.Name}'.");
        }

        return index;
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        var i = ParameterSlot(name, type);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var i = ParameterSlot(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    private int ParameterSlot(string name, AnimatorParameterType type)
    {
        if (!Ready())
        {
            return -1;
        }

        var i = _controller!.ParameterIndex(name);
        if (i < 0)
        {
            if (!_badNames.Add(name))
            {
                return -1;
            }

            Report($"Animator '{GameObject.Name}': no parameter named '{name}' in '{_controller.Name}'.");
            return -1;
        }

        if (_controller.Parameters[i].Type != type)
        {
            if (!_badTypes.Add((name, type)))
            {
                return -1;
            }

            Report($"Animator '{GameObject.Name}': parameter '{name}' is a {_controller.Parameters[i].Type}, not a {type}.");
            return -1;
        }

        return i;
    }

    private void Enter(int state, float normalizedTime)
    {
        _current = state;
        _currentTime = normalizedTime * _states[state].Length;
        _currentLastEvent = normalizedTime <= 0f ? ClipTiming.PassStart : _currentTime;
        _next = -1;
        _progress = 0f;
    }

    private void BeginTransition(int state, float duration)
    {
        _next = state;
        _nextTime = 0f;
        _nextLastEvent = ClipTiming.PassStart;
        _progress = 0f;
        _duration = duration;
        if (!(duration > 0f))
        {
            FinishTransition();
        }
    }

    private void FinishTransition()
    {
        _current = _next;
        _currentTime = _nextTime;
        _currentLastEvent = _nextLastEvent;
        _next = -1;
        _progress = 0f;
    }

    private void Report(string message)
    {
        if (_reported.Add(message))
        {
            Host.Log.Error(message);
        }
    }

    private sealed class StateRuntime
    {
        public StateRuntime(AnimationClip? clip, bool loop, int speedParameter, float speed)
        {
            Clip = clip;
            Loop = loop;
            SpeedParameter = speedParameter;
            Speed = speed;
            Calls = clip == null ? [] : new OperationCall?[clip.Events.Count];
        }

        public AnimationClip? Clip { get; }

        public bool Loop { get; }

        public int SpeedParameter { get; }

        public float Speed { get; }

        /// <summary>A state without a clip counts one second per pass, so exit times still work.</summary>
        public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

        public int[]? Bindings { get; set; }

        public OperationCall?[] Calls { get; }
    }
}
