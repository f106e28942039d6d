using System.Numerics;
using Velmorra.Engine.Physics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Tests.Physics;

/// <summary>Drives a character the way a player controller does: one simple move per frame step.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 Speed { get; set; }

    public Action? AfterMove { get; set; }

    protected internal override void Update()
    {
        GetComponent<CharacterController>()!.SimpleMove(Speed);
        AfterMove?.Invoke();
    }
}
