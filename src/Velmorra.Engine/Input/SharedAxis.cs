namespace Velmorra.Engine.Input;

/// <summary>
/// A second writer of a registered axis (keys, a pad's stick) that gives way to its owner (the
/// on-screen stick): it takes the axis only while it reads 0, and lets go as soon as someone else
/// writes a different value or its own input returns to rest.
/// </summary>
public sealed class SharedAxis(string name)
{
    private bool _owning;
    private float _written;

    public string Name { get; } = name;

    public void Drive(InputRegistry registry, float value)
    {
        var current = registry.GetAxis(Name);
        if (_owning && current != _written)
        {
            _owning = false;
        }

        if (_owning)
        {
            if (value != _written)
            {
                registry.SetAxis(Name, value);
                _written = value;
            }

            _owning = value != 0f;
        }
        else if (value != 0f && current == 0f)
        {
            registry.SetAxis(Name, value);
            _written = value;
            _owning = true;
        }
    }
}
