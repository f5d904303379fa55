using System.Numerics;
using Engine.Drawing;

namespace Engine.Jigsaw;

/// <summary>
/// One pre-cut piece of a <see cref="JigsawPuzzle"/>: a direct child of the puzzle's object, placed by its builder at
/// its home (the place it has in the whole picture, in the puzzle object's local space), with a sprite and the
/// outline of its cut. The outline is a closed polygon in the piece's own local space (its tabs included); without
/// one the piece's sprite rectangle stands in for it.
/// </summary>
public sealed class JigsawCutPiece : Component
{
    private Vector2[] mOutline = [];
    private RectF mOutlineBox;

    /// <summary>The outline of the cut in the piece's local space, in order (either winding); fewer than 3 points: none.</summary>
    public Vector2[] Outline
    {
        get => mOutline;
        set
        {
            mOutline = value ?? [];
            mOutlineBox = BoxOf(mOutline);
        }
    }

    /// <summary>The piece's place in the puzzle object's local space, taken when the puzzle is prepared.</summary>
    public Vector2 Home { get; internal set; }

    /// <summary>The piece lies on its place and can no longer be taken.</summary>
    public bool IsPlaced { get; internal set; }

    /// <summary>The piece's index among the puzzle's pieces (child order), -1 before the puzzle is prepared.</summary>
    public int Index { get; internal set; } = -1;

    /// <summary>The piece's own sprite renderer, found when the puzzle is prepared.</summary>
    public SpriteRenderer? Renderer { get; internal set; }

    /// <summary>True when the point (in the piece's local space) lies inside its outline (or its sprite without one).</summary>
    public bool ContainsLocal(Vector2 pLocal)
    {
        if (mOutline.Length >= 3)
        {
            return mOutlineBox.Contains(pLocal) && JigsawGeometry.PolygonContains(mOutline, pLocal);
        }
        var aRenderer = Renderer ?? Object.GetComponent<SpriteRenderer>();
        return aRenderer is not null && aRenderer.Sprite is not null && aRenderer.LocalBounds.Contains(pLocal);
    }

    private static RectF BoxOf(Vector2[] pPoints)
    {
        if (pPoints.Length == 0) return RectF.Empty;
        var aMin = pPoints[0];
        var aMax = pPoints[0];
        foreach (var aPoint in pPoints)
        {
            aMin = Vector2.Min(aMin, aPoint);
            aMax = Vector2.Max(aMax, aPoint);
        }
        return RectF.FromMinMax(aMin.X, aMin.Y, aMax.X, aMax.Y);
    }
}

/// <summary>The plane geometry the jigsaw needs: containment in any simple polygon, convex or not.</summary>
public static class JigsawGeometry
{
    /// <summary>
    /// True when the point lies inside the closed polygon (even-odd rule, so tabs and blanks of a cut count right).
    /// Points exactly on an edge may fall either way.
    /// </summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> pPolygon, Vector2 pPoint)
    {
        var aInside = false;
        var aCount = pPolygon.Length;
        for (int i = 0, j = aCount - 1; i < aCount; j = i++)
        {
            var aA = pPolygon[i];
            var aB = pPolygon[j];
            if ((aA.Y > pPoint.Y) == (aB.Y > pPoint.Y)) continue;
            var aX = aA.X + (pPoint.Y - aA.Y) * (aB.X - aA.X) / (aB.Y - aA.Y);
            if (pPoint.X < aX) aInside = !aInside;
        }
        return aInside;
    }
}
