using Engine;
using Engine.Audio;
using Engine.Tests.Harness;
using Game.Match3;
using Game.PlayerData;
using Xunit;

namespace Game.Tests.Match3.Play;

/// <summary>
/// Play on the busiest shipped level allocates nothing once warm: swap after swap, each with its line, refill,
/// cascades, scoring, HUD count-up, sounds and rune events, whole frames with their draw lists.
/// </summary>
public sealed class BusyCascadeAllocationTests
{
    [Fact]
    public void Swaps_and_their_cascades_on_the_busiest_level_allocate_nothing_once_warm()
    {
        using var aRuntime = BusiestLevelPlay.Open();
        try
        {
            // The headless log of what was heard grows to its capacity once (the test host's, not the game's).
            if (aRuntime.Audio.Backend is HeadlessAudioBackend aHeard) aHeard.Capacity = aHeard.Capacity;
            var aSwap = new SquareInfo[2];
            var aScores = new List<int>();
            void Play()
            {
                BusiestLevelPlay.Swap(aRuntime, aSwap);
                var aStats = PlayStatsManagerNx.GetPlayStats()!;
                aScores.Add(aStats.mScore);
                // The moves and the clock go back, so that the level never ends.
                aStats.mMoves = 0;
                aStats.mPlayTimer = 10f;
            }
            aScores.Capacity = 64;
            for (var i = 0; i < 8; i++) Play();

            var aAllocated = Allocations.Least(() =>
            {
                Play();
                Play();
            });

            Assert.Equal(0, aAllocated);
            // Every swap scored: the windows measured play, not a board at rest.
            for (var i = 1; i < aScores.Count; i++) Assert.True(aScores[i] > aScores[i - 1], $"swap {i} scored nothing");
        }
        finally
        {
            StaticState.ResetAll();
        }
    }
}
