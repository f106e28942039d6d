/*
 * Times a touch HUD in two ways: a host step with a finger dragging the stick, and a pass that
 * collects the graphics and reads each one's rectangle and colour. Setup builds the widget tree
 * through Widget and Label, hides the pause menu, presses one pointer and warms up with 100 drag
 * frames. That pointer is not released, so the measured frames continue the same drag.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;

namespace Velmorra.Bench.UI;

/// <summary>
/// A level's touch HUD (stick, look field, five buttons, a hint panel, a hidden pause menu:
/// about 80 widgets, 4 levels deep): a frame with the stick being dragged, and the per-frame
/// work of a renderer reading every widget's screen rect and colour.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    /// <summary>
    /// Reused between passes; the capacity of 128 keeps list growth out of the allocation figures.
    /// </summary>
    private readonly List<Graphic> _drawList = new(128);
    private EngineHost _host = null!;
    private UiEventSystem _events = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        var canvas = _host.CreateObject("Hud").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        Widget("LookField", canvas.Transform, new Vector2(900, 1080), new Vector2(0.75f, 0.5f)).GameObject.AddComponent<FixedTouchField>();
        var border = Widget("Stick", canvas.Transform, new Vector2(300, 300), new Vector2(0.15f, 0.25f));
        Widget("Knob", border.Transform, new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        border.GameObject.AddComponent<JoystickControll>();
        for (var i = 0; i < 5; i++)
        {
            var b = Widget($"Button{i}", canvas.Transform, new Vector2(140, 140), new Vector2(0.9f, 0.15f + (i * 0.15f)));
            b.GameObject.AddComponent<Button>();
            Label(b.Transform);
        }

        var hint = Widget("HintPanel", canvas.Transform, new Vector2(800, 200), new Vector2(0.5f, 0.85f));
        hint.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        for (var i = 0; i < 10; i++)
        {
            var row = Widget($"Row{i}", hint.Transform, new Vector2(780, 18), new Vector2(0.5f, 0.05f + (i * 0.09f)));
            Label(row.Transform);
        }

        var pause = Widget("PauseMenu", canvas.Transform, new Vector2(1200, 800), new Vector2(0.5f, 0.5f));
        for (var i = 0; i < 40; i++)
        {
            // The float divisor matters: i / 40 in whole numbers would put all the items at anchor
            // 0, while this spreads them from 0 to 0.975.
            Label(Widget($"Item{i}", pause.Transform, new Vector2(300, 40), new Vector2(0.5f, i / 40f)).Transform);
        }

        pause.GameObject.SetActive(false);
        _events = UiEventSystem.For(_host);
        _host.Pointers.ScreenSize = new Vector2(1280, 720);
        // The stick is anchored at (0.15, 0.25), which on a 1280 × 720 screen is (192, 180), so
        // this press lands almost at its centre. Changing the screen size or the anchor means
        // moving this point too.
        _host.Pointers.Down(0, new Vector2(190, 180));
        for (var i = 0; i < 100; i++)
        {
            DragFrame();
        }
    }

    [Benchmark]
    public void DragFrame()
    {
        // Runs from 0 to 99 and wraps, so the pointer moves in each frame: one unit to the right,
        // then back to the start after 99.
        _x = (_x + 1f) % 100f;
        _host.Pointers.Move(0, new Vector2(190 + _x, 180));
        _host.Step(0.016f);
    }

    [Benchmark]
    public float ReadForDrawing()
    {
        _drawList.Clear();
        _events.CollectGraphics(_drawList);
        // Summing and returning both values makes the reads count as used, so they can't be
        // optimised away.
        var sum = 0f;
        foreach (var g in _drawList)
        {
            sum += g.RectTransform.ScreenRect.Width + g.EffectiveColor.A;
        }

        return sum;
    }

    private Image Widget(string name, Transform parent, Vector2 size, Vector2 anchor)
    {
        var go = _host.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Both anchors on one point make the size come from SizeDelta alone, not from the parent.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        return go.AddComponent<Image>();
    }

    private void Label(Transform parent)
    {
        var go = _host.CreateObject("Label", parent);
        var rt = go.AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size stretch the label over its whole parent.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        go.AddComponent<TextLabel>().Text = "Label";
    }
}
