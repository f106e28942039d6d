namespace Velmorra.Engine.Animation;

/// <summary>
/// A component next to an animator that aims its head: called every frame in the look-at pass
/// (after all animation), where it sets the look-at weights and position for that frame.
/// </summary>
public interface ILookAtHandler
{
    void OnLookAtPass(Animator animator);
}
