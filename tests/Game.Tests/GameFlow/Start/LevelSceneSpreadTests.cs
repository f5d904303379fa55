using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;
using Game.Framework;
using Game.Presentation;
using Game.Tests.Presentation;
using Game.Tests.Presentation.TutorialBalloons;
using Xunit;

namespace Game.Tests.GameFlow.Start;

/// <summary>
/// The level scene builds its switched-off parts over the frames after its switch, some of them (the won dialog, the
/// first-play help, the balloons, the pause menu) in several pieces: once built they are what a build in one go makes,
/// and a balloon the tutorial service shows before its frame has come has its parts.
/// </summary>
public sealed class LevelSceneSpreadTests
{
    public static TheoryData<string> Parts => ["won dialog", "first-play help", "make-a-match balloon", "general balloon", "power balloon", "pause menu"];

    [Theory]
    [MemberData(nameof(Parts))]
    public void A_part_built_over_frames_is_the_part_a_build_in_one_go_makes(string pPart)
    {
        using var aRig = new TutorialBalloonRig();
        SpreadBuild.FinishAll();
        var aCanvas = aRig.Host.Runtime.FindObject("LevelCanvas")!;
        var aScratch = new SceneObject("Scratch", aCanvas);
        RectTransform.Of(aScratch).Stretch();

        // The copy in one go is built as the scene's builder runs, as one build (its created hooks after it).
        (SceneObject Spread, SceneObject Whole) aParts = (aScratch, aScratch);
        aRig.Host.Runtime.Build(() => aParts = Build(aRig, aCanvas, aScratch, pPart));
        var (aSpread, aWhole) = aParts;

        Assert.Equal(Tree(aWhole), Tree(aSpread));
    }

    private static (SceneObject Spread, SceneObject Whole) Build(TutorialBalloonRig pRig, SceneObject pCanvas, SceneObject pScratch, string pPart) =>
        pPart switch
        {
            "won dialog" => (pCanvas.Find(LevelEndDialogs.WinDialogName)!, LevelEndDialogs.BuildWinDialog(pScratch).Object),
            "first-play help" => (pRig.Elements.Find(StartHelpPanel.PanelName)!, StartHelpPanel.Build(pScratch)),
            "make-a-match balloon" => Balloon(pRig, pScratch, TutorialSceneParts.MakeMatchPanelsName, TutorialArtNames.BalloonMakeMatch, TutorialSceneParts.RestingPlace),
            "general balloon" => Balloon(pRig, pScratch, TutorialSceneParts.TutorialPanelsName, TutorialArtNames.BalloonGeneral, Vector2.Zero),
            "power balloon" => Balloon(pRig, pScratch, TutorialSceneParts.PowTutPanelsName, TutorialArtNames.BalloonPower, Vector2.Zero),
            _ => (pCanvas.Find(nameof(UIHud.UIObjIDs.PanelInGameMenu))!, HudBuilder.Build(pScratch).UIObjs[(int)UIHud.UIObjIDs.PanelInGameMenu]!),
        };

    [Fact]
    public void The_effects_fly_to_the_bar_s_moves_value_and_star_essence_counter_once_the_bar_is_built()
    {
        using var aRig = new TutorialBalloonRig();
        SpreadBuild.FinishAll();
        var aEffects = VisualEffectsManagerKv._mInstance!;
        Assert.Same(aRig.Host.Runtime.FindObject(HudBuilder.MovesTextName), aEffects.mMovesText);
        Assert.Same(aRig.Host.Runtime.FindObject(HudBuilder.StarEssenceRemainingName), aEffects.mStarEssenceRemaining!.Object);
        // The limit shows on the bar's own label (the HUD found it after the switch).
        Assert.Equal("0", aEffects.mMovesText!.GetComponent<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public void A_balloon_shown_before_its_frame_has_come_gets_its_parts_first()
    {
        using var pRig = new TutorialRig(pWithObjects: false);
        var aBalloon = pRig.Host.Runtime.FindObject("LevelCanvas")!.Find(TutorialSceneParts.ElementsName)!.Find(TutorialSceneParts.MakeMatchPanelsName)!;
        // The switch made only the balloon's object; its parts are still waiting for their frame.
        Assert.Null(aBalloon.GetComponent<TutorialInGamePanel>());

        pRig.Service.StartShowingMakeMatchTut();

        Assert.Equal(["TUT_MakeAMatch"], pRig.Titles);
        var aPanel = aBalloon.GetComponent<TutorialInGamePanel>();
        Assert.NotNull(aPanel);
        Assert.True(aBalloon.ActiveSelf);
        Assert.NotEqual("TUT_MakeAMatch", aPanel!.TextTitle!.Text); // the translated title, on the balloon's own label
        pRig.Host.StepSeconds(1f);
        Assert.Equal(1f, TutorialBalloonRig.Alpha(aPanel));
    }

    private static (SceneObject Spread, SceneObject Whole) Balloon(TutorialBalloonRig pRig, SceneObject pScratch, string pName, string pPicture, Vector2 pAt) =>
        (pRig.Elements.Find(pName)!, TutorialSceneParts.Balloon(pScratch, pName, pPicture, pAt).Object);

    /// <summary>
    /// An object's tree as text: each object's name, whether it is switched on, its components' types in order and, below
    /// the top object, where it stands in its parent.
    /// </summary>
    private static string Tree(SceneObject pObject)
    {
        var aText = new StringBuilder();
        void Add(SceneObject pAt, int pDepth)
        {
            aText.Append(' ', pDepth * 2).Append(pAt.Name).Append(pAt.ActiveSelf ? " on [" : " off [");
            foreach (var aComponent in pAt.Components) aText.Append(aComponent.GetType().Name).Append(' ');
            aText.Append(']');
            if (pDepth > 0 && pAt.GetComponent<RectTransform>() is { } aRect) aText.Append(' ').Append(aRect.AnchoredPosition).Append(' ').Append(aRect.SizeDelta);
            aText.Append('\n');
            for (var i = 0; i < pAt.ChildCount; i++) Add(pAt.GetChild(i), pDepth + 1);
        }
        Add(pObject, 0);
        return aText.ToString();
    }
}
