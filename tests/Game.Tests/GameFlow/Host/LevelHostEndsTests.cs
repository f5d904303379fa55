using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Norvex;
using Xunit;
using static Norvex.GameplayHandler;

namespace Game.Tests.GameFlow.Host;

/// <summary>
/// How a level ends when it cannot be played, has no limit, or is decided before its board plays. The level records
/// are changed in the loaded set, after its reader, as a set the reader let through would hand them over.
/// </summary>
public sealed class LevelHostEndsTests
{
    private static LevelData Stored(int pLevel) => LevelDataMananger.GetLevelData(FlowKit.FixtureSet, 0, pLevel)!;

    private static readonly string[] sEndEvents = ["PlaySfxPlayerWon", "PlaySfxPlayerLost", "PlayerWon", "PlayerLost", "SaveGame"];

    // ---------------------------------------------------------------- a refused level

    [Theory]
    [InlineData(false, GameScenes.MainMenu)]
    [InlineData(true, GameScenes.GameEditor)] // a test play goes back to the level editor, as after a lost level
    public void A_refused_level_plays_nothing_no_other_level_plays_under_its_number_and_the_host_leaves_as_after_a_loss(bool pTestPlay, string pScene)
    {
        using var aRig = new HostRig(GameLoseCondition.MOVES, 2,
            FlowKit.Level(pBackground: "L0"), FlowKit.Level(pBackground: "L1"), FlowKit.Level(pBackground: "L2"), FlowKit.Level(pBackground: "L3"));
        Stored(2).Refusal = "no square drops runes";
        if (pTestPlay) aRig.Host.Runtime.Preferences.SetString(GameManagerNx.EditorPlayFilePref, FlowKit.FixtureSet);
        var aFurthest = FlowKit.WorkingSave.mCurLevel;
        var aBoardSeen = false;

        aRig.Host.RunUntil(() =>
        {
            aBoardSeen |= Match3Manager._mInstance is not null;
            return aRig.Host.Runtime.Scenes.ActiveSceneName == pScene;
        }, 300);

        Assert.Equal(pScene, aRig.Host.Runtime.Scenes.ActiveSceneName);
        Assert.False(aBoardSeen);
        Assert.DoesNotContain("PlayBegins", aRig.Bus.Names);
        Assert.DoesNotContain("PlayerWon", aRig.Bus.Names);
        Assert.Equal(aFurthest, FlowKit.WorkingSave.mCurLevel);
        var aError = Assert.Single(aRig.Host.Errors(), static e => e.Contains("GameplayHandler.", StringComparison.Ordinal));
        Assert.Contains("level 2 ", aError);
        Assert.Contains("no square drops runes", aError);
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }

    [Fact]
    public void The_next_level_the_scene_loader_and_the_level_editor_s_test_play_refuse_a_refused_level_too()
    {
        // Level 1 is refused when the set is read (a play mode the level host has no board for), so every reader of
        // the file, the test play's fresh read included, finds it refused.
        using var aHost = FlowKit.NewHost(pExtra: FlowKit.FixtureFile(FlowKit.Level(), FlowKit.Level(GameTypes.MATCH3_SWIPE2), FlowKit.Level()));
        aHost.StartToMainMenu();
        GameManagerNx.LoadSaveGame();
        FlowKit.UseSet(FlowKit.FixtureSet);
        Assert.NotNull(Stored(1).Refusal);
        FlowKit.WorkingSave.mShowStartCutScene = false;
        GameManagerNx.SetGameType(GameTypes.MATCH3);

        FlowKit.WorkingSave.mCurLevel = 1;
        GameManagerNx.NextLevel();
        Assert.Equal(1, GameManagerNx.GetCurrentLevel());
        Assert.Equal(GameTypes.MATCH3, GameManagerNx.GetGameType()); // not the refused record's

        var aSwitches = new BusRecorder(aHost.Runtime, "EnqueueSceneSwitch");
        FlowKit.Raise("BeginGame", 0f);
        aHost.RunUntil(() => aSwitches.Switches.Count > 0, 10);
        Assert.Equal([GameScenes.MainMenu], aSwitches.Switches);

        Assert.False(EditorTestPlay.Begin(aHost.Runtime, FlowKit.FixtureSet, 1, 0));
        Assert.False(EditorTestPlay.IsPending(aHost.Runtime.Preferences));

        Assert.Equal(1, aHost.ErrorsContaining("GameManagerNx.NextLevel()"));
        Assert.Equal(1, aHost.ErrorsContaining("GameSceneLoader."));
        Assert.Equal(1, aHost.ErrorsContaining("EditorTestPlay.Begin()"));
        // Each of the three refusals names the reason.
        foreach (var aCaller in new[] { "GameManagerNx.NextLevel()", "GameSceneLoader.", "EditorTestPlay.Begin()" })
            Assert.Single(aHost.Errors(), e => e.Contains(aCaller, StringComparison.Ordinal) && e.Contains("has no board for", StringComparison.Ordinal));
    }

