namespace Velmorra.Engine.Scenes;

/// <summary>A scene that cannot be loaded; the message names the file, the object id and the field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message)
        : base(message)
    {
    }

    public SceneLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
