using Engine;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Play;

/// <summary>
/// The referee's settled test keeps the answer of its walk over the runes while nothing it reads changes: frame by
/// frame through swaps, lines, refills and cascades on the busiest level, and after runes are destroyed in the middle
/// of a move, it answers as the rule does (not paused, the swap referee at rest and holding nothing, the spawner
/// holding nothing, and every rune in play at rest, Normal or CanRemove, or gone).
/// </summary>
public sealed class SettledBoardTests
{
    private static bool SettledByTheRule()
    {
        if (Match3Manager.IsPaused()) return false;
        if (RuneSwapAndMatch._mInstance is { } aSwap && (aSwap.mState != RuneSwapAndMatch.State.Normal || aSwap.mCounterDisables > 0)) return false;
        if (RuneSpawner._mInstance is { mCounterDisables: > 0 }) return false;
        return RuneSpawner.GetRunesInPlay() is not { } aRunes
            || aRunes.All(static r => r is null || !r.Alive || r.mRuneData.mState is Rune.State.Normal or Rune.State.CanRemove);
    }

    [Fact]
    public void The_settled_test_answers_as_the_rule_in_every_frame_of_play_and_after_moving_runes_are_destroyed()
    {
        using var aRuntime = BusiestLevelPlay.Open();
        try
        {
            var aReferee = Match3Manager._mInstance!;
            var aMove = new SquareInfo[2];
            var aSeen = new HashSet<bool>();
            for (var aSwap = 0; aSwap < 3; aSwap++)
            {
                Assert.True(RuneSwapAndMatch.FindMatchForPlayer(aMove));
                RuneSwapAndMatch.BeginSwap(aMove[0], aMove[1]);
                for (var aFrame = 0; aFrame < BusiestLevelPlay.FramesPerSwap; aFrame++)
                {
                    aRuntime.Step();
                    var aExpected = SettledByTheRule();
                    Assert.Equal(aExpected, aReferee.IsSettled());
                    // Asked again in the same frame: the kept answer.
                    Assert.Equal(aExpected, aReferee.IsSettled());
                    aSeen.Add(aExpected);
                }
            }
            Assert.Equal([true, false], aSeen.Order().Reverse());

            // A swap under way until only the runes hold the board up (the swap referee at rest, no hold), then every
            // rune that is not at rest destroyed at once: no state is set, the list keeps its length.
            Assert.True(RuneSwapAndMatch.FindMatchForPlayer(aMove));
            RuneSwapAndMatch.BeginSwap(aMove[0], aMove[1]);
            var aMoving = new List<Rune>();
            for (var aFrame = 0; aFrame < BusiestLevelPlay.FramesPerSwap && aMoving.Count == 0; aFrame++)
            {
                aRuntime.Step();
                if (RuneSwapAndMatch._mInstance is not { mState: RuneSwapAndMatch.State.Normal, mCounterDisables: 0 } || RuneSpawner._mInstance is { mCounterDisables: > 0 }) continue;
                aMoving.AddRange(RuneSpawner.GetRunesInPlay()!.Where(static r => r.Alive && r.mRuneData.mState is not (Rune.State.Normal or Rune.State.CanRemove)));
            }
            Assert.NotEmpty(aMoving);
            Assert.False(aReferee.IsSettled());
            foreach (var aRune in aMoving) SceneObject.Destroy(aRune.Object);
            Assert.True(SettledByTheRule());
            Assert.True(aReferee.IsSettled());
        }
        finally
        {
            StaticState.ResetAll();
        }
    }
}
