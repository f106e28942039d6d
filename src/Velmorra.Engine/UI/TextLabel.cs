namespace Velmorra.Engine.UI;

/// <summary>A line or block of text inside its rectangle.</summary>
public sealed class TextLabel : Graphic
{
    private float _fontSize = 24f;

    public TextLabel()
    {
        // Labels sit on buttons and over the look area; they should not swallow presses.
        RaycastTarget = false;
    }

    public string Text { get; set; } = string.Empty;

    /// <summary>In canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? Math.Max(0f, value) : _fontSize;
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>A font of the content by name; null for the default font.</summary>
    public string? Font { get; set; }

    /// <summary>Font size in screen pixels.</summary>
    public float ScreenFontSize => _fontSize * RectTransform.ScreenScale.Y;

    public override string ToString() => $"{GameObject?.Name}/TextLabel \"{Text}\"";
}
