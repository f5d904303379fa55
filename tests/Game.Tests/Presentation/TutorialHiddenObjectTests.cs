using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Minigames.HiddenObject;
using Game.Presentation;
using Game.Tests.GameFlow;
using Game.Tests.HiddenObjects;
using Game.Scenes;
using Norvex;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>The three hidden-object tutorials in the fixture hidden-object scene, raised by its own interface.</summary>
[Collection("Serial")]
public sealed class TutorialHiddenObjectTests
{
    private const float Frame = 1f / 60f;

    private sealed class Run : IDisposable
    {
        public readonly HOGRig Rig;
        public readonly List<(double At, string Title)> Titles = new();

        public Run(float pHintRefill)
        {
            Rig = new HOGRig(pHintRefill: pHintRefill, pOpen: false);
            Rig.Host.Console.LineWritten += l =>
            {
                const string Mark = "TutorialScript: balloon \"";
                var aAt = l.Text.IndexOf(Mark, StringComparison.Ordinal);
                if (aAt >= 0) Titles.Add((Rig.Now, l.Text[(aAt + Mark.Length)..l.Text.IndexOf('"', aAt + Mark.Length)]));
            };
            Rig.Open();
        }

        public TutorialScript Service => TutorialScript._mInstance!;
        public SceneObject Elements => Rig.Host.Runtime.FindObject(HiddenObjectScene.CanvasName)!.Find("TutorialUIElements")!;
        public SceneObject Balloon => Elements.GetChild(0);
        public bool[] Working => GameManagerNx.GetPlayStats()!.mPlrSaveData.mHOGHelpCheck;
        public bool[] Saved => FlowKit.ReadSave(Rig.Folder, FlowKit.Player)!.mHOGHelpCheck;

        public double RunUntilTitle(string pTitle, int pFrames = 60 * 30)
        {
            Rig.Host.RunUntil(() => Titles.Any(t => t.Title == pTitle), pFrames);
            return Titles.First(t => t.Title == pTitle).At;
        }

        /// <summary>A "Fire1" press (left button) in a corner where nothing is to be found, seen by the next frame.</summary>
        public void Fire1() => Rig.Pointer.Click(new Vector2(2f, 2f));

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_list_balloon_stays_2_s_then_closes_on_Fire1_the_object_balloon_times_out_at_6_s_and_the_hint_waits_for_the_charge()
    {
        using var aRun = new Run(pHintRefill: 25f);
        var aService = aRun.Service;
        Assert.True(aService.mTutorialScenes[TutorialScript.TutorialType.HOG]);
        var aList = aRun.RunUntilTitle("TUT_HOGList");
        Assert.True(aRun.Balloon.ActiveSelf);
        Assert.True(aService.mTutPanelShowing);
        Assert.True(aRun.Working[0]); // set before the balloon shows

        // A press within the first 2 s is ignored; one after them closes the balloon and saves.
        aRun.Rig.Host.StepSeconds(1.5f);
        aRun.Fire1();
        aRun.Rig.Host.Step();
        Assert.True(aService.mTutPanelShowing);
        aRun.Rig.Host.StepSeconds(0.6f);
        aRun.Fire1();
        aRun.Rig.Host.Step();
        Assert.False(aService.mTutPanelShowing);
        var aClosed = aRun.Rig.Now;
        aRun.Rig.Host.StepSeconds(0.15f); // its 0.1 s fade-out
        Assert.False(aRun.Balloon.ActiveSelf);
        Assert.Equal([true, false, false], aRun.Saved);

        // 1 s later the object tutorial; left alone it closes 6 s after it showed.
        var aObject = aRun.RunUntilTitle("TUT_HOGObject");
        Assert.InRange(aObject - aClosed, 1.0 - 2.5 * Frame, 1.0 + 2.5 * Frame);
        aRun.Rig.Host.RunUntil(() => !aService.mTutPanelShowing, 60 * 8);
        Assert.InRange(aRun.Rig.Now - aObject, 6.0 - 2.5 * Frame, 6.0 + 2.5 * Frame);
        Assert.Equal([true, true, false], aRun.Saved);

        // The hint tutorial's flag is set at once, its balloon only once the button is charged.
        aRun.Rig.Host.Step(2);
        Assert.True(aRun.Working[2]);
        Assert.False(aRun.Rig.Hint.mHintIsFilled);
        Assert.DoesNotContain(aRun.Titles, t => t.Title == "TUT_HOGHint");
        aRun.Rig.Host.RunUntil(() => aRun.Rig.Hint.mHintIsFilled, 60 * 30);
        aRun.Rig.Host.Step(2);
        Assert.Equal(["TUT_HOGList", "TUT_HOGObject", "TUT_HOGHint"], aRun.Titles.Select(t => t.Title).ToArray());
        Assert.True(aService.mTutPanelShowing);
        Assert.Empty(aRun.Rig.Host.Errors());
        Assert.True(aObject > aList);
    }

