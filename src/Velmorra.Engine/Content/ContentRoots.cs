namespace Velmorra.Engine.Content;

/// <summary>
/// The content directories in priority order (a mod or test root before the built-in one).
/// Files are found by a relative path that may not leave its root.
/// </summary>
public sealed class ContentRoots
{
    private readonly List<string> _roots = new();

    public IReadOnlyList<string> Roots => _roots;

    public void Add(string directory, bool first = false)
    {
        var full = Path.GetFullPath(directory);
        if (first)
        {
            _roots.Insert(0, full);
        }
        else
        {
            _roots.Add(full);
        }
    }

    /// <summary>The first root's file at the relative path, or null. Rooted paths and paths leaving the root are refused.</summary>
    public string? Find(string relativePath)
    {
        foreach (var root in _roots)
        {
            var path = Resolve(root, relativePath);
            if (path != null && File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>Every root's file at the relative path, highest priority first.</summary>
    public IEnumerable<string> FindAll(string relativePath)
    {
        foreach (var root in _roots)
        {
            var path = Resolve(root, relativePath);
            if (path != null && File.Exists(path))
            {
                yield return path;
            }
        }
    }

    /// <summary>The full path inside the root, or null when the relative path is rooted or climbs out.</summary>
    public static string? Resolve(string root, string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
