using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;

namespace Velmorra.Game.LevelFlow;

/// <summary>Opens and closes the hint box, which always shows the level's current hint.</summary>
public sealed class HintButton : Behaviour
{
    public TextLabel hintText = null!;
    public Button _button = null!;
    public GameObject hintBox = null!;

    // The level this button listens to: at the level's end the flow may be gone before the button.
    private GameplayManager? _flow;

    protected override void Awake()
    {
        _button = GetComponent<Button>()!;
        _button.OnClick.AddListener(OpenHintBox);
    }

    protected override void Start()
    {
        _flow = GameplayManager.Instance!;
        _flow.onChangeHint.AddListener(UpdateText);
    }

    protected override void OnDestroy()
    {
        try
        {
            (_flow ?? GameplayManager.Instance)!.onChangeHint.RemoveListener(UpdateText);
        }
        catch (Exception ex)
        {
            Debug.Error(ex.Message);
        }
    }

    public void UpdateText() => hintText.Text = (_flow ?? GameplayManager.Instance)!.currentHint;

    public void OpenHintBox()
    {
        hintBox.SetActive(!hintBox.ActiveSelf);
        UpdateText();
    }
}
