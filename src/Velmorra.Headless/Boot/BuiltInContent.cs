using Velmorra.Engine.Content;

namespace Velmorra.Boot;

/// <summary>The repository's content folder: copied beside the program by the build, or found above it when run from a checkout.</summary>
public static class BuiltInContent
{
    public static string? Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, SceneFileSource.RegistryPath)))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Velmorra.sln")) && File.Exists(Path.Combine(candidate, SceneFileSource.RegistryPath)))
            {
                return candidate;
            }
        }

        return null;
    }
}
