using Velmorra.Engine.Animation;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Enemy;

/// <summary>Keeps the ghost's head turned towards the player, in the animator's look-at pass after all animation.</summary>
public sealed class IKControl : Behaviour, ILookAtHandler
{
    public Animator animator = null!;
    public bool ikActive = true;
    public Transform? lookObj;

    protected override void Start()
    {
        animator = GetComponent<Animator>()!;
        var enemy = GetComponent<Enemy>();
        if (enemy != null && enemy.player != null)
        {
            lookObj = enemy.player.Transform;
        }
    }

    public void OnLookAtPass(Animator pass)
    {
        // Before its first frame the component has not found its animator yet.
        if (!IsActiveAndEnabled || animator == null || !ikActive || lookObj == null || lookObj.GameObject.IsDestroyed)
        {
            return;
        }

        animator.SetLookAtWeight(1f, 1f, 1f, 1f, 1f);
        animator.SetLookAtPosition(lookObj.Position);
    }
}
