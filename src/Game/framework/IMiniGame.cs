using Game.Match3;

namespace Game.Framework;

/// <summary>
/// The contract of every board game the level host runs (match-3, memory cards, jigsaw, sliding blocks, pipe puzzle).
/// After creating a board the host reaches it only through these operations and polls <see cref="GetGameState"/>
/// once per frame.
/// </summary>
public interface IMiniGame
{
    /// <summary>
    /// Keeps a named callback; a later call with the same name replaces it; a null callback or an empty name is
    /// ignored. When the board is destroyed it first removes its own event handlers and then calls "OnDestroy", if any.
    /// </summary>
    void AddAction(string pActionType, Action pAction);

    /// <summary>A copy of the board's state record.</summary>
    MiniGameState GetGameState();

    /// <summary>Stops or resumes the board's play (input and timers).</summary>
    void TogglePause(bool pPause);

    GameTypes GetGameType();

    /// <summary>
    /// Ends the game at once, as a skipped win (true) or as a loss because the host's limit ran out (false); ignored
    /// when the game is already over. A board that decides its end itself may do nothing here.
    /// </summary>
    void EndPlay(bool pWin);
}

/// <summary>
/// The named callbacks of a board (<see cref="IMiniGame.AddAction"/>): one per name, the latest wins, null callbacks
/// and empty names are ignored. A board runs "OnDestroy" through <see cref="RunOnDestroy"/> after removing its own
/// event handlers.
/// </summary>
public sealed class MiniGameActions
{
    /// <summary>The callback the level host leaves with each board.</summary>
    public const string OnDestroy = "OnDestroy";

    private readonly Dictionary<string, Action> mActions = new(StringComparer.Ordinal);

    public int Count => mActions.Count;

    public void Add(string? pActionType, Action? pAction)
    {
        if (string.IsNullOrEmpty(pActionType) || pAction is null) return;
        mActions[pActionType] = pAction;
    }

    /// <summary>Calls the callback kept under the name; false when there is none.</summary>
    public bool Run(string pActionType)
    {
        if (!mActions.TryGetValue(pActionType, out var aAction)) return false;
        aAction();
        return true;
    }

    /// <summary>Calls "OnDestroy" once: the callback is forgotten before it runs, so a second call does nothing.</summary>
    public bool RunOnDestroy()
    {
        if (!mActions.Remove(OnDestroy, out var aAction)) return false;
        aAction();
        return true;
    }
}
