using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Match3;
using Game.Minigames;
using Game.Presentation;
using Game.Scenes;
using Game.Tests.Content;
using Game.Tests.GameFlow;
using Game.Tests.HiddenObjects;
using Game.Tests.MiniGames;
using Xunit;

namespace Game.Tests.Presentation.TutorialBalloons;

/// <summary>
/// What the tutorial service's scene hook finds in each scene that holds tutorial objects: the names and places the
/// hook looks up, the balloons' parts, the pointer and its glow; and the sheet they are drawn from.
/// </summary>
[Collection("Serial")]
public sealed class TutorialScenePartsTests
{
    /// <summary>A balloon object as the service expects it: switched off and clear, with its labels, toggle and close button.</summary>
    private static void AssertBalloon(SceneObject pObject, bool pActive = false)
    {
        var aPanel = pObject.GetComponent<TutorialInGamePanel>();
        Assert.True(aPanel is not null, $"{pObject.Name} has no TutorialInGamePanel");
        Assert.Equal(pActive, pObject.ActiveSelf);
        Assert.Equal(0f, pObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.NotNull(pObject.GetComponent<RectTransform>());
        Assert.Same(pObject.Find("TextTitle")!.GetComponent<Label>(), aPanel!.TextTitle);
        Assert.Same(pObject.Find("TextDescription")!.GetComponent<Label>(), aPanel.TextDescription);
        Assert.Same(pObject.Find("SkipHelpToggle")!.GetComponent<Toggle>(), aPanel.SkipHelpToggle);
        Assert.False(aPanel.SkipHelpToggle!.IsOn);
        Assert.NotNull(pObject.Find(TutorialSceneParts.CloseName)!.GetComponent<Button>());
        Assert.NotNull(pObject.GetComponent<Image>()!.Sprite);
    }

    /// <summary>The pointer: a sprite renderer, clear, whose first child is its glow (a sprite renderer, clear).</summary>
    private static void AssertPointer(SceneObject pPointer, RenderPass pPass)
    {
        var aRenderer = pPointer.GetComponent<SpriteRenderer>()!;
        Assert.Equal(pPass, aRenderer.Pass);
        Assert.Equal(0f, aRenderer.Alpha);
        Assert.NotNull(aRenderer.Sprite);
        Assert.True(pPointer.ChildCount >= 1);
        var aGlow = pPointer.GetChild(0).GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, aGlow.Alpha);
        Assert.Equal(pPass, aGlow.Pass);
    }

    [Fact]
    public void The_level_scene_holds_the_four_balloons_the_pointer_above_the_board_and_both_help_panels_under_its_canvas()
    {
        using var aRig = new TutorialBalloonRig();
        var aRuntime = aRig.Host.Runtime;
        var aElements = aRig.Elements;
        Assert.Same(aRuntime.FindObject("LevelCanvas"), aElements.Parent);
        Assert.NotNull(aElements.Parent!.GetComponent<Canvas>());

        // The switch makes the balloons' own objects, where the tutorial service looks for them, and leaves their
        // parts to the frames after it; they are all there once those are built.
        foreach (var aName in new[] { "MakeMatchPanels", "TutorialPanels", "PowTutPanels" }) Assert.False(aElements.Find(aName)!.ActiveSelf);
        Assert.NotNull(aRuntime.FindObject("WinningCondHelpPanel"));
        Game.Framework.SpreadBuild.FinishAll();
        foreach (var aName in new[] { "MakeMatchPanels", "TutorialPanels", "PowTutPanels" }) AssertBalloon(aElements.Find(aName)!);
        // The winning-condition balloon is found among the scene's active objects: active and clear at the start.
        var aWinning = aRuntime.FindObject("WinningCondHelpPanel");
        Assert.NotNull(aWinning);
        AssertBalloon(aWinning!, pActive: true);

        var aPointer = aElements.Find("Indicator")!;
        AssertPointer(aPointer, RenderPass.World);
        var aLayers = aRuntime.Drawing.SortingLayers;
        Assert.True(aPointer.GetComponent<SpriteRenderer>()!.SortingLayerIndex > aLayers.IndexOf("Default"), "the pointer draws under the board");

        var aHelp = aElements.Find(StartHelpPanel.PanelName)!;
        Assert.False(aHelp.ActiveSelf);
        Assert.NotNull(aElements.Find(MiniGameHelp.PanelName)!.GetComponent<MiniGameHelp>());
        // The power buttons the power balloon points at are the board's, not part of these elements.
        Assert.Null(aElements.FindDeep("SpritePowerTridentBase"));
    }

