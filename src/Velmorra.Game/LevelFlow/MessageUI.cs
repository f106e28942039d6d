using System.Collections;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;
using Velmorra.Engine.UI;

namespace Velmorra.Game.LevelFlow;

/// <summary>A banner that shows a line of text and hides itself 3 seconds later.</summary>
public sealed class MessageUI : Behaviour
{
    public TextLabel messageText = null!;

    protected override void Awake() => messageText = GetComponentInChildren<TextLabel>(includeInactive: true)!;

    public void SetMessage(string message) => StartCoroutine(ShowFor3Seconds(message));

    private IEnumerator ShowFor3Seconds(string message)
    {
        messageText.Text = message;
        yield return new WaitForSeconds(3f);
        GameObject.SetActive(false);
    }
}