    [Fact]
    public void The_three_balloons_stand_beside_their_pointers_on_the_side_the_arrow_points_from()
    {
        using var aRun = new Run(pHintRefill: 0.5f);
        var aRuntime = aRun.Rig.Host.Runtime;
        var aCamera = aRuntime.Drawing.MainCamera;
        var aGap = aCamera is not null && aCamera.Aspect > 1.5f ? 32f * aCamera.Aspect : 0f;
        var aUi = aRun.Rig.Ui;
        var aPointer = aRun.Elements.Find("Indicator")!;
        // The list's down arrow at the pointer's first size (scale 1): its sprite's half size.
        var aHalf = aRun.Service.DownArrow!.Size / 2f;
        var aBalloonHalf = RectTransform.Of(aRun.Balloon).Rect.Size / 2f;

        // List: the panel's anchored position through its own transform; a down arrow above it, the balloon on top.
        aRun.RunUntilTitle("TUT_HOGList");
        var aListRect = RectTransform.Of(aUi.mHOGListPanel!);
        var aListPos = aUi.mHOGListPanel!.TransformPoint(aListRect.AnchoredPosition);
        var aP = aListPos + new Vector2(0f, 2f * aHalf.Y);
        AssertOn(aRun, aP, aPointer);
        AssertOn(aRun, aP + new Vector2(0f, aGap + aBalloonHalf.Y), aRun.Balloon);
        aRun.Rig.Host.StepSeconds(2.1f);
        aRun.Fire1();
        aRun.Rig.Host.Step();

        // Object: the banner object; a right arrow to its left (by its shift of 2 half sizes, the pointer's size as the
        // last tutorial left it), the balloon on the left of the pointer.
        aRun.RunUntilTitle("TUT_HOGObject");
        var aBanner = aRuntime.FindObject("SceneObjBanner")!.Position;
        var aPo = OnWorld(aRun, Centre(aPointer));
        Assert.Equal(aBanner.Y, aPo.Y, 1);
        Assert.True(aPo.X < aBanner.X - 30f);
        AssertOn(aRun, aPo - new Vector2(aGap + aBalloonHalf.X, 0f), aRun.Balloon);
        aRun.Rig.Host.StepSeconds(2.1f);
        aRun.Fire1();
        aRun.Rig.Host.Step();

        // Hint: 48 units left of the button's pivot; an up arrow below it, the balloon below the pointer and 48 further left.
        aRun.RunUntilTitle("TUT_HOGHint");
        var aHintObject = aUi.mButtonHint!;
        var aHintPos = aHintObject.TransformPoint(RectTransform.Of(aHintObject).Pivot) - new Vector2(48f, 0f);
        var aPh = Centre(aPointer);
        var aPhWorld = OnWorld(aRun, aPh);
        Assert.Equal(aHintPos.X, aPhWorld.X, 1);
        Assert.True(aPhWorld.Y < aHintPos.Y - 30f);
        AssertOn(aRun, aPhWorld - new Vector2(48f, 0f) - new Vector2(0f, aGap + aBalloonHalf.Y), aRun.Balloon);
    }

    /// <summary>The world point an interface point shows (the inverse of the camera's conversion).</summary>
    private static Vector2 OnWorld(Run pRun, Vector2 pInterface)
    {
        var aDrawing = pRun.Rig.Host.Runtime.Drawing;
        var aScreen = aDrawing.GetView(RenderPass.Interface).WorldToScreen(pInterface);
        return aDrawing.MainCamera is { } aCamera ? aCamera.ScreenToWorld(aScreen) : aDrawing.GetView(RenderPass.Interface).ScreenToWorld(aScreen);
    }

