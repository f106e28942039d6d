namespace Velmorra.Desktop.Tests.Smoke;

/// <summary>A test that needs a virtual X display; skipped, with the reason, only when xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute(bool needsXdotool = false)
    {
        if (!ProgramRun.HasTool("xvfb-run"))
        {
            Skip = "xvfb-run is not installed (apt-get install xvfb; .ci/run does this).";
        }
        else if (needsXdotool && !ProgramRun.HasTool("xdotool"))
        {
            Skip = "xdotool is not installed (apt-get install xdotool; .ci/run does this).";
        }
    }
}
