namespace Velmorra.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (the fog colour, so the far end of a room melts into darkness) and depth.</summary>
    Skybox,

    /// <summary>Colour (the camera's background) and depth.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what earlier cameras drew (the held item over the world).</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}
