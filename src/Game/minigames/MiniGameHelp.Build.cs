using System.Numerics;
using Engine;
using Engine.UI;
using Game.Framework;

namespace Game.Minigames;

/// <summary>
/// The help panel's content, built into a scene's interface under "TutorialUIElements" as
/// "Panel_HelpMinigamesScript", where the tutorial service looks for it: the dim background over the whole screen
/// (it keeps clicks off the board), the framed dialog with its close button, and the four pages, each with its title,
/// two lines of text and its demonstration objects. The art comes from the sheet "Ui/Help" and, for the memory page's
/// cards, from the memory board's sheet.
/// </summary>
public sealed partial class MiniGameHelp
{
    public const string TutorialElementsName = "TutorialUIElements";
    public const string PanelName = "Panel_HelpMinigamesScript";

    /// <summary>The manifest of the panel's sheet (a text resource) and the sheet's image.</summary>
    public const string ManifestPath = "Ui/Help";

    public const float DialogWidth = 720f, DialogHeight = 500f;
    public const float PageWidth = 640f, PageHeight = 440f;

    /// <summary>How far above its resting place a title starts; it drops in when its page opens.</summary>
    public static readonly Vector2 TitleStart = new(0f, 40f);

    // The pages' terms: a title and a text of one or two lines each.
    public const string TermMemoryTitle = "UI_HelpMemoryTitle", TermMemoryText = "UI_HelpMemoryText";
    public const string TermJigsawTitle = "UI_HelpJigsawTitle", TermJigsawText = "UI_HelpJigsawText";
    public const string TermSliderTitle = "UI_HelpSliderTitle", TermSliderText = "UI_HelpSliderText";
    public const string TermPipeTitle = "UI_HelpPipeTitle", TermPipeText = "UI_HelpPipeText";

    // Demonstration places on a page (reference pixels from its centre).
    public static readonly Vector3 JigsawPictureAt = new(60f, -100f, 0f);
    public static readonly Vector3 JigsawInitPos = new(-200f, -96f, 0f);
    public static readonly Vector3 JigsawFinalPos = new(112f, -108f, 0f);
    public static readonly Vector3 SliderFieldAt = new(8f, -100f, 0f);
    public static readonly Vector3 MainInitPos = new(-80f, -120f, 0f);
    public static readonly Vector3 MainFinalPos = new(80f, -120f, 0f);
    public static readonly Vector3 KeyInitPos = new(20f, -100f, 0f);
    public static readonly Vector3 KeyFinalPos = new(20f, -60f, 0f);
    public static readonly Vector3 PipeRunAt = new(60f, -100f, 0f);
    public static readonly Vector3 PipeInitPos = new(-220f, -100f, 0f);
    public static readonly Vector3 PipeFinalPos = new(60f, -100f, 0f);

    private static readonly Color sTitle = new(1f, 0.86f, 0.5f, 0f);
    private static readonly Color sText = new(0.93f, 0.92f, 0.88f, 1f);
    private static readonly Color sOutline = new(0.05f, 0.03f, 0.02f, 1f);
    private static readonly Color sBlank = new(0.3f, 0.3f, 0.35f, 1f);

    /// <summary>
    /// Builds the panel, closed, as the last child of the scene's "TutorialUIElements" under <paramref name="pCanvas"/>
    /// (made, stretched over the canvas and letting the pointer through, when the canvas has none); the tutorial service
    /// opens it when a board game begins.
    /// </summary>
    public static MiniGameHelp Build(SceneObject pCanvas) => Build(pCanvas, null);

    /// <summary>
    /// The panel; with <paramref name="pSpread"/> only the panel's own object is made at once (where the tutorial
    /// service's scene hook finds it) and its dialog with the four pages is built by the spreader, a page a frame, in
    /// the order and places <see cref="Build(SceneObject)"/> gives them. The panel is closed until a board game begins,
    /// and opening it first builds whatever is left (<see cref="SpreadBuild.FinishAll"/>).
    /// </summary>
    public static MiniGameHelp Build(SceneObject pCanvas, SpreadBuild? pSpread)
    {
        var aElements = pCanvas.Find(TutorialElementsName);
        if (aElements is null)
        {
            aElements = new SceneObject(TutorialElementsName, pCanvas);
            RectTransform.Of(aElements).Stretch();
        }
        var aPanelObject = new SceneObject(PanelName, aElements);
        RectTransform.Of(aPanelObject).Stretch();
        var aHelp = aPanelObject.AddComponent<MiniGameHelp>();

        SceneObject? aDialog = null;
        Action[] aParts =
        [
            () => aDialog = Dialog(aPanelObject, aHelp),
            () => aHelp.mMemoryGameHelp = MemoryPage(aDialog!, aHelp, out aHelp.mMemoryGameTitle),
            () => aHelp.mJigsawGameHelp = JigsawPage(aDialog!, aHelp, out aHelp.mJigsawGameTitle),
            () => aHelp.mSliderGameHelp = SliderPage(aDialog!, aHelp, out aHelp.mSliderGameTitle),
            () =>
            {
                aHelp.mHelpPipePuzzleSimple = PipePage(aDialog!, aHelp, out aHelp.mSimplePipePuzzleTitle);
                CloseButton(aDialog!, aHelp);
            },
        ];
        foreach (var aPart in aParts)
        {
            if (pSpread is null) aPart();
            else pSpread.Add(aPart);
        }
        return aHelp;
    }

