using System.Text.Json.Nodes;
using Engine;
using Engine.Resources;
using Engine.Storage;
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
        // A copy of the first set whose expert level 1 allows a single move, saved where the game reads a set first:
        // the bot loses it whatever the seed.
        var aSet = JsonNode.Parse(Game.GameResources.CreateStore().LoadText("Levels/LevelSet1.json")!)!;
        aSet["mLevels1"]![0]!["mLoseVals"]![0] = 1;
        var aOk = Headless.BotPlay.PlayDifficulty("Levels/OneMove", 1, [0, 1], 3, Headless.BotPlay.DefaultFrameCap, aOut,
            pFolder => Assert.True(pFolder.WriteText(DataFolderResourceProvider.Folder + "Levels/OneMove.json", aSet.ToJsonString()).Succeeded));
        pOutput.WriteLine(aOut.ToString());

        var aLines = aOut.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, aLines.Length);
        Assert.StartsWith("level=expert/1 result=lost ", aLines[0], StringComparison.Ordinal);
        Assert.Matches("^level=expert/2 result=(won|lost) ", aLines[1]);
        Assert.Contains(" board_left=1 ", aLines[1], StringComparison.Ordinal);
        Assert.True(aOk);
    }
}
