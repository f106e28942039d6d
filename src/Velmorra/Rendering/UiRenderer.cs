/*
 * Draws the frame's UI graphics with raylib, in window pixels. Draw collects the graphics from the
 * UI event system, notes which widgets are being pressed, then passes each image to DrawImage and
 * each label to DrawText in the order collected. An image becomes a rounded rectangle, a textured
 * quad or, for a radial fill, a pie. Layout has y up and the device has y down, so positions are
 * flipped against the screen height as the last step. The lists, the pressed set and the text
 * layouts are fields reused between frames, so Draw must not be entered twice at once.
 */
using System.Numerics;
using Raylib_cs;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Input;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;
using EngineColor = Velmorra.Engine.Content.Color;
using Image = Velmorra.Engine.UI.Image;

namespace Velmorra.Rendering;

/// <summary>
/// Draws the canvases over the view at full window resolution, bottom first: images (colour or
/// sprite, rounded, partly filled) and text. Pressed buttons sink a little.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>How much a pressed button shrinks about its centre.</summary>
    public const float PressedScale = 0.94f;

    private readonly FontLibrary _fonts;
    private readonly SpriteLibrary _sprites;
    private readonly List<Graphic> _graphics = new(256);
    /// <summary>
    /// Game objects under a mouse or finger press, refilled by each Draw before any image asks
    /// LooksPressed.
    /// </summary>
    private readonly HashSet<Engine.Scenes.GameObject> _pressedWidgets = new();
    /// <summary>
    /// Pie border points in the rectangle's own units. Entry i here and entry i of the UV list
    /// describe the same vertex, so both are cleared and filled together.
    /// </summary>
    private readonly List<Vector2> _fan = new(128);
    private readonly List<Vector2> _fanUv = new(128);
    /// <summary>
    /// Wrapped lines per label, stored with the inputs that shaped them. An entry counts only while
    /// text, width, size and font texture all still match.
    /// </summary>
    private readonly Dictionary<TextLabel, (string Text, float Width, float Size, uint FontId, List<(string Text, float Width)> Lines)> _layouts = new();

    public UiRenderer(EngineHost host)
    {
        _fonts = new FontLibrary(host.Content, host.Log);
        _sprites = new SpriteLibrary(host.Content, host.Log);
    }

    public int Drawn { get; private set; }

    public void Draw(EngineHost host, int screenWidth, int screenHeight)
    {
        // Reset ahead of the early return, so a frame without a UI system reports zero and not the
        // previous frame's count.
        Drawn = 0;
        var ui = host.GetSystem<UiEventSystem>();
        if (ui == null)
        {
            return;
        }

        _graphics.Clear();
        ui.CollectGraphics(_graphics);
        CollectPressed(ui, host.Pointers);
        // Culling applies when the batch is flushed, not when vertices are queued. Geometry
        // already waiting must go out before the state changes, or it would be drawn unculled.
        Rlgl.DrawRenderBatchActive();
        // Widgets may be mirrored by a negative scale; both windings must show.
        Rlgl.DisableBackfaceCulling();
        foreach (var g in _graphics)
        {
            switch (g)
            {
                case Image image:
                    DrawImage(image, screenHeight);
                    break;
                case TextLabel label:
                    DrawText(label, screenHeight);
                    break;
            }
        }

        // Flush while culling is still off; enabling it first would drop the mirrored widgets
        // queued above.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _sprites.Dispose();
    }

    private void CollectPressed(UiEventSystem ui, PointerInput pointers)
    {
        _pressedWidgets.Clear();
        // The mouse and each finger hold separate presses, so several widgets can look pressed in
        // one frame. A pointer without a press, or whose press hit no widget, adds nothing.
        Add(ui.GetPress(PointerInput.MouseId));
        for (var i = 0; i < pointers.TouchCount; i++)
        {
            Add(ui.GetPress(pointers.GetTouch(i).FingerId));
        }

        void Add(PointerEventData? press)
        {
            if (press?.PressedWidget is { } w)
            {
                _pressedWidgets.Add(w);
            }
        }
    }

    /// <summary>A button being held: a button the event system tints, or an on-screen game button under a finger.</summary>
    private bool LooksPressed(Graphic g)
    {
        // When this graphic is the target of its Selectable, that Selectable alone decides.
        // Otherwise the graphic's own object must be pressed and carry a ButtonControll, so other
        // graphics under a finger do not shrink.
        var selectable = g.GetComponentInParent<Selectable>();
        if (selectable != null && ReferenceEquals(selectable.TargetGraphic, g))
        {
            return selectable.IsPressed;
        }

        return _pressedWidgets.Contains(g.GameObject) && g.GetComponent<ButtonControll>() != null;
    }

    private void DrawImage(Image image, int screenHeight)
    {
        var color = image.EffectiveColor;
        // 0.002 of full alpha is about half of one 8-bit step (0.002 * 255 = 0.51), too faint to
        // be worth a draw.
        if (color.A <= 0.002f)
        {
            return;
        }

        var rt = image.RectTransform;
        var pressed = LooksPressed(image);
        // Only images outside a Selectable are darkened here; the others get their pressed tint
        // from the event system, and darkening them too would apply it twice.
        if (pressed && image.GetComponentInParent<Selectable>() == null)
        {
            color = color * new EngineColor(0.8f, 0.8f, 0.8f);
        }

        var texture = _sprites.Get(image.Sprite);
        var full = rt.Rect;
        var m = rt.LocalToScreenMatrix;
        if (pressed)
        {
            var c = full.Center;
            // Row vectors apply the leftmost matrix first: move the centre to the origin, shrink,
            // move back, then place on screen. A 100-unit width becomes 94, losing 3 on each side;
            // without the two moves it would slide towards the local origin.
            m = Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(PressedScale) * Matrix3x2.CreateTranslation(c) * m;
        }

        // A radial fill never falls through to the quad below, so an empty sweep draws nothing
        // instead of the full image.
        if (image.FillMethod == ImageFillMethod.Radial)
        {
            if (image.GetRadialFill(out var start, out var sweep) && MathF.Abs(sweep) > 0.01f)
            {
                DrawPie(full, m, start, sweep, texture, color, screenHeight);
            }

            return;
        }

        var part = image.FillMethod == ImageFillMethod.None ? full : image.FilledRect;
        if (part.Width <= 0f || part.Height <= 0f)
        {
            return;
        }

        // The filled part as fractions of the whole, so a partial fill crops the sprite instead of
        // squashing it. With the left half of a 200-unit bar filled, u runs from 0 to 0.5.
        var uvMin = (part.Min - full.Min) / full.Size;
        var uvMax = (part.Max - full.Min) / full.Size;
        // The matrix shrinks only the corner points, so the radius has to be scaled separately to
        // stay in proportion.
        var radius = image.ScreenCornerRadius * (pressed ? PressedScale : 1f);
        // raylib's rounded rectangle can only be upright and untextured. Rotated, skewed, mirrored
        // or sprite images take the quad path, which has square corners.
        var axisAligned = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0f && m.M22 > 0f;
        if (radius > 0.5f && texture == null && axisAligned)
        {
            var a = ToScreen(Vector2.Transform(part.Min, m), screenHeight);
            var b = ToScreen(Vector2.Transform(part.Max, m), screenHeight);
            // The y flip puts part.Min below part.Max on screen, so the top-left corner and the
            // size are rebuilt from both points.
            var rect = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            // raylib wants roundness as a share of half the shorter side. A radius of 8 on 100 by
            // 40 pixels gives 16 / 40 = 0.4; 1 makes the short ends half circles.
            var roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
            var segments = Math.Clamp((int)(radius / 2f), 4, 24);
            Raylib.DrawRectangleRounded(rect, roundness, segments, ToDevice(color));
            return;
        }

        // Corners bottom-left, top-left, top-right, bottom-right in own units (y up); v runs down the texture.
        Span<Vector2> corners =
        [
            new(part.X, part.Y), new(part.X, part.Y + part.Height),
            new(part.X + part.Width, part.Y + part.Height), new(part.X + part.Width, part.Y),
        ];
        // Listed in the same order as the corners, since the loop below pairs them by index.
        Span<Vector2> uvs =
        [
            new(uvMin.X, 1f - uvMin.Y), new(uvMin.X, 1f - uvMax.Y),
            new(uvMax.X, 1f - uvMax.Y), new(uvMax.X, 1f - uvMin.Y),
        ];
        // The texture after Begin: a change of draw mode resets the batch's texture.
        Rlgl.Begin((int)DrawMode.Quads);
        // Without a sprite, rlgl's default white texture leaves the vertex colour unchanged.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        SetColor(color);
        for (var i = 0; i < 4; i++)
        {
            var p = ToScreen(Vector2.Transform(corners[i], m), screenHeight);
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Drawn++;
    }

    // A pie cut from the rectangle: a fan from the centre along the rectangle's edge.
    private void DrawPie(Engine.UI.Rect full, Matrix3x2 m, float startDegrees, float sweepDegrees, Texture2D? texture, EngineColor color, int screenHeight)
    {
        var centre = full.Center;
        var half = full.Size * 0.5f;
        // One step per 4 degrees or less: a 90 degree sweep gives 23 steps, so 24 border points
        // and 23 triangles.
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 4f));
        _fan.Clear();
        _fanUv.Clear();
        for (var i = 0; i <= steps; i++)
        {
            // Angles run counter-clockwise from +x with y up; a negative sweep runs clockwise.
            // That reverses the winding, which shows only because Draw turned culling off.
            var a = (startDegrees + (sweepDegrees * i / steps)) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Out to the rectangle's border along this direction.
            var t = MathF.Min(
                MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X),
                MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y));
            // The nearer border wins. With half sizes 50 and 20 at 45 degrees, t is min(70.7,
            // 28.3), which lands on (20, 20), on the top edge.
            var local = centre + (dir * t);
            _fan.Add(local);
            var uv = (local - full.Min) / full.Size;
            _fanUv.Add(new Vector2(uv.X, 1f - uv.Y));
        }

        var c = ToScreen(Vector2.Transform(centre, m), screenHeight);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        SetColor(color);
        for (var i = 0; i < _fan.Count - 1; i++)
        {
            var p0 = ToScreen(Vector2.Transform(_fan[i], m), screenHeight);
            var p1 = ToScreen(Vector2.Transform(_fan[i + 1], m), screenHeight);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f(_fanUv[i].X, _fanUv[i].Y);
            Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(_fanUv[i + 1].X, _fanUv[i + 1].Y);
            Rlgl.Vertex2f(p1.X, p1.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Drawn++;
    }

    private void DrawText(TextLabel label, int screenHeight)
    {
        var color = label.EffectiveColor;
        var text = label.Text;
        var size = label.ScreenFontSize;
        if (color.A <= 0.002f || string.IsNullOrEmpty(text) || size < 1f)
        {
            return;
        }

        var font = _fonts.Get(label.Font, size);
        var spacing = size * 0.02f;
        var box = label.RectTransform.ScreenRect;
        // The box is measured from the bottom of the screen, so its top edge is Y + Height. On a
        // 720-pixel screen, Y 100 and height 50 put the top at 570.
        var topLeft = new Vector2(box.X, screenHeight - (box.Y + box.Height));
        // Half a pixel of slack keeps a line that measures a hair wider than its box from
        // wrapping.
        var lines = Layout(label, font, text, box.Width + 0.5f, size, spacing);
        // The extra 15 percent is split evenly above and below the glyphs: size 20 gives 23-pixel
        // lines with the text 1.5 pixels down, before rounding.
        var lineHeight = size * 1.15f;
        var tint = ToDevice(color);
        for (var i = 0; i < lines.Count; i++)
        {
            var at = TextLayout.LineOrigin(label.Alignment, topLeft, box.Size, lines[i].Width, i, lineHeight, lines.Count);
            // Whole pixels keep the glyphs sharp.
            var pos = new Vector2(MathF.Round(at.X), MathF.Round(at.Y + ((lineHeight - size) * 0.5f)));
            Raylib.DrawTextEx(font, lines[i].Text, pos, size, spacing, tint);
        }

        Drawn++;
    }

    // Labels rarely change: measuring and breaking their text every frame would only make garbage.
    private List<(string Text, float Width)> Layout(TextLabel label, Font font, string text, float width, float size, float spacing)
    {
        // Exact float comparison is enough: an unchanged label yields the same numbers again, and
        // any difference merely costs a new layout.
        if (_layouts.TryGetValue(label, out var known) && known.Text == text && known.Width == width && known.Size == size && known.FontId == font.Texture.Id)
        {
            return known.Lines;
        }

        if (_layouts.Count > 512)
        {
            // Labels of earlier scenes.
            _layouts.Clear();
        }

        // Measured with the same font, size and spacing that DrawText draws with; if they
        // differed, breaks and alignment would not fit the drawn text.
        var lines = TextLayout.Wrap(text, width, s => Raylib.MeasureTextEx(font, s, size, spacing).X);
        _layouts[label] = (text, width, size, font.Texture.Id, lines);
        return lines;
    }

    private static Vector2 ToScreen(Vector2 yUp, int screenHeight) => new(yUp.X, screenHeight - yUp.Y);

    private static void SetColor(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private static Raylib_cs.Color ToDevice(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
