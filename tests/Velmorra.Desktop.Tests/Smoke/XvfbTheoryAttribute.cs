namespace Velmorra.Desktop.Tests.Smoke;

/// <summary>A table of window cases; skipped and failed exactly as <see cref="XvfbFactAttribute"/>.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute(bool needsXdotool = false)
    {
        if (XvfbFactAttribute.MissingTool(needsXdotool) is { } reason && !ProgramRun.UnderCi)
        {
            Skip = reason;
        }
    }
}
