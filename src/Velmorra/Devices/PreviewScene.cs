/*
 * Fills a scene with a bedroom, a corridor, lights, cameras and a HUD at fixed coordinates. Build
 * is the way in: it sets fog and ambient light, makes the materials, places the solids through Box
 * and Shape, then hangs a lantern, a second camera and a key on the player, and ends with Hud. Hud
 * makes its controls from Widget and Label. Nothing is kept between calls, so a second Build on
 * the same scene adds a second set of objects.
 */
using System.Numerics;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Rendering;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.Input;

namespace Velmorra.Devices;

/// <summary>A small room built in code to look at the renderer with (a bedroom, a lamp, a corridor).</summary>
internal static class PreviewScene
{
    public const string Name = "Sandbox";
    /// <summary>
    /// The main camera leaves this layer out and the item camera draws nothing else. As a mask bit
    /// it is 1 &lt;&lt; 8 = 256.
    /// </summary>
    public const int HeldItemLayer = 8;

    public static void Build(EngineHost host, Scene scene)
    {
        var settings = host.CreateUnborn("Render settings", scene).AddComponent<RenderSettings>();
        settings.FogColor = new Color(0.015f, 0.016f, 0.022f);
        settings.FogDensity = 0.13f;
        settings.AmbientLight = new Color(0.045f, 0.045f, 0.06f);

        // Each Mat call makes a new material, and the boxes given the same one share it: changing
        // wood alters the floor, the bed frame, the table and its legs together.
        var wood = Mat(new Color(0.42f, 0.28f, 0.18f), TextureKind.Wood, 1f);
        var paper = Mat(new Color(0.55f, 0.5f, 0.42f), TextureKind.Wallpaper, 0.6f);
        var plaster = Mat(new Color(0.6f, 0.58f, 0.54f), TextureKind.Plaster, 0.5f);
        var fabric = Mat(new Color(0.45f, 0.12f, 0.12f), TextureKind.Fabric, 2f);
        var tiles = Mat(new Color(0.55f, 0.56f, 0.52f), TextureKind.Tiles, 1f);

        // A 6 x 3 x 6 room centred on x = 0, z = 3, and a corridor off its far wall.
        Box(host, scene, "Floor", new Vector3(0, -0.05f, 3), new Vector3(6, 0.1f, 6), wood, true);
        // Positions are centres and sizes full extents: centred at 3.05 and 0.1 thick, the ceiling
        // has its underside at y = 3, where the walls (1.5 + 1.5) end.
        Box(host, scene, "Ceiling", new Vector3(0, 3.05f, 3), new Vector3(6, 0.1f, 6), plaster, true);
        Box(host, scene, "Wall left", new Vector3(-3.05f, 1.5f, 3), new Vector3(0.1f, 3, 6), paper, true);
        Box(host, scene, "Wall right", new Vector3(3.05f, 1.5f, 3), new Vector3(0.1f, 3, 6), paper, true);
        Box(host, scene, "Wall back", new Vector3(0, 1.5f, -0.05f), new Vector3(6, 3, 0.1f), paper, true);
        // Two pieces 2.2 wide, centred at x = −1.9 and 1.9, cover 0.8 to 3.0 on either side. The
        // gap left between them is 1.6 wide, the same as the corridor.
        Box(host, scene, "Wall far left", new Vector3(-1.9f, 1.5f, 6.05f), new Vector3(2.2f, 3, 0.1f), paper, true);
        Box(host, scene, "Wall far right", new Vector3(1.9f, 1.5f, 6.05f), new Vector3(2.2f, 3, 0.1f), paper, true);
        // Fills the gap from y = 2.6 − 0.4 = 2.2 up to the ceiling at 3, so the doorway is 2.2
        // high.
        Box(host, scene, "Lintel", new Vector3(0, 2.6f, 6.05f), new Vector3(1.6f, 0.8f, 0.1f), paper, true);
        // Runs from z = 6 to z = 14 (10 ± 4), starting where the bedroom floor stops; a change of
        // length must move the centre too.
        Box(host, scene, "Corridor floor", new Vector3(0, -0.05f, 10), new Vector3(1.6f, 0.1f, 8), tiles, true);
        Box(host, scene, "Corridor left", new Vector3(-0.85f, 1.3f, 10), new Vector3(0.1f, 2.6f, 8), plaster, true);
        Box(host, scene, "Corridor right", new Vector3(0.85f, 1.3f, 10), new Vector3(0.1f, 2.6f, 8), plaster, true);
        Box(host, scene, "Corridor end", new Vector3(0, 1.3f, 14.05f), new Vector3(1.6f, 2.6f, 0.1f), paper, true);
        Box(host, scene, "Corridor ceiling", new Vector3(0, 2.65f, 10), new Vector3(1.6f, 0.1f, 8), plaster, true);

        // Bed along the left wall, a table with a lamp, a chest.
        Box(host, scene, "Bed frame", new Vector3(-2.1f, 0.25f, 3.5f), new Vector3(1.4f, 0.5f, 2.2f), wood, true);
        // Rests on the frame: the frame's top is 0.25 + 0.25 = 0.5 and the mattress starts at 0.6
        // − 0.1 = 0.5.
        Box(host, scene, "Mattress", new Vector3(-2.1f, 0.6f, 3.5f), new Vector3(1.3f, 0.2f, 2.1f), fabric, true);
        Box(host, scene, "Table", new Vector3(1.8f, 0.75f, 4.4f), new Vector3(1.2f, 0.06f, 0.8f), wood, true);
        // The legs are 0.72 high and stand on the floor, so they meet the underside of the table
        // top (0.75 − 0.03).
        foreach (var (x, z) in new[] { (1.25f, 4.05f), (2.35f, 4.05f), (1.25f, 4.75f), (2.35f, 4.75f) })
        {
            Box(host, scene, "Table leg", new Vector3(x, 0.36f, z), new Vector3(0.06f, 0.72f, 0.06f), wood, true);
        }

        var chest = Mat(new Color(0.3f, 0.2f, 0.13f), TextureKind.Wood, 2f);
        Box(host, scene, "Chest", new Vector3(2.2f, 0.3f, 1.2f), new Vector3(1.0f, 0.6f, 0.6f), chest, true);
        var metal = Mat(new Color(0.5f, 0.48f, 0.45f), TextureKind.Metal, 1f);
        metal.Gloss = 0.6f;
        // Stands on the table top at y = 0.78 (0.92 − 0.14), so it has to move with the table.
        Shape(host, scene, "Lamp base", PrimitiveShape.Cylinder, new Vector3(1.6f, 0.92f, 4.4f), new Vector3(0.14f, 0.28f, 0.14f), metal);
        var shade = Mat(new Color(0.9f, 0.75f, 0.5f), TextureKind.Fabric, 4f);
        // Emission only brightens the shade itself; the light that falls on the room comes from
        // the separate Light object.
        shade.Emission = new Color(0.35f, 0.2f, 0.07f);
        Shape(host, scene, "Lamp shade", PrimitiveShape.Cylinder, new Vector3(1.6f, 1.15f, 4.4f), new Vector3(0.34f, 0.22f, 0.34f), shade);

        var lamp = host.CreateUnborn("Lamp light", scene);
        // Lies inside the shade, which reaches from y = 1.04 to 1.26, so the glow and the light
        // seem to have one source.
        lamp.Transform.Position = new Vector3(1.6f, 1.2f, 4.4f);
        var l = lamp.AddComponent<Light>();
        l.Color = new Color(1f, 0.62f, 0.3f);
        l.Intensity = 2.4f;
        l.Range = 7f;
        l.Flicker = 0.25f;
        // Differs from the lantern's seed, so the two flickering lights do not share one.
        l.FlickerSeed = 3;

        var far = host.CreateUnborn("Corridor light", scene);
        far.Transform.Position = new Vector3(0, 2.3f, 12.5f);
        var fl = far.AddComponent<Light>();
        fl.Color = new Color(0.55f, 0.65f, 1f);
        fl.Intensity = 1.2f;
        fl.Range = 5f;

        // Markers: red on +x, green on +z, blue up; the screenshot shows which way the axes point.
        Shape(host, scene, "Marker +x", PrimitiveShape.Sphere, new Vector3(2.5f, 1.5f, 5.4f), new Vector3(0.2f), Emissive(new Color(0.9f, 0.1f, 0.1f)));
        Shape(host, scene, "Marker +z", PrimitiveShape.Capsule, new Vector3(0, 0.6f, 13.5f), new Vector3(0.4f, 1.2f, 0.4f), Emissive(new Color(0.1f, 0.6f, 0.2f)));

        var player = host.CreateUnborn("Player", scene);
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0.2f, 1.6f, 0.6f);
        player.Transform.EulerAngles = new Vector3(8f, 10f, 0f);
        var cam = player.AddComponent<Camera>();
        player.Tag = Camera.MainCameraTag;
        // Every layer except the held items, which would otherwise be drawn by both cameras.
        cam.CullingMask = ~(1 << HeldItemLayer);
        cam.FieldOfView = 62f;

