using Engine;

namespace Game.Meta.Tower;

/// <summary>
/// The long-lived tower table: the levels divided into tower sections (each section ends at the level index
/// <see cref="TowerScrollLevels"/> names), and for every level index from 0 its section and the part of that section
/// filled before and after the level is won. The table is built once, when the service is made.
/// </summary>
public sealed class TowerScrollData : Singleton<TowerScrollData>
{
    /// <summary>The levels the table is built for: a section begun below this index is completed, later ones are not begun.</summary>
    public const int LevelLimit = 100;

    /// <summary>The shipped sections: ten of ten levels each, the level map's areas.</summary>
    public static readonly IReadOnlyList<int> ShippedSections = [9, 19, 29, 39, 49, 59, 69, 79, 89, 99];

    /// <summary>One level's entry: its tower section and the fractions of the section filled before and after its win.</summary>
    public struct TowerScrollDataBase
    {
        public int mTowerLevelIx;
        public float mFillStart;
        public float mFillEnd;

        public TowerScrollDataBase(int pTowerLevelIx)
        {
            mTowerLevelIx = pTowerLevelIx;
            mFillStart = 0f;
            mFillEnd = 0f;
        }

        public TowerScrollDataBase(int pTowerLevelIx, float pFillStart, float pFillEnd)
        {
            mTowerLevelIx = pTowerLevelIx;
            mFillStart = pFillStart;
            mFillEnd = pFillEnd;
        }
    }

    private int[] mTowerScrollLevels = [.. ShippedSections];

    /// <summary>
    /// For each section in order, the index of its last level; the shipped sections by default. The table is built
    /// from it when the service is made, and again when a scene sets other sections.
    /// </summary>
    public int[] TowerScrollLevels
    {
        get => mTowerScrollLevels;
        set
        {
            mTowerScrollLevels = value ?? [];
            if (ReferenceEquals(Instance, this)) mTowerScrollData = BuildTable(mTowerScrollLevels);
        }
    }

    /// <summary>One entry per level index from 0.</summary>
    public List<TowerScrollDataBase> mTowerScrollData = new();

    /// <summary>The live table, or null.</summary>
    public static TowerScrollData? _mInstance => Instance;

    protected override void OnInstanceCreated() => mTowerScrollData = BuildTable(TowerScrollLevels);

    /// <summary>
    /// The per-level entries of a section list: section by section while the next level is below
    /// <see cref="LevelLimit"/>, each level of a section of n levels taking 1/n, the fills summed in single precision.
    /// </summary>
    public static List<TowerScrollDataBase> BuildTable(int[]? pTowerScrollLevels)
    {
        var aTable = new List<TowerScrollDataBase>();
        if (pTowerScrollLevels is null) return aTable;
        var aLevel = 0;
        for (var j = 0; j < pTowerScrollLevels.Length && aLevel < LevelLimit; j++)
        {
            var aLast = pTowerScrollLevels[j];
            var aShare = 1f / (aLast - aLevel + 1);
            var aStart = 0f;
            var aEnd = aShare;
            while (aLevel <= aLast)
            {
                aTable.Add(new TowerScrollDataBase(j, aStart, aEnd));
                aLevel++;
                aStart = aEnd;
                aEnd += aShare;
            }
        }
        return aTable;
    }

    /// <summary>
    /// Whether a fill end completes its section and opens the door: it is not below 1 minus the smallest float step.
    /// Sums of other section sizes than ten can end just below 1 in single precision; the shipped sections end at or
    /// above 1.
    /// </summary>
    public static bool FillsSection(float pFillEnd) => !(pFillEnd < 1f - float.Epsilon);

    // ---------------------------------------------------------------- static interface

    /// <summary>The number of sections; 0 without a table.</summary>
    public static int GetTowerSize() => Instance?.TowerScrollLevels?.Length ?? 0;

    /// <summary>The last level of section <paramref name="pTowerIx"/>; -1 outside the sections or without a table.</summary>
    public static int GetLevelFromTowerIx(int pTowerIx)
    {
        var aLevels = Instance?.TowerScrollLevels;
        if (aLevels is null || pTowerIx < 0 || pTowerIx >= aLevels.Length) return -1;
        return aLevels[pTowerIx];
    }

    /// <summary>The whole per-level list (the table's own, not a copy); null without a table.</summary>
    public static List<TowerScrollDataBase>? GetTowerScrollData() => Instance?.mTowerScrollData;

    /// <summary>A copy of level <paramref name="pLevelIx"/>'s entry; {-1, 0, 0} outside the table or without one.</summary>
    public static TowerScrollDataBase GetTowerScrollData(int pLevelIx)
    {
        var aTable = Instance?.mTowerScrollData;
        if (aTable is null || pLevelIx < 0 || pLevelIx >= aTable.Count) return new TowerScrollDataBase(-1);
        return aTable[pLevelIx];
    }
}
