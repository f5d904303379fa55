using System.Numerics;
using Engine.Drawing;
using Engine.Randomness;
using Engine.Tweening;

namespace Engine.Jigsaw;

/// <summary>What one <see cref="JigsawPuzzle.Step"/> did.</summary>
public enum JigsawStepResult
{
    /// <summary>Nothing changed hands (a held piece may have followed the pointer).</summary>
    Nothing = 0,

    /// <summary>A piece was taken and is held now.</summary>
    Taken = 1,

    /// <summary>The held piece was let go close enough to its home: it snapped there and is locked.</summary>
    DroppedOnPlace = 2,

    /// <summary>The held piece was let go somewhere else (and brought back into a scatter area when it left the play area).</summary>
    DroppedElsewhere = 3,

    /// <summary>The held piece was turned.</summary>
    Rotated = 4,

    /// <summary>No piece is held and every piece lies on its place.</summary>
    Assembled = 5,
}

/// <summary>
/// A jigsaw puzzle whose pieces are cut ahead of time: the direct children of this component's object, each placed at
/// its home by the puzzle's builder and carrying a sprite and, ideally, a <see cref="JigsawCutPiece"/> with its outline
/// (a child without one gets one that uses its sprite rectangle). Everything here is in the puzzle object's local space.
/// <para>Use: <see cref="Prepare"/> once (takes every piece's home), <see cref="Scatter"/> (every piece eases to a random
/// spot in the <see cref="ScatterAreas"/>, none left within <see cref="SnapTolerance"/> of its home), then one
/// <see cref="Step"/> per frame with the pointer's world position and whether the player drags. A press takes the
/// top-most piece not yet placed whose outline holds the pointer (tabs reach into the neighbours' boxes, so boxes would
/// take the wrong one) and keeps the grab offset; a release within the tolerance of home snaps the piece there and
/// locks it; a release outside the <see cref="PlayArea"/> brings it back into the nearest scatter area, so no piece is
/// ever lost off screen or under an interface bar. The step that places the last piece reports it placed; the next
/// reports the puzzle assembled.</para>
/// <para>No game rules live here: counting, sounds and decoration are the caller's.</para>
/// </summary>
public sealed class JigsawPuzzle : Component
{
    /// <summary>Degrees within which a turned piece still counts as upright for its place.</summary>
    public const float UprightTolerance = 0.5f;

    /// <summary>Tries per piece to find a scatter spot away from its home and from the pieces scattered before it.</summary>
    public const int ScatterTries = 40;

    private readonly List<JigsawCutPiece> mPieces = new();
    private JigsawCutPiece? mHeld;
    private Vector2 mGrabOffset;
    private bool mPrepared;
    private RectF mPictureBounds;
    private Vector2[] mTargets = [];

    // ---------------------------------------------------------------- settings

    /// <summary>Rectangles (local space) that scattered and returned pieces' centres lie in.</summary>
    public List<RectF> ScatterAreas { get; } = new();

    /// <summary>
    /// The rectangle (local space) a dropped piece's centre must lie in to stay where it was dropped (the part of the
    /// screen not covered by the interface); empty for no test.
    /// </summary>
    public RectF PlayArea { get; set; } = RectF.Empty;

    /// <summary>How far (local units) from its home a released piece may be and still snap to its place.</summary>
    public float SnapTolerance { get; set; } = 20f;

    /// <summary>Seconds a scattered piece takes to reach its spot, with <see cref="ScatterEase"/>; 0 or less: at once.</summary>
    public float ScatterTime { get; set; } = 0.8f;

    public Ease ScatterEase { get; set; } = Ease.OutCubic;

    /// <summary>The distance (local units) scattered pieces' centres try to keep from each other.</summary>
    public float ScatterSpacing { get; set; } = 100f;

    /// <summary>Seconds a piece released near its home takes to settle on it; 0 or less: at once.</summary>
    public float SnapTime { get; set; } = 0.08f;

    /// <summary>Seconds a piece dropped outside the play area takes to come back; 0 or less: at once.</summary>
    public float ReturnTime { get; set; } = 0.3f;

    /// <summary>
    /// A switch for inverted placing rules, kept for callers that set it; it changes nothing here (a piece always
    /// belongs on its own home).
    /// </summary>
    public bool InvertedRules { get; set; }

    /// <summary>The random source of <see cref="Scatter"/>; null: the runtime's play stream.</summary>
    public IRandomSource? Random { get; set; }

    // ---------------------------------------------------------------- state

    /// <summary>The pieces in child order (empty before <see cref="Prepare"/>).</summary>
    public IReadOnlyList<JigsawCutPiece> Pieces => mPieces;

