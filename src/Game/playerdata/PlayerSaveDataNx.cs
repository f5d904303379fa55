using System.Text.Json.Serialization;
using Game.Framework;
using Game.Match3;

namespace Game.PlayerData;

/// <summary>
/// One profile's save record, stored whole as that profile's save file. The fields are the file's keys, in this order.
/// <para>
/// Records are values: take a copy from <see cref="SaveGameManager.GetSaveData"/>, change it and hand it back with
/// <see cref="SaveGameManager.SetSaveData"/>. <see cref="Clone"/> gives a deep copy.
/// </para>
/// </summary>
public sealed class PlayerSaveDataNx
{
    /// <summary>One help flag per game type in <see cref="mHelpShownMinigame"/>, one counter per game type in <see cref="mMiniGameIx"/>.</summary>
    private const int GAME_TYPE_COUNT = (int)GameTypes.COUNT;

    /// <summary>Hidden-object help flags in <see cref="mHOGHelpCheck"/>.</summary>
    public const int HOG_HELP_COUNT = 3;

    public string mPlayerName;
    public int mCurLevel = -1;
    public int mCurDifficulty;
    public int mCurLossCondition;
    public List<int> mResources;
    public int mCutsceneIx;
    public bool mShowStartCutScene = true;
    public bool mShowEndCutScene;
    public bool mHelpIsSkipped;
    public bool mPlayerHasChosenLossCond;
    public List<bool> mRuneHelp;
    public List<bool> mTutorialSteps;
    public uint mRuneModifiersHelp;
    public bool mFirstMatchMade;
    public bool mMatchFailHelpCheck;
    public bool mTridentHelpCheck;
    public bool mShuffleHelpCheck;
    public bool mStartHelpFinished;
    public bool[] mHelpShownMinigame;
    public bool[] mHOGHelpCheck;
    public int mWinningCondFlipSquaresCount;
    public int mWinningCondMatchRunesCount;
    public int mWinningCondDropRunesCount;
    public List<int> mBuildingsRepairLevel;
    public List<int> mMiniGameIx;
    public int mSliderPuzzleIx;
    public int mJigsawPuzzleIx;
    public int mSimplePipeIx;
    public PlayerStatsToSave mPlayerStats;

    /// <summary>A fresh record of the profile <paramref name="pPlrName"/>: level -1, nothing earned, every flag clear but the start cutscene.</summary>
    public PlayerSaveDataNx(string pPlrName)
    {
        mPlayerName = pPlrName ?? string.Empty;
        mResources = Filled(GenDefs.RES_SIZE, 0);
        mRuneHelp = Filled(RuneIds.RUNE_NUM, false);
        mTutorialSteps = Filled(GenDefs.TUTORIAL_FLAG_SIZE, false);
        mHelpShownMinigame = new bool[GAME_TYPE_COUNT];
        mHOGHelpCheck = new bool[HOG_HELP_COUNT];
        mBuildingsRepairLevel = new List<int>();
        mMiniGameIx = Filled(GAME_TYPE_COUNT, 0);
        mPlayerStats = new PlayerStatsToSave(0);
    }

    /// <summary>The reader's constructor: a fresh record without a name, whose fields the file then overwrites (a key the file lacks keeps its default).</summary>
    [JsonConstructor]
    internal PlayerSaveDataNx() : this(string.Empty)
    {
    }

    /// <summary>
    /// A deep copy: every list, both arrays and the lifetime statistics are new objects with the same content.
    /// </summary>
    /// <exception cref="InvalidOperationException">A list, an array or the statistics record is missing (null).</exception>
    public PlayerSaveDataNx Clone()
    {
        var aCopy = (PlayerSaveDataNx)MemberwiseClone();
        aCopy.mPlayerName ??= string.Empty;
        aCopy.mResources = new List<int>(Need(mResources, nameof(mResources)));
        aCopy.mRuneHelp = new List<bool>(Need(mRuneHelp, nameof(mRuneHelp)));
        aCopy.mTutorialSteps = new List<bool>(Need(mTutorialSteps, nameof(mTutorialSteps)));
        aCopy.mHelpShownMinigame = (bool[])Need(mHelpShownMinigame, nameof(mHelpShownMinigame)).Clone();
        aCopy.mHOGHelpCheck = (bool[])Need(mHOGHelpCheck, nameof(mHOGHelpCheck)).Clone();
        aCopy.mBuildingsRepairLevel = new List<int>(Need(mBuildingsRepairLevel, nameof(mBuildingsRepairLevel)));
        aCopy.mMiniGameIx = new List<int>(Need(mMiniGameIx, nameof(mMiniGameIx)));
        aCopy.mPlayerStats = Need(mPlayerStats, nameof(mPlayerStats)).Clone();
        return aCopy;
    }

