using System.Collections;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;

namespace Velmorra.Game.LevelFlow;

/// <summary>The fade and blood overlays, the kill waits and the cutscenes of a level.</summary>
public partial class GameplayManager
{
    public void ScreenFade(int state)
    {
        switch (state)
        {
            case 0:
                fadeScreen.Play(fadeOutAnimName);
                break;
            case 1:
                fadeScreen.Play(fadeInAnimName);
                break;
            case 2:
                StartCoroutine(WaitKillAnim(3f));
                break;
            case 3:
                StartCoroutine(WaitKillAnim(4f));
                break;
        }
    }

    public void ScreenBlood(int state)
    {
        if (state == 1)
        {
            bloodScreen.Play(bloodPulsingAnimName);
        }
        else if (state == 0)
        {
            bloodScreen.Play(bloodFadeAnimName);
        }
    }

    public IEnumerator WaitKillAnim(float killTime)
    {
        yield return new WaitForSeconds(killTime);
        fadeScreen.Play(fadeInAnimName);
        yield return WaitFadeAnim(fadeInAnimName);
    }

    public IEnumerator WaitFadeAnim(string name)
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