    // ---------------------------------------------------------------- a missing or negative limit

    [Theory]
    [InlineData(GameLoseCondition.MOVES, new[] { -3f, 5f })]
    [InlineData(GameLoseCondition.MOVES, new float[0])]
    [InlineData(GameLoseCondition.TIMED, new[] { 5f, -0.5f })]
    [InlineData(GameLoseCondition.TIMED, new[] { 5f })]
    public void A_board_game_without_the_limit_its_lose_condition_needs_is_never_lost_by_it_and_says_so_once(GameLoseCondition pCond, float[] pValues)
    {
        using var aRig = new HostRig(pCond, 0, FlowKit.Level(GameTypes.MEMORY));
        Stored(0).mLoseVals = pValues;
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        Assert.True(aRig.Stats.mLossThreshold < 0f, $"the statistics were given the limit {aRig.Stats.mLossThreshold}");
        aRig.Report(HostRig.Playing);
        aRig.Host.Step(10);
        Assert.Equal(PlayHandlerState.Play, aRig.State);

        aRig.Live.mMoves = 999;
        aRig.Live.mPlayTimer = 999f;
        aRig.Host.Step(30);

        Assert.Equal(PlayHandlerState.Play, aRig.State);
        Assert.Empty(aRig.Fake!.Calls);
        Assert.Equal(1, aRig.Host.ErrorsContaining("mLoseVals"));
    }

    [Fact]
    public void A_match3_level_with_a_negative_move_limit_is_played_and_its_referee_alone_says_so_once()
    {
        using var aRig = new HostRig(GameLoseCondition.MOVES, 0, FlowKit.Level());
        Stored(0).mLoseVals = [-1f, 120f];

        aRig.Host.RunUntil(() => aRig.State == PlayHandlerState.Play, 900);
        aRig.Host.Step(60);

        Assert.Equal(PlayHandlerState.Play, aRig.State);
        Assert.False(Match3Manager._mInstance!.GetGameState().mIsGameOver);
        Assert.Equal(1, aRig.Host.ErrorsContaining("mLoseVals"));
        Assert.Equal(0, aRig.Host.ErrorsContaining("GameplayHandler"));
    }

    // ---------------------------------------------------------------- decided before the board plays

    [Theory]
    [InlineData(true)] // every square blocked: nothing to clear, won on the referee's first frame
    [InlineData(false)] // a move limit of 0: lost while the board still slides in
    public void A_level_decided_before_its_board_plays_takes_the_end_route(bool pWon)
    {
        using var aRig = new HostRig(pWon ? GameLoseCondition.NONE : GameLoseCondition.MOVES, 0, FlowKit.Level());
        var aLevel = Stored(0);
        if (pWon)
        {
            for (var i = 0; i < aLevel.mSquareData!.Length; i++) aLevel.mSquareData[i] = new SquareProps(SquareType.BLOCKED);
        }
        else
        {
            aLevel.mLoseVals = [0f, 120f];
        }
        // This scene has no end-of-level fireworks to wait for.
        PlrGameSettingsManager.GetPlrSettingsData().mSkipFireworks = true;
        var aPlayed = false;

        aRig.Host.RunUntil(() =>
        {
            aPlayed |= aRig.State == PlayHandlerState.Play;
            return aRig.State is PlayHandlerState.WinDialogShowing or PlayHandlerState.LoseDialogShowing;
        }, 1200);
        aRig.Host.Step();

        Assert.False(aPlayed); // the board never got to play
        Assert.Equal(pWon ? PlayHandlerState.WinDialogShowing : PlayHandlerState.LoseDialogShowing, aRig.State);
        Assert.Equal(pWon ? ["PlaySfxPlayerWon", "PlayerWon", "SaveGame"] : ["PlaySfxPlayerLost", "PlayerLost", "SaveGame"],
            aRig.Bus.Names.Where(static n => sEndEvents.Contains(n)));
        Assert.Equal(pWon, aRig.Live.mLevelWon);
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }
}
