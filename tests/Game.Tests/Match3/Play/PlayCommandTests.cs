using Engine;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Match3.Play;

/// <summary>
/// The headless host's "play" command over a list of levels: after a lost level the game goes back to the main menu
/// and the next listed level is asked for from there; that level is the one played, never the lost one again.
/// </summary>
[Trait("Category", "Soak")]
public sealed class PlayCommandTests(ITestOutputHelper pOutput)
{
    [Fact]
    public void After_a_lost_level_the_next_listed_level_is_played_and_not_the_lost_one_again()
    {
        StaticState.ResetAll();
        var aOut = new StringWriter();
        // With seed 3 the bot loses the expert list's first level of this set (it runs out of moves).
        var aOk = Headless.BotPlay.PlayDifficulty("Levels/LevelSet1", 1, [0, 1], 3, Headless.BotPlay.DefaultFrameCap, aOut);
        pOutput.WriteLine(aOut.ToString());

        var aLines = aOut.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, aLines.Length);
        Assert.StartsWith("level=expert/1 result=lost ", aLines[0], StringComparison.Ordinal);
        Assert.Matches("^level=expert/2 result=(won|lost) ", aLines[1]);
        Assert.Contains(" board_left=1 ", aLines[1], StringComparison.Ordinal);
        Assert.True(aOk);
    }
}