    /// <summary>
    /// A copy by value: the numbers, flags and texts (also those of the statistics) are the copy's own, the lists and
    /// arrays are still this record's. What the store hands out; a deep copy is taken when the copy is handed back.
    /// </summary>
    internal PlayerSaveDataNx ValueCopy()
    {
        var aCopy = (PlayerSaveDataNx)MemberwiseClone();
        if (mPlayerStats is not null) aCopy.mPlayerStats = mPlayerStats.ValueCopy();
        return aCopy;
    }

    /// <summary>
    /// Puts a fresh default in place of every missing (null) text, list, array, statistics record and level record, as a
    /// file written by hand or by an older version may leave them; adds the name of each mended field to
    /// <paramref name="pMended"/>. Lengths are left as they are. A list is never changed in place: a record handed
    /// out by the store shares its lists with the store's own record, which stays as it was.
    /// </summary>
    internal void MendMissing(List<string> pMended)
    {
        if (mPlayerName is null) { mPlayerName = string.Empty; pMended.Add(nameof(mPlayerName)); }
        if (mResources is null) { mResources = Filled(GenDefs.RES_SIZE, 0); pMended.Add(nameof(mResources)); }
        if (mRuneHelp is null) { mRuneHelp = Filled(RuneIds.RUNE_NUM, false); pMended.Add(nameof(mRuneHelp)); }
        if (mTutorialSteps is null) { mTutorialSteps = Filled(GenDefs.TUTORIAL_FLAG_SIZE, false); pMended.Add(nameof(mTutorialSteps)); }
        if (mHelpShownMinigame is null) { mHelpShownMinigame = new bool[GAME_TYPE_COUNT]; pMended.Add(nameof(mHelpShownMinigame)); }
        if (mHOGHelpCheck is null) { mHOGHelpCheck = new bool[HOG_HELP_COUNT]; pMended.Add(nameof(mHOGHelpCheck)); }
        if (mBuildingsRepairLevel is null) { mBuildingsRepairLevel = new List<int>(); pMended.Add(nameof(mBuildingsRepairLevel)); }
        if (mMiniGameIx is null) { mMiniGameIx = Filled(GAME_TYPE_COUNT, 0); pMended.Add(nameof(mMiniGameIx)); }
        if (mPlayerStats is null) { mPlayerStats = new PlayerStatsToSave(0); pMended.Add(nameof(mPlayerStats)); }
        else mPlayerStats.MendMissing(pMended);
    }

    /// <summary>
    /// Brings the record to what play relies on, whatever file or screen it came from: the furthest level inside the
    /// current set of <paramref name="pLevelCount"/> levels (below 0, or at or beyond the count, becomes 0; every level
    /// becomes 0 when no set is loaded and the count is -1), the difficulty and lose mode clamped into their choices, and every list repaired by <see cref="RepairLists"/>.
    /// What was repaired, beyond the level of a fresh record, is added to <paramref name="pNotes"/>.
    /// </summary>
    internal void Repair(int pLevelCount, List<string> pNotes)
    {
        if (mCurLevel < 0) mCurLevel = 0;
        if (mCurLevel >= pLevelCount)
        {
            if (pLevelCount > 0) pNotes.Add($"{nameof(mCurLevel)} {mCurLevel} is past the set's {pLevelCount} levels (0 is used)");
            mCurLevel = 0;
        }
        // A hand-edited difficulty or lose mode is brought into the choices there are (casual 0 or expert 1; moves 0,
        // time 1 or endless 2), so that no screen picks a choice past its list.
        mCurDifficulty = Clamped(mCurDifficulty, 1, nameof(mCurDifficulty), pNotes);
        mCurLossCondition = Clamped(mCurLossCondition, 2, nameof(mCurLossCondition), pNotes);
        RepairLists(pNotes);
    }

    private static int Clamped(int pValue, int pMax, string pField, List<string> pNotes)
    {
        var aValue = Math.Clamp(pValue, 0, pMax);
        if (aValue != pValue) pNotes.Add($"{pField} {pValue} is not 0 to {pMax} ({aValue} is used)");
        return aValue;
    }

