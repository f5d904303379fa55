/*
 * Assembles the element trees of the scene in code and returns the object or component that the
 * caller has to keep. Small private helpers place an element and give it a picture, a label or
 * particles; the Build methods combine them, attach the behaviour components and hand those the
 * references they need. The win dialog is the deepest path: BuildWinDialog and BuildTrophyPanel
 * fill one array indexed by UIWinDialog.UIIDs, which the dialog component then receives. The
 * prefab fields hold templates for elements made during play, such as the list entries that
 * HOGListHandler instantiates. The class keeps no reference to what it has built.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// Builds the interface of a hidden-object scene on its canvas: the list panel with its grid and entry template, the
/// hint and skip buttons (outside the screen until play begins), the top information line, the win dialog with its
/// trophy and door panels, the tutorial's elements and the black fader. Pictures come from <see cref="HOGArt.Sheet"/>;
/// a missing picture leaves a plain tinted rectangle.
/// </summary>
public static class HOGInterface
{
    /// <summary>The interface terms: the skip button, the win dialog's title, score caption and OK.</summary>
    public const string TermSkip = "UI_HOGSkip", TermWinTitle = "UI_HOGWinTitle", TermWinScore = "UI_HOGWinScore", TermWinOk = "UI_HOGWinOk";

    /// <summary>
    /// Serves as both the size of an entry and the grid's cell size. Five cells of 228 with four
    /// gaps of 6 take 1164 of the list panel's 1200 units, so a wider entry or a sixth column needs
    /// a wider panel.
    /// </summary>
    public static readonly Vector2 EntrySize = new(228f, 34f);

    private static readonly Color sText = new(0.98f, 0.93f, 0.78f);
    private static readonly Color sOutline = new(0.12f, 0.07f, 0.03f);

    /// <summary>
    /// Gives null when the frame cannot be resolved; Picture turns that null into the fallback
    /// colour.
    /// </summary>
    private static Sprite? Art(Runtime pRuntime, string pFrame) => HOGSceneManifestLoader.ResolveSprite(pRuntime, HOGArt.Of(pFrame));

    /// <summary>An element placed by anchor and pivot (y up).</summary>
    private static SceneObject Place(SceneObject pParent, string pName, Vector2 pAnchor, Vector2 pPivot, Vector2 pPosition, Vector2 pSize)
    {
        var aObject = new SceneObject(pName, pParent);
        RectTransform.Of(aObject).Set(pAnchor, pPivot, pPosition, pSize);
        return aObject;
    }

    private static readonly Vector2 sCentre = new(0.5f, 0.5f);

    /// <summary>
    /// Anchor and pivot are both the centre, so the position is the offset from the parent's centre
    /// to the element's own centre, and an edge lies half the size away from it.
    /// </summary>
    private static SceneObject Centred(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight) =>
        Place(pParent, pName, sCentre, sCentre, new Vector2(pX, pY), new Vector2(pWidth, pHeight));

    /// <summary>A picture of the sheet's frame; a missing frame shows <paramref name="pFallback"/> as a plain rectangle.</summary>
    private static Image Picture(SceneObject pObject, string pFrame, Color pFallback, bool pCatchesPointer = false)
    {
        var aImage = pObject.AddComponent<Image>();
        aImage.Sprite = Art(pObject.Runtime, pFrame);
        // The fallback colour is applied only when there is no sprite. A picture that loads keeps
        // the image's default colour, so a tint or transparency meant for both cases has to be set
        // on the returned image afterwards.
        if (aImage.Sprite is null) aImage.Color = pFallback;
        // Off unless asked for: HOGInputHandler drops a press that lands on an interface element
        // catching the pointer, so a decorative picture that caught it would block the objects
        // behind.
        aImage.RaycastTarget = pCatchesPointer;
        return aImage;
    }

    /// <summary>
    /// Gives every caption and number the same colour, outline and centring; only size and text
    /// vary. The label is returned for callers that change the text later.
    /// </summary>
    private static Label Text(SceneObject pObject, float pSize, string pText)
    {
        var aLabel = pObject.AddComponent<Label>();
        aLabel.FontSize = pSize;
        aLabel.Alignment = TextAlignment.Center;
        aLabel.Color = sText;
        aLabel.OutlineColor = sOutline;
        aLabel.OutlineWidth = 2f;
        aLabel.Text = pText;
        return aLabel;
    }

    private static Label StretchedText(SceneObject pParent, string pName, float pSize, string pText)
    {
        var aObject = new SceneObject(pName, pParent);
        // The label's rectangle follows its parent, so a caption stays centred when the parent is
        // resized.
        RectTransform.Of(aObject).Stretch();
        return Text(aObject, pSize, pText);
    }

    /// <summary>A particle effect that plays once when told to (a burst of <paramref name="pCount"/>), or loops gently.</summary>
    public static ParticleSystem Particles(SceneObject pObject, string pFrame, Color pColour, float pSize, float pSpeed, float pLife, int pCount, bool pLoop)
    {
        var aPsys = pObject.AddComponent<ParticleSystem>();
        aPsys.Sprite = Art(pObject.Runtime, pFrame);
        aPsys.StartColor = pColour;
        // Each range runs from a fraction of the given value up to the value itself. The entry
        // burst, with size 22, speed 120 and life 0.6, gets sizes 13.2 to 22, speeds 48 to 120 and
        // lifetimes 0.36 to 0.6.
        aPsys.StartSize = new FloatRange(pSize * 0.6f, pSize);
        aPsys.StartSpeed = new FloatRange(pSpeed * 0.4f, pSpeed);
        aPsys.StartLifetime = new FloatRange(pLife * 0.6f, pLife);
        aPsys.EndAlpha = 0f;
        aPsys.EndSize = 0.4f;
        // Stays silent until Play is called; a caller wanting it to start by itself sets this back
        // on the returned system, as the trophy panel does.
        aPsys.PlayOnAwake = false;
        aPsys.Looping = pLoop;
        aPsys.Duration = pLoop ? 1f : pLife;
        // The count has two meanings: for a loop it is the emission rate, for a single effect the
        // rate is zero and the whole count leaves in one burst at time 0.
        aPsys.EmissionRate = pLoop ? pCount : 0f;
        if (!pLoop) aPsys.AddBurst(0f, pCount);
        // Leaves room for twice the count but never fewer than 16: a burst of 16 gets 32, the
        // trophy's 8 gets 16.
        aPsys.MaxParticles = Math.Max(pCount * 2, 16);
        return aPsys;
    }

    // ---------------------------------------------------------------- list

    /// <summary>One list entry: the label's backing, its text and its removal burst.</summary>
    public static readonly Prefab EntryTemplate = new("HOGListEntry", static pEntry =>
    {
        RectTransform.Of(pEntry).SizeDelta = EntrySize;
        // The fallback is fully transparent, so without the picture an entry shows its text alone.
        Picture(pEntry, HOGArt.EntryLabel, new Color(0f, 0f, 0f, 0f));
        var aText = StretchedText(pEntry, "Text", 24f, string.Empty);
        var aBurst = Centred(pEntry, "Burst", 0f, 0f, 40f, 40f);
        // HOGListHandler fetches this component from the root of each instantiated entry without a
        // null check, so it must stay on the root and not move to a child.
        var aEntry = pEntry.AddComponent<TextObjToFind>();
        aEntry.mText = aText;
        aEntry.aPsys = Particles(aBurst, HOGArt.EntryRemovalBurst, new Color(1f, 0.85f, 0.4f), 22f, 120f, 0.6f, 16, false);
    });

    /// <summary>The list panel at the bottom (outside the screen until play begins) and the grid of its entries.</summary>
    public static (SceneObject Panel, SceneObject Grid) BuildList(SceneObject pCanvas)
    {
        var aPanel = Place(pCanvas, "HOGListPanel", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, UIHandler.ListOutY),
            new Vector2(1200f, 120f));
        // Catches the pointer so that a press on the list neither picks an object behind it nor
        // counts as a move.
        Picture(aPanel, HOGArt.ListPanel, new Color(0.18f, 0.12f, 0.08f, 0.92f), pCatchesPointer: true);
        var aGrid = new SceneObject("HOGListGrid", aPanel);
        var aRect = RectTransform.Of(aGrid);
        aRect.Stretch();
        var aLayout = aGrid.AddComponent<GridLayout>();
        aLayout.CellSize = EntrySize;
        aLayout.Spacing = new Vector2(6f, 2f);
        aLayout.Padding = new UiPadding(12f, 12f, 10f, 8f);
        aLayout.Constraint = GridConstraint.FixedColumnCount;
        aLayout.ConstraintCount = 5;
        aLayout.ChildAlignment = GridAlignment.MiddleCenter;
        return (aPanel, aGrid);
    }

    // ---------------------------------------------------------------- buttons and lines

    /// <summary>The hint button at the top right, with its gauge and its ready particles.</summary>
    public static UIHintButton BuildHintButton(SceneObject pCanvas)
    {
        // The pivot is the centre, so with x at -80 and a width of 96 the right edge stays 32
        // units inside the canvas.
        var aObject = Place(pCanvas, "ButtonHint", new Vector2(1f, 1f), sCentre, new Vector2(-80f, UIHandler.ButtonOutY), new Vector2(96f, 96f));
        var aRuntime = pCanvas.Runtime;
        // Starts with the empty picture and, below, a gauge filled to 0, so the button looks
        // uncharged until UIHintButton changes it.
        var aImage = Picture(aObject, HOGArt.HintEmpty, new Color(0.35f, 0.3f, 0.55f), pCatchesPointer: true);
        var aButton = aObject.AddComponent<Button>();
        aButton.TargetGraphic = aImage;
        var aGauge = Centred(aObject, "Gauge", 0f, 0f, 96f, 96f);
        // The gauge covers the whole button but does not catch the pointer, which leaves the press
        // to the button's own image.
        var aFill = Picture(aGauge, HOGArt.HintGauge, new Color(1f, 0.9f, 0.4f, 0.6f));
        aFill.Type = ImageType.Filled;
        aFill.FillMethod = FillMethod.Radial360;
        aFill.FillAmount = 0f;
        // A child of the canvas and not of the button, so moving the button does not carry the
        // particles along; they begin at the canvas centre.
        var aParticles = Centred(pCanvas, "HintParticles", 0f, 0f, 10f, 10f);
        Particles(aParticles, HOGArt.HintParticle, new Color(1f, 0.95f, 0.6f), 18f, 60f, 1.2f, 10, true);
        var aHint = aObject.AddComponent<UIHintButton>();
        // The order matters: index 0 is the ready picture, index 1 the empty one. Either may be
        // null when its frame is missing.
        aHint.ButtonSprites = [Art(aRuntime, HOGArt.HintReady), Art(aRuntime, HOGArt.HintEmpty)];
        aHint.ObjParticleSystem = aParticles;
        aHint.FillImage = aFill;
        aHint.HintButton = aButton;
        aButton.OnClick.AddListener(aHint.OnClick);
        return aHint;
    }

    /// <summary>The skip button at the top left.</summary>
    public static SceneObject BuildSkipButton(SceneObject pCanvas, UIHandler pHandler)
    {
        // With a width of 160 around x = 100, the left edge lies 20 units inside the canvas.
        var aObject = Place(pCanvas, "ButtonSkip", new Vector2(0f, 1f), sCentre, new Vector2(100f, UIHandler.ButtonOutY), new Vector2(160f, 56f));
        var aImage = Picture(aObject, HOGArt.SkipButton, new Color(0.4f, 0.25f, 0.2f), pCatchesPointer: true);
        var aButton = aObject.AddComponent<Button>();
        aButton.TargetGraphic = aImage;
        // The handler must exist before this button is built, since its method is bound here.
        aButton.OnClick.AddListener(pHandler.OnButtonClicked);
        StretchedText(aObject, "Caption", 24f, GenMiscHelpers.GetTranslatedText(TermSkip));
        return aObject;
    }

    /// <summary>The top information line (hidden until a message comes).</summary>
    public static InfoDisplayTop BuildInfoLine(SceneObject pCanvas)
    {
        var aBanner = Place(pCanvas, "InfoDisplayTop", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(800f, 56f));
        var aStrip = aBanner.AddComponent<Image>();
        aStrip.Color = new Color(0.05f, 0.04f, 0.08f, 0.75f);
        aStrip.RaycastTarget = false;
        var aGroup = aBanner.AddComponent<CanvasGroup>();
        // Hidden by group alpha while the object stays active. The group and the strip both let
        // the pointer through, so the banner never swallows a press meant for the scene.
        aGroup.Alpha = 0f;
        aGroup.Interactable = false;
        aGroup.BlocksRaycasts = false;
        var aInfo = aBanner.AddComponent<InfoDisplayTop>();
        aInfo.mText = StretchedText(aBanner, "Text", 28f, string.Empty);
        return aInfo;
    }

    /// <summary>The tutorial's elements: the general balloon as first child and the "Indicator" it points with.</summary>
    public static SceneObject BuildTutorialElements(SceneObject pCanvas) => Presentation.TutorialSceneParts.BuildForHiddenObject(pCanvas);

    /// <summary>The full-screen black panel, black at the start.</summary>
    public static SceneObject BuildFader(SceneObject pCanvas)
    {
        var aPanel = new SceneObject("HOGFader", pCanvas);
        RectTransform.Of(aPanel).Stretch();
        // The image holds the black and the group holds the visibility, so a fade need only change
        // the group's alpha.
        aPanel.AddComponent<Image>().Color = Color.Black;
        aPanel.AddComponent<CanvasGroup>().Alpha = 1f;
        aPanel.AddComponent<PanelFadeToBlack>();
        return aPanel;
    }

    // ---------------------------------------------------------------- win dialog

    /// <summary>The win dialog, inactive and clear, with its trophy panel showing and its door panel waiting.</summary>
    public static UIWinDialog BuildWinDialog(SceneObject pCanvas)
    {
        var aRoot = new SceneObject("UIWinDialog", pCanvas);
        RectTransform.Of(aRoot).Stretch();
        var aShade = aRoot.AddComponent<Image>();
        aShade.Color = new Color(0f, 0f, 0f, 0.55f);
        aRoot.AddComponent<CanvasGroup>().Alpha = 0f;
        // Each element is stored under its UIIDs value, so the length must stay above the highest
        // id used here. A slot nobody fills remains null.
        var aObjs = new SceneObject?[22];
        var aMain = Centred(aRoot, "MainDialog", 0f, 10f, 720f, 560f);
        aObjs[(int)UIWinDialog.UIIDs.MainDialog] = aMain;
        aObjs[(int)UIWinDialog.UIIDs.ImgBgStar1] = BackgroundStar(aMain, "ImgBgStar1", HOGArt.BackgroundStar1, -230f, 170f, 300f);
        aObjs[(int)UIWinDialog.UIIDs.ImgBgStar2] = BackgroundStar(aMain, "ImgBgStar2", HOGArt.BackgroundStar2, 240f, 160f, 260f);
        Picture(Centred(aMain, "Frame", 0f, 0f, 720f, 560f), HOGArt.DialogFrame, new Color(0.22f, 0.15f, 0.1f, 0.97f));
        var aTitle = Centred(aMain, "TextTitle", 0f, 236f, 520f, 70f);
        Picture(aTitle, HOGArt.DialogTitle, new Color(0f, 0f, 0f, 0f));
        StretchedText(aTitle, "Caption", 38f, GenMiscHelpers.GetTranslatedText(TermWinTitle));
        aObjs[(int)UIWinDialog.UIIDs.TextTitle] = aTitle;
        var aStars = Centred(aMain, "StarBase", 0f, 130f, 420f, 120f);
        aObjs[(int)UIWinDialog.UIIDs.StarBase] = aStars;
        for (var i = 0; i < 3; i++)
        {
            // Places the stars at x = -130, 0 and 130, with the middle one raised by 14. Base and
            // star share the same spot, so a star grows exactly over its base.
            var aX = (i - 1) * 130f;
            var aY = i == 1 ? 14f : 0f;
            Picture(Centred(aStars, "Base" + (i + 1), aX, aY, 110f, 110f), HOGArt.StarBase, new Color(0.3f, 0.25f, 0.2f));
            var aStar = Centred(aStars, "ImgStar" + (i + 1), aX, aY, 110f, 110f);
            Picture(aStar, HOGArt.Star, new Color(1f, 0.85f, 0.2f));
            // Only the base is visible at first: the star waits clear and at a tenth of its size
            // for the dialog to bring it in.
            aStar.AddComponent<CanvasGroup>().Alpha = 0f;
            aStar.LocalScale = new Vector3(0.1f, 0.1f, 1f);
            // Relies on the three star ids being consecutive in UIIDs.
            aObjs[(int)UIWinDialog.UIIDs.ImgStar1 + i] = aStar;
        }
        var aCaption = Centred(aMain, "TextScore", -120f, 40f, 220f, 44f);
        Text(aCaption, 30f, GenMiscHelpers.GetTranslatedText(TermWinScore));
        aObjs[(int)UIWinDialog.UIIDs.TextScore] = aCaption;
        // The score's rectangle begins at x = -10, where the caption's ends, so widening either
        // one makes them overlap.
        var aScore = Centred(aMain, "Score", 110f, 40f, 240f, 48f);
        Text(aScore, 36f, "0");
        aObjs[(int)UIWinDialog.UIIDs.Score] = aScore;

        var aTrophy = Centred(aMain, "ObjTrophyDisplay", 0f, -90f, 640f, 160f);
        BuildTrophyPanel(aTrophy, aObjs);
        // Takes the same centre as the trophy panel. The two do not clash because BuildDoorPanel
        // leaves this one clear and inactive.
        var aDoor = Centred(aMain, "ObjDoorDisplay", 0f, -90f, 640f, 180f);
        BuildDoorPanel(aDoor);
        aObjs[(int)UIWinDialog.UIIDs.ObjTrophyDisplay] = aTrophy;
        aObjs[(int)UIWinDialog.UIIDs.ObjDoorDisplay] = aDoor;

        var aOk = Centred(aMain, "ButtonOK", 0f, -232f, 200f, 64f);
        var aOkImage = Picture(aOk, HOGArt.ButtonOK, new Color(0.25f, 0.45f, 0.2f), pCatchesPointer: true);
        var aOkButton = aOk.AddComponent<Button>();
        aOkButton.TargetGraphic = aOkImage;
        StretchedText(aOk, "Caption", 30f, GenMiscHelpers.GetTranslatedText(TermWinOk));
        aObjs[(int)UIWinDialog.UIIDs.ButtonOK] = aOk;

        var aDialog = aRoot.AddComponent<UIWinDialog>();
        aDialog.mUIObjects = aObjs;
        // Bound only now because the listener needs the dialog component, which is added after its
        // children exist.
        aOkButton.OnClick.AddListener(() => aDialog.OnClick(0));
        // Deactivated last, once the tree is complete. The root's alpha is 0 as well, so showing
        // the dialog takes both activation and a fade in.
        aRoot.SetActive(false);
        return aDialog;
    }

    private static SceneObject BackgroundStar(SceneObject pParent, string pName, string pFrame, float pX, float pY, float pSize)
    {
        var aStar = Centred(pParent, pName, pX, pY, pSize, pSize);
        Picture(aStar, pFrame, new Color(1f, 0.9f, 0.5f, 0.18f));
        return aStar;
    }

    /// <summary>The trophy panel: the four resource figures and the trophy's particles.</summary>
    private static void BuildTrophyPanel(SceneObject pPanel, SceneObject?[] pObjs)
    {
        Picture(pPanel, HOGArt.TrophyPanel, new Color(0.3f, 0.2f, 0.12f, 0.9f));
        (string Frame, UIWinDialog.UIIDs Icon, UIWinDialog.UIIDs Number)[] aRows =
        [
            (HOGArt.IconWood, UIWinDialog.UIIDs.WoodImg, UIWinDialog.UIIDs.WoodNum),
            (HOGArt.IconIron, UIWinDialog.UIIDs.IronImg, UIWinDialog.UIIDs.IronNum),
            (HOGArt.IconStone, UIWinDialog.UIIDs.StoneImg, UIWinDialog.UIIDs.StoneNum),
            (HOGArt.IconGold, UIWinDialog.UIIDs.GoldImg, UIWinDialog.UIIDs.GoldNum),
        ];
        for (var i = 0; i < aRows.Length; i++)
        {
            // Row centres fall at -225, -75, 75 and 225. Around each, the icon is shifted 32 left
            // and the number 36 right: the first row has its icon at -257 and its number at -189,
            // and the last number ends at 301, inside the panel's half width of 320.
            var aX = -225f + i * 150f;
            var aIcon = Centred(pPanel, aRows[i].Icon.ToString(), aX - 32f, 0f, 64f, 64f);
            Picture(aIcon, aRows[i].Frame, new Color(0.8f, 0.7f, 0.3f));
            var aNumber = Centred(pPanel, aRows[i].Number.ToString(), aX + 36f, 0f, 80f, 44f);
            Text(aNumber, 28f, "0");
            pObjs[(int)aRows[i].Icon] = aIcon;
            pObjs[(int)aRows[i].Number] = aNumber;
        }
        var aParticles = Centred(pPanel, "PsysTrophyStars", 0f, 0f, 10f, 10f);
        // Particles switches automatic play off, so it is switched on again here; no other call in
        // this class starts the effect.
        Particles(aParticles, HOGArt.TrophyParticle, new Color(1f, 0.9f, 0.5f), 16f, 50f, 1.5f, 8, true).PlayOnAwake = true;
        pObjs[(int)UIWinDialog.UIIDs.PsysTrophyStars] = aParticles;
        var aTrophy = pPanel.AddComponent<UIWinDialogPanelTrophy>();
        aTrophy.ObjPanelBase = pPanel;
        aTrophy.ObjParticleSystem = aParticles;
        pPanel.AddComponent<CanvasGroup>();
        // Both slots hold the panel itself, so either index leads to the same canvas group. That
        // group keeps its default alpha, unlike the door panel's, which starts at 0.
        pPanel.AddComponent<FadeCanvasGroupPanel>().mUIObjects = [pPanel, pPanel];
    }

    /// <summary>One star essence of the door panel.</summary>
    public static readonly Prefab StarEssence = new("StarEssence", static pEssence =>
    {
        RectTransform.Of(pEssence).SizeDelta = new Vector2(36f, 36f);
        Picture(pEssence, HOGArt.StarEssence, new Color(0.7f, 0.85f, 1f));
    });

    /// <summary>The hit sparkle of the door panel.</summary>
    public static readonly Prefab HitSparkle = new("HitSparkle", static pSparkle =>
    {
        RectTransform.Of(pSparkle).SizeDelta = new Vector2(64f, 64f);
        Picture(pSparkle, HOGArt.HitSparkle, new Color(1f, 1f, 0.8f, 0.8f));
        // The template starts its own fade to clear, so whoever spawns a sparkle has no tween to
        // run.
        pSparkle.AddComponent<CanvasGroup>().TweenAlphaTo(0f, 0.6f);
    });

    /// <summary>The door panel: the fill bar of the tower section and its lock, hidden until the door sequence.</summary>
    private static void BuildDoorPanel(SceneObject pPanel)
    {
        Picture(pPanel, HOGArt.DoorPanel, new Color(0.2f, 0.18f, 0.25f, 0.95f));
        // The bar spans x = -280 to 180 and the lock 200 to 290, which leaves a gap of 20 between
        // them. Moving or widening one means checking the other.
        var aBar = Centred(pPanel, "FillBack", -50f, -10f, 460f, 40f);
        Picture(aBar, HOGArt.FillBarBack, new Color(0.1f, 0.1f, 0.12f));
        var aFill = Centred(aBar, "ObjFiller", 0f, 0f, 460f, 40f);
        var aFillImage = Picture(aFill, HOGArt.FillBar, new Color(0.55f, 0.75f, 1f));
        aFillImage.Type = ImageType.Filled;
        aFillImage.FillMethod = FillMethod.Horizontal;
        var aHighlight = Centred(aBar, "ObjFillerHiLight", 0f, 0f, 460f, 40f);
        var aHighlightImage = Picture(aHighlight, HOGArt.FillHighlight, new Color(1f, 1f, 1f));
        aHighlightImage.Type = ImageType.Filled;
        aHighlightImage.FillMethod = FillMethod.Horizontal;
        // Alpha is cleared on the finished image because a loaded sprite ignores the fallback
        // colour. The same step hides the flash, the glow and the open lock below until something
        // raises their alpha.
        aHighlightImage.Color = aHighlightImage.Color with { A = 0f };
        // Larger than the bar by 10 units on each side, so the flash shows around its edges.
        var aFlash = Centred(aBar, "ObjFillerCollide", 0f, 0f, 480f, 60f);
        var aFlashImage = Picture(aFlash, HOGArt.FillFlash, new Color(1f, 1f, 1f));
        aFlashImage.Color = aFlashImage.Color with { A = 0f };
        // Has no picture: it only marks a position, 80 units above the bar's centre, and has the
        // size of one star essence.
        var aStart = Centred(pPanel, "ObjAnimStart", -50f, 70f, 36f, 36f);
        var aLockX = 245f;
        var aGlow = Centred(pPanel, "ObjLockGlow", aLockX, 0f, 140f, 140f);
        var aGlowImage = Picture(aGlow, HOGArt.LockGlow, new Color(1f, 0.9f, 0.5f));
        aGlowImage.Color = aGlowImage.Color with { A = 0f };
        var aLock = Centred(pPanel, "ObjLock", aLockX, 0f, 90f, 110f);
        Picture(aLock, HOGArt.LockClosed, new Color(0.5f, 0.45f, 0.4f));
        // Same place and size as the closed lock, so the two can be exchanged through alpha
        // without any shift.
        var aOpen = Centred(pPanel, "ObjLockUnlocked", aLockX, 0f, 90f, 110f);
        var aOpenImage = Picture(aOpen, HOGArt.LockOpen, new Color(0.8f, 0.75f, 0.5f));
        aOpenImage.Color = aOpenImage.Color with { A = 0f };
        var aDoor = pPanel.AddComponent<UIWindialogPanelDoor>();
        aDoor.ObjPanelBase = pPanel;
        aDoor.ObjLock = aLock;
        aDoor.ObjLockUnlocked = aOpen;
        aDoor.ObjLockGlow = aGlow;
        aDoor.ObjFiller = aFill;
        aDoor.ObjFillerHiLight = aHighlight;
        aDoor.ObjFillerCollide = aFlash;
        aDoor.ObjAnimStart = aStart;
        aDoor.StarEssenceTemplate = StarEssence;
        aDoor.StarEssenceCollisionTemplate = HitSparkle;
        pPanel.AddComponent<CanvasGroup>().Alpha = 0f;
        pPanel.AddComponent<FadeCanvasGroupPanel>().mUIObjects = [pPanel, pPanel];
        // Inactive and, through its group, clear: activating the panel alone shows nothing until
        // the group's alpha is raised too.
        pPanel.SetActive(false);
    }
}
