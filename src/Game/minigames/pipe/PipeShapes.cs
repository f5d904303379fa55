namespace Norvex;

/// <summary>
/// The one shape table of the pipe pieces: each id's 3 x 3 channel mask, the glow outline it shows and the outline's
/// turn. Ids 1 to 14 are the four base shapes (straight, elbow, tee, end cap) turned counter-clockwise by the glow
/// table's angle; the fixed piece 99 is a four-way cross; every other code (holes, empty squares) is closed.
/// The art generator draws each piece from its mask, and the pack generator writes the masks into the palette.
/// </summary>
public static class PipeShapes
{
    public const int Straight = 0, Elbow = 1, Tee = 2, EndCap = 3;

    /// <summary>The fixed piece's id and its sprite index in sets 0 and 1.</summary>
    public const int FixedId = 99, FixedSpriteIndex = 15;

    /// <summary>Slots of a palette.</summary>
    public const int PaletteSize = 100;

    /// <summary>The highest movable id and the end-point ids.</summary>
    public const int MaxMovableId = 10, FirstEndPointId = 11, LastEndPointId = 14;

    /// <summary>The base shapes at 0 degrees, row by row: straight left-right, elbow right-down, tee left-right-down, end cap open to the right.</summary>
    public static readonly int[][] BaseMasks =
    [
        [0, 0, 0, 1, 1, 1, 0, 0, 0],
        [0, 0, 0, 0, 1, 1, 0, 1, 0],
        [0, 0, 0, 1, 1, 1, 0, 1, 0],
        [0, 0, 0, 0, 1, 1, 0, 0, 0],
    ];

    /// <summary>The fixed piece's cross.</summary>
    public static readonly int[] CrossMask = [0, 1, 0, 1, 1, 1, 0, 1, 0];

    /// <summary>Outline and turn (degrees, counter-clockwise) of ids 1 to 14, at index id - 1.</summary>
    public static readonly (int Outline, int Degrees)[] GlowTable =
    [
        (0, 0), (0, 90),
        (1, 0), (1, 180), (1, 270), (1, 90),
        (2, 0), (2, 270), (2, 90), (2, 180),
        (3, 180), (3, 90), (3, 0), (3, 270),
    ];

    /// <summary>The channel mask of a code, row by row (a new array); all zero for codes without channels.</summary>
    public static int[] MaskOf(int pId)
    {
        if (pId == FixedId) return (int[])CrossMask.Clone();
        if (pId < 1 || pId > LastEndPointId) return new int[9];
        var (aOutline, aDegrees) = GlowTable[pId - 1];
        return Turn(BaseMasks[aOutline], aDegrees);
    }

    /// <summary>A mask turned counter-clockwise (as seen on screen, rows downwards) by a multiple of 90 degrees.</summary>
    public static int[] Turn(int[] pMask, int pDegrees)
    {
        var aMask = (int[])pMask.Clone();
        var aTurns = ((pDegrees / 90) % 4 + 4) % 4;
        for (var t = 0; t < aTurns; t++)
        {
            var aNext = new int[9];
            // A quarter turn counter-clockwise takes cell (r, c) to (2 - c, r).
            for (var r = 0; r < 3; r++)
            {
                for (var c = 0; c < 3; c++) aNext[3 * (2 - c) + r] = aMask[3 * r + c];
            }
            aMask = aNext;
        }
        return aMask;
    }

    /// <summary>The sprite index of an id in sets 0 and 1: the id itself, 15 for the fixed piece.</summary>
    public static int SpriteIndexOf(int pId) => pId == FixedId ? FixedSpriteIndex : pId;

    /// <summary>The palette's ids by slot: -1 (the hole), 0, 1 to 10, 11 to 14, 99, then empty slots (-1).</summary>
    public static int[] PaletteIds()
    {
        var aIds = new int[PaletteSize];
        Array.Fill(aIds, -1);
        aIds[1] = 0;
        for (var k = 1; k <= LastEndPointId; k++) aIds[1 + k] = k;
        aIds[16] = FixedId;
        return aIds;
    }
}
