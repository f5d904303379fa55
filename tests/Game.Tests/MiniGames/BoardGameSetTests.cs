/*
 * Checks the shipped board-game level set against the puzzle data it refers to. The test parses
 * the set, counts the slider and pipe puzzles in their JSON resources, then walks both difficulty
 * lists. A level other than a hidden-object one must name an existing puzzle index and carry two
 * positive limits, so shortening a puzzle list without updating the set fails here.
 */
using System.Text.Json;
using Game.Match3;
using Xunit;

namespace Game.Tests.MiniGames;

/// <summary>The shipped board-game level set: read without a fault, each game at both difficulties, puzzles that exist.</summary>
public sealed class BoardGameSetTests
{
    private const string SetPath = "Levels/BoardGames";

    [Fact]
    public void The_board_game_set_loads_without_a_fault_and_names_puzzles_the_boards_have()
    {
        var aStore = GameResources.CreateStore();
        var aSet = LevelSetFile.Read(aStore.LoadText(SetPath)!, SetPath, out var aFaults);
        Assert.Equal(0, aFaults);
        using var aSliders = JsonDocument.Parse(aStore.LoadText("SliderGameData")!);
        var aEasy = aSliders.RootElement.GetProperty("mEasySliderGames").GetArrayLength();
        var aMedium = aSliders.RootElement.GetProperty("mMediumSliderGames").GetArrayLength();
        using var aPipes = JsonDocument.Parse(aStore.LoadText("PipePuzzleSimple")!);
        var aPipePuzzles = aPipes.RootElement.GetProperty("mLevels").GetArrayLength();
        foreach (var (aLevels, aExpert) in new[] { (aSet.mLevels0!, false), (aSet.mLevels1!, true) })
        {
            // Order() sorts by enum value, so the expected list must stand in that order, whatever
            // order the levels have in the set.
            Assert.Equal([GameTypes.HOG, GameTypes.JIGSAW, GameTypes.SLIDER, GameTypes.MEMORY, GameTypes.SIMPLEPIPE], aLevels.Select(static l => l.mGamePlayMode).Distinct().Order());
            // A hidden-object level carries its scene and level record instead of a puzzle and limits (the hidden-object
            // content tests check those).
            foreach (var aLevel in aLevels.Where(static l => l.mGamePlayMode != GameTypes.HOG))
            {
                // For these levels this field holds the puzzle index, despite its name.
                var aPuzzle = (int)aLevel.mPercentChanceOfSpawningModifedRunes;
                // Valid indexes run from 0 to the count minus 1: a jigsaw allows 0 to 7, while
                // memory, which takes the default, allows 0 alone.
                var aCount = aLevel.mGamePlayMode switch
                {
                    GameTypes.JIGSAW => 8,
                    GameTypes.SLIDER => aExpert ? aMedium : aEasy,
                    GameTypes.SIMPLEPIPE => aPipePuzzles,
                    _ => 1,
                };
                Assert.InRange(aPuzzle, 0, aCount - 1);
                Assert.True(aLevel.mLoseVals![0] > 0 && aLevel.mLoseVals[1] > 0, "a level without a limit");
            }
        }
    }
}
