using System.Diagnostics;
using Game.Match3;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;
using Xunit;

namespace Game.Tests.Match3.Spawner;

public sealed class FirstFillCapTests
{
    /// <summary>
    /// A board of two colours never stops making lines, so its first fill never comes to rest (the set's checks refuse
    /// such a level; this one is put into the loaded set behind their back). The fill stops within the frame, says so,
    /// and the level is played with the board as it is.
    /// </summary>
    [Fact]
    public void A_first_fill_that_never_comes_to_rest_stops_within_its_frame_logs_an_error_and_play_starts()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level());
        var aLevel = LevelDataMananger.GetLevelData(FlowKit.FixtureSet, 0, 0)!;
        aLevel.mAllowedNormalRunes = [RuneIds.RUNE_001, RuneIds.RUNE_004];
        aLevel.mAllowedNormalRunePercentages = [-1f, -1f];
        aLevel.mAllowedNormalMaxCount = [-1, -1];

        var aLongest = TimeSpan.Zero;
        var aWatch = new Stopwatch();
        for (var i = 0; i < 600 && RuneSpawner.GetState() is RuneSpawner.State.None or RuneSpawner.State.Loading; i++)
        {
            aWatch.Restart();
            aRig.Host.Step();
            if (aWatch.Elapsed > aLongest) aLongest = aWatch.Elapsed;
        }

        Assert.Equal(RuneSpawner.State.WaitingForBoardAnim, RuneSpawner.GetState());
        // Unbounded, this fill ran for half a minute and took tens of thousands of runes from the pool in one frame.
        Assert.True(aLongest < TimeSpan.FromSeconds(3), $"the frame of the first fill took {aLongest.TotalMilliseconds:F0} ms");
        Assert.InRange(BoardManager._mInstance!.mRunePool.SpawnedCount, 1, 10_000);
        Assert.Equal(1, aRig.Host.ErrorsContaining("RuneSpawner.PlaceRunesAll()"));

        aRig.Host.RunUntil(() => aRig.State == GameplayHandler.PlayHandlerState.Play, 600);
        Assert.Equal(GameplayHandler.PlayHandlerState.Play, aRig.State);
        Assert.Equal(RuneSpawner.State.Playing, RuneSpawner.GetState());
        Assert.False(Match3Manager._mInstance!.GetGameState().mIsGameOver);
    }
}
