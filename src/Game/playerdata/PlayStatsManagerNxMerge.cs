using Game.Framework;
using Game.Match3;
using Norvex;

namespace Game.PlayerData;

/// <summary>The merge of a finished level into the working save copy; the game manager's save step writes the copy afterwards.</summary>
public sealed partial class PlayStatsManagerNx
{
    /// <summary>Village resource slots of <see cref="PlayerSaveDataNx.mResources"/>.</summary>
    public const int ResGold = 0;
    public const int ResIron = 1;
    public const int ResWood = 2;
    public const int ResStone = 3;
    public const int ResStarEssence = 4;

    /// <summary>Material units a removed coloured rune of ids 18 to 29 brings.</summary>
    public const int MaterialPerRune = 10;

    /// <summary>More than this many seconds (in units of 20 s, so 100 s) left on a timed level counts as a margin win.</summary>
    private const float MarginTimeUnits = 5f;

    /// <summary>At least this many moves left on a move-limited level counts as a margin win.</summary>
    private const int MarginMoves = 6;

    /// <summary>Merges the won level into the working save copy (match-3 or another board game). Nothing without a manager.</summary>
    public static void CopyStatsToSaveGameOnWin() => Instance?._CopyStatsToSaveGameOnWin();

    /// <summary>Merges the lost level into the working save copy. Nothing without a manager.</summary>
    public static void CopyStatsToSaveGameOnLoss() => Instance?._CopyStatsToSaveGameOnLoss();

    public void _CopyStatsToSaveGameOnWin()
    {
        if (GameManagerNx.GetGameType() == GameTypes.MATCH3) CopyStatsToSaveGameOnWin_Match3();
        else CopyStatsToSaveGameOnWin_NonMatch3();
    }

    public void _CopyStatsToSaveGameOnLoss()
    {
        if (GameManagerNx.GetGameType() == GameTypes.MATCH3) CopyStatsToSaveGameOnLoss_Match3();
        else CopyStatsToSaveGameOnLoss_NonMatch3();
    }

    public void CopyStatsToSaveGameOnWin_Match3() => MergeWin(pMatch3: true);

    public void CopyStatsToSaveGameOnWin_NonMatch3() => MergeWin(pMatch3: false);

    public void CopyStatsToSaveGameOnLoss_Match3() => MergeLoss();

    public void CopyStatsToSaveGameOnLoss_NonMatch3() => MergeLoss();

    private void MergeWin(bool pMatch3)
    {
        if (!TryGetMergeTarget(nameof(CopyStatsToSaveGameOnWin), out var aLevelIx, out var aSave, out var aPlayer)) return;
        var aStats = mPlayStats;

        if (aLevelIx >= aPlayer.mCountLevelsCompleted) aPlayer.mCountLevelsCompleted = aLevelIx;
        aSave.mResources[ResStarEssence] += aStats.mStarEssenceObtained;
        var aRecord = LevelRecordOf(aPlayer, aLevelIx);

        int aGold = 0, aWood = 0, aStone = 0, aIron = 0;
        if (pMatch3)
        {
            for (var aId = RuneIds.RUNE_001; aId <= RuneIds.RUNE_012; aId++)
            {
                if (!aStats.mRunesMatchedCount.TryGetValue(aId, out var aCount)) continue;
                var aAmount = MaterialPerRune * aCount;
                switch (aId)
                {
                    case <= RuneIds.RUNE_003:
                        aSave.mResources[ResGold] += aAmount;
                        aGold += aAmount;
                        aPlayer.mCountGoldCollected += aAmount;
                        break;
                    case <= RuneIds.RUNE_006:
                        aSave.mResources[ResWood] += aAmount;
                        aWood += aAmount;
                        break;
                    case <= RuneIds.RUNE_009:
                        aSave.mResources[ResStone] += aAmount;
                        aStone += aAmount;
                        break;
                    default:
                        aSave.mResources[ResIron] += aAmount;
                        aIron += aAmount;
                        break;
                }
            }
        }

        var aFirst = aStats.mFirstPlay;
        aStats.mFirstPlay = false;
        var aStars = Math.Max(aRecord.mStars, (int)aStats.mStars);
        Runtime.Console.Info($"Level Stats lvl = {aLevelIx}, mstars = {aStars}");
        var aScore = Math.Max(aRecord.mScore, aStats.mScore);
        // The field keeps the longer play time: a shorter replay leaves it.
        var aBest = aRecord.mBestPlayTime <= 0.1f || aStats.mPlayTimer > aRecord.mBestPlayTime ? aStats.mPlayTimer : aRecord.mBestPlayTime;

        aRecord.mScore = aScore;
        aRecord.mStars = aStars;
        aRecord.mBestPlayTime = aBest;
        aRecord.mTotalPlayTime += aStats.mPlayTimer;
        aRecord.mMoves = aStats.mMoves;
        aRecord.mPlayStartedHere = aFirst;
        aRecord.mCountSwipeMatches += aStats.mMoves;
        if (pMatch3)
        {
            aRecord.mCountGoldCollected = aGold;
            aRecord.mCountWoodCollected = aWood;
            aRecord.mCountStoneCollected = aStone;
            aRecord.mCountIronCollected = aIron;
        }
        aPlayer.mTimeTotalPlayTime += aStats.mPlayTimer;

        if (WonWithMargin(pMatch3, aStats)) aPlayer.mCountGamesWith5MovesRemaining += 1;

        // Without a loaded set the level count is unknown (-1); then no win is taken for the last level.
        var aNumLevels = LevelDataMananger.GetLevelSetNumLevels(GameManagerNx.GetLevelFilePath());
        if (aNumLevels > 0 && aLevelIx >= aNumLevels - 1) aPlayer.mCountGameCompleted += 1;
    }

