namespace Game.Match3;

/// <summary>
/// One level set, the top record of a level-set file: its name and one list of levels per difficulty. The game counts
/// a set's levels by the casual list alone.
/// </summary>
public sealed class LevelsData
{
    /// <summary>The set's display name.</summary>
    public string? mLevelSetName;

    /// <summary>The levels of difficulty 0 ("CASUAL").</summary>
    public LevelData[]? mLevels0;

    /// <summary>The levels of difficulty 1 ("EXPERT").</summary>
    public LevelData[]? mLevels1;

    /// <summary>Name "" and no lists.</summary>
    public void Reset()
    {
        mLevelSetName = string.Empty;
        mLevels0 = null;
        mLevels1 = null;
    }
}
