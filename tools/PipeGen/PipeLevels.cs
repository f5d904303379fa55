using Engine.Randomness;
using Norvex;

namespace PipeGen;

/// <summary>One generated grid: its codes (row by row, border of -1) with the solution's movable pieces in place.</summary>
public sealed record PipeGrid(int[][] Rows, int EndPoints, int Holes, int Fixed, int Pieces, int Kinds);

/// <summary>
/// Makes the pipe levels: for each level a casual 7 x 7 and an expert 9 x 9 grid. End points (2 at first, up to 4
/// later) are joined into one network by winding paths; each network square takes the piece its links ask for
/// (straight, elbow, tee; a four-way junction becomes a fixed cross), each end point the end cap open to its link;
/// holes and fixed crosses off the network are the obstacles. Deterministic for its seed.
/// </summary>
public static class PipeLevels
{
    public const int LevelCount = 12;
    public const int CasualSize = 7, ExpertSize = 9;

    private const int Up = 1, Left = 2, Down = 4, Right = 8;
    private static readonly (int Dr, int Dc, int Bit, int Back)[] sDirections =
        [(-1, 0, Up, Down), (0, -1, Left, Right), (1, 0, Down, Up), (0, 1, Right, Left)];

    /// <summary>The fewest movable pieces a grid asks for: more on the larger grid and in later levels.</summary>
    public static int MinPieces(int pSize, int pLevel) => (pSize == CasualSize ? 3 : 6) + pLevel / 4;

    public static int EndPointsFor(int pLevel, int pDifficulty) => Math.Min(4, 2 + pLevel / 4 + pDifficulty * (pLevel >= 2 ? 1 : 0));

    /// <summary>The grid of one level and difficulty; <paramref name="pAccept"/> decides whether a candidate is kept.</summary>
    public static PipeGrid Make(int pLevel, int pDifficulty, Func<int[][], bool> pAccept)
    {
        var aSize = pDifficulty == 0 ? CasualSize : ExpertSize;
        for (var aAttempt = 0; aAttempt < 10000; aAttempt++)
        {
            var aRandom = new SeededRandom((ulong)(1000003 * (pLevel + 1) + 7919 * pDifficulty + 31 * aAttempt + 17));
            var aGrid = TryMake(aRandom, aSize, EndPointsFor(pLevel, pDifficulty), pLevel, pDifficulty);
            if (aGrid is not null && aGrid.Pieces >= MinPieces(aSize, pLevel) && pAccept(aGrid.Rows)) return aGrid;
        }
        throw new InvalidOperationException($"No grid for level {pLevel}, difficulty {pDifficulty}.");
    }

    private static PipeGrid? TryMake(SeededRandom pRandom, int pSize, int pEnds, int pLevel, int pDifficulty)
    {
        var aLinks = new int[pSize, pSize];
        var aInNet = new bool[pSize, pSize];
        var aEnd = new bool[pSize, pSize];
        var aBlocked = new bool[pSize, pSize];
        var aCells = new List<(int, int)>();
        for (var i = 1; i < pSize - 1; i++)
        {
            for (var j = 1; j < pSize - 1; j++) aCells.Add((i, j));
        }
        // The first two end points, far enough apart to need a few pieces.
        var aMinApart = pSize == CasualSize ? 3 : 5;
        var aFirst = aCells[pRandom.Range(0, aCells.Count)];
        (int, int) aSecond;
        var aGuard = 0;
        do
        {
            aSecond = aCells[pRandom.Range(0, aCells.Count)];
            if (++aGuard > 200) return null;
        } while (Math.Abs(aSecond.Item1 - aFirst.Item1) + Math.Abs(aSecond.Item2 - aFirst.Item2) < aMinApart);
        aEnd[aFirst.Item1, aFirst.Item2] = true;
        aEnd[aSecond.Item1, aSecond.Item2] = true;
        aInNet[aFirst.Item1, aFirst.Item2] = true;
        var aPath = Route(pRandom, pSize, aSecond, aFirst, aInNet, aEnd, aBlocked, pTargetEnd: true);
        if (aPath is null) return null;
        Join(aPath, aLinks, aInNet);
        for (var k = 2; k < pEnds; k++)
        {
            (int, int) aNext;
            aGuard = 0;
            do
            {
                aNext = aCells[pRandom.Range(0, aCells.Count)];
                if (++aGuard > 200) return null;
            } while (aInNet[aNext.Item1, aNext.Item2] || NextToNetwork(aNext, aInNet, pSize));
            aEnd[aNext.Item1, aNext.Item2] = true;
            var aBranch = Route(pRandom, pSize, aNext, (-1, -1), aInNet, aEnd, aBlocked, pTargetEnd: false);
            if (aBranch is null) return null;
            Join(aBranch, aLinks, aInNet);
        }
        // Obstacles off the network.
        var aFree = aCells.Where(c => !aInNet[c.Item1, c.Item2]).ToList();
        var aHoles = Math.Min(aFree.Count, (pSize == CasualSize ? 1 : 3) + pLevel / 3);
        var aFixed = Math.Min(aFree.Count - aHoles, pLevel % 3 == 2 ? 1 + pDifficulty : pDifficulty);
        var aCodes = new int[pSize][];
        for (var i = 0; i < pSize; i++)
        {
            aCodes[i] = new int[pSize];
            for (var j = 0; j < pSize; j++) aCodes[i][j] = i == 0 || j == 0 || i == pSize - 1 || j == pSize - 1 ? -1 : 0;
        }
        for (var n = 0; n < aHoles + aFixed; n++)
        {
            var aAt = pRandom.Range(0, aFree.Count);
            var (aI, aJ) = aFree[aAt];
            aFree.RemoveAt(aAt);
            aCodes[aI][aJ] = n < aHoles ? -1 : PipeShapes.FixedId;
        }
        var aPieces = 0;
        var aKinds = new HashSet<int>();
        var aFixedTotal = aFixed;
        for (var i = 0; i < pSize; i++)
        {
            for (var j = 0; j < pSize; j++)
            {
                if (!aInNet[i, j]) continue;
                var aCode = CodeFor(aLinks[i, j], aEnd[i, j]);
                if (aCode < 0) return null;
                aCodes[i][j] = aCode;
                if (aCode == PipeShapes.FixedId) aFixedTotal++;
                else if (aCode <= PipeShapes.MaxMovableId)
                {
                    aPieces++;
                    aKinds.Add(aCode);
                }
            }
        }
        return new PipeGrid(aCodes, pEnds, aHoles, aFixedTotal, aPieces, aKinds.Count);
    }