    /// <summary>Where an element stands: a sprite (the pointer) at its position, an interface element at its rectangle's centre.</summary>
    private static Vector2 Centre(SceneObject pElement) =>
        pElement.GetComponent<SpriteRenderer>() is not null ? new Vector2(pElement.Position.X, pElement.Position.Y) : RectTransform.Of(pElement).WorldRect.Center;

    private static void AssertOn(Run pRun, Vector2 pWorld, SceneObject pElement)
    {
        var aDrawing = pRun.Rig.Host.Runtime.Drawing;
        var aView = aDrawing.GetView(RenderPass.Interface);
        var aScreen = aDrawing.MainCamera is { } aCamera ? aCamera.WorldToScreen(pWorld) : aView.WorldToScreen(pWorld);
        var aExpected = aView.ScreenToWorld(aScreen);
        var aActual = Centre(pElement);
        Assert.InRange(aActual.X, aExpected.X - 0.6f, aExpected.X + 0.6f);
        Assert.InRange(aActual.Y, aExpected.Y - 0.6f, aExpected.Y + 0.6f);
    }

    [Fact]
    public void A_showing_balloon_closes_on_the_next_step_when_play_leaves_Playing()
    {
        using var aRun = new Run(pHintRefill: 0f);
        aRun.RunUntilTitle("TUT_HOGList");
        aRun.Rig.Host.Step(10);
        Assert.True(aRun.Service.mTutPanelShowing);
        aRun.Rig.Play.mState = HOGPlayHandler.State.PlayFinished;
        aRun.Rig.Host.Step();
        Assert.False(aRun.Service.mTutPanelShowing);
        Assert.True(aRun.Saved[0]);
    }

    [Fact]
    public void A_scene_change_stops_the_routine_and_the_flags_already_set_stay_set()
    {
        using var aRun = new Run(pHintRefill: 0f); // the hint never charges within the test
        aRun.RunUntilTitle("TUT_HOGList");
        aRun.Rig.Host.StepSeconds(2.1f);
        aRun.Fire1();
        aRun.Rig.Host.Step();
        aRun.RunUntilTitle("TUT_HOGObject");
        aRun.Rig.Host.StepSeconds(2.1f);
        aRun.Fire1();
        aRun.Rig.Host.Step(3);
        Assert.True(aRun.Working[2]); // waiting for the charge

        FlowKit.RaiseSceneSwitch("MainMenu");
        aRun.Rig.Host.RunUntilScene("MainMenu");
        aRun.Rig.Host.StepSeconds(3f);
        Assert.False(aRun.Service.mTutorialScenes[TutorialScript.TutorialType.HOG]);
        Assert.Equal(["TUT_HOGList", "TUT_HOGObject"], aRun.Titles.Select(t => t.Title).ToArray());
        Assert.Equal([true, true, false], aRun.Saved); // the hint's flag reaches the disk with the next save
        Assert.Empty(aRun.Rig.Host.Errors());
    }

    [Fact]
    public void A_scene_change_while_a_balloon_shows_counts_it_closed_and_saved_so_the_next_visit_s_tutorials_run()
    {
        using var aRun = new Run(pHintRefill: 0f);
        aRun.RunUntilTitle("TUT_HOGList");
        Assert.True(aRun.Service.mTutPanelShowing);

        FlowKit.RaiseSceneSwitch("MainMenu");
        aRun.Rig.Host.RunUntilScene("MainMenu");
        Assert.False(aRun.Service.mTutPanelShowing);
        Assert.False(aRun.Service.mShowingIndicator);
        Assert.Equal([true, false, false], aRun.Saved);

        aRun.Rig.Open();
        aRun.RunUntilTitle("TUT_HOGObject");
        Assert.Equal(["TUT_HOGList", "TUT_HOGObject"], aRun.Titles.Select(t => t.Title).ToArray());
        Assert.True(aRun.Service.mTutPanelShowing);
    }

    [Fact]
    public void A_profile_that_has_seen_them_gets_no_hidden_object_tutorial()
    {
        using var aRun = new Run(pHintRefill: 0.5f);
        GameManagerNx.GetPlayStats()!.mPlrSaveData.mHOGHelpCheck = [true, true, true];
        aRun.Rig.Host.StepSeconds(5f);
        Assert.Empty(aRun.Titles);
        Assert.False(aRun.Service.mTutPanelShowing);
    }
}
