using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Engine.Tests.UI;

/// <summary>A host with a 1280 × 720 screen and helpers to lay widgets out on canvases.</summary>
public sealed class UiFixture
{
    public UiFixture(float screenWidth = 1280f, float screenHeight = 720f)
    {
        Host.Pointers.ScreenSize = new Vector2(screenWidth, screenHeight);
    }

    public EngineHost Host { get; } = new();

    public UiEventSystem Events => UiEventSystem.For(Host);

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var c = Host.CreateObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An image of the given size whose anchors and pivot sit at the parent's centre, moved by offset.</summary>
    public Image Image(string name, Component parent, Vector2 size, Vector2 offset = default)
    {
        var go = Host.CreateObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return go.AddComponent<Image>();
    }

    public T Add<T>(Component on) where T : Component, new() => on.GameObject.AddComponent<T>();

    public void Down(int id, float x, float y) => Host.Pointers.Down(id, new Vector2(x, y));

    public void Move(int id, float x, float y) => Host.Pointers.Move(id, new Vector2(x, y));

    public void Up(int id, float x, float y) => Host.Pointers.Up(id, new Vector2(x, y));

    public void Frame() => Host.Step(0.02f);
}
