using System.Numerics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Settings;
using Color = Velmorra.Engine.Content.Color;

namespace Velmorra.Game.LevelFlow;

/// <summary>
/// Captions of what can be heard, with the captions setting on: each captioned sound that is
/// audible shows at the screen's edge toward its source (ahead at the top, behind at the bottom,
/// sounds without a place at the bottom), fainter the farther it is, for a moment after it stops.
/// The ghost's are in her own colour. On a full-screen rectangle of the HUD; it makes its own labels.
/// </summary>
public sealed class CaptionDisplay : Behaviour
{
    public Color color = new(0.93f, 0.89f, 0.82f, 1f);
    public Color ghostColor = new(0.62f, 0.78f, 1f, 1f);
    public Color backColor = new(0f, 0f, 0f, 0.55f);
    public float fontSize = 24f;

    /// <summary>Distance of a caption's centre from the screen's edge (canvas units).</summary>
    public float edgeMargin = 70f;

    /// <summary>Seconds a caption stays (fading) after its sound has stopped.</summary>
    public float lingerSeconds = 1.2f;

    /// <summary>A caption is full strength within the near distance and at its faintest at this one (m).</summary>
    public float fadeDistance = 20f;
    public float faintestAlpha = 0.3f;

    /// <summary>Quieter than this (after distance, before the player's volumes) is not captioned.</summary>
    public float audibleGain = 0.01f;

    public int maxCaptions = 5;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<Shown> _shown = new();
    private readonly List<Slot> _slots = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _obstacles = new();
    private readonly List<Graphic> _graphics = new();
    private double _obstaclesAt = double.NegativeInfinity;

    /// <summary>The captions on screen now (text, colour, alpha, position on this rectangle from its centre).</summary>
    public IReadOnlyList<CaptionView> Visible
    {
        get
        {
            var result = new List<CaptionView>();
            foreach (var slot in _slots)
            {
                if (slot.Root.ActiveSelf)
                {
                    result.Add(new CaptionView(slot.Label.Text, slot.Label.Color, slot.Group.Alpha, slot.Rect.AnchoredPosition));
                }
            }

            return result;
        }
    }

    protected override void Awake()
    {
        for (var i = 0; i < maxCaptions; i++)
        {
            _slots.Add(new Slot(Host, Transform, i, backColor, fontSize));
        }
    }

    protected override void LateUpdate()
    {
        if (!PlayerSettings.Captions(Host.Prefs))
        {
            // Off (as it ships): nothing to look at, once the last caption has gone.
            if (_shown.Count > 0 || _slots.Exists(s => s.Root.ActiveSelf))
            {
                _shown.Clear();
                Layout();
            }

            return;
        }

        var now = Host.Time.UnscaledTimeAsDouble;
        var audio = AudioSystem.For(Host);
        var captions = SoundCaptions.For(Host);
        var pose = audio.ListenerPose;
        audio.CopyVoices(_voices, beforeGroupVolume: true);
        foreach (var voice in _voices)
        {
            var caption = captions.Of(voice.Clip.Name);
            if (caption == null || AudioSpatializer.Mix(voice, pose).Gain < audibleGain)
            {
                continue;
            }

            var placed = voice.SpatialBlend > 0.5f;
            var distance = placed ? Vector3.Distance(voice.Position, pose.Position) : 0f;
            var shown = Find(caption);
            if (shown == null)
            {
                shown = new Shown(caption);
                _shown.Add(shown);
            }
            else if (shown.HeardAt == now && shown.Distance <= distance)
            {
                continue; // another voice of the same caption is nearer this frame
            }

            shown.HeardAt = now;
            shown.Placed = placed;
            shown.Distance = distance;
            shown.Position = voice.Position;
        }

        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            if (now - _shown[i].HeardAt > lingerSeconds)
            {
                _shown.RemoveAt(i);
            }
        }