    private static bool NextToNetwork((int, int) pCell, bool[,] pInNet, int pSize)
    {
        foreach (var (aDr, aDc, _, _) in sDirections)
        {
            var aR = pCell.Item1 + aDr;
            var aC = pCell.Item2 + aDc;
            if (aR >= 0 && aC >= 0 && aR < pSize && aC < pSize && pInNet[aR, aC]) return true;
        }
        return false;
    }

    /// <summary>
    /// A winding path (random square costs) from <paramref name="pFrom"/> to the target: the given end point, or any
    /// network square that is not an end point. The path runs through free inner squares only.
    /// </summary>
    private static List<(int, int)>? Route(SeededRandom pRandom, int pSize, (int, int) pFrom, (int, int) pTarget, bool[,] pInNet,
        bool[,] pEnd, bool[,] pBlocked, bool pTargetEnd)
    {
        var aCost = new int[pSize, pSize];
        for (var i = 0; i < pSize; i++)
        {
            for (var j = 0; j < pSize; j++) aCost[i, j] = 1 + pRandom.Range(0, 6);
        }
        var aDist = new int[pSize, pSize];
        var aPrev = new (int, int)[pSize, pSize];
        for (var i = 0; i < pSize; i++)
        {
            for (var j = 0; j < pSize; j++)
            {
                aDist[i, j] = int.MaxValue;
                aPrev[i, j] = (-1, -1);
            }
        }
        var aQueue = new PriorityQueue<(int, int), int>();
        aDist[pFrom.Item1, pFrom.Item2] = 0;
        aQueue.Enqueue(pFrom, 0);
        (int, int)? aReached = null;
        while (aQueue.TryDequeue(out var aCell, out var aD))
        {
            if (aD > aDist[aCell.Item1, aCell.Item2]) continue;
            var aIsTarget = pTargetEnd ? aCell == pTarget : aCell != pFrom && pInNet[aCell.Item1, aCell.Item2] && !pEnd[aCell.Item1, aCell.Item2];
            if (aIsTarget)
            {
                aReached = aCell;
                break;
            }
            if (aCell != pFrom && pInNet[aCell.Item1, aCell.Item2]) continue;
            foreach (var (aDr, aDc, _, _) in sDirections)
            {
                var aR = aCell.Item1 + aDr;
                var aC = aCell.Item2 + aDc;
                if (aR < 1 || aC < 1 || aR > pSize - 2 || aC > pSize - 2 || pBlocked[aR, aC]) continue;
                var aNextIsTarget = pTargetEnd ? (aR, aC) == pTarget : pInNet[aR, aC] && !pEnd[aR, aC];
                if (!aNextIsTarget && (pInNet[aR, aC] || pEnd[aR, aC])) continue;
                var aNd = aD + aCost[aR, aC];
                if (aNd >= aDist[aR, aC]) continue;
                aDist[aR, aC] = aNd;
                aPrev[aR, aC] = aCell;
                aQueue.Enqueue((aR, aC), aNd);
            }
        }
        if (aReached is null) return null;
        var aPath = new List<(int, int)>();
        for (var aAt = aReached.Value; aAt != (-1, -1); aAt = aPrev[aAt.Item1, aAt.Item2]) aPath.Add(aAt);
        aPath.Reverse();
        return aPath;
    }

    private static void Join(List<(int, int)> pPath, int[,] pLinks, bool[,] pInNet)
    {
        for (var k = 0; k < pPath.Count; k++)
        {
            var (aI, aJ) = pPath[k];
            pInNet[aI, aJ] = true;
            if (k == 0) continue;
            var (aPi, aPj) = pPath[k - 1];
            foreach (var (aDr, aDc, aBit, aBack) in sDirections)
            {
                if (aPi + aDr != aI || aPj + aDc != aJ) continue;
                pLinks[aPi, aPj] |= aBit;
                pLinks[aI, aJ] |= aBack;
            }
        }
    }

    /// <summary>The code whose mask opens exactly the linked sides: an end cap for an end point, else a movable piece or the fixed cross.</summary>
    private static int CodeFor(int pLinks, bool pEnd)
    {
        if (pLinks == (Up | Left | Down | Right)) return pEnd ? -1 : PipeShapes.FixedId;
        var aFirst = pEnd ? PipeShapes.FirstEndPointId : 1;
        var aLast = pEnd ? PipeShapes.LastEndPointId : PipeShapes.MaxMovableId;
        for (var aId = aFirst; aId <= aLast; aId++)
        {
            if (SidesOf(PipeShapes.MaskOf(aId)) == pLinks) return aId;
        }
        return -1;
    }

    private static int SidesOf(int[] pMask) =>
        (pMask[1] > 0 ? Up : 0) | (pMask[3] > 0 ? Left : 0) | (pMask[7] > 0 ? Down : 0) | (pMask[5] > 0 ? Right : 0);
}
