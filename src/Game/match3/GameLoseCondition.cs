namespace Game.Match3;

/// <summary>A level's limit.</summary>
public enum GameLoseCondition
{
    /// <summary>A move limit, <c>mLoseVals</c>[0].</summary>
    MOVES = 0,

    /// <summary>A time limit in seconds, <c>mLoseVals</c>[1].</summary>
    TIMED = 1,

    /// <summary>No limit.</summary>
    NONE = 2,
}
