using Velmorra.Engine.Content;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Game.GhostMode;

namespace Velmorra.Game.Player;

/// <summary>
/// The centre of the play HUD: a small dot that brightens while the hand's ray finds something a
/// press would use, a short prompt under it saying what the press would do (with the key or
/// button that does it), and the name of a picked-up item for a moment. In the ghost mode it
/// reads the ghost's reach instead (no items there); with neither set it takes the level's one
/// ghost reach, so the ghost HUD needs no binding.
/// </summary>
public sealed class InteractPrompt : Behaviour
{
    public Interact? interact;
    public GhostModeInteract? ghostInteract;
    public Image? dot;
    public TextLabel? promptText;
    public TextLabel? pickupText;

    /// <summary>A dark plate behind the prompt, sized to its text, so it reads over a bright wall or her gown.</summary>
    public Image? promptBacking;
    public Color dimColor = new(0.85f, 0.8f, 0.72f, 0.35f);
    public Color litColor = new(1f, 0.95f, 0.85f, 0.95f);
    public float pickupSeconds = 2f;

    /// <summary>The prompt as shown (without the button), empty when there is none.</summary>
    public string CurrentPrompt { get; private set; } = string.Empty;

    private GameObject? _lastHeld;
    private string? _shownPrompt;
    private string? _shownGlyph;
    private float _pickupLeft;

    protected override void Start()
    {
        if (interact == null)
        {
            ghostInteract ??= Host.FindFirst<GhostModeInteract>();
        }

        _lastHeld = interact?.inventory.CurrentItem;
    }

    protected override void Update()
    {
        var prompt = (interact != null ? InteractPromptText.For(interact, interact.CurrentTarget)
            : ghostInteract != null ? GhostPromptText.For(ghostInteract.CurrentTarget) : null) ?? string.Empty;
        CurrentPrompt = prompt;
        if (dot != null)
        {
            dot.Color = prompt.Length > 0 ? litColor : dimColor;
        }

        if (promptText != null)
        {
            var glyph = prompt == InteractPromptText.Leave ? PromptGlyphs.For(Host, "Unhide") : PromptGlyphs.For(Host, "Interact");
            if (!ReferenceEquals(prompt, _shownPrompt) || !ReferenceEquals(glyph, _shownGlyph))
            {
                _shownPrompt = prompt;
                _shownGlyph = glyph;
                promptText.Text = prompt.Length == 0 ? string.Empty : glyph.Length == 0 ? prompt : $"[{glyph}] {prompt}";
                FitBacking(promptText);
            }
        }

        UpdatePickupName();
    }

    private void FitBacking(TextLabel label)
    {
        if (promptBacking == null)
        {
            return;
        }

        promptBacking.Enabled = label.Text.Length > 0;
        if (promptBacking.Enabled && promptBacking.GetComponent<RectTransform>() is { } rt)
        {
            // About half an em a character in this font, plus a margin each side.
            rt.SizeDelta = new System.Numerics.Vector2((label.Text.Length * label.FontSize * 0.55f) + 28f, rt.SizeDelta.Y);
        }
    }

    private void UpdatePickupName()
    {
        if (interact == null)
        {
            return;
        }

        var held = interact.inventory.CurrentItem;
        if (!ReferenceEquals(held, _lastHeld))
        {
            _lastHeld = held;
            if (held != null && held.GetComponent<Item>() is { itemName.Length: > 0 } item)
            {
                _pickupLeft = pickupSeconds;
                if (pickupText != null)
                {
                    pickupText.Text = item.itemName;
                }
            }
        }

        if (pickupText == null)
        {
            return;
        }

        _pickupLeft = MathF.Max(0f, _pickupLeft - Time.DeltaTime);
        var c = pickupText.Color;
        // Fades over its last half second.
        pickupText.Color = c with { A = Math.Clamp(_pickupLeft / 0.5f, 0f, 1f) };
    }
}
