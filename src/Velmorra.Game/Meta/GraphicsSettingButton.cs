using Velmorra.Engine.Content;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.Meta;

/// <summary>
/// A quality choice of the settings; each control is bound with its quality level. The one that is
/// in force is drawn lit, so the page tells which quality runs.
/// </summary>
public sealed class GraphicsSettingButton : Behaviour
{
    /// <summary>The level this button sets; -1 marks nothing.</summary>
    public int qualityLevel = -1;

    public Color selectedColor = new(0.62f, 0.2f, 0.14f, 1f);

    private Image? _plate;
    private Color _idleColor;

    public bool IsSelected => qualityLevel >= 0 && Host.Quality.Level == qualityLevel;

    protected override void Awake()
    {
        _plate = GetComponent<Image>();
        _idleColor = _plate?.Color ?? Color.White;
    }

    // The level may change from elsewhere too (a key, a stored choice), so the look follows it each frame.
    protected override void LateUpdate()
    {
        if (_plate != null)
        {
            _plate.Color = IsSelected ? selectedColor : _idleColor;
        }
    }

    public void ChangeGraphics(int graphicIndex)
    {
        if (GameManager.Instance == null)
        {
            Debug.Error("GraphicsSettingButton: no profile to store the quality in.");
            return;
        }

        GameManager.Instance.ChangeQuality(graphicIndex);
    }
}
