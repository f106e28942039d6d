/*
 * Copies the virtual input and pointer state into public fields on every Update, where watches
 * read them by name, while Ping, Mark and Explode are there for input lines to call by name.
 */
using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Tests.Automation;

/// <summary>Reads the virtual input and the pointers each frame and offers operations for scripted calls.</summary>
public sealed class InputProbe : Behaviour
{
    public int interactDowns;
    public double firstDownAt = -1;
    public bool held;
    public float vertical;
    public int pings;
    public string lastPing = string.Empty;
    public Vector3 spot;
    public int touches;
    public Vector2 touch = new(-1, -1);
    public Vector2 mouse;

    public void Ping(int times, string word)
    {
        pings += times;
        lastPing = word;
        Debug.Log($"Ping {word} x{times}");
    }

    public void Mark(Vector3 where) => spot = where;

    public void Explode() => throw new InvalidOperationException("boom");

    protected override void Update()
    {
        if (Input.GetButtonDown("Interact"))
        {
            interactDowns++;
            // Only the first press is timed: a negative value means none has come yet. Rounding to
            // 6 places gives a time that a test can compare exactly, such as 0.06.
            if (firstDownAt < 0)
            {
                firstDownAt = Math.Round(Time.UnscaledTimeAsDouble, 6);
            }
        }

        held = Input.GetButton("Interact");
        vertical = Input.GetAxis("Vertical");
        touches = Host.Pointers.TouchCount;
        touch = touches > 0 ? Host.Pointers.GetTouch(0).Position : new Vector2(-1, -1);
        mouse = Host.Pointers.MousePosition;
    }
}
