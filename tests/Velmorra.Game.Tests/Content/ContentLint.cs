using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmorra.Automation;
using Velmorra.Boot;
using Velmorra.CommandLine;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Navigation;
using Velmorra.Engine.Scenes;
using Velmorra.Game.GhostMode;
using Velmorra.Game.Level;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Player;
using Ghost = Velmorra.Game.Enemy.Enemy;
using Lock = Velmorra.Game.Level.Lock;

namespace Velmorra.Game.Tests.Content;

/// <summary>
/// Checks over content as it ships: each fault is one line naming the file, the object and the
/// reason. A scene is checked loaded (headless, a few seconds run), the way a player meets it.
/// </summary>
internal static partial class ContentLint
{
    public const string BuiltIn = "content";

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string BuiltInRoot => Path.Combine(AppContext.BaseDirectory, BuiltIn);

    public static JsonNode ReadJson(string path) => JsonNode.Parse(File.ReadAllText(path), documentOptions: Lenient)!;

    /// <summary>Scene name to file, from the root's registry.</summary>
    public static IReadOnlyDictionary<string, string> Registry(string root) =>
        ReadJson(Path.Combine(root, "scenes", "scenes.json"))["scenes"]!.AsObject()
            .ToDictionary(p => p.Key, p => Path.Combine(root, "scenes", (string)p.Value!));

    /// <summary>The selection a level is played with: its act and mode from the catalogue, difficulty 0.</summary>
    public static string? SelectionFor(string scene, JsonNode catalogue)
    {
        var acts = catalogue["acts"]!.AsArray();
        for (var i = 0; i < acts.Count; i++)
        {
            if ((string?)acts[i]!["standardModeSceneName"] == scene)
            {
                return $"{i}/STANDARD_MODE/0";
            }

            if ((string?)acts[i]!["ghostModeSceneName"] == scene)
            {
                return $"{i}/GHOST_MODE/0";
            }
        }

        return null;
    }

    /// <summary>Every act's scene names are registered scenes (a mode marked coming soon may wait for its scene).</summary>
    public static List<string> CatalogueFaults(string cataloguePath, ICollection<string> scenes)
    {
        var faults = new List<string>();
        var acts = ReadJson(cataloguePath)["acts"]!.AsArray();
        for (var i = 0; i < acts.Count; i++)
        {
            var act = acts[i]!;
            foreach (var (field, soon) in new[] { ("standardModeSceneName", "standardModeComingSoon"), ("ghostModeSceneName", "ghostModeComingSoon") })
            {
                var name = (string?)act[field];
                if ((bool?)act[soon] != true && (name == null || !scenes.Contains(name)))
                {
                    faults.Add($"{cataloguePath}: acts[{i}] (\"{(string?)act["ActName"]}\"): {field} \"{name}\" is not a registered scene");
                }
            }
        }

        return faults;
    }