    public bool IsPrepared => mPrepared;

    /// <summary>The box the pieces cover at home (local space): the whole picture.</summary>
    public RectF PictureBounds => mPictureBounds;

    /// <summary>The held piece, or null.</summary>
    public JigsawCutPiece? CurrentPiece => mHeld is not null && mHeld.Alive ? mHeld : null;

    /// <summary>Pieces lying on their place.</summary>
    public int PlacedCount
    {
        get
        {
            var aCount = 0;
            foreach (var aPiece in mPieces)
            {
                if (aPiece.IsPlaced) aCount++;
            }
            return aCount;
        }
    }

    /// <summary>True when the puzzle is prepared, has pieces and every one lies on its place.</summary>
    public bool IsAssembled => mPrepared && mPieces.Count > 0 && PlacedCount == mPieces.Count;

    // ---------------------------------------------------------------- operations

    /// <summary>
    /// Collects the pieces (the object's direct children, in order) and the picture's bounds. The first call takes each
    /// piece's present local position as its home and counts it placed (a prepared puzzle is whole until scattered);
    /// a later call collects again and keeps the homes already taken.
    /// </summary>
    public void Prepare()
    {
        var aFirst = !mPrepared;
        mPieces.Clear();
        mHeld = null;
        var aChildren = Object.Children;
        var aBoxSet = false;
        var aMin = Vector2.Zero;
        var aMax = Vector2.Zero;
        for (var i = 0; i < aChildren.Count; i++)
        {
            var aChild = aChildren[i];
            var aPiece = aChild.GetComponent<JigsawCutPiece>();
            if (aPiece is null)
            {
                aPiece = aChild.AddComponent<JigsawCutPiece>();
                aFirst = true;
            }
            if (aFirst || aPiece.Index < 0)
            {
                aPiece.Home = new Vector2(aChild.LocalPosition.X, aChild.LocalPosition.Y);
                aPiece.IsPlaced = true;
            }
            aPiece.Index = mPieces.Count;
            aPiece.Renderer = aChild.GetComponent<SpriteRenderer>();
            mPieces.Add(aPiece);
            var aBox = LocalBox(aPiece);
            var aLow = aPiece.Home + aBox.Min;
            var aHigh = aPiece.Home + aBox.Max;
            aMin = aBoxSet ? Vector2.Min(aMin, aLow) : aLow;
            aMax = aBoxSet ? Vector2.Max(aMax, aHigh) : aHigh;
            aBoxSet = true;
        }
        mPictureBounds = aBoxSet ? RectF.FromMinMax(aMin.X, aMin.Y, aMax.X, aMax.Y) : RectF.Empty;
        if (mTargets.Length < mPieces.Count) mTargets = new Vector2[mPieces.Count];
        mPrepared = true;
        if (mPieces.Count == 0) Runtime.Console.Error($"JigsawPuzzle.Prepare(): \"{Object.Name}\" has no pieces (no child objects).");
    }

    /// <summary>
    /// Sends every piece, none left in place, to a random spot in the scatter areas: none within the snap tolerance of
    /// its home, spread apart as far as the areas allow. Each piece eases there over <see cref="ScatterTime"/>. Without
    /// scatter areas the picture's own box is used (logged).
    /// </summary>
    public void Scatter()
    {
        if (!mPrepared) Prepare();
        mHeld = null;
        var aRandom = Random ?? Runtime.Random;
        var aAreaTotal = 0f;
        foreach (var aArea in ScatterAreas)
        {
            if (!aArea.IsEmpty) aAreaTotal += aArea.Width * aArea.Height;
        }
        if (aAreaTotal <= 0f)
            Runtime.Console.Warning($"JigsawPuzzle.Scatter(): \"{Object.Name}\" has no scatter area; its pieces are scattered over the picture.");
        for (var i = 0; i < mPieces.Count; i++)
        {
            var aPiece = mPieces[i];
            var aTarget = PickSpot(aRandom, aAreaTotal, aPiece.Home, i);
            mTargets[i] = aTarget;
            aPiece.IsPlaced = false;
            var aObject = aPiece.Object;
            Runtime.Tweens.CancelAll(aObject);
            var aTo = new Vector3(aTarget, aObject.LocalPosition.Z);
            if (ScatterTime > 0f) aObject.TweenMoveLocal(aTo, ScatterTime).SetEase(ScatterEase);
            else aObject.LocalPosition = aTo;
        }
    }

