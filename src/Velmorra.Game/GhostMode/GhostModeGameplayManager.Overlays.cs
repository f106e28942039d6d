using System.Collections;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.GhostMode;

/// <summary>The fade and blood overlays, the kill waits and the win's ending of a ghost-mode level.</summary>
public partial class GhostModeGameplayManager
{
    // The win's own ending plays first: a canvas draws over every camera, so the panel beside it
    // would hide the house falling silent under its caption and skip button.
    private readonly List<GameObject> _heldForEnding = new();
    private CanvasCutscene? _ending;

    public void Respawn()
    {
        player.clampByY = false;
        player.clampXaxis = new System.Numerics.Vector2(-90f, 90f);
        player.Transform.Position = playerSpawnPoint.Position;
        player.Transform.Rotation = playerSpawnPoint.Rotation;
        player.locked = false;
        player.lockedMovement = false;
        player.cameraTransform.LocalRotation = System.Numerics.Quaternion.Identity;
        player.cameraAnimation.Play(player.cameraIdleAnimName);
        ScreenFade(0);
    }

    public void ScreenFade(int state)
    {
        if (state == 0)
        {
            fadeScreen.Play(fadeOutAnimName);
            return;
        }

        LevelFlowCore.Fade(state, fadeScreen, fadeInAnimName, t => StartCoroutine(WaitKillAnim(t)));
    }

    public override IEnumerator WaitFadeAnim(string name)
    {
        yield return new WaitForSeconds(fadeScreen.GetClipLength(name));
        gameControllPanel.SetActive(false);
    }

    private void HoldWinPanelForEnding()
    {
        _ending = gameWinPanel.GetComponentInChildren<CanvasCutscene>();
        if (_ending == null)
        {
            return;
        }

        foreach (var child in gameWinPanel.Transform.Children)
        {
            if (child.GameObject != _ending.GameObject && child.GameObject.ActiveSelf)
            {
                child.GameObject.SetActive(false);
                _heldForEnding.Add(child.GameObject);
            }
        }
    }

    private void ShowHeldWinPanel()
    {
        foreach (var held in _heldForEnding)
        {
            held.SetActive(true);
        }

        _heldForEnding.Clear();
    }

    // However the ending stops (its end, a skip), the panel comes.
    private void ShowWinPanelAfterEnding()
    {
        if (_heldForEnding.Count > 0 && _ending != null && !_ending.GameObject.ActiveInHierarchy)
        {
            ShowHeldWinPanel();
        }
    }
}
