namespace Game.Framework;

/// <summary>
/// A board game's progress as the level host reads it once per frame. A value: the host gets a copy and never
/// changes the board's own record. A new record has every flag false and no moves.
/// </summary>
public struct MiniGameState
{
    /// <summary>The board is paused.</summary>
    public bool mIsPaused;

    /// <summary>The board has started its game.</summary>
    public bool mIsGameStarted;

    /// <summary>The game is decided: won, lost or skipped.</summary>
    public bool mIsGameOver;

    /// <summary>The player can play; the host waits for it before play begins.</summary>
    public bool mIsPlaying;

    /// <summary>The board has finished its closing animation and may be destroyed.</summary>
    public bool mIsFinished;

    /// <summary>The decided game was won (a skip counts as won).</summary>
    public bool mPlayerWon;

    /// <summary>Moves made on the board.</summary>
    public int mMovesMade;
}