    /// <summary>
    /// One frame of play. <paramref name="pPointer"/> is the pointer's world position; <paramref name="pDragInput"/> is
    /// true while the player presses or drags; <paramref name="pRotation"/> turns the held piece by that many degrees.
    /// Without a held piece a press takes the top-most unplaced piece under the pointer; while one is held it follows
    /// the pointer and is dropped when the drag input ends.
    /// </summary>
    public JigsawStepResult Step(Vector3 pPointer, bool pDragInput, float pRotation)
    {
        if (!mPrepared) return JigsawStepResult.Nothing;
        var aWorld = new Vector2(pPointer.X, pPointer.Y);
        var aPointerOk = float.IsFinite(aWorld.X) && float.IsFinite(aWorld.Y);
        var aHeld = CurrentPiece;
        if (aHeld is null)
        {
            mHeld = null;
            if (IsAssembled) return JigsawStepResult.Assembled;
            if (!pDragInput || !aPointerOk) return JigsawStepResult.Nothing;
            var aPiece = PieceAt(aWorld);
            if (aPiece is null) return JigsawStepResult.Nothing;
            mHeld = aPiece;
            Runtime.Tweens.CancelAll(aPiece.Object);
            mGrabOffset = LocalPositionOf(aPiece) - ToLocal(aWorld);
            return JigsawStepResult.Taken;
        }

        if (aPointerOk) MoveTo(aHeld, ToLocal(aWorld) + mGrabOffset);
        var aTurned = pRotation != 0f && float.IsFinite(pRotation);
        if (aTurned)
        {
            var aAngles = aHeld.Object.LocalEulerAngles;
            aHeld.Object.LocalEulerAngles = aAngles with { Z = aAngles.Z + pRotation };
        }
        if (pDragInput) return aTurned ? JigsawStepResult.Rotated : JigsawStepResult.Nothing;

        mHeld = null;
        if (IsOnPlace(aHeld))
        {
            aHeld.IsPlaced = true;
            var aObject = aHeld.Object;
            aObject.LocalEulerAngles = aObject.LocalEulerAngles with { Z = 0f };
            var aHome = new Vector3(aHeld.Home, aObject.LocalPosition.Z);
            if (SnapTime > 0f) aObject.TweenMoveLocal(aHome, SnapTime).SetEase(Ease.OutQuad);
            else aObject.LocalPosition = aHome;
            return JigsawStepResult.DroppedOnPlace;
        }
        var aAt = LocalPositionOf(aHeld);
        if (!PlayArea.IsEmpty && !PlayArea.Contains(aAt))
        {
            var aBack = NearestScatterPoint(aAt);
            var aObject = aHeld.Object;
            var aTo = new Vector3(aBack, aObject.LocalPosition.Z);
            if (ReturnTime > 0f) aObject.TweenMoveLocal(aTo, ReturnTime).SetEase(Ease.OutQuad);
            else aObject.LocalPosition = aTo;
        }
        return JigsawStepResult.DroppedElsewhere;
    }

    /// <summary>Activates (true) or deactivates every piece's object.</summary>
    public void ShowAll(bool pShow)
    {
        if (!mPrepared) Prepare();
        foreach (var aPiece in mPieces)
        {
            if (aPiece.Alive) aPiece.Object.SetActive(pShow);
        }
    }

    /// <summary>
    /// The top-most active piece not yet placed whose outline holds the world point (drawn order: sorting layer,
    /// sorting order, then the later made), or null.
    /// </summary>
    public JigsawCutPiece? PieceAt(Vector2 pWorld)
    {
        JigsawCutPiece? aTop = null;
        foreach (var aPiece in mPieces)
        {
            if (aPiece.IsPlaced || !aPiece.Alive || !aPiece.Object.ActiveInHierarchy) continue;
            if (!aPiece.ContainsLocal(aPiece.Object.InverseTransformPoint(pWorld))) continue;
            if (aTop is null || IsDrawnAbove(aPiece, aTop)) aTop = aPiece;
        }
        return aTop;
    }

    /// <summary>True when the piece would snap to its place if let go now.</summary>
    public bool IsOnPlace(JigsawCutPiece pPiece)
    {
        var aAngle = pPiece.Object.LocalEulerAngles.Z % 360f;
        if (aAngle > 180f) aAngle -= 360f;
        else if (aAngle < -180f) aAngle += 360f;
        return Vector2.Distance(LocalPositionOf(pPiece), pPiece.Home) <= SnapTolerance && MathF.Abs(aAngle) <= UprightTolerance;
    }

    /// <summary>Where the last <see cref="Scatter"/> sent each piece (by piece index), for callers that plan around it.</summary>
    public Vector2 ScatterTarget(int pIndex) => pIndex >= 0 && pIndex < mPieces.Count ? mTargets[pIndex] : Vector2.Zero;

    // ---------------------------------------------------------------- helpers

