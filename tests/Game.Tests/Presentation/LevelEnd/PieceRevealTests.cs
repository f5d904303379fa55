using Game.Meta.Story;
using Game.Presentation;
using Xunit;
using static Game.Presentation.UIStoryWinDialog;

namespace Game.Tests.Presentation.LevelEnd;

/// <summary>The won dialog's statue-piece reveal with the real statue figure.</summary>
public sealed class PieceRevealTests
{
    private const float Frame = LevelEndRig.Frame;

    private static float BaseAlpha(YavraDisplayer pStatue, int pPiece) => pStatue.mYavras![pPiece].Base!.Color.A;

    [Fact]
    public void A_level_with_a_piece_shows_the_newest_piece_waits_for_the_figure_then_goes_on_to_its_story()
    {
        using var aRig = new LevelEndRig(true, LevelEndRig.Beat(0, pPiece: true), LevelEndRig.Beat(2, "XY", 0f, pPiece: true));
        aRig.Win.Show(2, 500, 0.5f, 2, -1);
        var aStatue = aRig.Win.Displayer!;
        var aDo = aRig.RunUntil(() => aRig.Win.mState == State.DisplayPieceDo);
        aRig.Host.Step(2);
        Assert.True(aRig.Win.mUIObjects[(int)UIIDs.PanelGotPieceDisplay]!.ActiveSelf);

        var aFinished = aRig.RunUntil(aStatue.IsFinished);
        // Two pieces found up to level 2: the newest is piece 1, the pieces after it stay hidden (the figure's fades
        // are not clamped, so a shown piece may stand a step above 1).
        Assert.True(BaseAlpha(aStatue, 0) >= 0.98f);
        Assert.True(BaseAlpha(aStatue, 1) >= 0.98f);
        Assert.Equal(0f, BaseAlpha(aStatue, 2));
        Assert.Single(aRig.Starts("sfx_thud_low_01"));
        // One frame and 0.25 s before the figure is asked, and its 6.5 s after its own first frame.
        Assert.Equal(Frame + 0.25 + Frame + 6.5, aFinished - aDo, 0.1);

        var aEnd = aRig.RunUntil(() => aRig.Win.mState == State.DisplayPieceEnd);
        Assert.InRange(aEnd - aFinished, 1.5 - Frame, 1.5 + 0.05 + 2 * Frame);
        Assert.Equal(State.DisplayStoryBegin, aRig.RunUntil(() => aRig.Win.mState != State.DisplayPieceEnd) > 0 ? aRig.Win.mState : State.Idle);
        Assert.Equal(0, aRig.Count(WinDialogFinishedEvent));
    }

    [Fact]
    public void A_click_during_the_reveal_only_speeds_the_statue_up_and_the_dialog_goes_on()
    {
        using var aRig = new LevelEndRig(true, LevelEndRig.Beat(0, pPiece: true));
        aRig.Win.Show(1, 500, 0.5f, 0, -1);
        var aStatue = aRig.Win.Displayer!;
        var aDo = aRig.RunUntil(() => aRig.Win.mState == State.DisplayPieceDo);
        aRig.Host.StepSeconds(1.3f);

        aRig.Win.OnClick(0);
        Assert.Equal(FastStatueTimeScale, aStatue.mTimeScale);
        var aFinished = aRig.RunUntil(aStatue.IsFinished);
        // At full speed the figure would take 6.5 s after the dialog's 0.25 s.
        Assert.InRange(aFinished - aDo, 2.0, 4.0);
        Assert.Equal(0, aRig.Count(WinDialogFinishedEvent));

        aRig.RunUntil(() => aRig.Count(WinDialogFinishedEvent) > 0);
        Assert.Equal(1, aRig.Count(WinDialogFinishedEvent));
    }

    [Theory]
    [InlineData(3, 0)] // one piece found before: the test mode asks for it again
    [InlineData(-1, -1)] // no piece found yet: piece -1, which the figure finishes at once
    public void In_test_mode_a_level_without_a_piece_still_opens_the_panel_and_asks_for_the_last_piece_found(int pPieceLevel, int pAsked)
    {
        var aBeats = pPieceLevel < 0 ? [LevelEndRig.Beat(9, pPiece: true)] : new[] { LevelEndRig.Beat(0, pPiece: true) };
        using var aRig = new LevelEndRig(true, aBeats);
        aRig.Win.mTestMode = true;
        aRig.Win.Show(1, 500, 0.5f, pPieceLevel < 0 ? 1 : pPieceLevel, -1);
        var aDo = aRig.RunUntil(() => aRig.Win.mState == State.DisplayPieceDo);
        aRig.Host.Step(2);
        Assert.True(aRig.Win.mUIObjects[(int)UIIDs.PanelGotPieceDisplay]!.ActiveSelf);

        var aEnd = aRig.RunUntil(() => aRig.Win.mState == State.DisplayPieceEnd);
        if (pAsked < 0)
        {
            // Nothing to show: one frame, 0.25 s, the figure done at once, 1.2 s and 0.3 s.
            Assert.Equal(Frame + 0.25 + 1.2 + 0.3, aEnd - aDo, 3 * Frame);
            Assert.Empty(aRig.Starts("sfx_thud_low_01"));
        }
        else
        {
            Assert.Single(aRig.Starts("sfx_thud_low_01"));
            Assert.True(aEnd - aDo > 6.5);
        }
        aRig.Host.StepSeconds(9f);
        Assert.Equal(1, aRig.Count(WinDialogFinishedEvent));
    }

    [Fact]
    public void Without_a_statue_in_the_piece_panel_the_reveal_is_left_out()
    {
        using var aRig = new LevelEndRig(true, LevelEndRig.Beat(0, pPiece: true));
        aRig.Win.Displayer!.DestroySelf();
        aRig.Host.Step();
        aRig.Win.Show(1, 500, 0.5f, 0, -1);
        aRig.RunUntil(() => aRig.Win.mState >= State.DisplayStoryEnd, 2f);
        Assert.Equal(State.DisplayStoryEnd, aRig.Win.mState);
        aRig.Host.StepSeconds(8f);
        Assert.Equal(1, aRig.Count(WinDialogFinishedEvent));
    }
}
