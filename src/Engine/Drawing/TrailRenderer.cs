using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// A fading line behind a moving object: the object's recent world positions, kept in a fixed ring of
/// <see cref="Capacity"/> points for <see cref="TimeToLive"/> seconds of game time, drawn as segments whose colour
/// and width go from the start values at the object to the end values at the oldest point.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private struct TrailPoint
    {
        public Vector2 Position;
        public double Birth;
    }

    private TrailPoint[] mPoints = new TrailPoint[64];
    private int mNewest = -1;
    private int mCount;

    /// <summary>Seconds a point stays.</summary>
    public float TimeToLive { get; set; } = 0.5f;

    /// <summary>Width in world units at the object.</summary>
    public float StartWidth { get; set; } = 10f;

    /// <summary>Width in world units at the oldest point.</summary>
    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>A new point is kept once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 2f;

    /// <summary>False: no new points (the line still fades away).</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Most points kept (at least 2). Changing it clears the line.</summary>
    public int Capacity
    {
        get => mPoints.Length;
        set
        {
            var aSize = Math.Clamp(value, 2, 10_000);
            if (aSize == mPoints.Length) return;
            mPoints = new TrailPoint[aSize];
            Clear();
        }
    }

    /// <summary>Number of points kept.</summary>
    public int PointCount => mCount;

    /// <summary>A kept point's world position, 0 the newest.</summary>
    public Vector2 GetPoint(int pIndex) => mPoints[Slot(pIndex)].Position;

    /// <summary>A kept point's age in seconds, 0 the newest.</summary>
    public float GetPointAge(int pIndex) => (float)(Now - mPoints[Slot(pIndex)].Birth);

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        mCount = 0;
        mNewest = -1;
    }

    protected internal override void OnDisabled() => Clear();

    protected internal override void LateStep() => Record(Now);

    private double Now => mOwner is null ? 0d : Runtime.Time.TimeAsDouble;

    private int Slot(int pIndex)
    {
        if ((uint)pIndex >= (uint)mCount) throw new ArgumentOutOfRangeException(nameof(pIndex));
        var aSlot = mNewest - pIndex;
        return aSlot < 0 ? aSlot + mPoints.Length : aSlot;
    }

    internal void Record(double pNow)
    {
        var aLife = TimeToLive > 0f && float.IsFinite(TimeToLive) ? TimeToLive : 0f;
        // The oldest points are at the end of the ring.
        while (mCount > 0 && pNow - mPoints[Slot(mCount - 1)].Birth > aLife) mCount--;
        if (mCount == 0) mNewest = -1;
        if (!Emitting) return;
        var aPosition = WorldPosition();
        if (mCount > 0 && Vector2.Distance(mPoints[mNewest].Position, aPosition) < MinVertexDistance) return;
        mNewest = (mNewest + 1) % mPoints.Length;
        mPoints[mNewest] = new TrailPoint { Position = aPosition, Birth = pNow };
        if (mCount < mPoints.Length) mCount++;
    }

    private Vector2 WorldPosition()
    {
        var aM = Object.WorldMatrix;
        return new Vector2(aM.M31, aM.M32);
    }

    public override RectF Bounds
    {
        get
        {
            var aHead = WorldPosition();
            var aMin = aHead;
            var aMax = aHead;
            for (var i = 0; i < mCount; i++)
            {
                var aPoint = mPoints[Slot(i)].Position;
                aMin = Vector2.Min(aMin, aPoint);
                aMax = Vector2.Max(aMax, aPoint);
            }
            var aHalf = new Vector2(MathF.Max(StartWidth, EndWidth) * 0.5f);
            return RectF.FromMinMax(aMin.X - aHalf.X, aMin.Y - aHalf.Y, aMax.X + aHalf.X, aMax.Y + aHalf.Y);
        }
    }

    protected override bool HasContent => mCount > 0;

    /// <summary>False: every segment is worked out and culled on its own (the full path, for tests that compare the two).</summary>
    internal bool mCullsWhole = true;

    /// <summary>
    /// False when no segment from <paramref name="pFrom"/> through the kept points can reach into the visible box: every
    /// segment's picture lies within half the widest width (and a unit more, for rounding) of the box round its ends.
    /// Used when the line's head is out of sight (an arrow flown off the screen), to pass its segments by unworked.
    /// </summary>
    private bool MayShow(Vector2 pFrom, in BoxEdges pVisible, float pWidest)
    {
        var aMinX = pFrom.X;
        var aMaxX = pFrom.X;
        var aMinY = pFrom.Y;
        var aMaxY = pFrom.Y;
        var aPoints = mPoints;
        var aSlot = mNewest;
        for (var i = 0; i < mCount; i++)
        {
            ref readonly var aPoint = ref aPoints[aSlot].Position;
            if (--aSlot < 0) aSlot += aPoints.Length;
            if (aPoint.X < aMinX) aMinX = aPoint.X;
            else if (aPoint.X > aMaxX) aMaxX = aPoint.X;
            if (aPoint.Y < aMinY) aMinY = aPoint.Y;
            else if (aPoint.Y > aMaxY) aMaxY = aPoint.Y;
        }
        var aPad = pWidest * 0.5f + 1f;
        // Written so that a number that is not finite keeps the segments (each is then culled on its own).
        return !(aMaxX + aPad < pVisible.X || aMinX - aPad > pVisible.XMax || aMaxY + aPad < pVisible.Y || aMinY - aPad > pVisible.YMax);
    }

    protected internal override void CollectCommands(DrawContext pContext)
    {
        if (mCount == 0) return;
        var aLife = TimeToLive > 0f ? TimeToLive : 1f;
        var aNow = Now;
        // The line runs from the object (age 0) through the kept points, newest first.
        var aFrom = Emitting ? WorldPosition() : mPoints[mNewest].Position;
        var aFromAge = Emitting ? 0f : (float)(aNow - mPoints[mNewest].Birth);
        var aTint = Color;
        var aMask = Mask;
        var aInPlace = pContext.WritesInPlace && (aMask is null || !aMask.IsActiveAndEnabled);
        ref readonly var aView = ref pContext.GetView(Pass);
        var aToScreen = aView.WorldToScreenMatrix;
        var aVisible = new BoxEdges(aView.VisibleBox);
        var aStartWidth = StartWidth;
        if (mCullsWhole && !(aFrom.X >= aVisible.X && aFrom.X <= aVisible.XMax && aFrom.Y >= aVisible.Y && aFrom.Y <= aVisible.YMax)
            && !MayShow(aFrom, aVisible, MathF.Max(MathF.Abs(aStartWidth), MathF.Abs(EndWidth))))
        {
            return;
        }
        var aWidthChange = EndWidth - aStartWidth;
        var aStartColor = StartColor;
        var aEndColor = EndColor;
        var aBlend = Blend;
        var aMaterial = Material.Kind;
        var aPoints = mPoints;
        // The ring from the newest point back: slot i is mNewest - i, wrapping once below 0.
        var aSlot = mNewest - (Emitting ? 0 : 1);
        if (aSlot < 0) aSlot += aPoints.Length;
        for (var i = Emitting ? 0 : 1; i < mCount; i++)
        {
            ref readonly var aPoint = ref aPoints[aSlot];
            if (--aSlot < 0) aSlot += aPoints.Length;
            var aToAge = (float)(aNow - aPoint.Birth);
            var aT = Math.Clamp((aFromAge + aToAge) * 0.5f / aLife, 0f, 1f);
            var aDelta = aPoint.Position - aFrom;
            var aLength = aDelta.Length();
            if (aLength > 1e-4f)
            {
                var aWidth = aStartWidth + aWidthChange * aT;
                var aNormal = new Vector2(-aDelta.Y, aDelta.X) * (aWidth / aLength);
                var aQuad = new Matrix3x2(aDelta.X, aDelta.Y, aNormal.X, aNormal.Y,
                    aFrom.X - aNormal.X * 0.5f, aFrom.Y - aNormal.Y * 0.5f);
                if (!aInPlace)
                {
                    AddQuad(pContext, aQuad, 0, RectF.Empty, Color.Lerp(aStartColor, aEndColor, aT) * aTint, FillSettings.None);
                }
                else
                {
                    // What AddQuad makes of a plain segment without a mask, written straight into its slot. The steps
                    // of Color.Lerp (aT is already in [0, 1]) and the tint are written out and the culling is that of
                    // the particles, with the same arithmetic: on the browser's interpreter each call per segment
                    // costs more than its arithmetic.
                    var aAlpha = (aStartColor.A + (aEndColor.A - aStartColor.A) * aT) * aTint.A;
                    if (aAlpha > 0f && Affine.UnitSquareShows(aQuad, aVisible))
                    {
                        ref var aCommand = ref pContext.AddInPlace();
                        aCommand.Kind = DrawKind.Rect;
                        aCommand.Blend = aBlend;
                        aCommand.Material = aMaterial;
                        aCommand.Color = new Color(
                            (aStartColor.R + (aEndColor.R - aStartColor.R) * aT) * aTint.R,
                            (aStartColor.G + (aEndColor.G - aStartColor.G) * aT) * aTint.G,
                            (aStartColor.B + (aEndColor.B - aStartColor.B) * aT) * aTint.B,
                            aAlpha);
                        aCommand.Fill = FillSettings.None;
                        aCommand.Transform = Affine.Multiply(aQuad, aToScreen);
                    }
                }
            }
            aFrom = aPoint.Position;
            aFromAge = aToAge;
        }
    }
}
