using Engine.Randomness;

namespace JigsawCut;

/// <summary>
/// The cut of one picture into <see cref="Columns"/> x <see cref="Rows"/> pieces (picture pixels, y downwards). Every
/// inner seam is one curve, drawn once from its start corner to its end corner: straight shoulders, a narrow neck and a
/// round knob that reaches past the neck (so the pieces hold together), the knob on one side or the other by a seeded
/// choice, and its place, size and neck varied a little per seam. The piece on the knob's side gets the tab, its
/// neighbour the matching blank, because both trace the very same points (one forwards, one backwards); the outer
/// edges are straight. So the pieces tile the picture exactly, without gaps or overlaps.
/// </summary>
internal sealed class Cut
{
    public const int Columns = 4;
    public const int Rows = 4;

    /// <summary>Points on the knob's arc.</summary>
    private const int ArcPoints = 18;

    /// <summary>Points on each curved shoulder leading into the neck.</summary>
    private const int ShoulderPoints = 4;

    private readonly (double X, double Y)[][] mHorizontal; // seams under row r (r = 0..Rows-2), per column, left to right
    private readonly (double X, double Y)[][] mVertical;   // seams right of column c (c = 0..Columns-2), per row, top to bottom

    public Cut(double pCell, ulong pSeed)
    {
        Cell = pCell;
        var aRandom = new SeededRandom(pSeed);
        mHorizontal = new (double, double)[(Rows - 1) * Columns][];
        for (var r = 0; r < Rows - 1; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var aY = (r + 1) * pCell;
                mHorizontal[r * Columns + c] = Seam(aRandom, pCell, (c * pCell, aY), (1, 0));
            }
        }
        mVertical = new (double, double)[(Columns - 1) * Rows][];
        for (var c = 0; c < Columns - 1; c++)
        {
            for (var r = 0; r < Rows; r++)
            {
                var aX = (c + 1) * pCell;
                mVertical[c * Rows + r] = Seam(aRandom, pCell, (aX, r * pCell), (0, 1));
            }
        }
    }

    /// <summary>The side of a cell in picture pixels.</summary>
    public double Cell { get; }

    /// <summary>How far a knob reaches across its seam at most, as a share of the cell (for the sprites' margin).</summary>
    public const double MaxReach = 0.33;

    /// <summary>
    /// The outline of piece (<paramref name="pRow"/>, <paramref name="pColumn"/>) in picture pixels, clockwise on
    /// screen from its top-left corner: top, right, bottom, left edge, each corner once.
    /// </summary>
    public List<(double X, double Y)> Outline(int pRow, int pColumn)
    {
        var aPoints = new List<(double X, double Y)>();
        var aX0 = pColumn * Cell;
        var aY0 = pRow * Cell;
        var aX1 = aX0 + Cell;
        var aY1 = aY0 + Cell;
        // Top: the seam above, left to right as drawn.
        if (pRow == 0) aPoints.Add((aX0, aY0));
        else AddAllButLast(aPoints, mHorizontal[(pRow - 1) * Columns + pColumn], false);
        // Right: the seam to the right, top to bottom as drawn.
        if (pColumn == Columns - 1) aPoints.Add((aX1, aY0));
        else AddAllButLast(aPoints, mVertical[pColumn * Rows + pRow], false);
        // Bottom: the seam below, right to left (backwards).
        if (pRow == Rows - 1) aPoints.Add((aX1, aY1));
        else AddAllButLast(aPoints, mHorizontal[pRow * Columns + pColumn], true);
        // Left: the seam to the left, bottom to top (backwards).
        if (pColumn == 0) aPoints.Add((aX0, aY1));
        else AddAllButLast(aPoints, mVertical[(pColumn - 1) * Rows + pRow], true);
        return aPoints;
    }

    private static void AddAllButLast(List<(double X, double Y)> pTo, (double X, double Y)[] pSeam, bool pBackwards)
    {
        for (var i = 0; i < pSeam.Length - 1; i++) pTo.Add(pBackwards ? pSeam[pSeam.Length - 1 - i] : pSeam[i]);
    }

    /// <summary>
    /// One seam from <paramref name="pStart"/> along <paramref name="pAlong"/> (a unit axis) for one cell: the knob
    /// bulges to the side the seeded choice gives (+1: towards the growing coordinate across the seam).
    /// </summary>
    private static (double X, double Y)[] Seam(SeededRandom pRandom, double pCell, (double X, double Y) pStart, (int X, int Y) pAlong)
    {
        var aSide = pRandom.Range(0, 2) == 0 ? -1.0 : 1.0;
        var aCentre = 0.5 + pRandom.Range(-0.05f, 0.05f);
        var aRadius = 0.125 + pRandom.Range(-0.012f, 0.012f);
        var aNeck = 0.075 + pRandom.Range(-0.008f, 0.008f);
        var aRise = 0.06 + pRandom.Range(-0.01f, 0.01f);
        // The knob's circle meets the neck's sides at its lower chord.
        var aLift = Math.Sqrt(aRadius * aRadius - aNeck * aNeck);
        var aKnobY = aRise + aLift;
        var aShoulder = 0.07;

        var aLocal = new List<(double U, double V)> { (0, 0), (aCentre - aNeck - aShoulder, 0) };
        // Left shoulder: a quarter bend from the straight line up into the neck's foot.
        for (var i = 1; i <= ShoulderPoints; i++)
        {
            var t = i / (double)ShoulderPoints;
            var (aSin, aCos) = Math.SinCos(t * Math.PI / 2);
            aLocal.Add((aCentre - aNeck - aShoulder + aShoulder * aSin, aRise * (1 - aCos)));
        }
        // The knob: from its left chord end over the far side to its right chord end.
        var aStartAngle = Math.Atan2(aLift, -aNeck);
        var aEndAngle = Math.Atan2(aLift, aNeck);
        var aSweep = aEndAngle - aStartAngle;
        if (aSweep < 0) aSweep += 2 * Math.PI;
        for (var i = 1; i < ArcPoints; i++)
        {
            var a = aStartAngle + aSweep * i / ArcPoints;
            aLocal.Add((aCentre + aRadius * Math.Cos(a), aKnobY - aRadius * Math.Sin(a)));
        }
        aLocal.Add((aCentre + aNeck, aRise));
        // Right shoulder, mirrored.
        for (var i = ShoulderPoints - 1; i >= 0; i--)
        {
            var t = i / (double)ShoulderPoints;
            var (aSin, aCos) = Math.SinCos(t * Math.PI / 2);
            aLocal.Add((aCentre + aNeck + aShoulder - aShoulder * aSin, aRise * (1 - aCos)));
        }
        aLocal.Add((1, 0));

        var aPoints = new (double X, double Y)[aLocal.Count];
        for (var i = 0; i < aLocal.Count; i++)
        {
            var (aU, aV) = aLocal[i];
            var aAcross = aV * aSide * pCell;
            // Across a horizontal seam (along x) is y; across a vertical one (along y) is x.
            aPoints[i] = pAlong.X != 0
                ? (pStart.X + aU * pCell, pStart.Y + aAcross)
                : (pStart.X + aAcross, pStart.Y + aU * pCell);
        }
        return aPoints;
    }
}
