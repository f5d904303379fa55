using Engine;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The keeper of loaded level sets, one instance for the whole run (kept across scene loads). It reads level sets
/// from their text resources, keeps each under the resource path it was loaded from, and answers lookups by path,
/// difficulty and level index. Lookups return the stored records, not copies.
/// <para>
/// Every set is checked as it is read (<see cref="LevelSetFile"/>): faulty levels are repaired or refused with a
/// logged message naming the level and the field. A refused level keeps its place, so every level keeps its number,
/// and is handed out as it is: its <see cref="LevelData.Refusal"/> says why it must not be played. A playable level
/// handed out here holds what the board relies on.
/// A text that is not a level set leaves its path not loaded: null levels, name "" and count -1, also when an earlier
/// load of the same path had succeeded (that set was reset before the new text was read). A resource that is missing
/// leaves an earlier set under its path as it was.
/// </para>
/// <para>
/// <see cref="LoadLevelsSpread"/> reads a set a little each frame (<see cref="LoadUnitsPerFrame"/>), so that the
/// campaign's megabytes of text hold up no frame; every lookup, and <see cref="mLevelDataDic"/>, first finishes the
/// reads still going at once, so a caller never sees a set half read.
/// </para>
/// </summary>
public sealed class LevelDataMananger : Singleton<LevelDataMananger>
{
    /// <summary>
    /// Units of a spread read done each frame (<see cref="LevelSetFile.Reading.Step"/>): a level read (half of one
    /// of a list's first levels), or eight passed over (a campaign level's read and checks take 8 to 25 ms on the
    /// browser's interpreter, more while its code is new).
    /// </summary>
    public const int LoadUnitsPerFrame = LevelSetFile.Reading.UnitsPerLevelRead;

    private readonly Dictionary<string, LevelsData> mSets = new(StringComparer.Ordinal);
    /// <summary>
    /// Bytes of a set inflated at a spread read's step: the campaign's 10.5 MB take about 50 ms in one piece on the
    /// browser's interpreter, so a slice of this size is a few milliseconds.
    /// </summary>
    public const int InflateBytesPerFrame = 1 << 21;

    /// <summary>The reads still going, oldest first: the resource's load (null until its first step) and then the read.</summary>
    private readonly List<(string Path, Engine.Resources.ResourceLoad? Load, LevelSetFile.Reading? Reading, long Started)> mReading = new();

    /// <summary>Steps of the first read in <see cref="mReading"/> so far (its text pass begins slower, <see cref="FirstTextSteps"/>).</summary>
    private int mReadSteps;

    /// <summary>Steps at the start of a spread read that pass over fewer levels than <see cref="LoadUnitsPerFrame"/> (1, 2, 4).</summary>
    private const int FirstTextSteps = 3;

    /// <summary>The scene manager's build work as this manager's last reading step left it.</summary>
    private int mBuildWorkSeen;

    /// <summary>The loaded sets by resource path, exactly as passed to <see cref="LoadLevels"/>; reads still going are finished first.</summary>
    public Dictionary<string, LevelsData> mLevelDataDic
    {
        get
        {
            FinishLoading();
            return mSets;
        }
    }

    /// <summary>The live manager, or null.</summary>
    public static LevelDataMananger? _mInstance => Instance;

    // ---------------------------------------------------------------- static interface

    /// <summary>Loads the level set at a resource path and stores it under that path. Without a manager it logs and does nothing.</summary>
    public static void LoadLevels(string pTextFilePath)
    {
        var aManager = Instance;
        if (aManager is null)
        {
            GenLog.LogError($"{nameof(LevelDataMananger)}: no manager exists; the level set [{pTextFilePath}] is not loaded.");
            return;
        }
        aManager._LoadLevels(pTextFilePath);
    }

    /// <summary>
    /// As <see cref="LoadLevels"/>, but the set is read over the frames that follow; a lookup before it is read
    /// finishes it at once. Without a manager it logs and does nothing.
    /// </summary>
    public static void LoadLevelsSpread(string pTextFilePath)
    {
        var aManager = Instance;
        if (aManager is null)
        {
            GenLog.LogError($"{nameof(LevelDataMananger)}: no manager exists; the level set [{pTextFilePath}] is not loaded.");
            return;
        }
        aManager.BeginLoad(pTextFilePath ?? string.Empty);
    }

    /// <summary>The level of a set by difficulty (0 casual, 1 expert) and index; null when it has none.</summary>
    public static LevelData? GetLevelData(string pFilePath, int pDifficulty, int pLevelIx) =>
        Instance?._GetLevelData(pFilePath, pDifficulty, pLevelIx);

    /// <summary>The set's name; "" when no set is stored under the path.</summary>
    public static string GetLevelSetName(string pFilePath) => Instance?._GetLevelSetName(pFilePath) ?? string.Empty;

    /// <summary>The number of casual levels of the set; -1 when no set is stored under the path.</summary>
    public static int GetLevelSetNumLevels(string pFilePath) => Instance?._GetLevelSetNumLevels(pFilePath) ?? -1;

    public static LevelDataMananger? GetInstance() => Instance;