    /// <summary>The dimming background and the dialog the pages are shown on, both switched off.</summary>
    private static SceneObject Dialog(SceneObject pPanel, MiniGameHelp pHelp)
    {
        var aBg = new SceneObject("HelpBg", pPanel);
        RectTransform.Of(aBg).Stretch();
        var aDim = aBg.AddComponent<Image>();
        aDim.Color = new Color(0f, 0f, 0f, 0.6f);
        aDim.RaycastTarget = true;
        pHelp.mHelpBg = Group(aBg);

        var aDialog = UiParts.Element("HelpDialog", aBg, Vector2.Zero, new Vector2(DialogWidth, DialogHeight));
        UiParts.Picture(aDialog, ManifestPath, "help/dialog", new Color(0.16f, 0.2f, 0.37f, 1f));
        pHelp.mHelpDialogBase = Group(aDialog);
        return aDialog;
    }

    /// <summary>The close button at the dialog's top right corner, over the pages.</summary>
    private static void CloseButton(SceneObject pDialog, MiniGameHelp pHelp)
    {
        var aClose = UiParts.Element("ButtonClose", pDialog, new Vector2(DialogWidth / 2f - 44f, DialogHeight / 2f - 44f), new Vector2(64f, 64f));
        UiParts.Picture(aClose, ManifestPath, "help/close", new Color(0.7f, 0.2f, 0.15f, 1f)).RaycastTarget = true;
        aClose.AddComponent<Button>().OnClick.AddListener(pHelp.CloseHelp);
    }

    /// <summary>A transparent, switched-off group on the object.</summary>
    private static CanvasGroup Group(SceneObject pObject)
    {
        var aGroup = pObject.AddComponent<CanvasGroup>();
        aGroup.Alpha = 0f;
        pObject.SetActive(false);
        return aGroup;
    }