        var lantern = host.CreateUnborn("Lantern", scene);
        // With worldPositionStays false the local values count from the player, so the lantern
        // follows its position and turns. The item camera and the key are attached the same way.
        lantern.Transform.SetParent(player.Transform, worldPositionStays: false);
        lantern.Transform.LocalPosition = new Vector3(0.25f, -0.3f, 0.3f);
        var ll = lantern.AddComponent<Light>();
        ll.Color = new Color(1f, 0.7f, 0.42f);
        ll.Intensity = 1.3f;
        ll.Range = 6f;
        ll.Flicker = 0.12f;
        ll.FlickerSeed = 7;

        var itemCam = host.CreateUnborn("Held item camera", scene);
        itemCam.Transform.SetParent(player.Transform, worldPositionStays: false);
        var ic = itemCam.AddComponent<Camera>();
        ic.Depth = 1;
        // Clears depth but keeps the colours, so the key is drawn over the finished room and a
        // near wall cannot hide it. This needs the camera to come after the main one, hence the
        // higher Depth.
        ic.ClearFlags = CameraClearFlags.Depth;
        ic.CullingMask = 1 << HeldItemLayer;
        ic.FieldOfView = 50f;
        ic.NearClipPlane = 0.01f;

        var key = host.CreateUnborn("Held key", scene);
        key.Layer = HeldItemLayer;
        key.Transform.SetParent(player.Transform, worldPositionStays: false);
        key.Transform.LocalPosition = new Vector3(0.2f, -0.17f, 0.5f);
        key.Transform.LocalEulerAngles = new Vector3(10f, 35f, 70f);
        var brass = Mat(new Color(0.75f, 0.55f, 0.25f), TextureKind.Metal, 6f);
        brass.Gloss = 0.8f;
        var kr = key.AddComponent<MeshRenderer>();
        kr.Shape = PrimitiveShape.Cylinder;
        kr.Size = new Vector3(0.012f, 0.09f, 0.012f);
        kr.Material = brass;
        var bow = host.CreateUnborn("Key bow", scene);
        // Set here as well as on the key, so that both parts are in the item camera's mask and
        // outside the main camera's.
        bow.Layer = HeldItemLayer;
        bow.Transform.SetParent(key.Transform, worldPositionStays: false);
        // The shaft is 0.09 long, so it ends at 0.045 from its centre. The bow starts at 0.055 −
        // 0.0175 = 0.0375 and overlaps it slightly, leaving no gap.
        bow.Transform.LocalPosition = new Vector3(0, 0.055f, 0);
        var br = bow.AddComponent<MeshRenderer>();
        br.Shape = PrimitiveShape.Sphere;
        br.Size = new Vector3(0.035f, 0.035f, 0.01f);
        br.Material = brass;

