/*
 * Checks the hint button and the sliding panels of the hidden-object interface against the rig's
 * clock. The hint cycles through filling, ready, click and draining, after which it fills anew; a
 * click before it is ready gives only a message. The list panel and the buttons slide in when play
 * begins and out on HOGObjectsAllFound. Rigs made with pOpen false are opened inside the test, so
 * it can time the start itself.
 */
using Engine.UI;
using Game.Minigames.HiddenObject;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.HiddenObjects;

public sealed class HiddenObjectInterfaceTests
{
    private const double Frame = 1.0 / 60.0;

    private static float Y(Engine.SceneObject? pObject) => RectTransform.Of(pObject!).AnchoredPosition.Y;

    [Fact]
    public void The_hint_is_first_ready_after_120_s_and_again_about_120_6_s_after_its_click()
    {
        using var aRig = new HOGRig(pRecord: 2f, pOpen: false);
        var aOpened = aRig.Now;
        aRig.Open();
        var aHint = aRig.Hint;
        aRig.Host.RunUntil(() => aHint.mHintIsFilled, 60 * 125);
        Assert.InRange(aRig.Now - aOpened, 120.0 - Frame, 120.0 + 3 * Frame); // from the scene request, two frames before its first
        // The fill image is empty when the hint is ready; the click sets it to 1 and it drains
        // from there.
        Assert.Equal(0f, aHint.FillImage!.FillAmount);
        Assert.Same(aHint.ButtonSprites[0], ((Image)aHint.HintButton!.TargetGraphic!).Sprite);

        aHint.OnClick();
        var aClicked = aRig.Now;
        Assert.False(aHint.mHintIsFilled);
        Assert.Equal(1f, aHint.FillImage.FillAmount);
        aRig.Host.RunUntil(() => aHint.FillImage.FillAmount <= 0f, 120);
        Assert.InRange(aRig.Now - aClicked, 0.5, 0.6 + Frame); // drained in about 0.54 s (six steps of 0.1 s)
        aRig.Host.RunUntil(() => aHint.mHintIsFilled, 60 * 125);
        // The drain's six steps of 0.1 s come first and the 120 s fill after them, which makes
        // 120.6 s.
        Assert.InRange(aRig.Now - aClicked, 120.6 - Frame, 120.6 + 2 * Frame);
        aRig.Host.Step(2);
        Assert.Single(aRig.Bus.Events, static e => e.Name == "HintButtonActivated");
    }

    [Fact]
    public void A_click_while_filling_only_says_please_wait()
    {
        using var aRig = new HOGRig(pRecord: 2f);
        aRig.Host.StepSeconds(3f);
        var aHint = aRig.Hint;
        var aFill = aHint.FillImage!.FillAmount;
        aHint.OnClick();
        aRig.Host.Step(3);
        Assert.Single(aRig.Bus.Events, static e => e.Name == "HintButtonNotFilled");
        Assert.DoesNotContain("HintButtonActivated", aRig.Bus.Names);
        Assert.Contains(aRig.Bus.Events, static e => e.Name == "DisplayInfoTextTop" && (string?)e.Payload == "UI_PleaseWaitHint");
        Assert.True(aHint.mHintIsFilling);
        // The refused click must not throw away what has filled so far.
        Assert.True(aHint.FillImage.FillAmount >= aFill);
    }

    [Fact]
    public void The_panel_and_buttons_slide_in_when_play_begins_and_out_from_their_stated_values_each_time_all_is_found()
    {
        using var aRig = new HOGRig(pRecord: 2f, pOpen: false);
        aRig.Open();
        var aUi = aRig.Ui;
        Assert.Equal((-128f, 50f, 50f), (Y(aUi.mHOGListPanel), Y(aUi.mButtonHint), Y(aUi.mButtonSkip)));
        // At 0.45 s the slide has not begun; at 0.95 s it has ended.
        aRig.Host.StepSeconds(0.45f);
        Assert.Equal(-128f, Y(aUi.mHOGListPanel)); // 0.5 s delay
        aRig.Host.StepSeconds(0.5f);
        Assert.Equal((0f, -50f, -50f), (Y(aUi.mHOGListPanel), Y(aUi.mButtonHint), Y(aUi.mButtonSkip)));
        Assert.Contains("ShowHOGTutorials", aRig.Bus.Names);
        Assert.False(aUi.mFader!.ActiveSelf);

        // Moved off its place by hand: a slide that began at the current value would still be near
        // 40, outside the range checked below.
        RectTransform.Of(aUi.mHOGListPanel!).AnchoredPosition = new System.Numerics.Vector2(0f, 40f);
        FlowKit.Raise("HOGObjectsAllFound", 1.2f);
        aRig.Host.StepSeconds(1.6f + 2f / 60f);
        Assert.InRange(Y(aUi.mHOGListPanel), -25f, 0.01f); // started again from 0, not from 40
        aRig.Host.StepSeconds(0.55f);
        Assert.Equal((-128f, 50f, 50f), (Y(aUi.mHOGListPanel), Y(aUi.mButtonHint), Y(aUi.mButtonSkip)));
        FlowKit.Raise("HOGObjectsAllFound", 1.2f);
        aRig.Host.StepSeconds(1.6f + 2f / 60f);
        Assert.InRange(Y(aUi.mHOGListPanel), -25f, 0.01f); // a second time, again from its stated value
    }
}
