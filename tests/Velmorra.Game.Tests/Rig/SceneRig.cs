using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Tests.Rig;

/// <summary>
/// One headless game for one test: its own data directory (removed at the end unless it was
/// borrowed from another rig), frames of 0.02 s stepped by the test, waits that name what they
/// wait for and give up after a time in frames, and no single instance left for the next test.
/// </summary>
internal abstract class SceneRig : IDisposable
{
    public const float Dt = 0.02f;

    private readonly bool _ownsDataDirectory;
    private bool _disposed;

    /// <param name="prefix">The temporary directory's name prefix ("velmorra-level-").</param>
    /// <param name="dataDirectory">Another rig's data directory (kept on dispose): the game run again where it left off.</param>
    /// <param name="createHost">Makes the host on the data directory.</param>
    protected SceneRig(string prefix, string? dataDirectory, Func<string, EngineHost> createHost)
    {
        // A host an earlier test dropped without disposing must not lend this one its managers.
        HostSingletons.ForgetAll();
        _ownsDataDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory(prefix).FullName;
        Host = createHost(DataDirectory);
    }

    public EngineHost Host { get; }

    public string DataDirectory { get; }

    /// <summary>The clock a wait's elapsed time is read from; unscaled, so a pause does not stop it.</summary>
    protected virtual double Clock => Host.Time.UnscaledTimeAsDouble;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(Dt);
        }
    }

    /// <summary>Runs frames for this many seconds of frame time.</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / Dt));

    /// <summary>
    /// Runs frames until the condition holds and returns the seconds it took; fails, naming what
    /// it waited for, once the timeout's worth of frames has run without it.
    /// </summary>
    public double RunUntil(Func<bool> condition, double timeout, string what)
    {
        var start = Clock;
        var frames = (int)Math.Ceiling(timeout / Dt);
        for (var i = 0; i < frames && !condition(); i++)
        {
            Host.Step(Dt);
        }

        Assert.True(condition(), $"timed out after {timeout} s waiting for {what}");
        return Clock - start;
    }

    /// <summary>An object by name, inactive ones too.</summary>
    public GameObject Object(string name) =>
        Host.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"no object '{name}'");

    public bool Has(string name) => Host.AllObjects(includeInactive: true).Any(o => o.Name == name);

    public T Get<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Every object gets its destroy step, so the level's managers let go of their slots.
        Host.Dispose();
        if (!_ownsDataDirectory)
        {
            return;
        }

        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