    private Vector2 PickSpot(IRandomSource pRandom, float pAreaTotal, Vector2 pHome, int pCount)
    {
        var aBest = Vector2.Zero;
        var aBestScore = float.NegativeInfinity;
        var aTolerance = MathF.Max(0f, SnapTolerance);
        for (var t = 0; t < ScatterTries; t++)
        {
            var aSpot = RandomSpot(pRandom, pAreaTotal);
            if (Vector2.Distance(aSpot, pHome) <= aTolerance) continue;
            var aNearest = float.PositiveInfinity;
            for (var k = 0; k < pCount; k++) aNearest = MathF.Min(aNearest, Vector2.Distance(aSpot, mTargets[k]));
            if (aNearest > aBestScore)
            {
                aBestScore = aNearest;
                aBest = aSpot;
            }
            if (aNearest >= ScatterSpacing) break;
        }
        if (float.IsNegativeInfinity(aBestScore))
        {
            // Every try landed at home (an area hardly larger than the tolerance): step aside, out of its reach.
            aBest = pHome + new Vector2(aTolerance * 2f + 1f, 0f);
        }
        return aBest;
    }

    private Vector2 RandomSpot(IRandomSource pRandom, float pAreaTotal)
    {
        if (pAreaTotal <= 0f) return RandomIn(pRandom, mPictureBounds);
        var aPick = pRandom.Range(0f, pAreaTotal);
        RectF aLast = default;
        foreach (var aArea in ScatterAreas)
        {
            if (aArea.IsEmpty) continue;
            aLast = aArea;
            aPick -= aArea.Width * aArea.Height;
            if (aPick <= 0f) break;
        }
        return RandomIn(pRandom, aLast);
    }

    private static Vector2 RandomIn(IRandomSource pRandom, RectF pArea) =>
        new(pRandom.Range(pArea.XMin, pArea.XMax), pRandom.Range(pArea.YMin, pArea.YMax));

    private Vector2 NearestScatterPoint(Vector2 pAt)
    {
        var aBest = pAt;
        var aBestDistance = float.PositiveInfinity;
        foreach (var aArea in ScatterAreas)
        {
            if (aArea.IsEmpty) continue;
            var aClamped = Vector2.Clamp(pAt, aArea.Min, aArea.Max);
            var aDistance = Vector2.DistanceSquared(aClamped, pAt);
            if (aDistance < aBestDistance)
            {
                aBestDistance = aDistance;
                aBest = aClamped;
            }
        }
        if (float.IsPositiveInfinity(aBestDistance)) aBest = Vector2.Clamp(pAt, PlayArea.Min, PlayArea.Max);
        return aBest;
    }

    private Vector2 ToLocal(Vector2 pWorld) => Object.InverseTransformPoint(pWorld);

    private static Vector2 LocalPositionOf(JigsawCutPiece pPiece)
    {
        var aPosition = pPiece.Object.LocalPosition;
        return new Vector2(aPosition.X, aPosition.Y);
    }

    private static void MoveTo(JigsawCutPiece pPiece, Vector2 pLocal)
    {
        var aObject = pPiece.Object;
        aObject.LocalPosition = new Vector3(pLocal, aObject.LocalPosition.Z);
    }

    private static RectF LocalBox(JigsawCutPiece pPiece)
    {
        var aOutline = pPiece.Outline;
        if (aOutline.Length >= 3)
        {
            var aMin = aOutline[0];
            var aMax = aOutline[0];
            foreach (var aPoint in aOutline)
            {
                aMin = Vector2.Min(aMin, aPoint);
                aMax = Vector2.Max(aMax, aPoint);
            }
            return RectF.FromMinMax(aMin.X, aMin.Y, aMax.X, aMax.Y);
        }
        return pPiece.Renderer?.LocalBounds ?? RectF.Empty;
    }

    private static bool IsDrawnAbove(JigsawCutPiece pA, JigsawCutPiece pB)
    {
        var aRendererA = pA.Renderer;
        var aRendererB = pB.Renderer;
        if (aRendererA is not null && aRendererB is not null)
        {
            var aLayerA = aRendererA.SortingLayerIndex;
            var aLayerB = aRendererB.SortingLayerIndex;
            if (aLayerA != aLayerB) return aLayerA > aLayerB;
            if (aRendererA.SortingOrder != aRendererB.SortingOrder) return aRendererA.SortingOrder > aRendererB.SortingOrder;
            return aRendererA.mCreationIndex > aRendererB.mCreationIndex;
        }
        if (aRendererA is not null) return true;
        if (aRendererB is not null) return false;
        return pA.mCreationIndex > pB.mCreationIndex;
    }
}
