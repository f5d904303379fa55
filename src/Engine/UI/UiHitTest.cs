using System.Numerics;

namespace Engine.UI;

/// <summary>What the pointer would hit at a point: the top-most interface element over every canvas of a runtime.</summary>
internal static class UiHitTest
{
    private static readonly List<Canvas> sCanvases = new();

    /// <summary>The top-most interface element at <paramref name="pWorld"/> (interface space), or null.</summary>
    public static SceneObject? TopmostAt(Runtime pRuntime, Vector2 pWorld)
    {
        Canvas.GetCanvasesTopFirst(pRuntime, sCanvases);
        SceneObject? aHit = null;
        for (var i = 0; i < sCanvases.Count && aHit is null; i++)
        {
            sCanvases[i].UpdateLayout();
            aHit = sCanvases[i].HitTest(pWorld);
        }
        sCanvases.Clear();
        return aHit;
    }

    /// <summary>True when the top-most interface element at <paramref name="pWorld"/> is <paramref name="pObject"/> or one of its parts.</summary>
    public static bool IsOnTop(Runtime pRuntime, SceneObject pObject, Vector2 pWorld)
    {
        for (var aObj = TopmostAt(pRuntime, pWorld); aObj is not null; aObj = aObj.Parent)
        {
            if (ReferenceEquals(aObj, pObject)) return true;
        }
        return false;
    }
}