    /// <summary>
    /// Mends every missing list (<see cref="MendMissing"/>) and brings each list that play indexes up to its length:
    /// 12 resources, 54 rune-help flags, 20 tutorial flags, 10 mini-game help flags and 10 game-type counters are
    /// filled up with zeros and false (what is there is kept), and hidden-object help flags fewer than 3 are replaced
    /// by 3 false flags. Longer lists stay as they are. A list that grows is replaced by a longer copy, never changed
    /// in place. What was repaired is added to <paramref name="pNotes"/>.
    /// </summary>
    internal void RepairLists(List<string> pNotes)
    {
        var aMissing = new List<string>();
        MendMissing(aMissing);
        if (aMissing.Count > 0) pNotes.Add($"no value for {string.Join(", ", aMissing)} (the defaults are used)");
        mResources = FilledUp(mResources, GenDefs.RES_SIZE, 0, nameof(mResources), pNotes);
        mRuneHelp = FilledUp(mRuneHelp, RuneIds.RUNE_NUM, false, nameof(mRuneHelp), pNotes);
        mTutorialSteps = FilledUp(mTutorialSteps, GenDefs.TUTORIAL_FLAG_SIZE, false, nameof(mTutorialSteps), pNotes);
        mMiniGameIx = FilledUp(mMiniGameIx, GAME_TYPE_COUNT, 0, nameof(mMiniGameIx), pNotes);
        if (mHelpShownMinigame.Length < GAME_TYPE_COUNT)
        {
            pNotes.Add($"{nameof(mHelpShownMinigame)} held {mHelpShownMinigame.Length} of {GAME_TYPE_COUNT} entries (filled up)");
            var aFlags = new bool[GAME_TYPE_COUNT];
            mHelpShownMinigame.CopyTo(aFlags, 0);
            mHelpShownMinigame = aFlags;
        }
        if (mHOGHelpCheck.Length < HOG_HELP_COUNT)
        {
            pNotes.Add($"{nameof(mHOGHelpCheck)} held {mHOGHelpCheck.Length} of {HOG_HELP_COUNT} entries (replaced)");
            mHOGHelpCheck = new bool[HOG_HELP_COUNT];
        }
    }

    /// <summary><paramref name="pList"/> when it holds <paramref name="pCount"/> entries or more, else a copy filled up with <paramref name="pFill"/>.</summary>
    private static List<T> FilledUp<T>(List<T> pList, int pCount, T pFill, string pField, List<string> pNotes)
    {
        if (pList.Count >= pCount) return pList;
        pNotes.Add($"{pField} held {pList.Count} of {pCount} entries (filled up)");
        var aLonger = new List<T>(pCount);
        aLonger.AddRange(pList);
        while (aLonger.Count < pCount) aLonger.Add(pFill);
        return aLonger;
    }

    internal static List<T> Filled<T>(int pCount, T pValue)
    {
        var aList = new List<T>(pCount);
        for (var i = 0; i < pCount; i++) aList.Add(pValue);
        return aList;
    }

    internal static T Need<T>(T? pValue, string pField) where T : class =>
        pValue ?? throw new InvalidOperationException($"the record's {pField} is missing (null)");
}

/// <summary>The lifetime statistics inside a save record.</summary>
public sealed class PlayerStatsToSave
{
    /// <summary>One flag per achievement id: earned. Empty in a new record; the achievement test extends it.</summary>
    public List<bool> mTrophies;

    /// <summary>One record per level index.</summary>
    public List<PlayerStatsPerLevel> mLevelStats;

    public int mCountSwipeMatches;
    public int mCountAutoMatches;
    public int mCountBombBlasted;

    /// <summary>The highest level index won (not a count).</summary>
    public int mCountLevelsCompleted;

    public int mCountMaxRunesInaSingleMatch;
    public int mCountGamesWith5MovesRemaining;
    public int mCountGoldCollected;
    public int mCountGameCompleted;
    public int mCountTownRepaired;
    public int mCountHOGCompletedWithoutHint;
    public float mTimeTotalPlayTime;
    public int mLastGameMusicIx;
    public string mLastGameMusicStr = string.Empty;
    public float mTimeSinceLastPowerUse;
    public int mTridentUsageCount;
    public int mShuffleUsageCount;
    public bool mShowGameEndingCutscene;
    public bool mWinningHelpShownThisLevel;
    public bool mWholeTowerScroll;

