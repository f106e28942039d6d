using System.Numerics;
using Velmorra.Engine.Rendering;

namespace Velmorra.Game.Tests.Levels;

/// <summary>The catch in the first house as the player sees it: her face, no controls, the cut.</summary>
public class CatchSceneTests
{
    [Fact]
    public void A_catch_in_the_open_hides_the_controls_ends_with_her_face_close_in_the_view_and_the_respawn_brings_them_back()
    {
        using var rig = new LevelRig(beforeFirstFrame: r => r.Flow.cutsceneOpening = null);
        rig.RunUntil(() => !rig.Player.locked, 5, "the first respawn");
        var ghost = rig.Flow.enemy;
        var controls = rig.Flow.gameControllPanel;
        Assert.True(controls.ActiveInHierarchy);

        rig.StandAt(new Vector3(7.0f, 0f, 3.5f), 180f);
        rig.RunUntil(() => ghost.catchPlayerState == 2, 60, "her kill in the open");
        Assert.False(controls.ActiveInHierarchy);

        var camera = rig.Object("PlayerCamera").Transform;
        var face = ghost.head.Find("Face")!;
        var parts = new List<MeshRenderer>();
        ghost.harmGhostModel.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);
        var closest = float.MaxValue;
        for (var t = 0.0; t < 2.5; t += 0.02)
        {
            rig.Step();
            // Nothing is offered while she has him: no hand, no prompt, though he looks at her.
            Assert.False(rig.Host.Find("InteractButton") is { } hand && hand.GetComponent<Velmorra.Engine.UI.Image>() is { IsActiveAndEnabled: true }, $"the interact hand shows at {t:F2} s");
            Assert.True(rig.Host.FindFirst<Game.Player.InteractPrompt>() is not { CurrentPrompt.Length: > 0 }, $"a prompt shows at {t:F2} s");
            var toFace = face.Position - camera.Position;
            closest = MathF.Min(closest, toFace.Length());
            Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(toFace)) > 0.8f, $"her face left the view at {t:F2} s");
            foreach (var part in parts)
            {
                // Near the eye, a part may pass beside the camera, never into the view in front of it.
                var d = part.Transform.Position - camera.Position;
                Assert.True(d.Length() > 0.2f || Vector3.Dot(Vector3.Normalize(d), camera.Forward) < 0.3f, $"{part.GameObject.Name} comes through the camera at {t:F2} s");
            }
        }

        // Her face (27 cm tall) fills half the view or more at 64 degrees.
        Assert.InRange(closest, 0.2f, 0.45f);

        rig.RunUntil(() => !rig.Player.locked, 12, "the respawn");
        Assert.True(controls.ActiveInHierarchy);
    }
}