    [Fact]
    public void The_mini_games_scene_holds_the_help_panel_first_the_general_balloon_second_and_the_board_games_help()
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.NONE, 0, [MiniGamesRig.Level(GameTypes.MEMORY)]);
        var aElements = aRig.Host.Runtime.FindObject(MiniGamesScene.CanvasName)!.Find("TutorialUIElements")!;

        Assert.Equal(StartHelpPanel.PanelName, aElements.GetChild(0).Name);
        Assert.False(aElements.GetChild(0).ActiveSelf);
        AssertBalloon(aElements.GetChild(1));
        Assert.NotNull(aElements.Find(MiniGameHelp.PanelName)!.GetComponent<MiniGameHelp>());
    }

    [Fact]
    public void A_hidden_object_scene_holds_the_general_balloon_first_and_the_pointer_drawn_with_the_interface()
    {
        using var aRig = new HOGRig();
        var aElements = aRig.Host.Runtime.FindObject(HiddenObjectScene.CanvasName)!.Find("TutorialUIElements")!;

        AssertBalloon(aElements.GetChild(0));
        AssertPointer(aElements.Find("Indicator")!, RenderPass.Interface);
        Assert.NotNull(aRig.Host.Runtime.FindObject("SceneObjBanner"));
    }

    private static readonly BoardArtFiles.Manifest sManifest =
        BoardArtFiles.Parse(File.ReadAllText(Path.Combine(BoardArtFiles.ResourcesFolder, "Ui", "Tutorial.json")));

    private static (BoardArtFiles.Picture Sheet, BoardArtFiles.SpriteRect Rect) Frame(string pSet) => BoardArtFiles.FirstFrame(sManifest, pSet);

    /// <summary>The centre of the solid pixels (alpha above 200, so the halo does not count) as fractions of the frame.</summary>
    private static (double X, double Y) SolidCentre(string pSet)
    {
        var (aSheet, aRect) = Frame(pSet);
        double aX = 0, aY = 0;
        var aCount = 0;
        for (var y = 0; y < aRect.Height; y++)
        {
            for (var x = 0; x < aRect.Width; x++)
            {
                if (aSheet.Alpha(aRect.X + x, aRect.Y + y) <= 200) continue;
                aX += x + 0.5;
                aY += y + 0.5;
                aCount++;
            }
        }
        Assert.True(aCount > 0, $"{pSet} has no solid pixel");
        return (aX / aCount / aRect.Width, aY / aCount / aRect.Height);
    }

    /// <summary>
    /// How the solid pixels (alpha above 200) split between the two halves of the frame: (right - left) and
    /// (lower - upper) as fractions of them all.
    /// </summary>
    private static (double X, double Y) SolidLean(string pSet)
    {
        var (aSheet, aRect) = Frame(pSet);
        double aX = 0, aY = 0, aCount = 0;
        for (var y = 0; y < aRect.Height; y++)
        {
            for (var x = 0; x < aRect.Width; x++)
            {
                if (aSheet.Alpha(aRect.X + x, aRect.Y + y) <= 200) continue;
                aX += Math.Sign(2 * x + 1 - aRect.Width);
                aY += Math.Sign(2 * y + 1 - aRect.Height);
                aCount++;
            }
        }
        return (aX / aCount, aY / aCount);
    }

    // An arrow's head is wider than its shaft, so more of it lies in the half it points to (picture y down).
    [Theory]
    [InlineData(TutorialArtNames.LeftArrow, -1, 0)]
    [InlineData(TutorialArtNames.RightArrow, 1, 0)]
    [InlineData(TutorialArtNames.UpArrow, 0, -1)]
    [InlineData(TutorialArtNames.DownArrow, 0, 1)]
    public void Each_arrow_points_the_way_its_name_says(string pSet, int pDx, int pDy)
    {
        var (aX, aY) = SolidLean(pSet);
        Assert.Equal(pDx, Math.Sign(Math.Round(aX, 2)));
        Assert.Equal(pDy, Math.Sign(Math.Round(aY, 2)));
    }

    [Fact]
    public void The_ring_is_open_in_the_middle_and_the_balloons_are_drawn_at_their_size()
    {
        var (aSheet, aRect) = Frame(TutorialArtNames.CircleIndicator);
        Assert.Equal(aRect.Width, aRect.Height);
        Assert.True(aSheet.Alpha(aRect.X + aRect.Width / 2, aRect.Y + aRect.Height / 2) < 32, "the ring hides what it circles");
        Assert.InRange(SolidCentre(TutorialArtNames.CircleIndicator).X, 0.49, 0.51);
        foreach (var aBalloon in new[] { TutorialArtNames.BalloonGeneral, TutorialArtNames.BalloonPower, TutorialArtNames.BalloonMakeMatch, TutorialArtNames.BalloonWinningCond })
        {
            var (_, aBalloonRect) = Frame(aBalloon);
            Assert.Equal((TutorialArtNames.BalloonWidth, TutorialArtNames.BalloonHeight), (aBalloonRect.Width, aBalloonRect.Height));
        }
        foreach (var aPart in new[] { TutorialArtNames.CloseButton, TutorialArtNames.CheckBox, TutorialArtNames.CheckMark }) SolidCentre(aPart);
    }
}
