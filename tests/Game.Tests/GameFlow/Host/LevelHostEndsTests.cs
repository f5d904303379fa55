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
        using var aHost = FlowKit.NewHost(pExtra: FlowKit.FixtureFile(FlowKit.Level(), FlowKit.Level(GameTypes.MEMORY), FlowKit.Level()));
        aHost.StartToMainMenu();
        GameManagerNx.LoadSaveGame();
        FlowKit.UseSet(FlowKit.FixtureSet);
        Stored(1).Refusal = "its play mode has no board";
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
        Assert.Equal(3, aHost.ErrorsContaining("its play mode has no board"));
    }
}
