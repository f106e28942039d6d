using System.Globalization;

namespace Velmorra.Game.Tests.Reliability;

/// <summary>How many cases a reliability test runs: CI's count, or more from an environment variable for a long run.</summary>
internal static class LongRun
{
    public static int Cases(string variable, int ci) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : ci;
}
