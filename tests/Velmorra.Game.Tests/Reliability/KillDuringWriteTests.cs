using System.Diagnostics;
using System.Globalization;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Persistence;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Reliability;

/// <summary>
/// The real program writes its stores in a burst (a payment and the settings every frame) and is
/// killed (SIGKILL) at a random point of it: every store must then be the old or the new version,
/// whole, never a torn or empty file.
/// </summary>
public sealed class KillDuringWriteTests : IDisposable
{
    private const long Step = 7;
    private static readonly EncryptedStoreSettings Profile = new(StoreEncryption.Aes, ProfileBuildSettings.PassPhrase);
    private readonly string _dir = Directory.CreateTempSubdirectory("velmorra-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_kill_in_the_middle_of_a_burst_of_writes_leaves_every_store_whole()
    {
        var input = Path.Combine(_dir, "burst.jsonl");
        File.WriteAllLines(input, Enumerable.Range(1, 3000).SelectMany(i => new[]
        {
            string.Create(CultureInfo.InvariantCulture, $$"""{"t":{{i * 0.02}},"call":"GameManager.IncreaseMoney","args":["VOZIRIDUZU",{{Step}}]}"""),
            string.Create(CultureInfo.InvariantCulture, $$"""{"t":{{i * 0.02}},"call":"MainMenu.Configure"}"""),
        }));

        var random = new Random(1313);
        for (var run = 0; run < LongRun.Cases("VELMORRA_KILL_RUNS", 6); run++)
        {
            var data = Path.Combine(_dir, $"data{run}");
            var killAfterWrites = random.Next(3, 80);
            using var child = Start("--headless", "--scene", "MainMenu", "--seconds", "60", "--input", input, "--data-dir", data);
            try
            {
                WaitUntil($"run {run}: {killAfterWrites} payments stored", child, () => Money(data) >= killAfterWrites * Step);
            }
            finally
            {
                child.Kill();
                child.WaitForExit();
            }

            var log = new DebugLog();
            var money = new EncryptedStore(data, log).GetLong("VOZIRIDUZU_MONEY", -1, Profile);
            var prefs = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName), log, PreferenceKeyTypes.All);
            Assert.True(log.Lines.Count == 0, $"run {run}: {string.Join(" | ", log.Lines.Select(l => l.Text))}");
            Assert.True(money >= killAfterWrites * Step && money % Step == 0, $"run {run}: a balance of {money}");
            Assert.True(prefs.HasKey("Volume"), $"run {run}: the preferences lost the volume");
        }
    }

    /// <summary>The balance in the store as it is on disk now; 0 while there is none yet or a reader meets a rename.</summary>
    private static long Money(string data)
    {
        try
        {
            return new EncryptedStore(data, new DebugLog()).GetLong("VOZIRIDUZU_MONEY", 0, Profile);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Polls the condition while the child runs; the bound only guards against a child that hangs.</summary>
    private static void WaitUntil(string what, Process child, Func<bool> condition)
    {
        var guard = Stopwatch.StartNew();
        while (!condition())
        {
            // Between two looks at the store, give the child the processor (and notice if it ended).
            if (child.WaitForExit(1))
            {
                Assert.Fail($"{what}: the program ended first: {child.StandardError.ReadToEnd()}");
            }

            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(90), $"{what}: not within 90 s (the program hangs)");
        }
    }

    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Automation.WindowProgram.Dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        return process;
    }
}
