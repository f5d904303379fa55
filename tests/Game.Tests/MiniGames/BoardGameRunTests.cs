/*
 * Drives whole board-game levels with a bot and checks how they end. `Start` builds a host over a
 * data folder and a `BoardGameRun` on that host's runtime. The run picks levels with `LevelsOf`,
 * plays them through the "Game" scene or the "MiniGames" scene, and gathers results and text
 * lines. The tests assert on both, so the checks must follow the play call. The move cap passed to
 * the run steers a level to a win or a loss.
 */
using Engine.Storage;
using Game.Match3;
using Game.Minigames;
using Game.Scenes;
using Game.Tests.GameFlow;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.MiniGames;

/// <summary>
/// Board-game levels played by the boards' bots through the input model, as the headless host plays them: in the
/// "Game" scene one after the other, and in the "MiniGames" scene opened directly, to its win object or lose dialog.
/// </summary>
public sealed class BoardGameRunTests(ITestOutputHelper pOutput)
{
    private const string ShippedSet = "Levels/" + "BoardGames";

    /// <summary>
    /// Without fixture levels the host is built with no fixture file, which is how the shipped set
    /// is played. The returned list fills while the run plays, because the callback captures it, so
    /// read it after playing. The caller must dispose the host.
    /// </summary>
    private (Engine.Tests.Harness.TestHost Host, BoardGameRun Run, List<string> Lines) Start(IDataFolder pFolder, params LevelData[] pFixture)
    {
        var aLines = new List<string>();
        var aHost = pFixture.Length > 0
            ? FlowKit.NewHost(pReturningPlayer: true, pFolder: pFolder, FlowKit.FixtureFile(pFixture))
            : FlowKit.NewHost(pReturningPlayer: true, pFolder: pFolder);
        return (aHost, new BoardGameRun(aHost.Runtime, pFolder, l =>
        {
            aLines.Add(l);
            pOutput.WriteLine(l);
        }), aLines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_bot_wins_every_memory_level_of_the_shipped_board_game_set(int pDifficulty)
    {
        var (aHost, aRun, _) = Start(new MemoryDataFolder());
        using var _host = aHost;
        var aLevels = aRun.LevelsOf(ShippedSet, pDifficulty, [GameTypes.MEMORY], null)!;
        Assert.NotEmpty(aLevels);

        Assert.True(aRun.PlayInGameScene(ShippedSet, pDifficulty, aLevels, 1));

        // Checked first because Assert.All passes on an empty collection.
        Assert.Equal(aLevels.Count, aRun.Results.Count);
        Assert.All(aRun.Results, r => Assert.True(r.Won, $"level {r.Level + 1} was lost"));
        Assert.Equal(0, aHost.Runtime.HookFailures);
    }

    [Fact]
    public void A_won_level_s_next_level_loads_in_the_same_scene()
    {
        var (aHost, aRun, aLines) = Start(new MemoryDataFolder(), MiniGamesRig.Level(GameTypes.MEMORY, 40f), MiniGamesRig.Level(GameTypes.MEMORY, 40f));
        using var _host = aHost;
        var aLevels = aRun.LevelsOf(FlowKit.FixtureSet, 0, [GameTypes.MEMORY], null)!;

        Assert.True(aRun.PlayInGameScene(FlowKit.FixtureSet, 0, aLevels, 2));

        Assert.Equal([true, true], aRun.Results.Select(static r => r.Won));
        // Index 1 is the second level's line, which tells how the scene was reached after the
        // first win.
        Assert.Contains("start=same-scene", aLines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_tight_move_limit_loses_the_level_to_the_lose_dialog_and_the_next_is_asked_for_from_the_menu()
    {
        var (aHost, aRun, aLines) = Start(new MemoryDataFolder(), MiniGamesRig.Level(GameTypes.MEMORY), MiniGamesRig.Level(GameTypes.MEMORY));
        using var _host = aHost;
        // The last argument caps play at 4 moves, too few for the bot to clear the board, so both
        // levels end lost.
        var aLevels = aRun.LevelsOf(FlowKit.FixtureSet, 0, [GameTypes.MEMORY], 4)!;

        Assert.True(aRun.PlayInGameScene(FlowKit.FixtureSet, 0, aLevels, 3));

        Assert.Equal([false, false], aRun.Results.Select(static r => r.Won));
        Assert.All(aLines, l => Assert.Contains("result=lost moves=4 ", l, StringComparison.Ordinal));
        Assert.Contains("start=entered", aLines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// With null moves the bot wins, with 5 it loses. The last value is the save line expected in
    /// the run's output, whose flag follows the result.
    /// </summary>
    [Theory]
    [InlineData(null, true, "\"SaveGame\" [true]")]
    [InlineData(5, false, "\"SaveGame\" [false]")]
    public void The_MiniGames_scene_plays_a_memory_level_to_its_win_object_or_lose_dialog_saves_and_leaves(int? pMoves, bool pWon, string pSave)
    {
        var aFolder = new MemoryDataFolder();
        var (aHost, aRun, aLines) = Start(aFolder);
        using var _host = aHost;

        var aOk = aRun.PlayInMiniGamesScene(new DirectStartOptions { Scene = MiniGamesScene.SceneName, LevelSet = ShippedSet, Level = 0 }, 1, pMoves);

        Assert.True(aOk);
        Assert.Equal(pWon, aRun.Results.Single().Won);
        Assert.Equal("\"EndCurrentGame\" 0.5", aRun.Left);
        Assert.Contains(pSave, aLines);
        Assert.Contains(aLines, l => l.StartsWith(pWon ? "win object: stars=3" : "lose dialog: shown", StringComparison.Ordinal));
        // Read back from the folder, so this proves the result was stored: a win gives 3 stars and
        // 0 losses, a loss 0 stars and 1 loss.
        var aRecord = FlowKit.ReadSave(aFolder, FlowKit.Player)!.mPlayerStats.mLevelStats[0];
        Assert.Equal(pWon ? (3, 0) : (0, 1), (aRecord.mStars, aRecord.mLosses));
    }
}
