using System.Numerics;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Meta;

/// <summary>
/// A widget placed for a wide screen that needs another spot on a tall one (a phone held upright):
/// the scene's position holds while the screen is wider than tall, <see cref="tallPosition"/> otherwise.
/// </summary>
public sealed class TallScreenPlacement : Behaviour
{
    public Vector2 tallPosition;

    private Vector2 _widePosition;
    private RectTransform? _rect;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null)
        {
            _widePosition = _rect.AnchoredPosition;
        }

        Place();
    }

    // Before the widgets are laid out and drawn; a phone turned mid-menu moves it at once.
    protected override void Update() => Place();

    private void Place()
    {
        if (_rect == null)
        {
            return;
        }

        var screen = Host.Pointers.ScreenSize;
        _rect.AnchoredPosition = screen.Y > screen.X ? tallPosition : _widePosition;
    }
}