    /// <summary>Prefabs of the roots that no scene or prefab of the roots places (a prefab placing itself does not count).</summary>
    public static List<string> UnusedPrefabs(IReadOnlyList<string> prefabRoots, IReadOnlyList<string> allRoots)
    {
        var uses = new List<(string File, string Prefab)>();
        foreach (var root in allRoots)
        {
            foreach (var dir in new[] { "scenes", "prefabs" })
            {
                var path = Path.Combine(root, dir);
                if (!Directory.Exists(path))
                {
                    continue;
                }

                foreach (var file in Directory.GetFiles(path, "*.json"))
                {
                    uses.AddRange(PrefabKey().Matches(File.ReadAllText(file)).Select(m => (file, m.Groups[1].Value)));
                }
            }
        }

        var faults = new List<string>();
        foreach (var root in prefabRoots)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, "prefabs"), "*.prefab.json").Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file)[..^".prefab.json".Length];
                if (!uses.Any(u => u.Prefab == name && u.File != file))
                {
                    faults.Add($"{file}: prefab '{name}': no scene or prefab places it");
                }
            }
        }

        return faults;
    }

    /// <summary>Loads the scene as the game reaches it, runs it for the seconds, and checks what it holds.</summary>
    public static List<string> SceneFaults(string scene, string file, string? selection, double seconds, string[] contentRoots)
    {
        var dataDir = Directory.CreateTempSubdirectory("velmorra-lint-").FullName;
        EngineHost? host = null;
        try
        {
            host = GameBoot.CreateHost(new LaunchOptions { Headless = true, DataDirectory = dataDir, Seed = 12345, ContentRoots = contentRoots });
            StartScene.BringUp(host);
            var faults = new List<string>();
            if (StartScene.Select(selection) is { } problem)
            {
                faults.Add($"{file}: the selection {selection}: {problem}");
            }

            // Where the loading screen goes next, as the menu stores it before any level.
            host.Prefs.SetString("SceneName", "MainMenu");
            var before = host.Log.Lines.Count;
            host.Scenes.LoadNow(scene);
            faults.AddRange(Contents(host, file));
            for (var t = 0.0; t < seconds; t += 0.02)
            {
                host.Step(0.02f);
            }

            faults.AddRange(host.Log.Lines.Skip(before).Where(l => l.Level == LogLevel.Error).Select(l => $"{file}: an error line while it runs: {l.Text}"));
            return faults;
        }
        finally
        {
            host?.Dispose();
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Name(Component c) => c.GameObject.Name;

    /// <summary>Item ids, hints, save ids, waypoints and hiding places of the loaded scene, before its first frame.</summary>
    private static IEnumerable<string> Contents(EngineHost host, string file)
    {
        var all = host.AllObjects(includeInactive: true).ToList();
        List<T> Of<T>() where T : class => all.Select(o => o.GetComponent<T>()).OfType<T>().ToList();

        // Item ids named by locks, doors and the ghost's taming item exist in the item database.
        var database = Of<ItemsDatabase>().SelectMany(d => d.Items).Select(i => i.id).ToHashSet();
        var named = Of<Lock>().Where(l => l.needItem >= 0).Select(l => (Name(l), "Lock.needItem", l.needItem))
            .Concat(Of<Door>().Where(d => d.keyID >= 0).Select(d => (Name(d), "Door.keyID", d.keyID)))
            .Concat(Of<Ghost>().Where(e => e.penjinakItemId >= 0).Select(e => (Name(e), "Enemy.penjinakItemId", e.penjinakItemId)));
        foreach (var (name, field, id) in named)
        {
            if (!database.Contains(id))
            {
                yield return $"{file}: object '{name}': {field} {id} is not in the item database";
            }
        }

        // Every hint position an item moves the hint to exists.
        var hints = Of<GameplayManager>().FirstOrDefault()?.allHints.Count;
        foreach (var item in Of<Item>())
        {
            if (hints is { } count && (item.isProgressiveItem < 0 || item.isProgressiveItem >= count))
            {
                yield return $"{file}: object '{Name(item)}': Item.isProgressiveItem {item.isProgressiveItem} has no hint (the level has {count})";
            }
        }

        // Save ids are unique within the scene.
        foreach (var same in Of<ObjectSaveID>().GroupBy(s => s.objectID).Where(g => g.Count() > 1))
        {
            yield return $"{file}: objects {string.Join(", ", same.Select(s => $"'{Name(s)}'"))}: ObjectSaveID {same.Key} is used {same.Count()} times";
        }

        // Her waypoints stand on the walkable mesh.
        var nav = NavigationWorld.For(host);
        foreach (var enemy in Of<Ghost>())
        {
            foreach (var w in enemy.wayPoints.Where(w => w != null))
            {
                if (!nav.SamplePosition(w.Position, out var hit, 0.5f) || MathF.Abs(hit.Position.Y - w.Position.Y) > 0.3f)
                {
                    yield return $"{file}: object '{w.GameObject.Name}': waypoint at {w.Position} is not on the walkable mesh";
                }
            }
        }

        // Every hiding place can be reached on the mesh from where the player starts.
        var spawn = Of<GameplayManager>().FirstOrDefault()?.playerSpawnPoint ?? Of<GhostModeGameplayManager>().FirstOrDefault()?.playerSpawnPoint;
        if (spawn == null)
        {
            yield break;
        }

        var places = Of<HidePlace>().Select(h => (Name(h), h.enemyPosition?.Position ?? h.Transform.Position, 0.6f))
            .Concat(Of<HumanHidePlace>().Select(h => (Name(h), h.Transform.Position, 1.6f)));
        foreach (var (name, at, slack) in places)
        {
            if (!Reachable(nav, spawn.Position, at, slack))
            {
                yield return $"{file}: object '{name}': hiding place at {at} cannot be reached on the walkable mesh from the player's spawn at {spawn.Position}";
            }
        }
    }

    private static bool Reachable(NavigationWorld nav, Vector3 from, Vector3 to, float slack)
    {
        if (!nav.SamplePosition(from, out var start, 1.5f) || !nav.SamplePosition(to, out var end, slack))
        {
            return false;
        }

        var path = new NavMeshPath();
        return nav.CalculatePath(start.Position, end.Position, path) && path.Status == NavMeshPathStatus.Complete
            && Vector3.Distance(path.Corners[^1], end.Position) < 0.5f;
    }

    [GeneratedRegex("\"prefab\"\\s*:\\s*\"([A-Za-z0-9_]+)\"")]
    private static partial Regex PrefabKey();
}
