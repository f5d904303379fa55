using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Minigames;

namespace Game.Presentation;

/// <summary>
/// The tutorial's objects in a scene's interface, where the tutorial service's scene hook looks them up: under the
/// canvas, "TutorialUIElements" with the balloons (<see cref="TutorialInGamePanel"/>, each with its title,
/// description, close button and skip-all toggle), the pointer "Indicator" with its glow as first child, and the
/// first-play help panel. The board games' help panel is added to the same "TutorialUIElements" afterwards by
/// <see cref="MiniGameHelp.Build"/>. Balloons start switched off and let the pointer through until they are shown.
/// </summary>
public static class TutorialSceneParts
{
    public const string ElementsName = MiniGameHelp.TutorialElementsName;
    public const string MakeMatchPanelsName = "MakeMatchPanels";
    public const string IndicatorName = "Indicator";
    public const string TutorialPanelsName = "TutorialPanels";
    public const string PowTutPanelsName = "PowTutPanels";
    public const string WinningCondHelpPanelName = "WinningCondHelpPanel";
    public const string GlowName = "Glow";

    // Names of a balloon's parts.
    public const string TitleName = "TextTitle";
    public const string DescriptionName = "TextDescription";
    public const string CloseName = "BalloonClose";
    public const string SkipToggleName = "SkipHelpToggle";
    public const string CheckMarkName = "CheckMark";
    public const string SkipLabelName = "SkipLabel";

    /// <summary>The skip-all toggle's label.</summary>
    public const string TermSkipAllHelp = "TUT_SkipAllHelp";

    /// <summary>The world pointer's sorting layer, above the board's renderers (which draw in "Default").</summary>
    public const string PointerLayer = "Foreground";

    /// <summary>The pointer's sorting order in its layer; its glow draws one below it.</summary>
    public const int PointerOrder = 10;

    /// <summary>The glow's scale relative to the pointer and its colour (alpha 0 until the pointer shows).</summary>
    public static readonly Vector3 GlowScale = new(1.25f, 1.25f, 1f);
    public static readonly Color GlowColour = new(1f, 0.85f, 0.45f, 0f);

    /// <summary>Where a balloon the service does not place waits: above the board's middle.</summary>
    public static readonly Vector2 RestingPlace = new(0f, 200f);

    // The boxes of a balloon's texts (reference pixels, centred on the balloon) and their font sizes.
    public static readonly Vector2 TitleAt = new(0f, 82f), TitleSize = new(340f, 42f);
    public static readonly Vector2 DescriptionAt = new(0f, -4f), DescriptionSize = new(416f, 112f);
    public static readonly Vector2 SkipLabelAt = new(14f, -88f), SkipLabelSize = new(360f, 30f);
    public static readonly Vector2 SkipBoxAt = new(-184f, -88f);
    public static readonly Vector2 CloseAt = new(TutorialArtNames.BalloonWidth / 2f - 30f, TutorialArtNames.BalloonHeight / 2f - 30f);
    public const float TitleFontSize = 28f, DescriptionFontSize = 21f, SkipLabelFontSize = 19f;

    private static readonly Color sTitle = new(1f, 0.86f, 0.5f, 1f);
    private static readonly Color sText = new(0.95f, 0.94f, 0.9f, 1f);
    private static readonly Color sOutline = new(0.05f, 0.03f, 0.02f, 1f);

    /// <summary>
    /// The "Game" scene's elements under <paramref name="pCanvas"/>: the make-a-match balloon, the world pointer, the
    /// general and power balloons, the winning-condition balloon (active and clear: the scene hook looks for it among
    /// the active objects) and the first-play help panel, closed.
    /// </summary>
    public static SceneObject BuildForGame(SceneObject pCanvas, SpreadBuild? pSpread = null)
    {
        var aElements = Elements(pCanvas);
        Balloon(aElements, MakeMatchPanelsName, TutorialArtNames.BalloonMakeMatch, RestingPlace, false, pSpread);
        Pointer(aElements, RenderPass.World);
        Balloon(aElements, TutorialPanelsName, TutorialArtNames.BalloonGeneral, Vector2.Zero, false, pSpread);
        Balloon(aElements, PowTutPanelsName, TutorialArtNames.BalloonPower, Vector2.Zero, false, pSpread);
        Balloon(aElements, WinningCondHelpPanelName, TutorialArtNames.BalloonWinningCond, RestingPlace, true, pSpread);
        StartHelpPanel.Build(aElements, pSpread);
        return aElements;
    }

    /// <summary>
    /// A balloon left on <paramref name="pActive"/> or off. With <paramref name="pSpread"/> only its own object is made
    /// now (where the tutorial service finds it) and its parts come on a frame after the scene's first; the service
    /// finishes them before it shows a balloon.
    /// </summary>
    private static void Balloon(SceneObject pParent, string pName, string pPicture, Vector2 pAt, bool pActive, SpreadBuild? pSpread)
    {
        var aBalloon = BalloonObject(pParent, pName, pAt);
        if (pSpread is null)
        {
            BalloonParts(aBalloon, pPicture);
            aBalloon.SetActive(pActive);
            return;
        }
        aBalloon.SetActive(pActive);
        pSpread.Add(() => BalloonParts(aBalloon, pPicture));
    }

    private static SceneObject BalloonObject(SceneObject pParent, string pName, Vector2 pAt) =>
        UiParts.Element(pName, pParent, pAt, new Vector2(TutorialArtNames.BalloonWidth, TutorialArtNames.BalloonHeight));

