namespace Velmorra.Boot;

/// <summary>The program cannot start as asked (an unusable data directory, a missing content root); the message is the one line to show.</summary>
public sealed class BootException : Exception
{
    public BootException(string message)
        : base(message)
    {
    }

    public BootException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
