using System.Runtime.InteropServices;
using Game.Minigames.Slider;

namespace SliderGen;

/// <summary>One generated level with what the solver found for it.</summary>
public sealed record GeneratedLevel(SliderGameData Level, SliderSolution Solution);

/// <summary>
/// Makes sliding-block levels from a fixed seed: random boards of straight blocks around a main block in the exit row,
/// each board's whole set of reachable places searched breadth-first from every solved place, and the start taken
/// from that set at the distance the level asks for. The same seed gives the same levels on every machine.
/// </summary>
public static class SliderLevels
{
    public const ulong Seed = 0x5EED_51DE_B10C_2026UL;
    public const int EasyCount = 20, MediumCount = 20;
    public const int EasyMin = 4, EasyMax = 12, MediumMin = 13, MediumMax = 30;

    /// <summary>Reachable places a board may have before it is passed over (keeps the search quick).</summary>
    public const int ComponentLimit = 25_000;

    /// <summary>Told one line per level made.</summary>
    public static Action<string>? Progress { get; set; }

    /// <summary>Stones per board: dense boards have few reachable places and longer solutions.</summary>
    public const int MinBlocks = 11, MaxBlocks = 16;

    /// <summary>
    /// The easy and the medium levels, easiest first in each list. Boards are drawn one after another; each board's
    /// reachable places are searched once, which gives the fewest moves from every place. The first
    /// <see cref="MediumCount"/> boards whose hardest place needs at least <see cref="MediumMin"/> moves give the medium
    /// levels (their hardest place, at most <see cref="MediumMax"/> moves); the other boards give the easy levels, each
    /// taking the place of the board at the next easy level's number of moves (spread from 4 to 12) that it offers.
    /// </summary>
    public static (List<GeneratedLevel> Easy, List<GeneratedLevel> Medium) Generate()
    {
        var aRandom = new SplitMix(Seed);
        var aSeen = new HashSet<string>(StringComparer.Ordinal);
        var aEasyTargets = new int?[EasyCount];
        for (var i = 0; i < EasyCount; i++) aEasyTargets[i] = EasyMin + (int)Math.Round(i * (EasyMax - EasyMin) / (double)(EasyCount - 1));
        var aEasy = new (SliderPuzzle Puzzle, ulong State, int Distance)?[EasyCount];
        var aMedium = new List<(SliderPuzzle Puzzle, ulong State, int Distance)>();
        var aEasyLeft = EasyCount;
        for (var aBoards = 0; aEasyLeft > 0 || aMedium.Count < MediumCount; aBoards++)
        {
            if (aBoards > 200_000) throw new InvalidOperationException("SliderGen: the boards drawn do not give enough levels.");
            var aBlocks = MinBlocks + aRandom.Next(MaxBlocks - MinBlocks + 1);
            var aPuzzle = SliderPuzzle.From(RandomBoard(aRandom, aBlocks), new List<string>());
            if (aPuzzle is null || Search(aPuzzle) is not { } aSearch) continue;
            var aHardest = aSearch.Hardest;
            if (aHardest >= MediumMin && aMedium.Count < MediumCount)
            {
                if (aSearch.At(Math.Min(aHardest, MediumMax), aPuzzle, aSeen) is { } aHard)
                {
                    aMedium.Add((aPuzzle, aHard, Math.Min(aHardest, MediumMax)));
                    aSeen.Add(Key(ToLevel(aPuzzle, aHard)));
                    Progress?.Invoke($"medium: {Math.Min(aHardest, MediumMax)} moves (board {aBoards + 1})");
                }
                continue;
            }
            // The hardest easy level still open that this board offers.
            for (var i = EasyCount - 1; i >= 0; i--)
            {
                if (aEasyTargets[i] is not { } aTarget || aTarget > aHardest) continue;
                if (aSearch.At(aTarget, aPuzzle, aSeen) is not { } aState) continue;
                aEasy[i] = (aPuzzle, aState, aTarget);
                aEasyTargets[i] = null;
                aEasyLeft--;
                aSeen.Add(Key(ToLevel(aPuzzle, aState)));
                Progress?.Invoke($"easy: {aTarget} moves (board {aBoards + 1})");
                break;
            }
        }
        var aEasyLevels = aEasy.Select(static e => Finish(e!.Value.Puzzle, e.Value.State)).ToList();
        var aMediumLevels = aMedium.OrderBy(static m => m.Distance).Select(static m => Finish(m.Puzzle, m.State)).ToList();
        return (aEasyLevels, aMediumLevels);
    }

