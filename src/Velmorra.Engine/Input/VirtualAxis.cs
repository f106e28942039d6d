namespace Velmorra.Engine.Input;

/// <summary>A named axis whose owner writes its value directly.</summary>
public sealed class VirtualAxis(string name)
{
    public string Name { get; } = name;

    public float Value { get; set; }

    public void Update(float value) => Value = value;
}