    private bool WonWithMargin(bool pMatch3, PlayStatsNx pStats)
    {
        var aLoseCond = GameManagerNx.GetLoseCondition();
        float aLimit;
        if (pMatch3)
        {
            if (aLoseCond == GameLoseCondition.NONE) return false;
            // A level without the limit its condition needs has none, so nothing is left of it (the referee, which
            // plays by that limit, has logged it).
            var aLevel = Match3Manager.GetLevelData();
            if (aLevel is null || !aLevel.TryGetLoseValue(aLoseCond == GameLoseCondition.TIMED ? 1 : 0, out aLimit)) return false;
        }
        else
        {
            aLimit = mLossThreshold;
            if (aLimit < 0f) return false;
        }
        if (aLoseCond == GameLoseCondition.TIMED) return (aLimit - pStats.mPlayTimer) / 20f > MarginTimeUnits;
        return (int)aLimit - pStats.mMoves >= MarginMoves;
    }

    private void MergeLoss()
    {
        if (!TryGetMergeTarget(nameof(CopyStatsToSaveGameOnLoss), out var aLevelIx, out _, out var aPlayer)) return;
        var aStats = mPlayStats;
        var aRecord = LevelRecordOf(aPlayer, aLevelIx);
        aRecord.mTotalPlayTime += aStats.mPlayTimer;
        aRecord.mLosses += 1;
        aPlayer.mTimeTotalPlayTime += aStats.mPlayTimer;
    }

    /// <summary>
    /// The current level index and the working save copy with its lifetime statistics, repaired where a broken copy
    /// lacks a list or holds it too short (<see cref="PlayerSaveDataNx.RepairLists"/>: a resource list of fewer than
    /// 12 slots is filled up with zeros, so no slot is indexed past its end); a repair is logged as a warning. False,
    /// and nothing merged, without a game manager or with no current level.
    /// </summary>
    private bool TryGetMergeTarget(string pCaller, out int pLevelIx, out PlayerSaveDataNx pSave, out PlayerStatsToSave pPlayer)
    {
        pLevelIx = -1;
        pSave = null!;
        pPlayer = null!;
        if (!GameManagerNx.IsInstantiated()) return false;
        pLevelIx = GameManagerNx.GetCurrentLevel();
        if (pLevelIx < 0)
        {
            GenLog.LogError($"{ClassName}.{pCaller}(): there is no current level ({pLevelIx}); the level is not merged into the save.");
            return false;
        }
        var aStats = mPlayStats;
        if (aStats.mPlrSaveData is null)
        {
            GenLog.LogError($"{ClassName}.{pCaller}(): the live statistics carry no save copy; a fresh one takes its place.");
            aStats.mPlrSaveData = new PlayerSaveDataNx(string.Empty);
        }
        pSave = aStats.mPlrSaveData;
        var aRepairs = new List<string>();
        pSave.RepairLists(aRepairs);
        if (aRepairs.Count > 0)
            GenLog.LogWarning($"{ClassName}.{pCaller}(): the save copy was repaired before the merge: {string.Join("; ", aRepairs)}.");
        pPlayer = pSave.mPlayerStats;
        return true;
    }

    /// <summary>The record of level <paramref name="pLevelIx"/>, appending empty records (score 0) up to it.</summary>
    private static PlayerStatsPerLevel LevelRecordOf(PlayerStatsToSave pPlayer, int pLevelIx)
    {
        var aLevels = pPlayer.mLevelStats;
        while (aLevels.Count <= pLevelIx) aLevels.Add(new PlayerStatsPerLevel(0));
        return aLevels[pLevelIx] ??= new PlayerStatsPerLevel(0);
    }
}
