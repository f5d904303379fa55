using Engine;
using Game.PlayerData;

namespace Game.Match3;

/// <summary>
/// The board's calls into the parts of the match-3 game that are not written yet: the referee, the rune spawner, the
/// swap referee, the board input and the statistics manager. Each call answers as a missing service does (nothing
/// happens, or a neutral value) until the part that serves it sets its hook; when those parts exist, their static
/// operations replace these calls one by one. Tests set the hooks to stand in for them.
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

    /// <summary>The square under the pointer, as the board input sees it.</summary>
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

    internal static bool IsGamePlay() => IsGamePlayHook?.Invoke() ?? false;

    internal static LevelData? GetLevelData() => LevelDataHook?.Invoke();

    internal static void SpawnerInitialSetup() => SpawnerInitialSetupHook?.Invoke();

    internal static bool SpawnerIsPlaying() => SpawnerIsPlayingHook?.Invoke() ?? false;

    internal static void SpawnerRemoveRemainingRunes() => SpawnerRemoveRemainingRunesHook?.Invoke();

    internal static void SwapInitialSetup() => SwapInitialSetupHook?.Invoke();

    internal static PlayStatsNx? GetPlayStats() => PlayStatsHook?.Invoke();

    internal static SquareInfo GetMouseOverSquare() => MouseOverSquareHook?.Invoke() ?? SquareInfo.None;
}