        Hud(host, scene);
    }

    /// <summary>The level's HUD: hint panel, lives, the stick, the look field and two buttons.</summary>
    private static void Hud(EngineHost host, Scene scene)
    {
        var canvasGo = host.CreateUnborn("HUD", scene);
        var canvas = canvasGo.AddComponent<Canvas>();
        // The sizes and offsets of the widgets are chosen for this 1280 x 720 canvas.
        canvas.ReferenceResolution = new Vector2(1280, 720);

        // Anchors from (0.5, 0) to (1, 1) with no extra size stretch it over the right half of the
        // canvas. The buttons and part of the hint overlap it, but its centre, (960, 360) at the
        // reference size, stays uncovered, which is the first point PointerFeed tries.
        var look = Widget(host, canvasGo, "Look field", new Vector2(0.5f, 0f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // Transparent rather than absent: PointerFeed looks for a raycast hit on this object, so
        // the field still needs a graphic.
        look.GetComponent<Image>()!.Color = Color.Clear;
        look.AddComponent<FixedTouchField>();

        var hint = Widget(host, canvasGo, "Hint", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(560, 64), new Vector2(0.5f, 1f));
        // Canvas y grows upwards, so −24 from an anchor on the top edge moves the panel down into
        // view.
        hint.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -24);
        var panel = hint.GetComponent<Image>()!;
        panel.Color = new Color(0.05f, 0.04f, 0.04f, 0.72f);
        panel.CornerRadius = 14;
        var hintText = Label(host, hint, "Hint text", "Find a way out of the house.", 26, TextAlignment.MiddleCenter);
        hintText.Color = new Color(0.9f, 0.84f, 0.72f);
        hintText.Font = "DejaVuSerif";

        var lives = Widget(host, canvasGo, "Lives", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(220, 48), new Vector2(0f, 1f));
        lives.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(28, -28);
        // Widget adds an image to whatever it makes; clearing its colour leaves only the text
        // showing.
        lives.GetComponent<Image>()!.Color = Color.Clear;
        Label(host, lives, "Lives text", "Lives  3", 28, TextAlignment.MiddleLeft).Color = new Color(0.75f, 0.1f, 0.08f);

        var border = Widget(host, canvasGo, "JoystickBorder", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(220, 220), new Vector2(0.5f, 0.5f));
        border.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(190, 190);
        var ring = border.GetComponent<Image>()!;
        ring.Sprite = "ring";
        ring.Color = new Color(0.85f, 0.8f, 0.75f, 0.35f);
        // A child of the ring and anchored to its middle. At 90 across inside 220, it can shift 65
        // (110 − 45) before its edge passes the ring's.
        var knob = Widget(host, border, "JoystickCircle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(90, 90), new Vector2(0.5f, 0.5f));
        var knobImage = knob.GetComponent<Image>()!;
        knobImage.Sprite = "circle";
        knobImage.Color = new Color(0.85f, 0.8f, 0.75f, 0.45f);
        border.AddComponent<JoystickControll>();

        Button(host, canvasGo, "Interact", "E", new Vector2(-170, 210), 110);
        Button(host, canvasGo, "Crouch", "C", new Vector2(-300, 120), 84);

        var save = Widget(host, canvasGo, "Saving", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(44, 44), new Vector2(1f, 1f));
        save.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-30, -30);
        var pie = save.GetComponent<Image>()!;
        pie.Sprite = "circle";
        pie.Color = new Color(0.8f, 0.7f, 0.5f, 0.6f);
        pie.FillMethod = ImageFillMethod.Radial;
        // A fixed 70% of the circle, so the radial fill can be seen without any saving going on.
        pie.FillAmount = 0.7f;
    }

    /// <summary>
    /// Makes a round button whose position is measured from the canvas's bottom right corner, so x
    /// is negative to move inwards. The control is named without the "Button" suffix that the
    /// object carries: "Interact" sits on "InteractButton".
    /// </summary>
    private static void Button(EngineHost host, GameObject canvas, string name, string key, Vector2 position, float size)
    {
        var go = Widget(host, canvas, name + "Button", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(size, size), new Vector2(0.5f, 0.5f));
        go.GetComponent<RectTransform>()!.AnchoredPosition = position;
        var image = go.GetComponent<Image>()!;
        image.Sprite = "circle";
        image.Color = new Color(0.12f, 0.1f, 0.09f, 0.7f);
        var control = go.AddComponent<ButtonControll>();
        control.Name = name;
        // The letter scales with the button: size 110 gives a font size of 44, size 84 gives 33.6.
        Label(host, go, name + " label", key, size * 0.4f, TextAlignment.MiddleCenter).Color = new Color(0.9f, 0.85f, 0.75f, 0.9f);
    }

    /// <summary>
    /// Creates a child with a rectangle and an image, in the parent's scene. When both anchors are
    /// equal, size is the widget's full size; when they differ, it is added to the span between
    /// them, so zero means an exact fit. Callers rely on the image being there and fetch it without
    /// a null check.
    /// </summary>
    private static GameObject Widget(EngineHost host, GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pivot)
    {
        var go = host.CreateUnborn(name, parent.Scene);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        rt.Pivot = pivot;
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// The text's rectangle spans the whole parent with no margin, so the alignment alone decides
    /// where in the parent the text appears.
    /// </summary>
    private static TextLabel Label(EngineHost host, GameObject parent, string name, string text, float size, TextAlignment alignment)
    {
        var go = host.CreateUnborn(name, parent.Scene);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        return label;
    }

    private static Material Mat(Color color, TextureKind texture, float tiling) => new() { Color = color, Texture = texture, Tiling = tiling };

    /// <summary>
    /// Emission at 0.8 of the colour keeps a marker recognisable in the dark: red 0.9 still gives
    /// 0.72 with no light on it.
    /// </summary>
    private static Material Emissive(Color color) => new() { Color = color, Emission = color * 0.8f };

    /// <summary>
    /// Leaves the renderer's shape at its default, unlike Shape, which sets the shape but leaves
    /// IsStatic alone.
    /// </summary>
    private static void Box(EngineHost host, Scene scene, string name, Vector3 position, Vector3 size, Material material, bool isStatic)
    {
        var go = host.CreateUnborn(name, scene);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Size = size;
        r.Material = material;
        r.IsStatic = isStatic;
    }

    private static void Shape(EngineHost host, Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Material material)
    {
        var go = host.CreateUnborn(name, scene);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Material = material;
    }
}
