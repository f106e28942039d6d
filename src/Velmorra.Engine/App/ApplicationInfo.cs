using System.Reflection;

namespace Velmorra.Engine.App;

/// <summary>Facts about the running application and the way out of it.</summary>
public sealed class ApplicationInfo
{
    public ApplicationInfo(string dataDirectory, PlatformKind platform, string? version = null)
    {
        PersistentDataPath = dataDirectory;
        Platform = platform;
        Version = version ?? DefaultVersion();
    }

    public string Version { get; set; }

    /// <summary>The per-user directory every store writes into.</summary>
    public string PersistentDataPath { get; }

    public PlatformKind Platform { get; set; }

    public bool IsDebugBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    public bool QuitRequested { get; private set; }

    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>XDG data home (or ~/.local/share) plus "Velmorra".</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "Velmorra");
    }

    public static PlatformKind CurrentDesktop() =>
        OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop
        : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop
        : PlatformKind.LinuxDesktop;

    private static string DefaultVersion()
    {
        var v = typeof(ApplicationInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v))
        {
            return "1.0";
        }

        var plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }
}
