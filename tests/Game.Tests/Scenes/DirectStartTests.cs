/*
 * Checks that a screen can be opened directly, without walking through the screens before it.
 * Option pairs are parsed into a DirectStartOptions, DirectStart.Opens decides which scenes
 * qualify, and DirectStart.Begin prepares the profile and level before the scene switch. The last
 * two tests build a host over an in-memory data folder, call Begin, step until the scene is active
 * and then read the static game and profile managers. What the options leave out comes from the
 * player's save or the level record.
 */
using Engine.Storage;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;

namespace Game.Tests.Scenes;

/// <summary>A screen opened directly: the services, the profile, the level and the scene asked for through the game manager.</summary>
public sealed class DirectStartTests
{
    /// <summary>
    /// A null in the third column means the option stays unset, which goes with exactly one error.
    /// Names of lose conditions match in any case and numbers work too: "timed" gives TIMED and "2"
    /// gives NONE, while "3" is refused.
    /// </summary>
    [Theory]
    [InlineData("set", "BoardGames", "Levels/BoardGames", true)]
    [InlineData("set", "Levels/FlowFixture", "Levels/FlowFixture", true)]
    [InlineData("set", "../secret", null, false)]
    [InlineData("set", "/etc/passwd", null, false)]
    [InlineData("set", "Board Games", null, false)]
    [InlineData("level", "3", "3", true)]
    [InlineData("level", "-1", null, false)]
    [InlineData("level", "two", null, false)]
    [InlineData("difficulty", "1", "1", true)]
    [InlineData("difficulty", "2", null, false)]
    [InlineData("lose", "timed", "TIMED", true)]
    [InlineData("lose", "2", "NONE", true)]
    [InlineData("lose", "3", null, false)]
    public void The_options_take_safe_values_and_refuse_the_others_with_a_reason(string pKey, string pValue, string? pTaken, bool pOk)
    {
        var aErrors = new List<string>();
        var aOptions = DirectStartOptions.From("MiniGames", [new(pKey, pValue)], aErrors);
        // The three nullable options become strings so that one expected column serves the four
        // keys; "lose" falls to the last arm.
        var aTaken = pKey switch
        {
            "set" => aOptions.LevelSet,
            "level" => aOptions.Level?.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "difficulty" => aOptions.Difficulty?.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => aOptions.LoseCondition?.ToString(),
        };
        Assert.Equal(pTaken, aTaken);
        Assert.Equal(pOk ? 0 : 1, aErrors.Count);
    }

    [Theory]
    [InlineData("MiniGames", true)]
    [InlineData("MainMenu", true)]
    [InlineData("Game", true)]
    [InlineData("Tower", true)]
    [InlineData("Logo", false)]
    [InlineData("Demo", false)]
    [InlineData("NoSuchScreen", false)]
    public void Every_screen_of_the_game_but_the_first_scene_and_the_demo_opens_directly(string pScene, bool pOpens)
    {
        using var aHost = FlowKit.NewHost();
        Assert.Equal(pOpens, DirectStart.Opens(aHost.Runtime, pScene));
    }

    [Fact]
    public void Without_a_profile_one_is_made_and_the_level_scene_is_asked_for_with_the_record_s_type_and_conditions()
    {
        var aLevel = FlowKit.Level(GameTypes.JIGSAW);
        aLevel.mLoseCond = GameLoseCondition.TIMED;
        aLevel.mWinningCond = GameWinningCondition.NONE;
        var aFolder = new MemoryDataFolder();
        // The folder starts without a player. The JIGSAW record is second in the fixture, and
        // levels count from 0, so Level = 1 below picks it.
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder, FlowKit.FixtureFile(FlowKit.Level(), aLevel));
        DirectStart.Begin(aHost.Runtime, new DirectStartOptions { Scene = MiniGamesScene.SceneName, LevelSet = FlowKit.FixtureSet, Level = 1, Difficulty = 1 });
        aHost.RunUntilScene(MiniGamesScene.SceneName, 20);

        Assert.Equal(MiniGamesScene.SceneName, aHost.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(GameManagerNx.GameState.GamePlay, GameManagerNx.GetGameState());
        Assert.Equal(DirectStart.DefaultPlayer, PlrProfileManager.GetCurrentProfile());
        // The save is read back from the folder, which shows that the new profile was written and
        // not just made current.
        Assert.NotNull(FlowKit.ReadSave(aFolder, DirectStart.DefaultPlayer));
        Assert.Equal((FlowKit.FixtureSet, 1, 1), (GameManagerNx.GetLevelFilePath(), GameManagerNx.GetCurrentLevel(), GameManagerNx.GetCurDifficulty()));
        // These three values come from the level record, since the options name neither a type nor
        // a condition.
        Assert.Equal((GameTypes.JIGSAW, GameWinningCondition.NONE, GameLoseCondition.TIMED),
            (GameManagerNx.GetGameType(), GameManagerNx.GetWinCondition(), GameManagerNx.GetLoseCondition()));
    }

    [Fact]
    public void A_returning_player_keeps_the_profile_and_the_saved_level_and_the_lose_condition_asked_for_wins()
    {
        var aFolder = new MemoryDataFolder();
        FlowKit.SeedReturningPlayer(aFolder);
        // The saved level has to be in the folder before the host starts. Index 2 is the third
        // fixture record, the one SLIDER among them, so the game type below also proves which
        // level was opened.
        var aSave = new PlayerSaveDataNx(FlowKit.Player) { mCurLevel = 2 };
        FlowKit.WriteSave(aFolder, aSave);
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder,
            FlowKit.FixtureFile(FlowKit.Level(GameTypes.MEMORY), FlowKit.Level(GameTypes.MEMORY), FlowKit.Level(GameTypes.SLIDER)));

        // Level is left out so that the saved one applies, while the lose condition given here
        // overrides what the record holds.
        DirectStart.Begin(aHost.Runtime, new DirectStartOptions { Scene = GameScene.SceneName, LevelSet = FlowKit.FixtureSet, LoseCondition = GameLoseCondition.NONE });
        aHost.RunUntilScene(GameScene.SceneName, 20);

        Assert.Equal(FlowKit.Player, PlrProfileManager.GetCurrentProfile());
        Assert.Equal((2, GameTypes.SLIDER, GameLoseCondition.NONE), (GameManagerNx.GetCurrentLevel(), GameManagerNx.GetGameType(), GameManagerNx.GetLoseCondition()));
        // The default player must not be created beside a player who already exists.
        Assert.False(PlrProfileManager.ExistsProfile(DirectStart.DefaultPlayer));
    }
}
