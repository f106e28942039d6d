namespace Velmorra.Desktop.Tests.Smoke;

/// <summary>
/// A test that needs a virtual X display. On a developer's machine without xvfb-run it is skipped
/// with the reason; under CI (the CI variable set) it runs and fails instead, so a green CI run
/// always means the window was really tested.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute(bool needsXdotool = false)
    {
        if (MissingTool(needsXdotool) is { } reason && !ProgramRun.UnderCi)
        {
            Skip = reason;
        }
    }

    internal static string? MissingTool(bool needsXdotool)
    {
        if (!ProgramRun.HasTool("xvfb-run"))
        {
            return "xvfb-run is not installed (apt-get install xvfb; .ci/run does this).";
        }

        if (needsXdotool && !ProgramRun.HasTool("xdotool"))
        {
            return "xdotool is not installed (apt-get install xdotool; .ci/run does this).";
        }

        return null;
    }
}
