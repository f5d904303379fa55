/*
 * Checks the help panel that explains a board game once per profile, from opening a page to the
 * flag its close writes to the save. ShowHelp pauses the game and opens the page, and the showing
 * state is set only about a second later; CloseHelp saves, resumes the game and lets the panel
 * fade out. The tests with the real memory board follow a level through, while those that call
 * FakeBoardGames and RunToSetup drive the panel directly, some of them reading the calls the fake
 * board received. The last test needs no level and compares the panel built at once with the one
 * built over several frames.
 */
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Minigames;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;
using Xunit;
using static Game.Minigames.MiniGameHelp;

namespace Game.Tests.Minigames;

/// <summary>
/// The tests share static state such as GameManagerNx, MemoryBoardManager.mInstance and
/// PointerRouter.Instance; one xUnit collection keeps its tests from running at the same time.
/// </summary>
[Collection("Serial")]
public sealed class HelpPanelTests
{
    private static MiniGameHelp Panel(HostRig pRig) =>
        pRig.Host.Runtime.FindObject(PanelName)!.GetComponent<MiniGameHelp>()!;

    /// <summary>
    /// Clicks through the scripted pointer at the button's current place on the screen, so the
    /// button must have come to rest before this is called.
    /// </summary>
    private static void ClickClose(HostRig pRig)
    {
        var aClose = pRig.Host.Runtime.FindObject("ButtonClose")!;
        var aView = pRig.Host.Runtime.Drawing.GetView(RenderPass.Interface);
        ((ScriptedInput)pRig.Host.Runtime.Input.Backend).Click(aView.WorldToScreen(RectTransform.Of(aClose).WorldRect.Center));
        pRig.Host.Step();
    }

    /// <summary>
    /// Reads the flags back from the saved file and not from the working save, so a flag counts
    /// only once a close has written it.
    /// </summary>
    private static bool[] SavedFlags(HostRig pRig) => FlowKit.ReadSave(pRig.Folder, FlowKit.Player)!.mHelpShownMinigame;

