using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Engine.UI;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// What a player who sees the scene would press: for a hidden object, a point of its clickable patch (inside its
/// outline, where it is the topmost pickable object and no interface element catches the pointer), found by sampling
/// its collider's bounds from the centre outwards.
/// </summary>
public static class HOGBot
{
    /// <summary>Units between the sampled points.</summary>
    public const float SampleStep = 3f;

    /// <summary>A world point that finds <paramref name="pObject"/>, or null when none of its points would.</summary>
    public static Vector2? ClickablePoint(Runtime pRuntime, SceneObject pObject)
    {
        var aCollider = pObject.GetComponent<Collider2D>();
        if (aCollider is null || !aCollider.Enabled) return null;
        var aBounds = aCollider.Bounds;
        var aCentre = aBounds.Center;
        var aPoints = new List<Vector2>();
        for (var x = aBounds.Min.X + SampleStep / 2f; x < aBounds.Max.X; x += SampleStep)
        {
            for (var y = aBounds.Min.Y + SampleStep / 2f; y < aBounds.Max.Y; y += SampleStep) aPoints.Add(new Vector2(x, y));
        }
        aPoints.Sort((a, b) => Vector2.DistanceSquared(a, aCentre).CompareTo(Vector2.DistanceSquared(b, aCentre)));
        var aHits = new List<Collider2D>();
        var aView = pRuntime.Drawing.GetView(RenderPass.World);
        var aRouter = PointerRouter.Instance;
        foreach (var aPoint in aPoints)
        {
            if (TopmostPickable(pRuntime, aPoint, aHits) != aCollider) continue;
            if (aRouter?.InterfaceObjectAt(aView.WorldToScreen(aPoint)) is not null) continue;
            return aPoint;
        }
        return null;
    }

    /// <summary>The topmost enabled collider tagged pickable at a point, as the pointer component walks them.</summary>
    private static Collider2D? TopmostPickable(Runtime pRuntime, Vector2 pPoint, List<Collider2D> pHits)
    {
        pRuntime.Physics.OverlapPointAll(pPoint, pHits);
        pHits.Sort(PointerRouter.TopmostFirst);
        Collider2D? aTop = null;
        foreach (var aHit in pHits)
        {
            if (aHit.Object.Tag != HOGInputHandler.PickableTag) continue;
            aTop = aHit;
            break;
        }
        pHits.Clear();
        return aTop;
    }

    /// <summary>The screen point of a world point (for the input model).</summary>
    public static Vector2 ToScreen(Runtime pRuntime, Vector2 pWorld) => pRuntime.Drawing.GetView(RenderPass.World).WorldToScreen(pWorld);

    /// <summary>The screen point of an interface element's centre.</summary>
    public static Vector2 ScreenOf(Runtime pRuntime, SceneObject pElement) =>
        pRuntime.Drawing.GetView(RenderPass.Interface).WorldToScreen(RectTransform.Of(pElement).WorldRect.Center);
}
