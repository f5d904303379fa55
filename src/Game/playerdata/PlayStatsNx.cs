namespace Game.PlayerData;

/// <summary>
/// The live numbers of the level being played, with the working copy of the current profile's save record. It belongs
/// to the game manager's current game and lives for the whole run; <see cref="PartialReset"/> readies it for a level.
/// </summary>
public sealed class PlayStatsNx
{
    /// <summary>Seconds of play of this level.</summary>
    public float mPlayTimer;

    public int mMoves;

    /// <summary>Seconds since the current chain of automatic matches began.</summary>
    public float mTimerAutoMatchTotal;

    /// <summary>Seconds left before the chain lapses (kept by a reset).</summary>
    public float mTimerAutoMatchTimeout = 2f;

    /// <summary>Automatic matches in the current chain.</summary>
    public int mAutoMatchCount;

    /// <summary>Rune count of the last match made by a swap.</summary>
    public int mSwipeMatchCount;

    public int mSwipeSpawnMatchCount;

    /// <summary>Removed runes of this level by rune id.</summary>
    public Dictionary<int, int> mRunesMatchedCount = new();

    public int mScore;
    public int mScoreMultiplier = 1;

    /// <summary>Seconds until the multiplier is halved.</summary>
    public float mScoreMultiplierTimer;

    /// <summary>Stars of the level, set when it is finished.</summary>
    public float mStars;

    /// <summary>Per goal rune id, the runes still to match or to drop.</summary>
    public Dictionary<int, int> mRunesCountToWin = new();

    /// <summary>Squares to clear, counted at the start.</summary>
    public int mSquaresFlipToWin;

    /// <summary>Size of the level's goal.</summary>
    public int mOneStarActions;

    /// <summary>Progress towards the goal.</summary>
    public int mOneStarActionsDone;

    /// <summary>Star-essence squares of the level at the start.</summary>
    public int mStarEssenceOnBoard;

    /// <summary>Star essence collected in this level.</summary>
    public int mStarEssenceObtained;

    public bool mLevelWon;

    /// <summary>True until the first won level of the run is merged (kept by a reset).</summary>
    public bool mFirstPlay = true;

    /// <summary>The working copy of the current profile's save record (kept by a reset).</summary>
    public PlayerSaveDataNx mPlrSaveData = new(string.Empty);

    /// <summary>
    /// Readies the record for a level: every number and flag back to its starting value and both maps new and empty;
    /// the chain timeout, the first-play flag and the working save copy are kept.
    /// </summary>
    public void PartialReset()
    {
        mPlayTimer = 0f;
        mMoves = 0;
        mTimerAutoMatchTotal = 0f;
        mAutoMatchCount = 0;
        mSwipeMatchCount = 0;
        mSwipeSpawnMatchCount = 0;
        mRunesMatchedCount = new Dictionary<int, int>();
        mScore = 0;
        mScoreMultiplier = 1;
        mScoreMultiplierTimer = 0f;
        mStars = 0f;
        mRunesCountToWin = new Dictionary<int, int>();
        mSquaresFlipToWin = 0;
        mOneStarActions = 0;
        mOneStarActionsDone = 0;
        mStarEssenceOnBoard = 0;
        mStarEssenceObtained = 0;
        mLevelWon = false;
    }
}
