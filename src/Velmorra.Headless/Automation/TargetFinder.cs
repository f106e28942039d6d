using Velmorra.Engine.Hosting;
using Velmorra.Engine.Scenes;

namespace Velmorra.Automation;

/// <summary>Finds what a watch or a scripted call names in the loaded scenes (at the moment it is needed).</summary>
internal static class TargetFinder
{
    /// <summary>The first active object of that name, else the first inactive one.</summary>
    public static GameObject? FindObject(EngineHost host, string name)
    {
        GameObject? inactive = null;
        foreach (var go in host.AllObjects(includeInactive: true))
        {
            if (go.Name != name)
            {
                continue;
            }

            if (go.ActiveInHierarchy)
            {
                return go;
            }

            inactive ??= go;
        }

        return inactive;
    }

    /// <summary>On the named object; or, without a name, the first active and enabled one in scene order.</summary>
    public static Component? FindComponent(EngineHost host, string? objectName, Type type)
    {
        if (objectName != null)
        {
            return FindObject(host, objectName)?.GetComponent(type);
        }

        foreach (var go in host.AllObjects())
        {
            foreach (var c in go.Components)
            {
                if (type.IsInstanceOfType(c) && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }
        }

        return null;
    }
}