    private static GeneratedLevel Finish(SliderPuzzle pPuzzle, ulong pState) =>
        new(ToLevel(pPuzzle, pState), SliderSolver.Solve(pPuzzle, pState));

    /// <summary>A board's reachable places (in search order) with the fewest moves to the exit from each.</summary>
    private sealed class BoardSearch(List<ulong> pOrder, int[] pDistance, int pHardest)
    {
        public int Hardest => pHardest;

        /// <summary>The first place (search order) that needs exactly <paramref name="pMoves"/> moves and is no level made before; null when none.</summary>
        public ulong? At(int pMoves, SliderPuzzle pPuzzle, HashSet<string> pSeen)
        {
            for (var i = 0; i < pOrder.Count; i++)
            {
                if (pDistance[i] == pMoves && !pSeen.Contains(Key(ToLevel(pPuzzle, pOrder[i])))) return pOrder[i];
            }
            return null;
        }
    }

    /// <summary>
    /// Searches every place reachable from the drawn board (moves can be undone, so the set is closed), then outwards
    /// from all solved places at once for the fewest moves from each; null when the set is too large or holds no solved
    /// place.
    /// </summary>
    private static BoardSearch? Search(SliderPuzzle pPuzzle)
    {
        // The working tables are kept from board to board: the search runs for thousands of boards.
        var aOrder = new List<ulong> { pPuzzle.Start };
        var aIndex = sIndex;
        aIndex.Clear();
        aIndex[pPuzzle.Start] = 0;
        var aNext = sNext;
        var aEdges = sEdges;
        aEdges.Clear();
        var aFirstEdge = sFirstEdge;
        aFirstEdge.Clear();
        for (var i = 0; i < aOrder.Count; i++)
        {
            if (aOrder.Count > ComponentLimit) return null;
            aFirstEdge.Add(aEdges.Count);
            pPuzzle.Neighbours(aOrder[i], aNext);
            foreach (var (aTo, _) in aNext)
            {
                ref var aSlot = ref CollectionsMarshal.GetValueRefOrAddDefault(aIndex, aTo, out var aKnown);
                if (!aKnown)
                {
                    aSlot = aOrder.Count;
                    aOrder.Add(aTo);
                }
                aEdges.Add(aSlot);
            }
        }
        aFirstEdge.Add(aEdges.Count);
        var aDistance = new int[aOrder.Count];
        Array.Fill(aDistance, -1);
        var aQueue = new Queue<int>();
        for (var i = 0; i < aOrder.Count; i++)
        {
            if (!pPuzzle.IsSolved(aOrder[i])) continue;
            aDistance[i] = 0;
            aQueue.Enqueue(i);
        }
        if (aQueue.Count == 0) return null;
        var aHardest = 0;
        while (aQueue.Count > 0)
        {
            var aAt = aQueue.Dequeue();
            for (var e = aFirstEdge[aAt]; e < aFirstEdge[aAt + 1]; e++)
            {
                var aTo = aEdges[e];
                if (aDistance[aTo] >= 0) continue;
                aDistance[aTo] = aDistance[aAt] + 1;
                aHardest = Math.Max(aHardest, aDistance[aTo]);
                aQueue.Enqueue(aTo);
            }
        }
        return new BoardSearch(aOrder, aDistance, aHardest);
    }

