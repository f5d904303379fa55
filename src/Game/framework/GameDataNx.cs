using Game.Match3;
using Game.PlayerData;

namespace Norvex;

/// <summary>
/// The current game: which level of which level set is played or about to be played, at which difficulty and under
/// which conditions, and the live statistics with the working copy of the current profile's save. Screens set level,
/// difficulty and conditions before a level begins; the scene loader sets the game type; the level host reads it.
/// </summary>
public sealed class GameDataNx
{
    /// <summary>Index of the level within the set of <see cref="mLevelPath"/> at the current difficulty.</summary>
    public int mCurrentLevel;

    /// <summary>0 casual, 1 expert (selects the level list of the set).</summary>
    public int mCurrentDifficulty;

    /// <summary>The live statistics of the level; <see cref="PlayStatsNx.mPlrSaveData"/> is the working save copy.</summary>
    public PlayStatsNx mPlayStats = new();

    public GameLoseCondition mLoseCond = GameLoseCondition.NONE;
    public GameWinningCondition mWinCond = GameWinningCondition.NONE;
    public GameTypes mGameType = GameTypes.MATCH3;

    /// <summary>The resource path of the level set, the key under which the level-data manager keeps it.</summary>
    public string mLevelPath = string.Empty;
}
