/*
 * Turns a list of object recipes into game objects in four passes: create them all, link parents
 * and set transforms, add every component, then assign member values. Each pass relies on the one
 * before being complete, and arrays indexed like Objects tie them together. Assign sets a single
 * member and reports failures as a ContentFault carrying the place in the file, the object key and
 * the field. The records at the end hold the recipes.
 */
using System.Numerics;
using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Content;

/// <summary>
/// A scene or prefab checked down to its last reference: building it only creates objects and
/// sets values, so it cannot fail on anything a file says (custom converters aside).
/// </summary>
internal sealed class CompiledScene
{
    public CompiledScene(string file, IReadOnlyList<ObjectRecipe> objects)
    {
        File = file;
        Objects = objects;
    }

    public string File { get; }

    public IReadOnlyList<ObjectRecipe> Objects { get; }

    /// <summary>Creates every object (not yet live) in the scene and returns the roots in file order.</summary>
    public List<GameObject> Build(EngineHost host, Scene scene)
    {
        var made = new GameObject[Objects.Count];
        for (var i = 0; i < made.Length; i++)
        {
            var r = Objects[i];
            var go = host.CreateUnborn(r.Name, scene);
            go.Tag = r.Tag ?? GameObject.Untagged;
            go.Layer = r.Layer;
            go.SetActiveSilently(r.Active);
            made[i] = go;
        }

        // Linking waits until all objects exist, so a child may stand before its parent in
        // Objects.
        var roots = new List<GameObject>();
        for (var i = 0; i < made.Length; i++)
        {
            var r = Objects[i];
            var t = made[i].Transform;
            // Parent is an index into Objects; a negative value marks a root.
            if (r.Parent >= 0)
            {
                t.SetParent(made[r.Parent].Transform, worldPositionStays: false);
            }
            else
            {
                roots.Add(made[i]);
            }

            t.LocalPosition = r.Position;
            t.LocalRotation = r.Rotation;
            t.LocalScale = r.Scale;
        }

        // Adding every component before setting any value means an assignment on the first object
        // already finds the components of the last one in place.
        var components = new Component[Objects.Count][];
        for (var i = 0; i < made.Length; i++)
        {
            var list = Objects[i].Components;
            components[i] = new Component[list.Count];
            for (var c = 0; c < list.Count; c++)
            {
                components[i][c] = made[i].AddComponent(list[c].Type);
            }
        }

        var ctx = new BuildContext(host, made);
        for (var i = 0; i < made.Length; i++)
        {
            var list = Objects[i].Components;
            for (var c = 0; c < list.Count; c++)
            {
                foreach (var a in list[c].Assignments)
                {
                    Assign(components[i][c], a, ctx, Objects[i].Key);
                }
            }
        }

        return roots;
    }

    private static void Assign(Component target, Assignment a, BuildContext ctx, string key)
    {
        try
        {
            // An event the component already holds is filled in place, so this works on a
            // read-only slot too; a null one falls through to be made and set.
            if (a.Value is EventRecipe events && a.Slot.Get(target) is SceneEvent existing)
            {
                events.Fill(existing, ctx);
            }
            else if (a.Slot.CanWrite)
            {
                a.Slot.Set(target, a.Value.Make(ctx));
            }
            else
            {
                throw ContentFault.At(a.Node, $"{target.GetType().Name}.{a.Slot.Name} is read-only and empty", key, a.Field);
            }
        }
        catch (ContentFault)
        {
            throw;
        }
        catch (Exception ex)
        {
            // Reflection wraps what a setter threw, so the inner exception's message is the one
            // that tells the cause.
            var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
            throw new ContentFault(a.Node.File, a.Node.Line, $"setting it failed: {inner.Message}", key, a.Field) { Note = a.Note };
        }
    }
}

/// <summary>
/// Position, Rotation and Scale are local to the parent. Key goes into fault reports, while Name is
/// what the object gets; a null Tag becomes GameObject.Untagged.
/// </summary>
internal sealed record ObjectRecipe(
    string Key,
    string Name,
    string? Tag,
    int Layer,
    bool Active,
    int Parent,
    Vector3 Position,
    Quaternion Rotation,
    Vector3 Scale,
    IReadOnlyList<ComponentRecipe> Components);

internal sealed record ComponentRecipe(Type Type, IReadOnlyList<Assignment> Assignments);

/// <summary>
/// Node supplies the file and line for a fault; Note is attached when setting the value throws
/// something other than a ContentFault.
/// </summary>
internal sealed record Assignment(MemberSlot Slot, ValueRecipe Value, ContentNode Node, string Field, string? Note);
