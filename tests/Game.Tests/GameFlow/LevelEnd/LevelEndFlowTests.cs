using System.Globalization;
using Engine;
using Game.Match3;
using Game.Meta.Story;
using Game.Presentation;
using Game.Scenes;
using Norvex;
using Xunit;
using static Game.Tests.GameFlow.LevelEnd.OnTop;

namespace Game.Tests.GameFlow.LevelEnd;

/// <summary>
/// The end of a level played by the bot on the live board of the shipped set: the win dialog's reveal and its own
/// close, the next level in the same scene with its own limit, the save file on disk, and a lost level's way back to
/// the main menu.
/// </summary>
public sealed class LevelEndFlowTests
{
    private const string ShippedSet = LogoScene.LevelSetPath;

    /// <summary>
    /// The least time from the win dialog's <c>Show</c> to its own "WinDialogFinished": the 0.6 s fade-in, 0.1 s
    /// before the score routine starts, and the routine's one frame, 0.1 s, 6 s hold, 0.5 s and 0.25 s. A statue
    /// piece and a story come on top.
    /// </summary>
    private const float LeastDialogSeconds = 0.6f + 0.1f + 6.85f;

    [Fact]
    public void The_won_first_level_shows_its_dialog_which_closes_itself_and_the_next_level_plays_in_the_same_scene()
    {
        using var aRig = new LevelEndRig(0);
        var aFirst = aRig.PlayLevel(0);
        Assert.True(aFirst.Won, aFirst.ToString());
        var aStars = (int)GameManagerNx.GetPlayStats()!.mStars;
        var aHost = aRig.Handler;
        Assert.Equal(GameplayHandler.PlayHandlerState.WinDialogShowing, aHost!.mState);
        var aShownAt = aRig.Runtime.Time.FrameCount;

        // The dialog's states, frame by frame, until it has raised "WinDialogFinished" (the run never does here).
        var aDialog = Find<UIStoryWinDialog>(aRig.Runtime) ?? throw new Xunit.Sdk.XunitException("The level scene has no win dialog.");
        Assert.True(aDialog.Object.ActiveInHierarchy, "the win dialog did not open");
        var aStates = new List<UIStoryWinDialog.State>();
        aRig.StepUntil(() =>
        {
            var aState = aDialog.mState;
            if (aStates.Count == 0 || aStates[^1] != aState) aStates.Add(aState);
            return aRig.Bus.Names.Contains("WinDialogFinished");
        }, 60 * 60, "the win dialog's own close");
        var aClosedAt = aRig.Bus.Events.First(static e => e.Name == "WinDialogFinished").Frame;
        Assert.InRange((aClosedAt - aShownAt) * FrameTime.FixedStep, LeastDialogSeconds - 0.05f, 60f);

        var aBeat = StoryInGameData.GetStoryData(0);
        if (aBeat.mPieceFound) Assert.Contains(UIStoryWinDialog.State.DisplayPieceDo, aStates);
        else Assert.DoesNotContain(UIStoryWinDialog.State.DisplayPieceDo, aStates);
        if (aBeat.mShowOnLevel != -1) Assert.Contains(UIStoryWinDialog.State.DisplayStoryDo, aStates);
        else Assert.DoesNotContain(UIStoryWinDialog.State.DisplayStoryDo, aStates);
        Assert.Contains(UIStoryWinDialog.State.ScoreAnim, aStates);
        if (aStars > 0) Assert.Contains(UIStoryWinDialog.State.StarAnim, aStates);
        else Assert.DoesNotContain(UIStoryWinDialog.State.StarAnim, aStates);

        // Level 1 in the same scene: the same host, no scene asked for after the first, and the HUD on its own limit.
        var aLevel1 = LevelDataMananger.GetLevelData(ShippedSet, 0, 1)!;
        Assert.True(aRig.Run.WaitForBoard(600), "level 1 showed no board");
        Assert.Equal(1, aRig.Run.Current!.Level);
        Assert.Same(aHost, aRig.Handler);
        Assert.Equal([GameScene.SceneName], aRig.Bus.Switches);
        Assert.Single(aRig.Bus.Events, static e => e.Name == "WinDialogFinished");
        Assert.False(aDialog.Object.ActiveInHierarchy, "the win dialog is still open on the next level");

        aRig.StepUntil(() => aRig.State == GameplayHandler.PlayHandlerState.Play, 600, "play of level 1");
        aRig.Host.Step();
        var aHud = Find<UIHud>(aRig.Runtime) ?? throw new Xunit.Sdk.XunitException("The level scene has no HUD.");
        Assert.Equal(aLevel1.mLoseVals![0], aHud.mLoseValue);
        Assert.Equal(((int)aLevel1.mLoseVals![0]).ToString(CultureInfo.InvariantCulture), aHud.mLoseConditionVal?.Text);
    }

    [Fact]
    public void After_the_won_first_level_the_save_file_on_disk_holds_the_merged_result()
    {
        using var aRig = new LevelEndRig(0);
        var aResult = aRig.PlayLevel(0);
        Assert.True(aResult.Won, aResult.ToString());
        var aLive = GameManagerNx.GetPlayStats()!;
        var (aStars, aScore) = ((int)aLive.mStars, aLive.mScore);
        // "SaveGame" comes in the delivery after the board has left.
        aRig.StepUntil(() => aRig.Bus.Names.Contains("SaveGame"), 5, "the save step");

        var aSave = aRig.SaveOnDisk() ?? throw new Xunit.Sdk.XunitException("The save file is missing or unreadable.");
        Assert.Equal(1, aSave.mCurLevel); // the furthest level moved past the won one
        Assert.False(aSave.mShowStartCutScene);
        var aRecord = aSave.mPlayerStats.mLevelStats[0];
        Assert.InRange(aRecord.mStars, 1, 3);
        Assert.Equal((aStars, aScore), (aRecord.mStars, aRecord.mScore));
        Assert.Equal(1, aSave.mMiniGameIx[(int)GameTypes.MATCH3]);
    }

    [Fact]
    public void A_lost_level_shows_the_lose_dialog_and_reaches_the_main_menu_2_5_s_after_the_board_finished()
    {
        // One move is allowed: the bot's first move ends the level before the board is cleared.
        var aLevel = FlowKit.Level(pFirstLoseValue: 1f);
        using var aRig = new LevelEndRig(0, FlowKit.FixtureFile(aLevel, aLevel.Clone()));
        var aResult = aRig.PlayLevel(0);
        Assert.False(aResult.Won, aResult.ToString());
        var aFinishedAt = aRig.Runtime.Time.FrameCount; // the host destroyed the board the frame it reported finished
        Assert.Equal(GameplayHandler.PlayHandlerState.LoseDialogShowing, aRig.State);

        var aDialog = Find<UILoseDialog>(aRig.Runtime) ?? throw new Xunit.Sdk.XunitException("The level scene has no lose dialog.");
        aRig.Host.Step();
        Assert.True(aDialog.Object.ActiveInHierarchy, "the lose dialog did not open");
        Assert.Equal(UILoseDialog.State.FadingIn, aDialog.mState);

        aRig.StepUntil(() => aRig.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600, "the main menu");
        var aSeconds = (aRig.Runtime.Time.FrameCount - aFinishedAt) * FrameTime.FixedStep;
        Assert.InRange(aSeconds, 2.5f, 2.5f + 4 * FrameTime.FixedStep);
        Assert.Equal([GameScene.SceneName, GameScenes.MainMenu], aRig.Bus.Switches);
        Assert.Equal(0, aRig.SaveOnDisk()!.mCurLevel); // a loss does not move the furthest level
    }
}
