using Engine;

namespace Game.Match3;

/// <summary>
/// The swap referee of the match-3 board: swap legality, the swap and its line test, the swap back, and the cascade
/// scan for lines that falling runes have made.
/// </summary>
public sealed class RuneSwapAndMatch : Singleton<RuneSwapAndMatch>
{
    public enum State
    {
        Normal = 0,
        Swapping = 1,
        MatchTest = 2,
        Matching = 3,
        SwappingBack = 4,
    }

    public State mState;
    public int mCounterDisables;
    public float mTimerManualMatch;

    /// <summary>The live swap referee, or null.</summary>
    public static RuneSwapAndMatch? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    public static void InitialSetup()
    {
    }

    public static bool CanSwap(SquareInfo pStartSqInfo, SquareInfo pEndSqInfo) => false;

    public static void BeginSwap(SquareInfo pSqInfo1, SquareInfo pSqInfo2)
    {
    }

    public static void ToggleAutoMatch(bool pEnable)
    {
        if (Instance is { } aReferee) aReferee.mCounterDisables += pEnable ? -1 : 1;
    }

    public static bool AutoMatchOnSpawn() => false;

    public static SquareInfo[]? FindMatchForPlayer() => null;

    public static float GetTimeSinceLastSwapMatch() => Instance?.mTimerManualMatch ?? 0f;

    public static void ResetTimeSinceLastSwapMatch()
    {
        if (Instance is { } aReferee) aReferee.mTimerManualMatch = 0f;
    }
}
