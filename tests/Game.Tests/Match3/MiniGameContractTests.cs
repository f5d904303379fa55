/*
 * Checks a table of callbacks keyed by name and a state record with value semantics, both used
 * directly without a test host. The callbacks write to a list, so the order and number of runs can
 * be compared.
 */
using Game.Framework;
using Xunit;

namespace Game.Tests.Match3;

public sealed class MiniGameContractTests
{
    [Fact]
    public void The_latest_callback_per_name_wins_empty_names_and_null_callbacks_are_ignored_and_OnDestroy_runs_once()
    {
        var aCalls = new List<string>();
        var aActions = new MiniGameActions();
        aActions.Add(MiniGameActions.OnDestroy, () => aCalls.Add("first"));
        aActions.Add("OnDestroy", () => aCalls.Add("second"));
        aActions.Add("OnDestroy", null);
        aActions.Add("", () => aCalls.Add("empty"));
        aActions.Add(null, () => aCalls.Add("none"));
        aActions.Add("Other", () => aCalls.Add("other"));
        // Five named or unnamed adds beyond the first leave two entries: "OnDestroy", still
        // holding the second callback because the null did not replace it, and "Other".
        Assert.Equal(2, aActions.Count);

        Assert.True(aActions.RunOnDestroy());
        // The first run uses the entry up, so neither RunOnDestroy nor Run by name finds it again,
        // while "Other" stays runnable.
        Assert.False(aActions.RunOnDestroy());
        Assert.False(aActions.Run("OnDestroy"));
        Assert.True(aActions.Run("Other"));
        Assert.Equal(["second", "other"], aCalls);
    }

    [Fact]
    public void A_state_record_starts_cleared_and_travels_as_a_copy()
    {
        var aBoardState = new MiniGameState();
        Assert.Equal(default, aBoardState);
        Assert.False(aBoardState.mIsPaused || aBoardState.mIsGameStarted || aBoardState.mIsGameOver || aBoardState.mIsPlaying
            || aBoardState.mIsFinished || aBoardState.mPlayerWon);
        Assert.Equal(0, aBoardState.mMovesMade);

        aBoardState.mIsGameOver = true;
        // Assignment copies the struct, so the two writes below change only the copy.
        var aHostCopy = aBoardState;
        aHostCopy.mPlayerWon = true;
        aHostCopy.mMovesMade = 7;
        Assert.True(aBoardState.mIsGameOver);
        Assert.False(aBoardState.mPlayerWon);
        Assert.Equal(0, aBoardState.mMovesMade);
    }
}
