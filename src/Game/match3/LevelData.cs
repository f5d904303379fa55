using System.Text.Json.Serialization;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// One level of a level set, match-3 board or mini-game. The fields are the keys of the level-set file, in this
/// order. Mini-game levels reuse some fields: jigsaw, sliding-block and pipe levels keep their puzzle number in
/// <see cref="mPercentChanceOfSpawningModifedRunes"/>; a hidden-object level keeps its scene and record indices in
/// <see cref="mLoseVals"/>.
/// </summary>
public sealed class LevelData
{
    /// <summary>Rows of a board, top row 0.</summary>
    public const int Rows = GenDefs.LEVEL_HEIGHT;

    /// <summary>Squares in a row, left column 0.</summary>
    public const int Columns = GenDefs.LEVEL_WIDTH;

    /// <summary>Square records of a level: row-major from the top row, index = row x 19 + column.</summary>
    public const int SquareCount = Rows * Columns;

    /// <summary>The level's goal, for the statistics and the HUD (the match-3 board itself always clears all tiles).</summary>
    public GameWinningCondition mWinningCond;

    /// <summary>The level's own limit; applied only in a test play from the level editor.</summary>
    public GameLoseCondition mLoseCond;

    public GameTypes mGamePlayMode;

    /// <summary>[0]: the move limit; [1]: the time limit in seconds (hidden-object levels: scene and record indices).</summary>
    public float[]? mLoseVals;

    /// <summary>The lose value of a limit the level does not have (any negative value reads so).</summary>
    public const float NoLimit = -1f;

    /// <summary>
    /// Lose value <paramref name="pIx"/> (0 moves, 1 seconds) when the record has it as a usable number: finite and not
    /// negative. A missing or negative value means the level has no such limit (it is never lost by it).
    /// </summary>
    public bool TryGetLoseValue(int pIx, out float pValue)
    {
        var aValues = mLoseVals;
        if (aValues is not null && pIx >= 0 && pIx < aValues.Length && float.IsFinite(aValues[pIx]) && aValues[pIx] is >= 0f and < int.MaxValue)
        {
            pValue = aValues[pIx];
            return true;
        }
        pValue = 0f;
        return false;
    }

    /// <summary>Rune ids to collect for <see cref="GameWinningCondition.MATCH_RUNES"/> and <see cref="GameWinningCondition.MAKE_RUNE_FALL"/>.</summary>
    public int[]? mWinningRunes;

    /// <summary>The count to reach per entry of <see cref="mWinningRunes"/>; for a score goal [0] is the score.</summary>
    public int[]? mWinningRuneNumber;

    /// <summary>The level's rune ids (<see cref="RuneIds"/>).</summary>
    public int[]? mAllowedNormalRunes;

    /// <summary>Per entry of <see cref="mAllowedNormalRunes"/>: its spawn percentage, -1 for none.</summary>
    public float[]? mAllowedNormalRunePercentages;

    /// <summary>Per entry of <see cref="mAllowedNormalRunes"/>: the most runes of it at once, -1 for none.</summary>
    public int[]? mAllowedNormalMaxCount;

    /// <summary>Not read by the game; the editor writes { 0 }.</summary>
    public int[]? mAllowedSpecialRunes;

    /// <summary>The rune modifier bits allowed on the level, one bit value per element.</summary>
    public uint[]? mAllowedRuneModifiers;

    /// <summary>Match-3: chance in percent that a new rune carries a modifier. Jigsaw, slider, pipe: the puzzle number.</summary>
    public float mPercentChanceOfSpawningModifedRunes;

    /// <summary>Match-3: the most runes with a modifier on the board at once.</summary>
    public int mMaxModifiedRunesInPlay;

    /// <summary>The board, <see cref="SquareCount"/> squares, row-major from the top row.</summary>
    public SquareProps[]? mSquareData;

    /// <summary>The key of the level's background sprite in the resource group "Backgrounds".</summary>
    public string? mBackGroundImg;

    /// <summary>"Border0", "Border1" or "Border2" picks a border set; any other value keeps the board's default.</summary>
    public string? mBorderImgSet;

    /// <summary>
    /// Why the game refuses to play this level, as logged when its set was read; null for a playable level. A refused
    /// level keeps its place in the set (so later levels keep their numbers); it is never written to the file.
    /// </summary>
    [JsonIgnore]
    public string? Refusal;

    /// <summary>True unless the level was refused when its set was read (<see cref="Refusal"/>).</summary>
    [JsonIgnore]
    public bool IsPlayable => Refusal is null;

    public LevelData()
    {
        mLoseVals = new float[2];
    }

    /// <summary>A deep copy: every array is copied element by element; a null array stays null.</summary>
    public LevelData Clone() => new()
    {
        mWinningCond = mWinningCond,
        mLoseCond = mLoseCond,
        mGamePlayMode = mGamePlayMode,
        mLoseVals = Copy(mLoseVals),
        mWinningRunes = Copy(mWinningRunes),
        mWinningRuneNumber = Copy(mWinningRuneNumber),
        mAllowedNormalRunes = Copy(mAllowedNormalRunes),
        mAllowedNormalRunePercentages = Copy(mAllowedNormalRunePercentages),
        mAllowedNormalMaxCount = Copy(mAllowedNormalMaxCount),
        mAllowedSpecialRunes = Copy(mAllowedSpecialRunes),
        mAllowedRuneModifiers = Copy(mAllowedRuneModifiers),
        mPercentChanceOfSpawningModifedRunes = mPercentChanceOfSpawningModifedRunes,
        mMaxModifiedRunesInPlay = mMaxModifiedRunesInPlay,
        mSquareData = Copy(mSquareData),
        mBackGroundImg = mBackGroundImg,
        mBorderImgSet = mBorderImgSet,
        Refusal = Refusal,
    };

    /// <summary>The square record at (row, column), row 0 at the top.</summary>
    public ref SquareProps SquareAt(int pRow, int pColumn) => ref mSquareData![pRow * Columns + pColumn];

    private static T[]? Copy<T>(T[]? pSource) => pSource is null ? null : (T[])pSource.Clone();
}