    /// <summary>A page with its title (transparent, raised by <see cref="TitleStart"/>) and its text.</summary>
    private static CanvasGroup Page(SceneObject pDialog, string pName, string pTitle, string pText, out Label pTitleLabel)
    {
        var aPage = UiParts.Element(pName, pDialog, Vector2.Zero, new Vector2(PageWidth, PageHeight));
        var aTitle = new SceneObject("Title", aPage);
        RectTransform.Of(aTitle).Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), TitleStart, new Vector2(PageWidth - 80f, 60f));
        pTitleLabel = aTitle.AddComponent<Label>();
        pTitleLabel.FontSize = 42f;
        pTitleLabel.Color = sTitle;
        pTitleLabel.OutlineColor = sOutline;
        pTitleLabel.OutlineWidth = 2f;
        UiParts.Caption(aTitle, pTitle);
        UiParts.Caption(UiParts.Text("Text", aPage, new Vector2(0f, 106f), new Vector2(PageWidth, 90f), 27f, sText, sOutline), pText);
        return Group(aPage);
    }

    private static SceneObject Picture(SceneObject pParent, string pName, Vector3 pAt, Vector2 pSize, string pManifest, string pSprite)
    {
        var aObject = UiParts.Element(pName, pParent, new Vector2(pAt.X, pAt.Y), pSize);
        UiParts.Picture(aObject, pManifest, pSprite, sBlank);
        return aObject;
    }

    /// <summary>Two cards of a pair: a back each, and the face with its picture shown while the card is face up.</summary>
    private static CanvasGroup MemoryPage(SceneObject pDialog, MiniGameHelp pHelp, out Label pTitle)
    {
        var aPage = Page(pDialog, "MemoryGameHelp", TermMemoryTitle, TermMemoryText, out pTitle);
        var aCardSize = new Vector2(MemoryBoardManager.CardSize, MemoryBoardManager.CardSize);
        for (var i = 0; i < 2; i++)
        {
            var aCard = Picture(aPage.Object, "Card" + i, new Vector3(i == 0 ? -80f : 80f, -96f, 0f), aCardSize, MemoryBoardManager.ManifestPath, "memory/back/" + i);
            var aFace = Picture(aCard, "Face", Vector3.Zero, aCardSize, MemoryBoardManager.ManifestPath, "memory/face");
            Picture(aFace, "Picture", Vector3.Zero, new Vector2(MemoryBoardManager.PictureSize, MemoryBoardManager.PictureSize), MemoryBoardManager.ManifestPath, "memory/picture/1");
            aFace.SetActive(false);
            pHelp.mMemoryGameHelpFlips[i] = aCard;
            pHelp.mMemoryCards[i] = aFace;
        }
        return aPage;
    }

    /// <summary>A small picture with a hole, and the piece that fills it, with its glow.</summary>
    private static CanvasGroup JigsawPage(SceneObject pDialog, MiniGameHelp pHelp, out Label pTitle)
    {
        var aPage = PiecePage(pDialog, "JigsawGameHelp", TermJigsawTitle, TermJigsawText, out pTitle, out pHelp.mJigsawPiece,
            (JigsawPictureAt, new Vector2(240f, 160f), "help/jigsaw_picture"), (JigsawInitPos, new Vector2(100f, 100f), "help/jigsaw_piece", "help/jigsaw_glow"));
        pHelp.mJigsawInitPos = JigsawInitPos;
        pHelp.mJigsawFinalPos = JigsawFinalPos;
        return aPage;
    }

    /// <summary>A page whose demonstration is a piece moved into its place in a picture: the picture, then the flashing piece.</summary>
    private static CanvasGroup PiecePage(SceneObject pDialog, string pName, string pTitleTerm, string pTextTerm, out Label pTitle, out SceneObject pPiece,
        (Vector3 At, Vector2 Size, string Sprite) pPicture, (Vector3 At, Vector2 Size, string Sprite, string Glow) pMoving)
    {
        var aPage = Page(pDialog, pName, pTitleTerm, pTextTerm, out pTitle);
        Picture(aPage.Object, "Picture", pPicture.At, pPicture.Size, ManifestPath, pPicture.Sprite);
        pPiece = FlashingPiece(aPage.Object, "Piece", pMoving.At, pMoving.Size, pMoving.Sprite, pMoving.Glow);
        return aPage;
    }

    /// <summary>The field with its exit, the key block in the main block's row and the main block.</summary>
    private static CanvasGroup SliderPage(SceneObject pDialog, MiniGameHelp pHelp, out Label pTitle)
    {
        var aPage = Page(pDialog, "SliderGameHelp", TermSliderTitle, TermSliderText, out pTitle);
        Picture(aPage.Object, "Field", SliderFieldAt, new Vector2(264f, 176f), ManifestPath, "help/slider_field");
        pHelp.mSliderKey = RectTransform.Of(Picture(aPage.Object, "KeyBlock", KeyInitPos, new Vector2(40f, 80f), ManifestPath, "help/slider_key"));
        pHelp.mMainSlider = RectTransform.Of(Picture(aPage.Object, "MainBlock", MainInitPos, new Vector2(80f, 40f), ManifestPath, "help/slider_main"));
        pHelp.mMainInitPos = MainInitPos;
        pHelp.mMainFinalPos = MainFinalPos;
        pHelp.mKeyInitPos = KeyInitPos;
        pHelp.mKeyFinalPos = KeyFinalPos;
        return aPage;
    }

    /// <summary>A pipe run with a gap, and the straight pipe that fills it, with its glow.</summary>
    private static CanvasGroup PipePage(SceneObject pDialog, MiniGameHelp pHelp, out Label pTitle)
    {
        var aPage = PiecePage(pDialog, "HelpPipePuzzleSimple", TermPipeTitle, TermPipeText, out pTitle, out pHelp.mSimplePipePiece,
            (PipeRunAt, new Vector2(280f, 64f), "help/pipe_run"), (PipeInitPos, new Vector2(64f, 64f), "help/pipe_piece", "help/pipe_glow"));
        pHelp.mSimplePipePieceInitPos = PipeInitPos;
        pHelp.mSimplePipePieceFinalPos = PipeFinalPos;
        return aPage;
    }

    /// <summary>A piece with a glow over it that pulses twice (<see cref="ImageFlash"/>) when the piece reaches its place.</summary>
    private static SceneObject FlashingPiece(SceneObject pPage, string pName, Vector3 pAt, Vector2 pSize, string pSprite, string pGlow)
    {
        var aPiece = Picture(pPage, pName, pAt, pSize, ManifestPath, pSprite);
        var aGlow = Picture(aPiece, "Glow", Vector3.Zero, pSize, ManifestPath, pGlow);
        var aGlowImage = aGlow.GetComponent<Image>()!;
        aGlowImage.Color = aGlowImage.Color with { A = 0f };
        var aFlash = aGlow.AddComponent<ImageFlash>();
        aFlash.ImageToFlash = aGlowImage;
        aFlash.FlashTime = 0.25f;
        aFlash.MaxFlashCount = 2;
        return aPiece;
    }
}
