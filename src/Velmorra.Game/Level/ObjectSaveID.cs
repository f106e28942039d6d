/*
 * Joins the SaveGameManager's list on Awake and leaves it on destruction; Save then asks each
 * listed object for its element through GetElement. On load the manager matches elements to
 * objects by objectID and reads back the attributes written here, so their names and value forms
 * must stay in step with its PlanRestore. Numbers are written in the invariant culture, because
 * the loader parses them that way.
 */
using System.Globalization;
using System.Xml.Linq;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Level;

/// <summary>Marks an object whose state the level's save file keeps, and builds its element of the file.</summary>
public sealed class ObjectSaveID : Behaviour
{
    /// <summary>
    /// Must be unique among a level's saved objects: on load, the first element with an id serves
    /// all objects carrying it.
    /// </summary>
    public int objectID;
    public ObjectType objectType = ObjectType.door;
    public SaveGameManager? saveManager;

    protected override void Awake()
    {
        saveManager = Host.FindFirst<SaveGameManager>(includeInactive: true);
        if (saveManager == null)
        {
            Debug.Error($"'{GameObject.Name}' is to be saved, but the scene has no SaveGameManager.");
            return;
        }

        saveManager.objectsToSave.Add(this);
    }

    protected override void OnDestroy() => saveManager?.objectsToSave.Remove(this);

    /// <summary>The object's "instance" element, or none for a type the file has no form for.</summary>
    public XElement? GetElement()
    {
        var e = new XElement(SaveGameManager.InstanceElement, new XAttribute("id", Int(objectID)));
        switch (objectType)
        {
            case ObjectType.item:
                AddPose(e, withRotation: true);
                // Compared by reference, so another item of the same kind is not marked as held.
                if (saveManager?._gameplayManager?.player?.inventory is { } hand && ReferenceEquals(hand.CurrentItem, GameObject))
                {
                    e.Add(new XAttribute(SaveGameManager.HeldAttribute, "true"));
                }

                break;
            case ObjectType.door:
                var door = GetComponent<Door>()!;
                e.Add(new XAttribute("locked", Bool(door.locked)), new XAttribute("state", Int(door.state)), new XAttribute("locks", Int(door.locksCount)));
                break;
            // The bare id still matters: on load, an object without an element is destroyed.
            case ObjectType.switchable:
                break;
            case ObjectType.puzzle:
                // The loader restores only position and slot for a block, so no rotation is
                // written.
                AddPose(e, withRotation: false);
                e.Add(new XAttribute("puzzleID", Int(GetComponent<PuzzleBlock>()!.ID)));
                break;
            case ObjectType.locks:
                AddPose(e, withRotation: true);
                e.Add(new XAttribute("lockState", Bool(GetComponent<Lock>()!.isOpen)));
                break;
            case ObjectType.triggerEvent:
                e.Add(new XAttribute("state", Bool(GetComponent<TriggerEvents>()!.activated)));
                break;
            default:
                return null;
        }

        return e;
    }

    /// <summary>Shortest of seven or nine significant digits that reads back to the same value.</summary>
    public static string FormatFloat(float value)
    {
        // 0.1 survives as "0.1"; 16777216 becomes "1.677722E+07", which reads back as 16777220, so
        // nine digits are used and give "16777216".
        var text = value.ToString("G7", CultureInfo.InvariantCulture);
        if (float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture).Equals(value))
        {
            return text;
        }

        return value.ToString("G9", CultureInfo.InvariantCulture);
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Bool(bool value) => value ? "true" : "false";

    private void AddPose(XElement e, bool withRotation)
    {
        var p = Transform.Position;
        e.Add(new XAttribute("x", FormatFloat(p.X)), new XAttribute("y", FormatFloat(p.Y)), new XAttribute("z", FormatFloat(p.Z)));
        if (withRotation)
        {
            var r = Transform.EulerAngles;
            e.Add(new XAttribute("rx", FormatFloat(r.X)), new XAttribute("ry", FormatFloat(r.Y)), new XAttribute("rz", FormatFloat(r.Z)));
        }
    }
}
