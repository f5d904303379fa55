using Engine;
using Game.PlayerData;

namespace Game.Match3;

/// <summary>
/// The board's calls into the other services of the match-3 board: the referee, the rune spawner, the swap referee,
/// the board input and the statistics manager. Each call goes to that service's static operation, which answers as a
/// missing service does while its instance is absent. A test sets a hook to stand in for a service it leaves out.
/// </summary>
internal static class BoardLinks
{
    /// <summary>Whether the referee's play state is GamePlay.</summary>
    internal static Func<bool>? IsGamePlayHook;

    /// <summary>The referee's level record.</summary>
    internal static Func<LevelData?>? LevelDataHook;

    /// <summary>The spawner's set-up for a new board (its rune grid cleared, state Loading).</summary>
    internal static Action? SpawnerInitialSetupHook;

    /// <summary>Whether the spawner's state is Playing (its entry animation is over).</summary>
    internal static Func<bool>? SpawnerIsPlayingHook;

    /// <summary>The spawner's removal of its remaining runes when the board goes.</summary>
    internal static Action? SpawnerRemoveRemainingRunesHook;

    /// <summary>The swap referee's set-up for a new board.</summary>
    internal static Action? SwapInitialSetupHook;

    /// <summary>The live statistics of the level being played.</summary>
    internal static Func<PlayStatsNx?>? PlayStatsHook;

    /// <summary>
    /// The square under the pointer, as the board input sees it. A stand-in tells of every change of that square
    /// through <see cref="Square.PointerMovedOnto"/>, as the board input does, or a sleeping square would not see it.
    /// </summary>
    internal static Func<SquareInfo>? MouseOverSquareHook;

    static BoardLinks() => StaticState.Register(static () =>
    {
        IsGamePlayHook = null;
        LevelDataHook = null;
        SpawnerInitialSetupHook = null;
        SpawnerIsPlayingHook = null;
        SpawnerRemoveRemainingRunesHook = null;
        SwapInitialSetupHook = null;
        PlayStatsHook = null;
        MouseOverSquareHook = null;
    });

    internal static bool IsGamePlay() => IsGamePlayHook?.Invoke() ?? Match3Manager.GetPlayState() == Match3Manager.PlayState.GamePlay;

    internal static LevelData? GetLevelData() => LevelDataHook is null ? Match3Manager.GetLevelData() : LevelDataHook();

    internal static void SpawnerInitialSetup()
    {
        if (SpawnerInitialSetupHook is null) RuneSpawner.InitialSetup();
        else SpawnerInitialSetupHook();
    }

    internal static bool SpawnerIsPlaying() => SpawnerIsPlayingHook?.Invoke() ?? RuneSpawner.GetState() == RuneSpawner.State.Playing;

    internal static void SpawnerRemoveRemainingRunes()
    {
        if (SpawnerRemoveRemainingRunesHook is null) RuneSpawner.RemoveRemainingRunes();
        else SpawnerRemoveRemainingRunesHook();
    }

    internal static void SwapInitialSetup()
    {
        if (SwapInitialSetupHook is null) RuneSwapAndMatch.InitialSetup();
        else SwapInitialSetupHook();
    }

    internal static PlayStatsNx? GetPlayStats() => PlayStatsHook is null ? PlayStatsManagerNx.GetPlayStats() : PlayStatsHook();

    internal static SquareInfo GetMouseOverSquare() => MouseOverSquareHook?.Invoke() ?? InputHandlerNx.GetMouseOverSquare();
}