    /// <summary>
    /// A hidden-object scene's elements: the general balloon first, then the pointer. Everything it points at there is
    /// part of the interface (the list, the hint button) or lies under it, so the pointer draws with the interface.
    /// </summary>
    public static SceneObject BuildForHiddenObject(SceneObject pCanvas)
    {
        var aElements = Elements(pCanvas);
        Balloon(aElements, TutorialPanelsName, TutorialArtNames.BalloonGeneral, Vector2.Zero);
        Pointer(aElements, RenderPass.Interface);
        return aElements;
    }

    /// <summary>The "MiniGames" scene's elements: the first-play help panel first, then the general balloon.</summary>
    public static SceneObject BuildForMiniGames(SceneObject pCanvas)
    {
        var aElements = Elements(pCanvas);
        StartHelpPanel.Build(aElements);
        Balloon(aElements, TutorialPanelsName, TutorialArtNames.BalloonGeneral, Vector2.Zero);
        return aElements;
    }

    private static SceneObject Elements(SceneObject pCanvas)
    {
        var aElements = new SceneObject(ElementsName, pCanvas);
        RectTransform.Of(aElements).Stretch();
        return aElements;
    }

    /// <summary>
    /// One balloon, switched off and clear: its framed picture (the pointer passes through it), title, description,
    /// close button and skip-all toggle with its label.
    /// </summary>
    public static TutorialInGamePanel Balloon(SceneObject pParent, string pName, string pPicture, Vector2 pAt)
    {
        var aBalloon = BalloonObject(pParent, pName, pAt);
        var aPanel = BalloonParts(aBalloon, pPicture);
        aBalloon.SetActive(false);
        return aPanel;
    }

    /// <summary>A balloon's parts on its object <paramref name="pBalloon"/>; returns its component.</summary>
    private static TutorialInGamePanel BalloonParts(SceneObject pBalloon, string pPicture)
    {
        UiParts.Picture(pBalloon, TutorialArtNames.SheetPath, pPicture, new Color(0.18f, 0.2f, 0.36f, 0.95f));
        var aGroup = pBalloon.AddComponent<CanvasGroup>();
        aGroup.Alpha = 0f;
        aGroup.BlocksRaycasts = false;
        var aPanel = pBalloon.AddComponent<TutorialInGamePanel>();

        aPanel.TextTitle = UiParts.Text(TitleName, pBalloon, TitleAt, TitleSize, TitleFontSize, sTitle, sOutline).GetComponent<Label>();
        aPanel.TextDescription = UiParts.Text(DescriptionName, pBalloon, DescriptionAt, DescriptionSize, DescriptionFontSize, sText, sOutline).GetComponent<Label>();

        var aClose = UiParts.Element(CloseName, pBalloon, CloseAt, new Vector2(TutorialArtNames.CloseSize, TutorialArtNames.CloseSize));
        var aCloseImage = UiParts.Picture(aClose, TutorialArtNames.SheetPath, TutorialArtNames.CloseButton, new Color(0.7f, 0.2f, 0.15f, 1f));
        aCloseImage.RaycastTarget = true;
        var aButton = aClose.AddComponent<Button>();
        aButton.TargetGraphic = aCloseImage;
        aButton.OnClick.AddListener(aPanel.Close);

        var aBox = UiParts.Element(SkipToggleName, pBalloon, SkipBoxAt, new Vector2(TutorialArtNames.CheckSize, TutorialArtNames.CheckSize));
        var aBoxImage = UiParts.Picture(aBox, TutorialArtNames.SheetPath, TutorialArtNames.CheckBox, new Color(0.1f, 0.1f, 0.15f, 1f));
        aBoxImage.RaycastTarget = true;
        var aMark = UiParts.Element(CheckMarkName, aBox, Vector2.Zero, new Vector2(TutorialArtNames.CheckSize, TutorialArtNames.CheckSize));
        var aToggle = aBox.AddComponent<Toggle>();
        aToggle.TargetGraphic = aBoxImage;
        aToggle.Checkmark = UiParts.Picture(aMark, TutorialArtNames.SheetPath, TutorialArtNames.CheckMark, new Color(0.5f, 0.95f, 0.4f, 1f));
        aToggle.OnValueChanged.AddListener(_ => aPanel.SkipAllHelpToggle());
        aPanel.SkipHelpToggle = aToggle;
        var aLabel = UiParts.Text(SkipLabelName, pBalloon, SkipLabelAt, SkipLabelSize, SkipLabelFontSize, sText, sOutline);
        aLabel.GetComponent<Label>()!.Alignment = TextAlignment.Left;
        UiParts.Caption(aLabel, TermSkipAllHelp);
        return aPanel;
    }

    /// <summary>
    /// The pointer: a sprite showing the ring, clear, with its glow as first child (the same shape, larger, warm and
    /// additive). In the world both draw above the board, the glow under the pointer; in the interface they draw in
    /// their place in the tree.
    /// </summary>
    public static SpriteRenderer Pointer(SceneObject pParent, RenderPass pPass)
    {
        var aPointer = new SceneObject(IndicatorName, pParent);
        var aRenderer = aPointer.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = BoardArt.SheetFrame(TutorialArtNames.SheetPath, TutorialArtNames.CircleIndicator);
        aRenderer.Alpha = 0f;
        var aGlow = new SceneObject(GlowName, aPointer) { LocalScale = GlowScale };
        var aGlowRenderer = aGlow.AddComponent<SpriteRenderer>();
        aGlowRenderer.Sprite = aRenderer.Sprite;
        aGlowRenderer.Color = GlowColour;
        aGlowRenderer.Blend = BlendMode.Additive;
        foreach (var aPart in new[] { aRenderer, aGlowRenderer })
        {
            aPart.Pass = pPass;
            aPart.SortingLayerName = PointerLayer;
        }
        aRenderer.SortingOrder = PointerOrder;
        aGlowRenderer.SortingOrder = PointerOrder - 1;
        return aRenderer;
    }
}
