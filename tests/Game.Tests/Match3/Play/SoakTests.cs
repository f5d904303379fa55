using Engine;
using Game.Match3;
using Game.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Match3.Play;

/// <summary>
/// The soak's short form: a few levels of the game's own set played through the real flow as one profile, with every
/// path between levels taken once (a won level going on in the same scene, the set's last level and its ending route
/// back to the menu, a level without a limit left through the pause menu); and the heap's slope as the soak fits it.
/// </summary>
[Trait("Category", "Soak")]
public sealed class SoakTests(ITestOutputHelper pOutput)
{
    private const string CleanVerdict = "errors=0 runes_lost=0 holds_unbalanced=0 pool_growth=0 heap_slope<bound saves_equal=all";

    [Fact]
    public void A_short_soak_of_the_games_set_plays_through_the_end_and_a_stopped_level_with_every_check_clean()
    {
        StaticState.ResetAll();
        var aText = GameResources.CreateStore().LoadText(LogoScene.LevelSetPath)!;
        var aCasual = LevelSetFile.Read(aText, LogoScene.LevelSetPath).mLevels0!.Length;

        // The casual list under MOVES (a new profile begins at the first level; the last leads through the ending),
        // then the first level without a limit, left through the pause menu after 10 s.
        var aEnding = SoakRun.Play(new SoakOptions
        {
            Modes = [GameLoseCondition.MOVES],
            Lists = [0],
            Last = Math.Min(aCasual, 6) - 1,
            Seed = 1,
        }, pOutput.WriteLine);
        var aStopped = SoakRun.Play(new SoakOptions
        {
            Modes = [GameLoseCondition.NONE],
            Lists = [0],
            First = 0,
            Last = 0,
            Seed = 1,
            NoneFrameCap = 600,
        }, pOutput.WriteLine);

        foreach (var aSummary in new[] { aEnding, aStopped })
        {
            pOutput.WriteLine(aSummary.TotalsLine);
            Assert.Empty(aSummary.Faults);
            Assert.Equal(CleanVerdict, aSummary.VerdictLine);
            Assert.True(aSummary.Clean);
        }
        // Every level in order, a lost one tried again at once.
        Assert.Equal(Enumerable.Range(0, Math.Min(aCasual, 6)), aEnding.Levels.Select(static l => l.Level).Distinct());
        Assert.All(aEnding.Levels.Zip(aEnding.Levels.Skip(1)), static p => Assert.True(p.First.Result == "won" ? p.Second.Level == p.First.Level + 1 : p.Second.Level == p.First.Level));
        Assert.All(aEnding.Levels, static l => Assert.Equal(GameLoseCondition.MOVES, l.Mode));
        // The set's last level, when it is played and won, comes back to the main menu through the ending's scenes.
        if (aCasual <= 6 && aEnding.Levels[^1].Result == "won") Assert.Equal("Cutscene>Credits>MainMenu", aEnding.Levels[^1].Ending);
        Assert.Equal(1, aStopped.Stopped);
        Assert.Equal("stopped", aStopped.Levels[0].Result);
        Assert.Equal("menu", aStopped.Levels[0].Scene);
        Assert.True(aStopped.Levels[0].Settles > 0, "the stopped level never came to rest");
    }

    [Fact]
    public void A_soak_of_the_board_games_plays_each_kind_in_the_level_scene_and_goes_from_a_won_board_game_into_a_hidden_object_scene()
    {
        StaticState.ResetAll();

        // The casual list's first 20 levels: slider, memory, jigsaw, pipes, then the first hidden-object level right
        // after a won pipe level, and one more.
        var aSoak = SoakRun.Play(new SoakOptions { Set = "Levels/BoardGames", Modes = [GameLoseCondition.MOVES], Lists = [0], Last = 19, Seed = 1 }, pOutput.WriteLine);

        pOutput.WriteLine(aSoak.TotalsLine);
        Assert.Empty(aSoak.Faults);
        Assert.Equal(CleanVerdict, aSoak.VerdictLine);
        Assert.Equal(20, aSoak.Levels.Count);
        Assert.All(aSoak.Levels, static l => Assert.Equal("won", l.Result));
        // After the won pipe level the host takes the game to the hidden-object scene (no error, no detour to the menu).
        Assert.NotEqual("menu", aSoak.Levels[17].Scene);
        Assert.Equal((18, 1), (aSoak.Levels[18].Level, aSoak.Levels[18].Try));
    }

    /// <summary>Heap figures per level (KB) and whether the fitted slope stays under the 64 KB bound.</summary>
    public static TheoryData<long[], bool> Heaps() => new()
    {
        // Flat after three warm-up levels that grow fast.
        { [1000, 4000, 8000, 9000, 9000, 9000, 9000, 9000, 9000], true },
        // Noise of a few KB either way.
        { [9000, 9000, 9000, 9004, 8998, 9003, 8999, 9005, 9001, 8997], true },
        // A leak of 100 KB per level.
        { [9000, 9100, 9200, 9300, 9400, 9500, 9600, 9700, 9800], false },
        // Too few levels after the warm-up to judge: not judged.
        { [9000, 9100, 9200, 9300, 9400, 9500, 9600, 9700], true },
    };

    [Theory]
    [MemberData(nameof(Heaps))]
    public void The_heap_slope_is_fitted_after_the_warm_up_and_held_to_its_bound(long[] pKb, bool pFlat)
    {
        var aLevels = pKb.Select(static k => new SoakLevel { Heap = k * 1024 }).ToList();

        var aSlope = SoakRun.HeapSlopeOf(aLevels);

        Assert.Equal(pFlat, aSlope < SoakRun.DefaultHeapSlopeBound);
    }
}