        Layout();
    }

    // Loops rather than lambdas: with captions on this runs for every voice every frame.
    private Shown? Find(SoundCaption caption)
    {
        foreach (var s in _shown)
        {
            if (ReferenceEquals(s.Caption, caption))
            {
                return s;
            }
        }

        return null;
    }

    private void Layout()
    {
        var rect = GetComponent<RectTransform>()!.Rect;
        var half = new Vector2(MathF.Max(rect.Width * 0.5f - edgeMargin, 0f), MathF.Max(rect.Height * 0.5f - edgeMargin, 0f));
        var pose = AudioSystem.For(Host).ListenerPose;
        var now = Host.Time.UnscaledTimeAsDouble;
        var used = 0;
        foreach (var shown in _shown)
        {
            if (used == _slots.Count)
            {
                break;
            }

            var text = shown.Caption.TextAt(shown.Distance);
            var at = new Vector2(0f, -half.Y);
            var side = 0;
            if (shown.Placed && shown.Distance > 0.05f)
            {
                var offset = shown.Position - pose.Position;
                var across = Vector3.Dot(offset, pose.Right);
                var ahead = Vector3.Dot(offset, pose.Forward);
                var dir = new Vector2(across, ahead);
                if (dir.LengthSquared() > 1e-6f)
                {
                    dir = Vector2.Normalize(dir);
                    var t = MathF.Min(MathF.Abs(dir.X) > 1e-4f ? half.X / MathF.Abs(dir.X) : float.MaxValue, MathF.Abs(dir.Y) > 1e-4f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue);
                    at = dir * t;
                    side = at.X < -half.X * 0.5f ? -1 : at.X > half.X * 0.5f ? 1 : 0;
                }
            }

            // Wholly on screen, clear of the HUD's buttons and of the captions already placed.
            var shownText = side < 0 ? "< " + text : side > 0 ? text + " >" : text;
            var size = new Vector2(Slot.Width(shownText.Length, fontSize), fontSize * 1.6f);
            at = Place(at, size, rect, used);

            var near = MathF.Max(shown.Caption.NearDistance, 2f);
            var byDistance = fadeDistance <= near ? 1f : Math.Clamp(1f - ((shown.Distance - near) / (fadeDistance - near)), faintestAlpha, 1f);
            var gone = (float)(now - shown.HeardAt);
            var fading = gone <= 0f ? 1f : Math.Clamp(1f - (gone / MathF.Max(lingerSeconds, 0.01f)), 0f, 1f);
            _slots[used++].Show(shownText, shown.Caption.IsGhost ? ghostColor : color, byDistance * fading, at, fontSize);
        }

        for (var i = used; i < _slots.Count; i++)
        {
            _slots[i].Hide();
        }
    }

    /// <summary>
    /// The free spot nearest the wanted one: rows of stacked captions and steps sideways, nearest
    /// first; where none is free the caption keeps its wanted spot, still on screen.
    /// </summary>
    private Vector2 Place(Vector2 wanted, Vector2 size, Rect area, int placed)
    {
        const float gap = 6f;
        var min = new Vector2(area.X + (size.X * 0.5f) + gap, area.Y + (size.Y * 0.5f) + gap);
        var max = new Vector2(area.Max.X - (size.X * 0.5f) - gap, area.Max.Y - (size.Y * 0.5f) - gap);
        var start = Vector2.Clamp(wanted, min, Vector2.Max(min, max));
        var step = new Vector2(size.Y * 1.2f, size.Y + gap);
        RefreshObstacles(area);
        for (var ring = 0; ring <= 10; ring++)
        {
            var best = start;
            var bestDistance = float.MaxValue;
            for (var dy = -ring; dy <= ring; dy++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != ring)
                    {
                        continue;
                    }

                    var p = Vector2.Clamp(start + new Vector2(dx * step.X, dy * step.Y), min, Vector2.Max(min, max));
                    var d = Vector2.DistanceSquared(p, start);
                    if (d < bestDistance && IsFree(p, size, placed, gap))
                    {
                        best = p;
                        bestDistance = d;
                    }
                }
            }

            if (bestDistance < float.MaxValue)
            {
                return best;
            }
        }

        return start;
    }

    private bool IsFree(Vector2 centre, Vector2 size, int placed, float gap)
    {
        var half = (size * 0.5f) + new Vector2(gap * 0.5f);
        foreach (var o in _obstacles)
        {
            if (Overlaps(centre, half, o.Min, o.Max))
            {
                return false;
            }
        }

        for (var i = 0; i < placed; i++)
        {
            var other = _slots[i].Rect;
            var h = other.SizeDelta * 0.5f;
            if (Overlaps(centre, half, other.AnchoredPosition - h, other.AnchoredPosition + h))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Overlaps(Vector2 centre, Vector2 half, Vector2 min, Vector2 max) =>
        centre.X - half.X < max.X && min.X < centre.X + half.X && centre.Y - half.Y < max.Y && min.Y < centre.Y + half.Y;

    // What is drawn on the HUD besides the captions (buttons, the stick, boxes, prompts), in this
    // rectangle's units; looked for a few times a second, not every frame.
    private void RefreshObstacles(Rect area)
    {
        var now = Host.Time.UnscaledTimeAsDouble;
        if (now - _obstaclesAt < 0.2 && now >= _obstaclesAt)
        {
            return;
        }

        _obstaclesAt = now;
        _obstacles.Clear();
        var canvas = _slots.Count > 0 ? _slots[0].Root.GetComponent<Image>()!.Canvas : null;
        var own = GetComponent<RectTransform>()!;
        if (canvas == null || !Matrix3x2.Invert(own.LocalToScreenMatrix, out var toLocal))
        {
            return;
        }

        _graphics.Clear();
        canvas.GameObject.GetComponentsInChildren(_graphics);
        var most = 0.2f * area.Width * area.Height;
        foreach (var g in _graphics)
        {
            if (g.Transform.IsChildOf(Transform) || !g.IsActiveAndEnabled || g.EffectiveAlpha < 0.05f || g is TextLabel { Text.Length: 0 })
            {
                continue;
            }

            var r = g.RectTransform.ScreenRect;
            var a = Vector2.Transform(r.Min, toLocal);
            var b = Vector2.Transform(r.Max, toLocal);
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            var extent = hi - lo;
            if (extent.X * extent.Y < most)
            {
                _obstacles.Add((lo, hi));
            }
        }
    }

    private sealed class Shown(SoundCaption caption)
    {
        public SoundCaption Caption { get; } = caption;

        public double HeardAt { get; set; } = double.NegativeInfinity;

        public bool Placed { get; set; }

        public float Distance { get; set; }

        public Vector3 Position { get; set; }
    }

    // One caption on screen: a dark plate under its text, faded as a whole by a canvas group.
    private sealed class Slot
    {
        public Slot(Engine.Hosting.EngineHost host, Transform parent, int index, Color back, float size)
        {
            Root = host.CreateObject($"Caption{index}", parent);
            Rect = Root.AddComponent<RectTransform>();
            Group = Root.AddComponent<CanvasGroup>();
            Group.BlocksRaycasts = false;
            var plate = Root.AddComponent<Image>();
            plate.Color = back;
            plate.RaycastTarget = false;
            plate.CornerRadius = 8f;
            var text = host.CreateObject($"Caption{index}Text", Root.Transform);
            var textRect = text.AddComponent<RectTransform>();
            textRect.AnchorMin = Vector2.Zero;
            textRect.AnchorMax = Vector2.One;
            textRect.SizeDelta = Vector2.Zero;
            Label = text.AddComponent<TextLabel>();
            Label.FontSize = size;
            Label.RaycastTarget = false;
            Root.SetActive(false);
        }

        public GameObject Root { get; }

        public RectTransform Rect { get; }

        public CanvasGroup Group { get; }

        public TextLabel Label { get; }

        public void Show(string text, Color color, float alpha, Vector2 at, float size)
        {
            Label.Text = text;
            Label.Color = color;
            Group.Alpha = alpha;
            Rect.AnchoredPosition = at;
            Rect.SizeDelta = new Vector2(Width(text.Length, size), size * 1.6f);
            Root.SetActive(true);
        }

        // The engine cannot measure text; this is near enough for the plate behind it.
        public static float Width(int characters, float size) => (characters * size * 0.55f) + 28f;

        public void Hide()
        {
            if (Root.ActiveSelf)
            {
                Root.SetActive(false);
            }
        }
    }
}
