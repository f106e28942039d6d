/*
 * Turns the drafts of one scene or prefab into a CompiledScene of recipes. Compile indexes the
 * drafts, resolves and checks the parents, then compiles each object's transform values and
 * component fields through one shared ValueCompiler. The first problem stops the work with a
 * ContentFault, which SceneContent turns into a load exception. Recipes keep the order of the
 * drafts, because parents are stored as positions in that list.
 */
using System.Numerics;

namespace Velmorra.Engine.Content;

/// <summary>Checks drafts as a whole (ids, parents, fields, references, operations) and compiles them.</summary>
internal static class SceneCompiler
{
    public static CompiledScene Compile(string file, List<ObjectDraft> drafts, ComponentTypeRegistry types)
    {
        var index = new SceneIndex(drafts);
        var values = new ValueCompiler(types, index);
        var parents = ResolveParents(drafts, index);
        var recipes = new List<ObjectRecipe>(drafts.Count);
        for (var i = 0; i < drafts.Count; i++)
        {
            var d = drafts[i];
            // Transform values use the scene scope, while each component field below brings its
            // own, so that ids written in a prefab resolve to that instance's objects.
            var at = new FieldContext(d.Key, "transform", ReferenceScope.Scene, d.Note);
            var position = d.Position == null ? Vector3.Zero : (Vector3)Constant(values, d.Position, typeof(Vector3), at.Member("position"));
            var rotation = d.Euler == null ? Quaternion.Identity : (Quaternion)Constant(values, d.Euler, typeof(Quaternion), at.Member("euler"));
            var scale = d.Scale == null ? Vector3.One : (Vector3)Constant(values, d.Scale, typeof(Vector3), at.Member("scale"));
            // ToList compiles the components now; a lazy sequence would throw its faults later,
            // outside the caller's catch.
            var components = d.Components.Select(c => CompileComponent(d, c, values)).ToList();
            recipes.Add(new ObjectRecipe(d.Key, d.Name ?? d.Key, d.Tag, d.Layer, d.Active, parents[i], position, rotation, scale, components));
        }

        return new CompiledScene(file, recipes);
    }

    private static ComponentRecipe CompileComponent(ObjectDraft owner, ComponentDraft c, ValueCompiler values)
    {
        var assignments = new List<Assignment>(c.Fields.Count);
        foreach (var f in c.Fields)
        {
            var at = new FieldContext(owner.Key, $"{c.Type.Name}.{f.Name}", f.Scope, f.Note);
            // An unknown member is reported under the bare name as written, without the component
            // type in front.
            var slot = MemberSlot.Find(c.Type, f.Name)
                ?? throw values.UnknownMember(f.Value, c.Type, f.Name, at with { Path = f.Name });
            // Only a list written for an int mask is read as layer names; a number for the same
            // member takes the ordinary path.
            var recipe = slot.IsLayerMask && slot.Type == typeof(int) && f.Value.Kind == ContentNodeKind.Array
                ? values.LayerNames(f.Value, at)
                : values.Compile(f.Value, slot.Type, at);
            assignments.Add(new Assignment(slot, recipe, f.Value, at.Path, f.Note));
        }

        return new ComponentRecipe(c.Type, assignments);
    }

    /// <summary>
    /// Works only for types that compile to a ConstantRecipe with a value, as is expected of
    /// Vector3 and Quaternion here; another kind of recipe would fail the cast.
    /// </summary>
    private static object Constant(ValueCompiler values, ContentNode node, Type type, FieldContext at) =>
        ((ConstantRecipe)values.Compile(node, type, at)).Value!;

    /// <summary>The deepest chain of parents an object may have.</summary>
    public const int MaxParentDepth = 256;

    /// <summary>
    /// Returns, for each draft, the index of its parent, or -1 for a root. All links are filled in
    /// before any chain is walked, so a parent may stand after its child in the list.
    /// </summary>
    private static int[] ResolveParents(List<ObjectDraft> drafts, SceneIndex index)
    {
        var parents = new int[drafts.Count];
        for (var i = 0; i < drafts.Count; i++)
        {
            var d = drafts[i];
            parents[i] = -1;
            if (d.ParentKey == null)
            {
                continue;
            }

            if (!index.TryFind(d.ParentKey, out var p))
            {
                // Relies on ParentNode being set whenever ParentKey is; the fault cites the line
                // where the parent was written.
                throw new ContentFault(d.ParentNode!.File, d.ParentNode.Line, $"no object with id '{d.ParentKey}'", d.Key, "parent") { Note = d.Note };
            }

            parents[i] = p;
        }

        for (var i = 0; i < drafts.Count; i++)
        {
            var seen = 0;
            for (var p = parents[i]; p >= 0; p = parents[p])
            {
                // The first test finds a loop through this object, including one that is its own
                // parent. The count ends a walk caught in a loop further up: with three drafts
                // where A is under B, and B and C are under each other, A's walk stops at its
                // fourth step.
                if (p == i || ++seen > drafts.Count)
                {
                    var d = drafts[i];
                    throw new ContentFault(d.ParentNode!.File, d.ParentNode.Line, "the object would be its own ancestor", d.Key, "parent") { Note = d.Note };
                }

                // An object with 256 ancestors passes and the 257th faults, which also bounds each
                // walk in a large scene.
                if (seen > MaxParentDepth)
                {
                    // The transform walks its parents on every query; a chain this deep is a fault, not a level.
                    var d = drafts[i];
                    throw new ContentFault(d.ParentNode!.File, d.ParentNode.Line, $"the chain of parents is deeper than {MaxParentDepth}", d.Key, "parent") { Note = d.Note };
                }
            }
        }

        return parents;
    }
}
