namespace FontGen;

/// <summary>A point of the design grid, in font units (1000 to the em, y up, baseline at 0).</summary>
internal readonly record struct P(double X, double Y);

/// <summary>One pen stroke of a glyph: a straight line, an elliptical arc or a round dot, drawn with round ends.</summary>
internal abstract record Stroke
{
    /// <summary>The same stroke mirrored about the vertical line x = 0.</summary>
    public abstract Stroke Mirrored();

    public abstract Stroke Moved(double pDx, double pDy);
}

/// <summary>A straight stroke between two centre points, <paramref name="Half"/> its half width.</summary>
internal sealed record LineStroke(P A, P B, double Half) : Stroke
{
    public override Stroke Mirrored() => new LineStroke(new P(-A.X, A.Y), new P(-B.X, B.Y), Half);

    public override Stroke Moved(double pDx, double pDy) => new LineStroke(new P(A.X + pDx, A.Y + pDy), new P(B.X + pDx, B.Y + pDy), Half);
}

/// <summary>
/// An elliptical stroke round <paramref name="Centre"/> from angle <paramref name="From"/> to <paramref name="To"/>
/// (degrees, counter-clockwise from +x, From &lt; To); a sweep of 360 degrees or more is a closed ring.
/// </summary>
internal sealed record ArcStroke(P Centre, double Rx, double Ry, double From, double To, double Half) : Stroke
{
    public bool IsRing => To - From >= 360.0 - 1e-9;

    public override Stroke Mirrored() => new ArcStroke(new P(-Centre.X, Centre.Y), Rx, Ry, 180.0 - To, 180.0 - From, Half);

    public override Stroke Moved(double pDx, double pDy) => this with { Centre = new P(Centre.X + pDx, Centre.Y + pDy) };
}

/// <summary>A filled round dot.</summary>
internal sealed record DotStroke(P Centre, double Radius) : Stroke
{
    public override Stroke Mirrored() => new DotStroke(new P(-Centre.X, Centre.Y), Radius);

    public override Stroke Moved(double pDx, double pDy) => new DotStroke(new P(Centre.X + pDx, Centre.Y + pDy), Radius);
}

/// <summary>The strokes of one glyph as it is being designed; the design methods add to it.</summary>
internal sealed class Sketch
{
    private readonly List<Stroke> mStrokes = new();

    public Sketch(double pHalf) => Half = pHalf;

    /// <summary>Half the pen's width.</summary>
    public double Half { get; set; }

    public IReadOnlyList<Stroke> Strokes => mStrokes;

    public Sketch Line(double pX1, double pY1, double pX2, double pY2)
    {
        mStrokes.Add(new LineStroke(new P(pX1, pY1), new P(pX2, pY2), Half));
        return this;
    }

    /// <summary>Straight strokes through the points in turn (x, y pairs).</summary>
    public Sketch Poly(params double[] pXy)
    {
        if (pXy.Length < 4 || pXy.Length % 2 != 0) throw new ArgumentException("A polyline needs two or more x, y pairs.", nameof(pXy));
        for (var i = 0; i + 3 < pXy.Length; i += 2) Line(pXy[i], pXy[i + 1], pXy[i + 2], pXy[i + 3]);
        return this;
    }

    public Sketch Arc(double pCx, double pCy, double pRx, double pRy, double pFrom, double pTo)
    {
        if (!(pTo > pFrom)) throw new ArgumentException("An arc runs from a smaller angle to a larger one.", nameof(pTo));
        mStrokes.Add(new ArcStroke(new P(pCx, pCy), pRx, pRy, pFrom, pTo, Half));
        return this;
    }

    public Sketch Ring(double pCx, double pCy, double pRx, double pRy) => Arc(pCx, pCy, pRx, pRy, 0, 360);

    public Sketch Dot(double pX, double pY, double pRadius)
    {
        mStrokes.Add(new DotStroke(new P(pX, pY), pRadius));
        return this;
    }

    /// <summary>Mirrors everything drawn so far about the vertical line x = <paramref name="pAxis"/>.</summary>
    public Sketch Mirror(double pAxis)
    {
        for (var i = 0; i < mStrokes.Count; i++) mStrokes[i] = mStrokes[i].Moved(-pAxis, 0).Mirrored().Moved(pAxis, 0);
        return this;
    }
}
