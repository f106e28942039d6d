using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Velmorra.Engine.Persistence;
using Velmorra.Engine.Scenes;
using Velmorra.Game.LevelFlow;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Level;

/// <summary>
/// Writes the level's saved objects and lives to "save.xml" and leaves to the menu; on a
/// continued level reads them back. A file that cannot be read is kept aside and the level
/// starts fresh.
/// </summary>
public sealed class SaveGameManager : Behaviour
{
    public const string FileName = "save.xml";
    public const string RootElement = "gen";
    public const string InstanceElement = "instance";
    public const string LivesElement = "lifes";

    /// <summary>The ghost's own state; a file without it (an older save) reads as not tamed.</summary>
    public const string EnemyElement = "enemy";
    public const string TamedAttribute = "tamed";

    /// <summary>How far the hint had come; a file without it (an older save) starts at the first hint.</summary>
    public const string HintElement = "hint";
    public const string HintIndexAttribute = "index";

    /// <summary>On the hint: a last hint found while a padlock held the way out (it shows once none does).</summary>
    public const string HintWaitingAttribute = "waiting";

    /// <summary>On an item's element: it was in the player's hand, and goes back there.</summary>
    public const string HeldAttribute = "held";

    public GameplayManager? _gameplayManager;
    public string path = string.Empty;
    public List<ObjectSaveID> objectsToSave = new();

    /// <summary>The level was continued from the save file (read as it started).</summary>
    public bool Loaded { get; private set; }

    protected override void Awake()
    {
        _gameplayManager = GetComponent<GameplayManager>();
        path = Host.App.PersistentDataPath + "/" + FileName;
    }

    protected override void Start()
    {
        var prefs = Host.Prefs;
        if (prefs.HasKey(PreferenceKeys.LoadGame) && prefs.GetInt(PreferenceKeys.LoadGame) == 1 && File.Exists(path) && TryLoad())
        {
            Loaded = true;
            Debug.Log("GameLoaded!");
        }
    }

    public void Save()
    {
        var flow = Flow;
        if (flow != null && flow.PlayerDyingOrLevelOver)
        {
            // The lives are still those from before the kill: saving now would undo a death.
            Debug.Warning("Not saved: the level cannot be saved while the player is dying or after it has ended.");
            return;
        }

        var root = new XElement(RootElement);
        foreach (var saved in objectsToSave)
        {
            var element = saved.GetElement();
            if (element != null)
            {
                root.Add(element);
            }
        }

        if (flow != null)
        {
            var hint = new XElement(HintElement, new XAttribute(HintIndexAttribute, flow.currentHintIndex.ToString(CultureInfo.InvariantCulture)));
            if (flow.HintHeldBack > flow.currentHintIndex)
            {
                hint.Add(new XAttribute(HintWaitingAttribute, flow.HintHeldBack.ToString(CultureInfo.InvariantCulture)));
            }

            root.Add(hint);
        }

        if (flow?.enemy is { } ghost)
        {
            root.Add(new XElement(EnemyElement, new XAttribute(TamedAttribute, ghost.setanIsJinak ? "true" : "false")));
        }

        root.Add(new XElement(LivesElement, (flow?.lifeCount ?? 0).ToString(CultureInfo.InvariantCulture)));

        try
        {
            AtomicFile.WriteAllBytes(path, Serialize(root));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leaving as if saved would offer a continue that cannot come back.
            Debug.Error($"Save file '{path}' could not be written ({ex.Message}); the level goes on unsaved.");
            return;
        }

        Debug.Log(path);
        Meta.ContinuePoint.Remember(Host);
        flow?.MainMenuExit(1);
    }

    public void Load() => TryLoad();

    /// <summary>Applies a "gen" element; a damaged one is refused whole, so nothing is half restored.</summary>
    public void LoadSceneData(XElement root)
    {
        if (!TryApply(root, out var reason))
        {
            Debug.Error($"Save data refused ({reason}); the level is left as it is.");
        }
    }

    public XElement? CheckObjectID(int i, XElement root)
    {
        var wanted = objectsToSave[i].objectID;
        foreach (var e in root.Elements(InstanceElement))
        {
            if (ReadInt(e, "id") == wanted)
            {
                return e;
            }
        }

        return null;
    }

