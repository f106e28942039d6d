namespace Velmorra.Engine.Content;

/// <summary>A data file that does not say what it must; the message names the file and the place.</summary>
public sealed class StrictJsonException : Exception
{
    public StrictJsonException(string message)
        : base(message)
    {
    }
}
