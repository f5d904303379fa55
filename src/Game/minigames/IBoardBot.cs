namespace Game.Minigames;

/// <summary>
/// A player stand-in for one board game: each call looks at the running board and acts for one frame through the
/// runtime's input (pointer presses, drags and releases), never by calling the board's own operations.
/// </summary>
public interface IBoardBot
{
    /// <summary>Acts for one frame; returns false once it has nothing left to do.</summary>
    bool Step();
}
