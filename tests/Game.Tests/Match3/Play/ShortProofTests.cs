using Game.Match3;
using Game.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Match3.Play;

/// <summary>
/// The short proof run with the suite: the first levels of both lists of the game's own set played by the bots at a
/// player's pace under their move limit and under their time limit on two seeds. The full proof over all levels and
/// more seeds is the headless host's "prove" command.
/// </summary>
[Trait("Category", "Campaign")]
public sealed class ShortProofTests(ITestOutputHelper pOutput)
{
    /// <summary>Levels 1 to this number of each list are proven.</summary>
    private const int Levels = 2;

    [Fact]
    public void The_first_levels_of_the_games_set_are_won_under_their_move_and_their_time_limit_on_both_seeds()
    {
        var aOptions = new LevelProofOptions { Set = LogoScene.LevelSetPath, Seeds = 2, Last = Levels - 1, Say = pOutput.WriteLine };

        var aReport = LevelProof.Run(aOptions);

        Assert.NotNull(aReport);
        pOutput.WriteLine(aReport.ToMarkdown());
        Assert.Equal(2 * Levels * 2, aReport.Lines.Count); // both lists, both limits
        Assert.All(aReport.Lines, static l => Assert.Equal(2, l.Runs));
        Assert.All(aReport.Plays, static p => Assert.Equal(0, p.Errors));
        // Every level meets its target, the expert ones too (the expert list's limits are set from a calibration that
        // won every level on every seed, so both seeds here are won).
        Assert.All(aReport.Lines, static l => Assert.True(l.Met, $"{l.Name} {l.Mode} was won {l.Wins} of {l.Runs} times"));
    }
}
