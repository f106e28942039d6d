/*
 * Splits the text of a watch into an optional object name, a head and the members to read from it.
 * Only the form is checked here; WatchProbe later matches the head and members to types and looks
 * for the object.
 */
namespace Velmorra.Automation;

/// <summary>
/// "ObjectName/Head.member.member": Head is a component type, "transform" or "gameObject".
/// Without "ObjectName/" it means the first active component of that type in the loaded scenes.
/// </summary>
internal sealed record TargetPath(string Text, string? ObjectName, string Head, string[] Members)
{
    public const string TransformHead = "transform";
    public const string GameObjectHead = "gameObject";

    public bool IsTransform => Head == TransformHead;

    public bool IsGameObject => Head == GameObjectHead;

    public static bool TryParse(string text, out TargetPath path, out string problem)
    {
        path = null!;
        problem = string.Empty;
        // The last slash splits, so the object name may itself hold slashes or dots:
        // "A/B/Door.isOpen" gives "A/B", "Door" and ["isOpen"].
        var slash = text.LastIndexOf('/');
        var objectName = slash < 0 ? null : text[..slash];
        var rest = slash < 0 ? text : text[(slash + 1)..];
        var parts = rest.Split('.');
        if (objectName is { Length: 0 } || parts.Length < 2 || parts.Any(p => p.Length == 0))
        {
            problem = $"'{text}' is not of the form ObjectName/Component.member (or Component.member, ObjectName/transform.position)";
            return false;
        }

        // WatchProbe.Root relies on this: for these two heads it searches by name alone.
        if (objectName == null && (parts[0] == TransformHead || parts[0] == GameObjectHead))
        {
            problem = $"'{text}': {parts[0]} needs the object's name in front (ObjectName/{parts[0]}...)";
            return false;
        }

        path = new TargetPath(text, objectName, parts[0], parts[1..]);
        return true;
    }
}
