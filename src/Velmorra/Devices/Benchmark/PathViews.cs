using System.Globalization;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Rendering;
using Velmorra.Rendering;

namespace Velmorra.Devices.Benchmark;

/// <summary>
/// Fixed views along a scene's benchmark path at every quality level, each drawn from the same game
/// state through both render paths (grain off) and saved as "viewN-QUALITY-fast.png" and
/// "viewN-QUALITY-plain.png": what the comparison of the two paths reads.
/// </summary>
internal static class PathViews
{
    /// <summary>Times along the path (seconds): both floors, every room the flight passes.</summary>
    public static readonly IReadOnlyList<float> Times = [0.4f, 1.8f, 3.0f, 4.4f, 5.6f, 6.9f, 8.6f, 9.8f];

    /// <summary>Null when every view was saved, else why not.</summary>
    public static string? Save(DesktopSession session, string scene, string directory)
    {
        var host = session.Host;
        var path = BenchmarkPaths.PathFor(scene);
        if (path == null)
        {
            return $"The scene '{scene}' has no benchmark path to take views from.";
        }

        Directory.CreateDirectory(directory);
        session.FixedFrameTime = WindowBenchmark.FrameTime;
        session.GrainOff = true;
        BenchmarkStage.Bring(host, scene, WindowBenchmark.FrameTime);
        var ghost = BenchmarkStage.HoldGhost(host, scene);
        var time = 0f;
        session.BeforeDraw = () =>
        {
            ghost?.Invoke();
            if (RenderRegistry.For(host).MainCamera is { } camera)
            {
                var (position, rotation) = path.Sample(time);
                camera.Transform.SetPositionAndRotation(position, rotation);
            }
        };

        var renderer = session.Renderer;
        try
        {
            for (var i = 0; i < Times.Count; i++)
            {
                time = Times[i];
                // A few frames at the view first: batches and textures are made, and the HUD settles.
                for (var f = 0; f < 3; f++)
                {
                    session.RunFrame();
                }

                for (var level = 0; level < host.Quality.Names.Count; level++)
                {
                    host.Quality.SetLevel(level);
                    foreach (var kind in new[] { RenderPath.Fast, RenderPath.Plain })
                    {
                        renderer.Path = kind;
                        var name = string.Create(CultureInfo.InvariantCulture, $"view{i}-{host.Quality.Names[level].ToLowerInvariant()}-{kind.ToString().ToLowerInvariant()}.png");
                        if (session.Redraw(Path.Combine(directory, name)) is { } error)
                        {
                            return error;
                        }
                    }
                }

                renderer.Path = RenderPath.Fast;
            }
        }
        finally
        {
            session.BeforeDraw = null;
        }

        return null;
    }
}
