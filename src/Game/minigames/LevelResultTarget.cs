using Game.Framework;
using Game.PlayerData;
using Norvex;

namespace Game.Minigames;

/// <summary>
/// Where a mini-game's result goes in the save: the current level, the running play statistics and the player's
/// statistics, and the per-level record of that level (grown on demand).
/// </summary>
internal static class LevelResultTarget
{
    /// <summary>False without a game manager or a save; false with an error line naming <paramref name="pWho"/> for a level below 0.</summary>
    public static bool TryGet(string pWho, out int pLevel, out PlayStatsNx pStats, out PlayerStatsToSave pPlayer)
    {
        pLevel = GameManagerNx.GetCurrentLevel();
        pStats = GameManagerNx.GetPlayStats()!;
        pPlayer = pStats?.mPlrSaveData?.mPlayerStats!;
        if (!GameManagerNx.IsInstantiated() || pStats is null || pPlayer is null) return false;
        if (pLevel >= 0) return true;
        GenLog.LogError($"{pWho}: the current level is {pLevel}; nothing is merged into the save.");
        return false;
    }

    /// <summary>The player's record of <paramref name="pLevel"/>, adding empty records up to it.</summary>
    public static PlayerStatsPerLevel RecordOf(PlayerStatsToSave pPlayer, int pLevel)
    {
        var aLevels = pPlayer.mLevelStats;
        while (aLevels.Count <= pLevel) aLevels.Add(new PlayerStatsPerLevel(0));
        return aLevels[pLevel];
    }
}
