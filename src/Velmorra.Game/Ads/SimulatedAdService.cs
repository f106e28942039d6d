using System.Numerics;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Ads;

/// <summary>
/// The desktop's stand-in for an ad network: loads take a moment, a showing puts a dark
/// "advertisement" card over the screen for a few seconds, and answers can come from a worker
/// thread the way a real network's do. Everything is tunable so the reward flow can be played and tested.
/// </summary>
public sealed class SimulatedAdService : IAdvertisingService
{
    public const string OnItsWayText = "Your reward is on its way...";

    private readonly EngineHost _host;
    private readonly List<(float Due, Action Answer)> _pending = new();
    private readonly HashSet<string> _loaded = new();
    private float _clock;
    private GameObject? _overlay;
    private TextLabel? _countdown;
    private float _showEnds;

    public SimulatedAdService(EngineHost host) => _host = host;

    /// <summary>Seconds (unscaled) from a load request to its answer.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Seconds the advertisement plays; 0 completes at the next frame.</summary>
    public float ShowSeconds { get; set; } = 3f;

    /// <summary>How every showing ends.</summary>
    public AdShowCompletionState Outcome { get; set; } = AdShowCompletionState.COMPLETED;

    /// <summary>The next this many loads fail with no fill.</summary>
    public int FailLoads { get; set; }

    public bool FailInitialization { get; set; }

    /// <summary>Answer from the thread pool, as a network's callbacks would; off answers on the main loop.</summary>
    public bool CallbacksOnWorkerThread { get; set; } = true;

    /// <summary>Draw the advertisement card while showing.</summary>
    public bool ShowOverlay { get; set; } = true;

    /// <summary>How showings misbehave, as the start scene sets it.</summary>
    public SimulatedAdFault Fault { get; set; }

    /// <summary>A fault given on the command line; it wins over the scene's.</summary>
    public SimulatedAdFault? CommandLineFault { get; set; }

    public SimulatedAdFault EffectiveFault => CommandLineFault ?? Fault;

    public bool Initialized { get; private set; }

    public int LoadRequests { get; private set; }

    public int ShowRequests { get; private set; }

    public bool IsShowing { get; private set; }

    public int CancelRequests { get; private set; }

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        if (FailInitialization || string.IsNullOrWhiteSpace(gameId))
        {
            var why = string.IsNullOrWhiteSpace(gameId) ? "no game id is set" : "the simulated service was told to fail";
            After(0f, () => listener.InitializationFailed(
                string.IsNullOrWhiteSpace(gameId) ? AdInitializationError.INVALID_ARGUMENT : AdInitializationError.INTERNAL_ERROR, why));
            return;
        }

        Initialized = true;
        After(0f, listener.InitializationCompleted);
    }

    public void Load(string placementId, IAdLoadListener listener)
    {
        LoadRequests++;
        var fail = FailLoads > 0;
        if (fail)
        {
            FailLoads--;
        }

        After(LoadSeconds, () =>
        {
            if (fail)
            {
                Answer(() => listener.AdLoadFailed(placementId, AdLoadError.NO_FILL, "no advertisement to offer"));
            }
            else
            {
                _loaded.Add(placementId);
                Answer(() => listener.AdLoaded(placementId));
            }
        });
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        ShowRequests++;
        if (!_loaded.Remove(placementId))
        {
            After(0f, () => Answer(() => listener.ShowFailed(placementId, AdShowError.NOT_READY, "placement is not loaded")));
            return;
        }

        var fault = EffectiveFault;
        if (fault == SimulatedAdFault.Fail)
        {
            After(0f, () => Answer(() => listener.ShowFailed(placementId, AdShowError.INTERNAL_ERROR, "the simulated service was told to fail")));
            return;
        }

        Answer(() => listener.ShowStarted(placementId));
        _showEnds = _clock + ShowSeconds;
        IsShowing = true;
        if (ShowOverlay)
        {
            OpenOverlay();
        }

        if (fault == SimulatedAdFault.NeverAnswer)
        {
            // The card stays up until the game gives up on it.
            return;
        }

        var outcome = fault == SimulatedAdFault.Skip ? AdShowCompletionState.SKIPPED : Outcome;
        var answers = fault == SimulatedAdFault.AnswerTwice ? 2 : 1;
        After(ShowSeconds, () =>
        {
            CloseOverlay();
            IsShowing = false;
            for (var i = 0; i < answers; i++)
            {
                Answer(() => listener.ShowCompleted(placementId, outcome));
            }
        });
    }

    public void CancelShow(string placementId)
    {
        CancelRequests++;
        CloseOverlay();
        IsShowing = false;
    }

    /// <summary>Main loop, once per frame: answers whose time has come.</summary>
    public void Tick(float unscaledDelta)
    {
        _clock += unscaledDelta;
        if (_countdown != null)
        {
            // Past the count with no answer yet (a slow network): say it is coming rather than sit on 0.
            var left = (int)MathF.Ceiling(_showEnds - _clock);
            _countdown.Text = left > 0 ? $"Your reward in {left}" : OnItsWayText;
        }

        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due <= _clock)
            {
                var answer = _pending[i].Answer;
                _pending.RemoveAt(i--);
                answer();
            }
        }
    }

    private void After(float seconds, Action answer) => _pending.Add((_clock + seconds, answer));

    private void Answer(Action callback)
    {
        if (CallbacksOnWorkerThread)
        {
            ThreadPool.QueueUserWorkItem(_ => callback());
        }
        else
        {
            callback();
        }
    }

    private void OpenOverlay()
    {
        CloseOverlay();
        var root = _host.CreateObject("Advertisement");
        _host.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var card = Stretch(root, "Card");
        card.AddComponent<Image>().Color = new Color(0.02f, 0.02f, 0.03f, 0.97f);
        var title = Label(card, "Title", "ADVERTISEMENT", 56f, new Vector2(0, 40));
        title.Color = new Color(0.85f, 0.8f, 0.7f, 1f);
        _countdown = Label(card, "Countdown", string.Empty, 28f, new Vector2(0, -40));
        _countdown.Color = new Color(0.6f, 0.55f, 0.5f, 1f);
        _overlay = root;
    }

    private void CloseOverlay()
    {
        if (_overlay != null && !_overlay.IsDestroyed)
        {
            _host.Destroy(_overlay);
        }

        _overlay = null;
        _countdown = null;
    }

    private GameObject Stretch(GameObject parent, string name)
    {
        var go = _host.CreateObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return go;
    }

    private TextLabel Label(GameObject parent, string name, string text, float size, Vector2 at)
    {
        var go = _host.CreateObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(900, size * 1.6f);
        rt.AnchoredPosition = at;
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }
}