    // ---------------------------------------------------------------- instance operations

    public void _LoadLevels(string pTextFilePath)
    {
        pTextFilePath ??= string.Empty;
        var aStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        DropReads(pTextFilePath);
        if (OpenLoad(pTextFilePath, Runtime.Resources.LoadBytes(pTextFilePath)) is { } aReading) Install(pTextFilePath, aReading, aStarted, int.MaxValue);
    }

    /// <summary>
    /// Queues a spread read: the resource is fetched from the read's first step on (the campaign's bytes inflated a
    /// slice a frame, <see cref="InflateBytesPerFrame"/>), or by a lookup that finishes it before then.
    /// </summary>
    private void BeginLoad(string pTextFilePath)
    {
        DropReads(pTextFilePath);
        mReading.Add((pTextFilePath, null, null, System.Diagnostics.Stopwatch.GetTimestamp()));
    }

    /// <summary>Drops the reads of a path still going (a resource half inflated lets its stream go).</summary>
    private void DropReads(string pTextFilePath)
    {
        foreach (var aRead in mReading)
        {
            if (aRead.Path == pTextFilePath) aRead.Load?.Dispose();
        }
        mReading.RemoveAll(r => r.Path == pTextFilePath);
    }

    /// <summary>
    /// Starts reading the set at a path (a read of the same path still going was dropped by the caller): the set loaded
    /// before under it is reset. Null (logged) when the resource is missing; the earlier set then stays as it was.
    /// </summary>
    private LevelSetFile.Reading? OpenLoad(string pTextFilePath, byte[]? pBytes)
    {
        // The bytes, not a decoded text: a broken byte must reach the reader, which names the field it spoils.
        if (pBytes is not { } aBytes)
        {
            GenLog.LogError(string.Format("{0}: Failed to open [{1}]. File doesn't exist/path is wrong.", nameof(LevelDataMananger), pTextFilePath));
            return null;
        }
        if (mSets.TryGetValue(pTextFilePath, out var aOld)) aOld.Reset();
        return new LevelSetFile.Reading(aBytes, pTextFilePath);
    }

