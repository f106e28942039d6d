/*
 * Carries a content problem from where it is found to the caller that started the load, with file,
 * line, object and field kept apart. Reading and compiling code throws it, and SceneContent
 * catches it and throws the result of ToLoadException instead. Message holds only the bare
 * problem; the place is added by Describe.
 */
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Content;

/// <summary>A fault found while reading content; becomes the one message of a failed load.</summary>
internal sealed class ContentFault : Exception
{
    public ContentFault(string file, int line, string problem, string? objectId = null, string? field = null)
        : base(problem)
    {
        File = file;
        Line = line;
        Problem = problem;
        ObjectId = objectId;
        Field = field;
    }

    public string File { get; }

    public int Line { get; }

    public string Problem { get; }

    public string? ObjectId { get; }

    public string? Field { get; }

    /// <summary>Where a prefab's fault was placed from ("placed by 'door3' in Level.scene.json").</summary>
    public string? Note { get; init; }

    public static ContentFault At(ContentNode node, string problem, string? objectId = null, string? field = null) =>
        new(node.File, node.Line, problem, objectId, field);

    public string Describe()
    {
        var where = Line > 0 ? $"{File}:{Line}" : File;
        var what = (ObjectId, Field) switch
        {
            (null, null) => string.Empty,
            (null, { } f) => $"field '{f}': ",
            ({ } o, null) => $"object '{o}': ",
            ({ } o, { } f) => $"object '{o}', field '{f}': ",
        };
        var note = Note == null ? string.Empty : $" ({Note})";
        return $"{where}: {what}{Problem}{note}";
    }

    public SceneLoadException ToLoadException() => new(Describe(), this);
}
