namespace Velmorra.Engine.Content;

/// <summary>Where a value sits, for its messages: the object, the field path, the id scope, the placement note.</summary>
internal readonly record struct FieldContext(string? ObjectId, string Path, ReferenceScope? Scope, string? Note)
{
    public FieldContext Member(string name) => this with { Path = Path + "." + name };

    public FieldContext Item(int index) => this with { Path = $"{Path}[{index}]" };

    public ContentFault Fault(ContentNode node, string problem) =>
        new(node.File, node.Line, problem, ObjectId, Path) { Note = Note };
}
