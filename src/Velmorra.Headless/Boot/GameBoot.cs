using System.Reflection;
using Velmorra.CommandLine;
using Velmorra.Engine.App;
using Velmorra.Engine.Content;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Persistence;
using Velmorra.Engine.Scenes;
using Velmorra.Game;
using Velmorra.Game.Ads;
using Velmorra.Game.Meta;

namespace Velmorra.Boot;

/// <summary>
/// The composition root: one engine host with the data directory, the seed, the content roots
/// (given ones first, the built-in last), their scenes and the component types scene files may name.
/// The desktop program and the automation mode both start here.
/// </summary>
public static class GameBoot
{
    /// <summary>The seed of a headless run without --seed, so runs repeat.</summary>
    public const int DefaultHeadlessSeed = 12345;

    /// <summary>How old a leftover of an interrupted write must be before a start removes it.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    /// <summary>Throws <see cref="BootException"/> with one line when the options cannot be honoured.</summary>
    public static EngineHost CreateHost(LaunchOptions options, params Assembly[] componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dataDir = PrepareDataDirectory(options.DataDirectory ?? ApplicationInfo.DefaultDataDirectory());
        var randomSeed = options.Seed == null && !options.Headless;
        var seed = options.Seed ?? (options.Headless ? DefaultHeadlessSeed : System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue));

        var host = new EngineHost(new EngineHostOptions
        {
            DataDirectory = dataDir,
            Seed = seed,
            Platform = options.Headless ? PlatformKind.Headless : ApplicationInfo.CurrentDesktop(),
            PreferenceTypes = PreferenceKeyTypes.All,
        });

        var content = SceneContent.For(host);
        content.Types.Register(GameAssembly.Assembly);
        // A pad walks menus and panels (the focus ring); it does nothing until a pad is used.
        Velmorra.Game.Input.MenuFocus.For(host);
        foreach (var assembly in componentAssemblies)
        {
            content.Types.Register(assembly);
        }

        var builtIn = BuiltInContent.Find()
            ?? throw new BootException($"The built-in content folder was not found (looked beside {AppContext.BaseDirectory} and above it).");
        foreach (var dir in options.ContentRoots)
        {
            if (!Directory.Exists(dir))
            {
                throw new BootException($"Content directory '{dir}' does not exist.");
            }

            AddRoot(content, dir);
        }

        AddRoot(content, builtIn);
        try
        {
            CatalogueLoader.Prepare(host);
        }
        catch (CatalogueException ex)
        {
            // The menus and the profile rely on the catalogue's rules without checking them.
            throw new BootException(ex.Message, ex);
        }

        // The player's volumes and film grain hold from the first frame of every scene.
        Game.Settings.PlayerSettings.ApplyHostWide(host);
        if (options.AdFault != null && SimulatedAdFaults.TryParse(options.AdFault, out var adFault))
        {
            AdvertisingServices.For(host).Simulated!.CommandLineFault = adFault;
        }

        if (randomSeed)
        {
            host.Log.Log($"Random seed {seed} (repeat this run with --seed {seed}).");
        }

        return host;
    }

    private static void AddRoot(SceneContent content, string dir)
    {
        try
        {
            content.AddRoot(dir);
        }
        catch (SceneLoadException ex)
        {
            throw new BootException(ex.Message, ex);
        }
    }

    /// <summary>Creates the directory and proves it can be written, so no store fails later in the middle of play.</summary>
    private static string PrepareDataDirectory(string dir)
    {
        try
        {
            var full = Path.GetFullPath(dir);
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
            File.WriteAllText(probe, string.Empty);
            File.Delete(probe);
            AtomicFile.RemoveStaleTemporaries(full, StaleAfter);
            return full;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            throw new BootException($"Data directory '{dir}' cannot be used: {ex.Message}", ex);
        }
    }
}
