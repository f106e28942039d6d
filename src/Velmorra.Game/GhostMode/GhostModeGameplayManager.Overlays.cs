using System.Collections;
using Velmorra.Engine.Timing;
using Velmorra.Game.LevelFlow;

namespace Velmorra.Game.GhostMode;

/// <summary>The fade and blood overlays and the kill waits of a ghost-mode level.</summary>
public partial class GhostModeGameplayManager
{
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
}
