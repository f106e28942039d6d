using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.UI;

/// <summary>Walks up from a widget: its canvas and the combined state of the canvas groups above it.</summary>
internal static class UiHierarchy
{
    /// <summary>The outermost canvas above (or on) the object.</summary>
    public static Canvas? RootCanvas(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null)
            {
                found = c;
            }
        }

        return found;
    }

    public static void Groups(GameObject go, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is CanvasGroup g && !g.IsDestroyed && g.Enabled)
                {
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocksRaycasts &= g.BlocksRaycasts;
                }
            }
        }
    }

    /// <summary>Whether the object or one above it handles presses, drags or clicks.</summary>
    public static bool HasPointerHandler(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is (IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler) && list[i].IsActiveAndEnabled)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
