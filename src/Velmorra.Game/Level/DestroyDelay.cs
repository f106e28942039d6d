using System.Collections;
using Velmorra.Engine.Scenes;
using Velmorra.Engine.Timing;

namespace Velmorra.Game.Level;

/// <summary>An object that removes itself a while after it appears.</summary>
public sealed class DestroyDelay : Behaviour
{
    public float destroyDelay;

    protected override void Start() => StartCoroutine(DestroyLater());

    private IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(destroyDelay);
        Destroy(GameObject);
    }
}