    private static readonly Dictionary<ulong, int> sIndex = new(ComponentLimit * 2);
    private static readonly List<(ulong State, SliderMove Move)> sNext = new();
    private static readonly List<int> sEdges = new();
    private static readonly List<int> sFirstEdge = new();

    /// <summary>A random board: the main block in the exit row's left half, then blocks of random kind and place that fit.</summary>
    private static SliderGameData RandomBoard(SplitMix pRandom, int pBlocks)
    {
        var aLevel = new SliderGameData();
        var aCells = new bool[SliderPuzzle.Size, SliderPuzzle.Size];
        var aMainX = pRandom.Next(3);
        aLevel.mSliderObjects.Add(new SliderObjs(2, aMainX, SliderPuzzle.Size - 1 - SliderPuzzle.ExitRow, true, true));
        Mark(aCells, true, 2, aMainX, SliderPuzzle.ExitRow);
        for (var aTry = 0; aTry < 200 && aLevel.mSliderObjects.Count < pBlocks; aTry++)
        {
            var aHoriz = pRandom.Next(2) == 0;
            var aLength = pRandom.Next(100) < 65 ? 2 : 3;
            var aLine = pRandom.Next(SliderPuzzle.Size);
            var aPlace = pRandom.Next(SliderPuzzle.Size - aLength + 1);
            // A horizontal block in the exit row could never let the main block out; keep that row for the main block.
            if (aHoriz && aLine == SliderPuzzle.ExitRow) continue;
            if (!Fits(aCells, aHoriz, aLength, aPlace, aLine)) continue;
            Mark(aCells, aHoriz, aLength, aPlace, aLine);
            aLevel.mSliderObjects.Add(aHoriz
                ? new SliderObjs(aLength, aPlace, SliderPuzzle.Size - 1 - aLine, true)
                : new SliderObjs(aLength, aLine, aPlace, false));
        }
        return aLevel;
    }

    private static bool Fits(bool[,] pCells, bool pHoriz, int pLength, int pPlace, int pLine)
    {
        for (var k = 0; k < pLength; k++)
        {
            if (pHoriz ? pCells[pLine, pPlace + k] : pCells[pPlace + k, pLine]) return false;
        }
        return true;
    }

    private static void Mark(bool[,] pCells, bool pHoriz, int pLength, int pPlace, int pLine)
    {
        for (var k = 0; k < pLength; k++)
        {
            if (pHoriz) pCells[pLine, pPlace + k] = true;
            else pCells[pPlace + k, pLine] = true;
        }
    }

    /// <summary>The level of a state: each block's table indexes from its place and line.</summary>
    public static SliderGameData ToLevel(SliderPuzzle pPuzzle, ulong pState)
    {
        var aLevel = new SliderGameData();
        for (var b = 0; b < pPuzzle.Count; b++)
        {
            var aPlace = SliderPuzzle.Place(pState, b);
            var aLine = pPuzzle.Line(b);
            aLevel.mSliderObjects.Add(pPuzzle.IsHorizontal(b)
                ? new SliderObjs(pPuzzle.Length(b), aPlace, SliderPuzzle.Size - 1 - aLine, true, b == pPuzzle.Main)
                : new SliderObjs(pPuzzle.Length(b), aLine, aPlace, false));
        }
        return aLevel;
    }

    private static string Key(SliderGameData pLevel) =>
        string.Join(";", pLevel.mSliderObjects.Select(static o => $"{o.mSize},{o.mXIx},{o.mYIx},{o.mHoriz},{o.mMain}"));
}

/// <summary>A small seeded generator (SplitMix64): the same numbers on every platform and runtime.</summary>
public sealed class SplitMix(ulong pSeed)
{
    private ulong mState = pSeed;

    public ulong NextULong()
    {
        var z = mState += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number in [0, <paramref name="pCount"/>).</summary>
    public int Next(int pCount) => (int)(NextULong() % (ulong)pCount);
}
