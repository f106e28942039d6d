using System.Numerics;

namespace Velmorra.Engine.Input;

/// <summary>
/// Where pointer events go in a frame's input step: the desktop's mouse (pointer −1) and touches
/// (their own ids), or an automation script. The UI model implements it as a host system
/// (<c>host.Systems.OfType&lt;IPointerInput&gt;()</c>); positions are screen pixels, y down from the top.
/// </summary>
public interface IPointerInput
{
    void OnPointer(PointerPhase phase, int pointerId, Vector2 screenPosition);
}