    /// <summary>
    /// Goes on with a read for up to the units given; once it is done, stores (or drops) the set and logs it, with the
    /// time from the start of the read (the bytes fetched, the records read and checked; over frames for a spread
    /// read). True when done.
    /// </summary>
    private bool Install(string pTextFilePath, LevelSetFile.Reading pReading, long pStarted, int pUnits)
    {
        try
        {
            if (!pReading.Step(pUnits)) return false;
            var aSet = pReading.Result!;
            mSets[pTextFilePath] = aSet;
            var aRefused = Refused(aSet.mLevels0!) + Refused(aSet.mLevels1!);
            var aMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(pStarted).TotalMilliseconds;
            GenLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: loaded [{1}] \"{2}\": {3} casual and {4} expert levels{5}{6}, in {7:0} ms.",
                nameof(LevelDataMananger), pTextFilePath, aSet.mLevelSetName, aSet.mLevels0!.Length, aSet.mLevels1!.Length,
                aRefused == 0 ? string.Empty : $" ({aRefused} refused)",
                pReading.Faults == 0 ? string.Empty : $", {pReading.Faults} faults logged above", aMilliseconds));
        }
        catch (Exception aEx)
        {
            mSets.Remove(pTextFilePath);
            GenLog.LogError(string.Format("{0}: Failed to open [{1}]. Exception: {2}, Stacktrace: \n{3}", nameof(LevelDataMananger),
                pTextFilePath, aEx.Message, aEx.StackTrace));
        }
        return true;
    }

    /// <summary>Finishes at once every read still going, in the order they began.</summary>
    public void FinishLoading()
    {
        while (mReading.Count > 0)
        {
            var (aPath, aLoad, aReading, aStarted) = mReading[0];
            mReading.RemoveAt(0);
            if (aReading is null)
            {
                aLoad ??= Runtime.Resources.BeginLoadBytes(aPath);
                aLoad.Step(int.MaxValue);
                aReading = OpenLoad(aPath, aLoad.Bytes);
            }
            if (aReading is not null) Install(aPath, aReading, aStarted, int.MaxValue);
        }
    }

    /// <summary>True while a set is still being read.</summary>
    public bool IsLoading => mReading.Count > 0;

    protected override void Step()
    {
        if (mReading.Count == 0) return;
        // Another part of a build was made since this manager's last step (the later services, a scene's parts): the
        // read waits a frame rather than add its time to that frame's.
        if (Runtime.Scenes.BuildWork != mBuildWorkSeen)
        {
            mBuildWorkSeen = Runtime.Scenes.BuildWork;
            return;
        }
        // One-off loading, not play: a host does not catch this frame's time up with more steps (and more reading).
        Runtime.Scenes.NoteBuildWork();
        mBuildWorkSeen = Runtime.Scenes.BuildWork;
        var (aPath, aLoad, aReading, aStarted) = mReading[0];
        if (aReading is null)
        {
            // The first steps of a read fetch the bytes, a slice a step, and do no more.
            aLoad ??= Runtime.Resources.BeginLoadBytes(aPath);
            if (!aLoad.Step(InflateBytesPerFrame))
            {
                mReading[0] = (aPath, aLoad, null, aStarted);
                return;
            }
            aReading = OpenLoad(aPath, aLoad.Bytes);
            if (aReading is null) mReading.RemoveAt(0);
            else mReading[0] = (aPath, null, aReading, aStarted);
            mReadSteps = 0;
            return;
        }
        // The text pass's first steps pass over one level, then two, then four: its code is new to the interpreter.
        var aUnits = mReadSteps < FirstTextSteps ? 1 << mReadSteps : LoadUnitsPerFrame;
        mReadSteps++;
        if (Install(aPath, aReading, aStarted, aUnits)) mReading.RemoveAt(0);
    }

    private static int Refused(LevelData[] pLevels)
    {
        var aCount = 0;
        foreach (var aLevel in pLevels)
        {
            if (!aLevel.IsPlayable) aCount++;
        }
        return aCount;
    }

    public LevelData? _GetLevelData(string pFilePath, int pDifficulty, int pLevelIx)
    {
        if (pDifficulty is not (0 or 1) || !mLevelDataDic.TryGetValue(pFilePath, out var aSet)) return null;
        var aLevels = pDifficulty == 0 ? aSet.mLevels0 : aSet.mLevels1;
        if (aLevels is not null && pLevelIx >= 0 && pLevelIx < aLevels.Length) return aLevels[pLevelIx];
        GenLog.LogError($"{nameof(LevelDataMananger)}: [{pFilePath}] has no {(pDifficulty == 0 ? "casual" : "expert")} level at index {pLevelIx} ({aLevels?.Length ?? 0} levels).");
        return null;
    }

    public string _GetLevelSetName(string pFilePath) =>
        mLevelDataDic.TryGetValue(pFilePath, out var aSet) ? aSet.mLevelSetName ?? string.Empty : string.Empty;

    public int _GetLevelSetNumLevels(string pFilePath) =>
        mLevelDataDic.TryGetValue(pFilePath, out var aSet) && aSet.mLevels0 is not null ? aSet.mLevels0.Length : -1;

    // ---------------------------------------------------------------- two fixed sample levels

    /// <summary>A sample match-3 level built in code: clear all tiles within 60 moves on a 10 x 15 covered board.</summary>
    public LevelData GenerateLevelData1() => new()
    {
        mWinningCond = GameWinningCondition.CLEAR_ALL_TILES,
        mLoseCond = GameLoseCondition.MOVES,
        mGamePlayMode = GameTypes.MATCH3,
        mLoseVals = [60, 600],
        mBackGroundImg = "sc0_village_gate",
        mBorderImgSet = "Bamboo",
        mWinningRunes = [18, 21],
        mWinningRuneNumber = [20, 40],
        mPercentChanceOfSpawningModifedRunes = 4,
        mMaxModifiedRunesInPlay = 7,
        mAllowedSpecialRunes = [1, 2],
        mAllowedNormalRunes = [18, 21, 24, 27, 39, 39, 32],
        mAllowedNormalMaxCount = [-1, -1, -1, -1, -1, -1, 6],
        mAllowedNormalRunePercentages = [-1, -1, -1, -1, -1, -1, 4],
        mAllowedRuneModifiers = [16, 4, 8, 2, 1],
        mSquareData = SampleBoard(),
    };

    /// <summary>The second sample: as the first, but a column-shifting puzzle with 100 moves and no modifiers.</summary>
    public LevelData GenerateLevelData2()
    {
        var aLevel = GenerateLevelData1();
        aLevel.mGamePlayMode = GameTypes.MATCH3_PUZZLE;
        aLevel.mLoseVals = [100, 600];
        aLevel.mAllowedSpecialRunes = [1];
        aLevel.mAllowedNormalRunes = [18, 21, 24, 27, 40, 39];
        aLevel.mAllowedNormalMaxCount = [-1, -1, -1, -1, -1, -1];
        aLevel.mAllowedNormalRunePercentages = [-1, -1, -1, -1, -1, -1];
        aLevel.mAllowedRuneModifiers = [0];
        aLevel.mPercentChanceOfSpawningModifedRunes = 0;
        aLevel.mMaxModifiedRunesInPlay = 0;
        return aLevel;
    }

    /// <summary>Rows 2 to 11 and columns 2 to 16 covered, every other square blocked; all with properties, count and rune id 0.</summary>
    private static SquareProps[] SampleBoard()
    {
        var aSquares = new SquareProps[LevelData.SquareCount];
        for (var aRow = 0; aRow < LevelData.Rows; aRow++)
        {
            for (var aColumn = 0; aColumn < LevelData.Columns; aColumn++)
            {
                var aInner = aRow is >= 2 and <= 11 && aColumn is >= 2 and <= 16;
                aSquares[aRow * LevelData.Columns + aColumn] = new SquareProps
                {
                    mSquareType = (int)(aInner ? SquareType.COVERED : SquareType.BLOCKED),
                };
            }
        }
        return aSquares;
    }
}