    [Fact]
    public void The_panel_lives_in_the_level_s_interface_under_TutorialUIElements()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        var aPanel = Panel(aRig);
        Game.Framework.SpreadBuild.FinishAll(); // the dialog and its pages come over the frames after the switch
        Assert.Equal(TutorialElementsName, aPanel.Object.Parent!.Name);
        Assert.NotNull(aPanel.Object.GetComponentInParent<Canvas>());
        // The panel's own object stays on all the time; mHelpBg is what tells whether a page is
        // open.
        Assert.False(aPanel.mHelpBg!.Object.ActiveSelf);
    }

    [Fact]
    public void A_new_profile_s_first_memory_level_opens_the_page_whose_close_saves_flag_8_and_the_next_memory_level_opens_nothing()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY), FlowKit.Level(GameTypes.MEMORY));
        var aPanel = Panel(aRig);
        // The level opens its help by itself; the test never calls ShowHelp here.
        aRig.Host.RunUntil(() => aPanel.mHelpShowing == HelpShowingState.Memory, 600);

        Assert.Equal(GameManagerNx.GameState.Paused, GameManagerNx.GetGameState());
        Assert.True(MemoryBoardManager.mInstance!.GetGameState().mIsPaused);
        Assert.False(MemoryBoardManager.CanSelect());
        Assert.True(aPanel.mMemoryGameHelp!.Object.ActiveInHierarchy);
        aRig.Host.StepSeconds(3.5f); // the title has dropped in

        ClickClose(aRig);
        aRig.Host.Step(2);
        Assert.Equal(GameManagerNx.GameState.GamePlay, GameManagerNx.GetGameState());
        Assert.True(MemoryBoardManager.CanSelect());
        var aFlags = SavedFlags(aRig);
        Assert.True(aFlags[8]);
        // Flag 8 is the only one set, so the close did not mark the other games' help as seen.
        Assert.Equal(1, aFlags.Count(static f => f));
        aRig.Host.StepSeconds(1f);
        Assert.False(aPanel.mHelpBg!.Object.ActiveSelf);

        // Play the level out through the pointer, close the win dialog, and the next memory level begins without help.
        var aBot = new MemoryBot(MemoryBoardManager.mInstance!, aRig.Host.Runtime, pSeed: 3);
        // The bot's Step returns false once it has nothing left to do, which ends the wait.
        aRig.Host.RunUntil(() => !aBot.Step(), 6000);
        aRig.Host.RunUntil(() => aRig.State == GameplayHandler.PlayHandlerState.WinDialogShowing, 600);
        // Stands in for closing the win dialog: the event alone lets the host go on to the next
        // level.
        FlowKit.Raise("WinDialogFinished", string.Empty);
        aRig.Host.RunUntil(() => aRig.State == GameplayHandler.PlayHandlerState.Play, 900);
        // Longer than the 1.3 s after which an opened page has its state, so a page opened by
        // mistake would show in the checks below.
        aRig.Host.StepSeconds(2f);

        Assert.Equal(1, GameManagerNx.GetCurrentLevel());
        Assert.Equal(HelpShowingState.None, aPanel.mHelpShowing);
        Assert.False(aPanel.mHelpBg!.Object.ActiveSelf);
        Assert.Equal(GameManagerNx.GameState.GamePlay, GameManagerNx.GetGameState());
    }

    /// <summary>
    /// Each row pairs the name given to ShowHelp with the index of its flag in mHelpShownMinigame
    /// and the state the panel takes.
    /// </summary>
    [Theory]
    [InlineData("Memory", 8, HelpShowingState.Memory)]
    [InlineData("Jigsaw", 6, HelpShowingState.Jigsaw)]
    [InlineData("Slider", 7, HelpShowingState.Slider)]
    [InlineData("PipePuzzleSimple", 9, HelpShowingState.SimplePipe)]
    public void Each_game_s_page_opens_once_and_its_close_records_that_game_s_flag(string pGame, int pFlag, HelpShowingState pState)
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        var aPanel = Panel(aRig);

        aPanel.ShowHelp(pGame);
        // The state is not set yet after 0.5 s but is after 1.3 s; closing earlier would record no
        // flag.
        aRig.Host.StepSeconds(1.3f);
        Assert.Equal(pState, aPanel.mHelpShowing);
        Assert.Equal(GameManagerNx.GameState.Paused, GameManagerNx.GetGameState());
        aPanel.CloseHelp();
        aRig.Host.Step(2);
        // The flag is saved by now, so this second call must open nothing.
        aPanel.ShowHelp(pGame);
        aRig.Host.StepSeconds(1.3f);

        var aFlags = SavedFlags(aRig);
        // Expects an array that is true at pFlag alone, for example at index 6 for the jigsaw.
        Assert.Equal(Enumerable.Range(0, aFlags.Length).Select(i => i == pFlag), aFlags);
        Assert.Equal(HelpShowingState.None, aPanel.mHelpShowing);
        Assert.Equal(GameManagerNx.GameState.GamePlay, GameManagerNx.GetGameState());
        // One pair of calls for two ShowHelp calls: the second one did not pause the board either.
        Assert.Equal(["Pause", "Resume"], aRig.Fake!.Calls);
    }

    /// <summary>
    /// The first two rows have a page but a profile that skips help; the other three have a profile
    /// that wants help but a name without a page, the empty one included.
    /// </summary>
    [Theory]
    [InlineData("Memory", true)]
    [InlineData("Slider", true)]
    [InlineData("Match3", false)]
    [InlineData("Hog", false)]
    [InlineData("", false)]
    public void A_profile_that_skips_help_and_a_name_outside_the_table_open_nothing_and_pause_nothing(string pGame, bool pSkipped)
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        // Set before ShowHelp, which has to find the choice in the working save when it is called.
        FlowKit.WorkingSave.mHelpIsSkipped = pSkipped;
        var aPanel = Panel(aRig);

        aPanel.ShowHelp(pGame);
        aRig.Host.StepSeconds(1.5f);

        Assert.False(aPanel.mHelpBg!.Object.ActiveSelf);
        Assert.Equal(HelpShowingState.None, aPanel.mHelpShowing);
        Assert.Equal(GameManagerNx.GameState.GamePlay, GameManagerNx.GetGameState());
        Assert.Empty(aRig.Fake!.Calls);
    }

    [Fact]
    public void A_close_before_the_page_s_state_is_set_saves_but_records_nothing_and_the_state_is_still_set_afterwards()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        var aPanel = Panel(aRig);
        // Saves made while the level was set up are counted first, so that only the write of the
        // close is measured below.
        var aWrites = aRig.Folder.WritesOf(FlowKit.SaveFileOf(FlowKit.Player));

        aPanel.ShowHelp("Memory");
        aRig.Host.StepSeconds(0.5f);
        aPanel.CloseHelp();
        aRig.Host.Step();

        Assert.Equal(aWrites + 1, aRig.Folder.WritesOf(FlowKit.SaveFileOf(FlowKit.Player)));
        // The flag to set is chosen by the showing state, which is still None at the close, so the
        // save is written without one.
        Assert.All(SavedFlags(aRig), Assert.False);
        Assert.Equal(GameManagerNx.GameState.GamePlay, GameManagerNx.GetGameState());
        // Now 1.3 s after ShowHelp: the delayed change of state still happens on the closed panel.
        // mHelpShowing alone therefore does not prove that a page is visible.
        aRig.Host.StepSeconds(0.8f);
        Assert.Equal(HelpShowingState.Memory, aPanel.mHelpShowing);
        Assert.False(aPanel.mHelpBg!.Object.ActiveSelf);
    }

    [Fact]
    public void From_the_close_on_the_fading_panel_lets_the_pointer_through_to_the_board()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        var aPanel = Panel(aRig);
        var aInput = (Engine.Input.ScriptedInput)aRig.Host.Runtime.Input.Backend;
        aPanel.ShowHelp("PipePuzzleSimple");
        aRig.Host.StepSeconds(1.3f);
        aInput.MoveTo(aRig.Host.Runtime.Screen.Width * 0.6f, aRig.Host.Runtime.Screen.Height * 0.5f);
        aRig.Host.Step();
        // Makes sure the open panel does catch the pointer at this point; otherwise the check
        // after the close would prove nothing.
        Assert.True(Engine.UI.PointerRouter.Instance!.IsPointerOverInterface);

        aPanel.CloseHelp();
        aRig.Host.Step(2);

        // Still fading out (on, not yet clear), but a press there now goes to the board.
        Assert.True(aPanel.mHelpBg!.Object.ActiveSelf);
        Assert.False(Engine.UI.PointerRouter.Instance!.IsPointerOverInterface);
    }

    [Fact]
    public void The_memory_page_turns_its_two_cards_up_and_back_in_a_4_s_cycle()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        var aPanel = Panel(aRig);
        aPanel.ShowHelp("Memory");
        // The times below count from the start of the card animation, not from ShowHelp.
        aRig.Host.RunUntil(() => aPanel.mAnimating, 120);
        var aCards = aPanel.mMemoryGameHelpFlips;
        var aFaces = aPanel.mMemoryCards;

        aRig.Host.StepSeconds(0.3f); // card 0 up, card 1 still down
        // A card is up when it is turned by 180 degrees and its face object is on; angle and face
        // have to change together.
        Assert.Equal((180f, true), (aCards[0]!.LocalEulerAngles.Y, aFaces[0]!.ActiveSelf));
        Assert.Equal((0f, false), (aCards[1]!.LocalEulerAngles.Y, aFaces[1]!.ActiveSelf));
        aRig.Host.StepSeconds(0.5f); // both up
        Assert.True(aFaces[0]!.ActiveSelf && aFaces[1]!.ActiveSelf);
        aRig.Host.StepSeconds(1.8f); // 2.6 s: both back down
        Assert.Equal((0f, false, 0f, false), (aCards[0]!.LocalEulerAngles.Y, aFaces[0]!.ActiveSelf, aCards[1]!.LocalEulerAngles.Y, aFaces[1]!.ActiveSelf));
        aRig.Host.StepSeconds(1.7f); // 4.3 s: the next cycle has turned card 0 again
        Assert.True(aFaces[0]!.ActiveSelf);
    }

    /// <summary>Every object under the canvas as "path: component types", depth first.</summary>
    private static List<string> Tree(SceneObject pRoot)
    {
        var aLines = new List<string>();
        void Walk(SceneObject pObject, string pPath)
        {
            aLines.Add($"{pPath}: {string.Join(",", pObject.Components.Select(static c => c.GetType().Name))} {(pObject.ActiveSelf ? "on" : "off")}");
            // Children are walked in sibling order, so two trees differ also when the same objects
            // stand in another order.
            for (var i = 0; i < pObject.ChildCount; i++) Walk(pObject.GetChild(i), pPath + "/" + pObject.GetChild(i).Name);
        }
        // The root is left out because the two canvases that are compared have different names.
        for (var i = 0; i < pRoot.ChildCount; i++) Walk(pRoot.GetChild(i), pRoot.GetChild(i).Name);
        return aLines;
    }

    [Fact]
    public void Built_a_page_a_frame_the_panel_ends_as_built_at_once_and_opening_it_early_builds_the_rest_first()
    {
        using var aHost = new Engine.Tests.Harness.TestHost();
        var aAtOnce = new SceneObject("AtOnce");
        aAtOnce.AddComponent<Canvas>();
        // Without a SpreadBuild, Build makes the whole panel before it returns; this one is the
        // model for the other.
        var aWhole = Build(aAtOnce);
        var aSpreadCanvas = new SceneObject("Spread");
        aSpreadCanvas.AddComponent<Canvas>();
        var aSpread = new SceneObject(nameof(SpreadBuild)).AddComponent<SpreadBuild>();
        var aHelp = Build(aSpreadCanvas, aSpread);

        // At first only the panel's own object, where the tutorial service looks for it.
        Assert.Equal([$"{TutorialElementsName}: RectTransform on", $"{TutorialElementsName}/{PanelName}: RectTransform,MiniGameHelp on"], Tree(aSpreadCanvas));
        Assert.Null(aHelp.mHelpBg);
        // Two frames are enough for the dialog and the memory page, but the jigsaw page is still
        // waiting in the queue.
        aHost.Step(2);
        Assert.NotNull(aHelp.mMemoryGameHelp);
        Assert.Null(aHelp.mJigsawGameHelp);

        aHelp.ShowHelp("Jigsaw"); // the rest is built before the page opens
        Assert.Equal(0, aSpread.Pending);
        Assert.Equal(Tree(aAtOnce), Tree(aSpreadCanvas));
        // Equal trees do not show that the panel's fields point to the built objects, so the
        // fields are checked as well.
        Assert.All(new object?[] { aHelp.mHelpBg, aHelp.mHelpDialogBase, aHelp.mMemoryGameHelp, aHelp.mJigsawGameHelp, aHelp.mSliderGameHelp,
            aHelp.mHelpPipePuzzleSimple, aHelp.mJigsawPiece, aHelp.mSimplePipePiece, aHelp.mMainSlider, aHelp.mSliderKey }, Assert.NotNull);
        Assert.NotNull(aWhole.mHelpPipePuzzleSimple);
    }
}
