/*
 * Checks the clean-up at start in two places: temporary files in a given data directory, and
 * automation directories in the system's temporary folder. Each test plants backdated leftovers
 * beside entries that must survive, starts the game once, and looks at what remains.
 */
using Velmorra.Automation;
using Velmorra.Boot;
using Velmorra.CommandLine;

namespace Velmorra.Game.Tests.Reliability;

/// <summary>What interrupted writes and killed runs leave behind is cleared at the next start, and nothing else.</summary>
public sealed class LeftoverFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-leftovers-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_start_removes_temporaries_of_interrupted_writes_older_than_a_minute_and_keeps_the_rest()
    {
        var stale = Touch($".prefs.json.4242.{Guid.NewGuid():N}.tmp", TimeSpan.FromMinutes(5));
        // The same kind of name as the stale one but no age, as a write still in progress would
        // look.
        var fresh = Touch($".profile.dat.4243.{Guid.NewGuid():N}.tmp", TimeSpan.Zero);
        // Old enough to go, but its name lacks the number and GUID, so age alone must not condemn
        // a file.
        var unrelated = Touch(".notes.tmp", TimeSpan.FromDays(3));

        GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = _dir });

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void A_run_without_a_data_directory_removes_those_of_killed_runs_and_leaves_live_ones()
    {
        var killed = OldDirectory("velmorra-automation-2147480000-" + Guid.NewGuid().ToString("N"));
        // As old as the killed one but carrying this test's own process id, so only a check for a
        // running process can tell them apart.
        var live = OldDirectory($"velmorra-automation-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            var report = AutomationRunner.Run(new LaunchOptions { Headless = true, Scene = "Sandbox", Seconds = 0.04 });

            Assert.Equal(0, report.ExitCode);
            Assert.False(Directory.Exists(killed));
            Assert.True(Directory.Exists(live));
        }
        finally
        {
            // This directory lies outside _dir, so Dispose would not remove it.
            Directory.Delete(live, recursive: true);
        }
    }

    private string Touch(string name, TimeSpan age)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, "x");
        // Set after the write, which would otherwise reset the time to now.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
        return path;
    }

    private static string OldDirectory(string name)
    {
        var path = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), name)).FullName;
        Directory.SetLastWriteTimeUtc(path, DateTime.UtcNow - TimeSpan.FromMinutes(10));
        return path;
    }
}