    internal static byte[] Serialize(XElement root)
    {
        var settings = new XmlWriterSettings
        {
            OmitXmlDeclaration = true,
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
            Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        };
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, settings))
        {
            root.WriteTo(writer);
        }

        return stream.ToArray();
    }

    private GameplayManager? Flow => _gameplayManager ?? GetComponent<GameplayManager>();

    private bool TryLoad()
    {
        if (!File.Exists(path))
        {
            Debug.Log("Save file not found!");
            return false;
        }

        string reason;
        try
        {
            var root = SaveFileReader.Read(path);
            if (TryApply(root, out reason))
            {
                return true;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or XmlException or SaveFileException)
        {
            reason = ex.Message;
        }

        DamagedFile.SetAside(path, Debug, "Save file", reason);
        return false;
    }

    private bool TryApply(XElement root, out string reason)
    {
        var steps = new List<Action>();
        var late = new List<Action>();
        try
        {
            var livesText = root.Element(LivesElement)?.Value ?? throw new SaveFileException($"no \"{LivesElement}\" element");
            var lives = ParseInt(livesText, LivesElement);
            // No more lives than the difficulty gives (a scene run without a profile has no bound).
            var given = GameManager.In(Host)?.currentSelectedLevel?.lifeAmount;
            var most = Math.Max(1, given ?? int.MaxValue);
            if (lives < 1 || lives > most)
            {
                throw new SaveFileException($"\"{LivesElement}\" is {lives}, not 1 to {most}");
            }

            steps.Add(() =>
            {
                Debug.Log(lives.ToString(CultureInfo.InvariantCulture));
                if (Flow != null)
                {
                    Flow.lifeCount = lives;
                }
            });

            if (root.Element(HintElement) is { } hintElement)
            {
                var hint = ReadInt(hintElement, HintIndexAttribute, 0, int.MaxValue);
                var waiting = hintElement.Attribute(HintWaitingAttribute) != null ? ReadInt(hintElement, HintWaitingAttribute, 0, int.MaxValue) : 0;
                // After every object: a last hint waits again while a padlock still holds the way out.
                late.Add(() =>
                {
                    Flow?.SetHint(hint);
                    if (waiting > hint)
                    {
                        Flow?.SetHint(waiting);
                    }
                });
            }

            var tamed = root.Element(EnemyElement) is { } enemyElement && ReadBool(enemyElement, TamedAttribute);
            if (tamed)
            {
                steps.Add(() => Flow?.enemy?.LoadTamed());
            }

            // The first element of each id, as CheckObjectID finds it, without walking the file per object.
            var byId = new Dictionary<int, XElement>();
            foreach (var element in root.Elements(InstanceElement))
            {
                byId.TryAdd(ReadInt(element, "id"), element);
            }

            for (var i = 0; i < objectsToSave.Count; i++)
            {
                var saved = objectsToSave[i];
                if (!Enum.IsDefined(saved.objectType))
                {
                    // Never written, so its absence from the file says nothing about it.
                    continue;
                }

                var e = byId.GetValueOrDefault(saved.objectID);
                var step = e == null ? () => Destroy(saved.GameObject) : PlanRestore(saved, e);
                if (step != null)
                {
                    steps.Add(step);
                }

                if (e != null && saved.objectType == ObjectType.item && e.Attribute(HeldAttribute) != null && ReadBool(e, HeldAttribute)
                    && saved.GetComponent<Player.Item>() is { } item)
                {
                    late.Add(() => Flow?.player?.inventory.AddItem(item.itemID, saved.GameObject));
                }
            }
        }
        catch (SaveFileException ex)
        {
            reason = ex.Message;
            return false;
        }

        foreach (var step in steps.Concat(late))
        {
            step();
        }

        var puzzles = objectsToSave.Select(o => o.GetComponent<PuzzleBlock>()?.puzzle).OfType<Puzzle>().Distinct().ToList();
        foreach (var puzzle in puzzles)
        {
            puzzle.Restored();
        }

        reason = string.Empty;
        return true;
    }

    /// <summary>Reads everything the object needs from its element first; only the returned step changes the level.</summary>
    private Action? PlanRestore(ObjectSaveID saved, XElement e)
    {
        var t = saved.Transform;
        switch (saved.objectType)
        {
            case ObjectType.item:
            {
                var (p, r) = (ReadPosition(e), ReadEuler(e));
                return () => SetPose(t, p, r);
            }

            case ObjectType.door:
            {
                var door = Need<Door>(saved);
                var (locked, state, locks) = (ReadBool(e, "locked"), ReadInt(e, "state", 0, 2), ReadInt(e, "locks", 0, int.MaxValue));
                return door == null ? null : () =>
                {
                    door.locked = locked;
                    door.state = state;
                    door.locksCount = locks;
                    door.LoadState();
                };
            }

            case ObjectType.switchable:
                return null;

            case ObjectType.puzzle:
            {
                var block = Need<PuzzleBlock>(saved);
                // Each block and the hole stand in one of the puzzle's slots.
                var lastSlot = block?.puzzle != null ? Math.Max(0, block.puzzle.blocks.Length - 1) : int.MaxValue;
                var (p, id) = (ReadPosition(e), ReadInt(e, "puzzleID", 0, lastSlot));
                return block == null ? null : () =>
                {
                    t.Position = p;
                    block.ID = id;
                };
            }

            case ObjectType.locks:
            {
                var padlock = Need<Lock>(saved);
                var (p, r, open) = (ReadPosition(e), ReadEuler(e), ReadBool(e, "lockState"));
                return padlock == null ? null : () =>
                {
                    SetPose(t, p, r);
                    padlock.isOpen = open;
                    if (open)
                    {
                        padlock.UnlockEvent();
                    }
                };
            }

            case ObjectType.triggerEvent:
            {
                var trigger = Need<TriggerEvents>(saved);
                var fired = ReadBool(e, "state");
                return trigger == null ? null : () =>
                {
                    trigger.activated = fired;
                    trigger.LoadState();
                };
            }

            default:
                return null;
        }
    }

    private static void SetPose(Transform t, Vector3 position, Vector3 euler)
    {
        t.Position = position;
        t.EulerAngles = euler;
    }

    // A type paired with the wrong component is the scene's fault, not the file's: that object alone is left as it is.
    private T? Need<T>(ObjectSaveID saved) where T : class
    {
        var c = saved.GetComponent<T>();
        if (c == null)
        {
            Debug.Error($"'{saved.GameObject.Name}' is saved as {saved.objectType} but has no {typeof(T).Name}; it is not restored.");
        }

        return c;
    }

    private static Vector3 ReadPosition(XElement e) => new(ReadFloat(e, "x"), ReadFloat(e, "y"), ReadFloat(e, "z"));

    private static Vector3 ReadEuler(XElement e) => new(ReadFloat(e, "rx"), ReadFloat(e, "ry"), ReadFloat(e, "rz"));

    private static string Attribute(XElement e, string name) =>
        e.Attribute(name)?.Value ?? throw new SaveFileException($"an \"{e.Name.LocalName}\" element has no \"{name}\"");

    private static int ReadInt(XElement e, string name) => ParseInt(Attribute(e, name), name);

    private static int ReadInt(XElement e, string name, int min, int max)
    {
        var v = ReadInt(e, name);
        return v >= min && v <= max ? v : throw new SaveFileException($"\"{name}\" is {v}, not {min} to {max}");
    }

    private static int ParseInt(string text, string what) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new SaveFileException($"\"{what}\" is not a whole number: \"{Clip(text)}\"");

    private static bool ReadBool(XElement e, string name)
    {
        var text = Attribute(e, name);
        return bool.TryParse(text, out var v) ? v : throw new SaveFileException($"\"{name}\" is not true or false: \"{Clip(text)}\"");
    }

    private static float ReadFloat(XElement e, string name)
    {
        var text = Attribute(e, name);

        // A position out of range would throw the level's physics, so it counts as damage too.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new SaveFileException($"\"{name}\" is not a finite number: \"{Clip(text)}\"");
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
