using System.Collections;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.UI;
using Velmorra.Engine.Timing;

namespace Velmorra.Game.LevelFlow;

/// <summary>The fade and blood overlays, the kill waits and the cutscenes of a level.</summary>
public partial class GameplayManager
{
    public void ScreenFade(int state)
    {
        if (state == 0)
        {
            FadeOutFromCurrentAlpha();
            return;
        }

        LevelFlowCore.Fade(state, fadeScreen, fadeInAnimName, t => StartCoroutine(WaitKillAnim(t)));
    }

    /// <summary>
    /// Plays the clearing clip from the point where its alpha matches the overlay's: over a view
    /// that is already clear (the first respawn after the opening) it must not flash black first.
    /// </summary>
    private void FadeOutFromCurrentAlpha()
    {
        if (!fadeScreen.Play(fadeOutAnimName) || fadeScreen.GetComponent<Image>() is not { } overlay)
        {
            return;
        }

        var state = fadeScreen[fadeOutAnimName]!;
        var alpha = overlay.Color.A;
        foreach (var track in state.Clip.Tracks)
        {
            if (track.Property != AnimatedProperty.Alpha || track.Path.Length != 0)
            {
                continue;
            }

            // The first time at which the clip is no darker than the overlay is now.
            const int Steps = 64;
            for (var i = 0; i <= Steps; i++)
            {
                var t = state.Length * i / Steps;
                if (track.Evaluate(t).X <= alpha + 1e-3f)
                {
                    state.Time = t;
                    return;
                }
            }
        }
    }

    public override IEnumerator WaitFadeAnim(string name)
    {
        yield return new WaitForSeconds(fadeScreen.GetClipLength(name));
        LivesDecision();
    }

    public bool PlayStartCutscene()
    {
        if (cutsceneOpening == null)
        {
            return false;
        }

        StartCoroutine(PlayCutsceneWithoutFadeIn(cutsceneOpening));
        return true;
    }

    public bool PlayEndingWinningCutscene()
    {
        if (cutsceneEndingWinning == null)
        {
            return false;
        }

        StartCoroutine(PlayCutscene(cutsceneEndingWinning));
        return true;
    }

    public bool PlaySecretEndingWinningCutscene()
    {
        if (cutsceneSecretEndingWinning == null)
        {
            return false;
        }

        StartCoroutine(PlayCutscene(cutsceneSecretEndingWinning));
        return true;
    }

    public IEnumerator PlayCutscene(GameObject cutscene)
    {
        audioGroup.SetActive(false);
        fadeScreenAnim.SetTrigger("FadeIn");
        yield return new WaitForSeconds(1f);
        fadeScreenAnim.SetTrigger("FadeOut");
        cutscene.SetActive(true);
    }

    public IEnumerator PlayCutsceneWithoutFadeIn(GameObject cutscene)
    {
        audioGroup.SetActive(false);
        yield return new WaitForSeconds(1f);
        fadeScreenAnim.SetTrigger("FadeOut");
        cutscene.SetActive(true);
    }

    public void FinishCutscene() => audioGroup.SetActive(true);

    /// <summary>Whether one of the level's cutscenes is on screen.</summary>
    private bool CutscenePlaying =>
        cutsceneOpening is { ActiveInHierarchy: true }
        || cutsceneEndingWinning is { ActiveInHierarchy: true }
        || cutsceneSecretEndingWinning is { ActiveInHierarchy: true };
}
