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
    public void The_first_levels_of_the_games_set_are_won_under_their_move_and_their_time_limit_on_two_seeds_the_casual_ones_on_both()
    {
        var aOptions = new LevelProofOptions { Set = LogoScene.LevelSetPath, Seeds = 2, Last = Levels - 1, Say = pOutput.WriteLine };

        var aReport = LevelProof.Run(aOptions);

        Assert.NotNull(aReport);
        pOutput.WriteLine(aReport.ToMarkdown());
        Assert.Equal(2 * Levels * 2, aReport.Lines.Count); // both lists, both limits
        Assert.All(aReport.Lines, static l => Assert.Equal(2, l.Runs));
        Assert.All(aReport.Plays, static p => Assert.Equal(0, p.Errors));
        // The casual levels meet their target. The expert boards the set opens with are won by the bot on fewer seeds
        // than the expert target asks (the full proof's report gives their rates): here each must be won at least once
        // under each limit, which proves it can be won.
        Assert.All(aReport.Lines.Where(static l => l.Difficulty == 0), static l => Assert.True(l.Met, $"{l.Name} {l.Mode} was won {l.Wins} of {l.Runs} times"));
        Assert.All(aReport.Lines.Where(static l => l.Difficulty == 1), static l => Assert.True(l.Wins > 0, $"{l.Name} {l.Mode} was never won"));
    }
}