    /// <summary>Empty statistics; both lists reserve room for <paramref name="pNumLevels"/> entries when it is above 0.</summary>
    public PlayerStatsToSave(int pNumLevels)
    {
        mTrophies = pNumLevels > 0 ? new List<bool>(pNumLevels) : new List<bool>();
        mLevelStats = pNumLevels > 0 ? new List<PlayerStatsPerLevel>(pNumLevels) : new List<PlayerStatsPerLevel>();
    }

    [JsonConstructor]
    internal PlayerStatsToSave() : this(0)
    {
    }

    /// <summary>A deep copy (new lists, new level records).</summary>
    /// <exception cref="InvalidOperationException">A list or a level record is missing (null).</exception>
    public PlayerStatsToSave Clone()
    {
        var aTrophies = PlayerSaveDataNx.Need(mTrophies, nameof(mTrophies));
        var aLevels = PlayerSaveDataNx.Need(mLevelStats, nameof(mLevelStats));
        var aCopy = (PlayerStatsToSave)MemberwiseClone();
        aCopy.mLastGameMusicStr ??= string.Empty;
        aCopy.mTrophies = new List<bool>(Math.Max(aTrophies.Count, 0));
        aCopy.mTrophies.AddRange(aTrophies);
        aCopy.mLevelStats = new List<PlayerStatsPerLevel>(Math.Max(aTrophies.Count, aLevels.Count));
        for (var i = 0; i < aLevels.Count; i++)
        {
            aCopy.mLevelStats.Add(PlayerSaveDataNx.Need(aLevels[i], $"{nameof(mLevelStats)}[{i}]").Clone());
        }
        return aCopy;
    }

    internal PlayerStatsToSave ValueCopy() => (PlayerStatsToSave)MemberwiseClone();

    internal void MendMissing(List<string> pMended)
    {
        if (mTrophies is null) { mTrophies = new List<bool>(); pMended.Add(nameof(mTrophies)); }
        if (mLevelStats is null) { mLevelStats = new List<PlayerStatsPerLevel>(); pMended.Add(nameof(mLevelStats)); }
        if (mLastGameMusicStr is null) { mLastGameMusicStr = string.Empty; pMended.Add(nameof(mLastGameMusicStr)); }
        List<PlayerStatsPerLevel>? aMended = null;
        for (var i = 0; i < mLevelStats.Count; i++)
        {
            var aRecord = mLevelStats[i];
            if (aRecord is not null && aRecord.mAchievementStr is not null) continue;
            aMended ??= new List<PlayerStatsPerLevel>(mLevelStats);
            if (aRecord is null)
            {
                aMended[i] = new PlayerStatsPerLevel(0);
                pMended.Add($"{nameof(mLevelStats)}[{i}]");
            }
            else
            {
                aMended[i] = aRecord.Clone();
                pMended.Add($"{nameof(mLevelStats)}[{i}].{nameof(PlayerStatsPerLevel.mAchievementStr)}");
            }
        }
        // A copy with the mended records: the list handed out with a store's record is the store's own.
        if (aMended is not null) mLevelStats = aMended;
    }
}

/// <summary>One level's saved results (element i of <see cref="PlayerStatsToSave.mLevelStats"/> is level index i).</summary>
public sealed class PlayerStatsPerLevel
{
    /// <summary>Best score.</summary>
    public int mScore;

    /// <summary>Most stars.</summary>
    public int mStars;

    /// <summary>Id of the last achievement earned while this level was current.</summary>
    public int mAchievementID;

    /// <summary>That achievement's name in the language of the moment.</summary>
    public string mAchievementStr = string.Empty;

    public float mBestPlayTime;
    public float mTotalPlayTime;

    /// <summary>Moves of the last won play.</summary>
    public int mMoves;

    public int mLosses;
    public bool mPlayStartedHere;
    public int mCountSwipeMatches;
    public int mCountGoldCollected;
    public int mCountStoneCollected;
    public int mCountWoodCollected;
    public int mCountIronCollected;

    public PlayerStatsPerLevel(int pScore) => mScore = pScore;

    [JsonConstructor]
    internal PlayerStatsPerLevel() : this(0)
    {
    }

    /// <summary>A field-by-field copy.</summary>
    public PlayerStatsPerLevel Clone()
    {
        var aCopy = (PlayerStatsPerLevel)MemberwiseClone();
        aCopy.mAchievementStr ??= string.Empty;
        return aCopy;
    }
}
