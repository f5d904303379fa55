using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;

namespace Game.Presentation;

/// <summary>
/// Builds the HUD of the "Game" scene on the level's canvas: the bar at the left of the board (the board's playing
/// area leaves about 235 reference units free on each side; the power buttons take the right) with its 35 elements,
/// the pause menu and the options panel over the whole screen, in that drawing order. The art comes from the sheet
/// "Ui/Hud" (manifest <see cref="ManifestPath"/>); missing art is logged by the loader and leaves plain shapes.
/// </summary>
public static class HudBuilder
{
    /// <summary>The manifest of the HUD's sheet (a text resource).</summary>
    public const string ManifestPath = "Ui/Hud";

    /// <summary>The sheet's image, which a level needs fetched.</summary>
    public const string SheetPath = "Ui/Hud";

    /// <summary>The objects the visual effects fly to: the moves-left value and the star-essence goal's counter.</summary>
    public const string MovesTextName = "MovesText";
    public const string StarEssenceRemainingName = "StarEssenceRemaining";

    public const float BarWidth = 212f, BarHeight = 740f, BarLeft = 6f;

    /// <summary>The bar's anchored height hidden (above the screen) and shown.</summary>
    public const float HiddenY = 760f, ShownY = -14f;

    /// <summary>The limit's value: a number (or a time) in large figures, a word (out of moves, out of time) smaller.</summary>
    public const float LimitFontSize = 50f, LimitWordsFontSize = 24f;

    /// <summary>A star not reached yet: dimmed.</summary>
    public static readonly Color StarWaiting = new(0.42f, 0.42f, 0.48f, 0.9f);

    private static readonly Color Caption = new(1f, 0.86f, 0.5f, 1f);
    private static readonly Color Outline = new(0.05f, 0.03f, 0.02f, 1f);

    // Terms of the HUD's fixed captions.
    public const string TermLevel = "UI_HudLevel";
    public const string TermScore = "UI_HudScore";
    public const string TermSkip = "UI_HudSkip";
    public const string TermPaused = "UI_HudPaused";
    public const string TermResume = "UI_HudResume";
    public const string TermOptions = "UI_HudOptions";
    public const string TermStopPlaying = "UI_HudStopPlaying";
    public const string TermClose = "UI_HudClose";

    /// <summary>Builds the bar, the pause menu and the options panel under <paramref name="pCanvas"/>; returns the HUD.</summary>
    public static UIHud Build(SceneObject pCanvas) => Build(pCanvas, null);

    /// <summary>
    /// The HUD; with <paramref name="pSpread"/> only the bar itself with its HUD component is made now, and the bar's
    /// elements, the pause menu and the options panel (both switched off until the menu button opens them) are built
    /// by it on later frames, in the same places among the canvas's children as <see cref="Build(SceneObject)"/> puts
    /// them (the menu right after the bar, the options right after the menu).
    /// </summary>
    public static UIHud Build(SceneObject pCanvas, SpreadBuild? pSpread)
    {
        var aBar = new SceneObject(nameof(UIHud), pCanvas);
        RectTransform.Of(aBar).Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(BarLeft, HiddenY), new Vector2(BarWidth, BarHeight));
        Picture(aBar, "hud/bar");
        var aHud = aBar.AddComponent<UIHud>();
        aHud.PosStart = new Vector2(BarLeft, HiddenY);
        aHud.PosEnd = new Vector2(BarLeft, ShownY);
        aHud.TileSprite = Sprite("hud/goal_tile");
        aHud.StarEssenceSprite = Sprite("hud/goal_essence");
        var aObjs = aHud.UIObjs;
        if (pSpread is null) BuildBar(aBar, aHud);
        // The bar's elements, on the frame after the switch (the bar waits above the screen until the level begins).
        else pSpread.Add(() =>
        {
            BuildBar(aBar, aHud);
            aHud.FindParts();
        });

        if (pSpread is null)
        {
            aObjs[(int)UIHud.UIObjIDs.PanelInGameMenu] = BuildPauseMenu(pCanvas, aHud, aObjs);
            aObjs[(int)UIHud.UIObjIDs.PanelOptions] = BuildOptionsPanel(pCanvas);
            return aHud;
        }
        // The pause menu and the options it opens start switched off: each is built on a frame after the switch, right
        // after the bar; opening the menu builds them first if their frames have not come yet.
        pSpread.Add(() => aObjs[(int)UIHud.UIObjIDs.PanelInGameMenu] = After(aBar, BuildPauseMenu(pCanvas, aHud, aObjs)));
        pSpread.Add(() => aObjs[(int)UIHud.UIObjIDs.PanelOptions] = After(aObjs[(int)UIHud.UIObjIDs.PanelInGameMenu]!, BuildOptionsPanel(pCanvas)));
        return aHud;
    }

    /// <summary>
    /// The bar's elements: the level number, the limit and the score, the star bar, the goal slots and the buttons, each
    /// in its slot of <see cref="UIHud.UIObjs"/>. Built after the HUD has started, the HUD must then find its parts
    /// (<see cref="UIHud.FindParts"/>).
    /// </summary>
    private static void BuildBar(SceneObject pBar, UIHud pHud)
    {
        var aObjs = pHud.UIObjs;
        // Level number, limit and score, top to bottom.
        CaptionText(At(pBar, "TextLevelCaption", 0f, 30f, 196f, 30f), 22f, TermLevel);
        aObjs[(int)UIHud.UIObjIDs.TextLevelNo] = Text(At(pBar, nameof(UIHud.UIObjIDs.TextLevelNo), 0f, 64f, 196f, 44f), 40f, Color.White).Object;
        var aLimitCaption = CaptionText(At(pBar, nameof(UIHud.UIObjIDs.TextMovesLeft), 0f, 114f, 196f, 30f), 22f, string.Empty);
        aObjs[(int)UIHud.UIObjIDs.TextMovesLeft] = aLimitCaption.Object;
        aObjs[(int)UIHud.UIObjIDs.TextMovesLeftNo] = Text(At(pBar, MovesTextName, 0f, 154f, 196f, 60f), LimitFontSize, Color.White).Object;
        CaptionText(At(pBar, "TextScoreCaption", 0f, 208f, 196f, 30f), 22f, TermScore);
        aObjs[(int)UIHud.UIObjIDs.TextScoreNo] = Text(At(pBar, nameof(UIHud.UIObjIDs.TextScoreNo), 0f, 242f, 196f, 44f), 36f, Color.White).Object;
        BuildStarBar(pBar, aObjs);

        // Goal slots two by two, then the buttons.
        for (var i = 0; i < UIHud.GoalSlots; i++) BuildGoalSlot(pBar, aObjs, i, i % 2 == 0 ? -50f : 50f, i < 2 ? 362f : 462f);
        aObjs[(int)UIHud.UIObjIDs.PanelWoodIronRequirements] = At(pBar, nameof(UIHud.UIObjIDs.PanelWoodIronRequirements), 0f, 412f, 196f, 196f);
        var aMenu = At(pBar, nameof(UIHud.UIObjIDs.ButtonMenu), 0f, 590f, 88f, 88f);
        Clickable(aMenu, "hud/button_round", pHud, UIHud.UIObjIDs.ButtonMenu);
        Picture(Centred(aMenu, "Icon", 0f, 0f, 44f, 44f), "hud/icon_pause");
        aObjs[(int)UIHud.UIObjIDs.ButtonMenu] = aMenu;
        aObjs[(int)UIHud.UIObjIDs.ButtonSkip] = BuildSkipButton(pBar, pHud);
    }

    /// <summary>Puts <paramref name="pObject"/> right after <paramref name="pBefore"/> among its siblings.</summary>
    internal static SceneObject After(SceneObject pBefore, SceneObject pObject)
    {
        if (pBefore.Alive && ReferenceEquals(pBefore.Parent, pObject.Parent)) pObject.SetSiblingIndex(pBefore.SiblingIndex + 1);
        return pObject;
    }

    private static void BuildStarBar(SceneObject pBar, SceneObject?[] pObjs)
    {
        var aBack = At(pBar, "StarBar", 0f, 284f, 188f, 30f);
        Picture(aBack, "hud/starbar_back");
        var aFillObject = Centred(aBack, nameof(UIHud.UIObjIDs.ImageScoreBG), 0f, 0f, 178f, 20f);
        var aFill = Picture(aFillObject, "hud/starbar_fill");
        aFill.Type = ImageType.Filled;
        aFill.FillMethod = FillMethod.Horizontal;
        aFill.FillAmount = 0f;
        pObjs[(int)UIHud.UIObjIDs.ImageScoreBG] = aFillObject;
        // The stars sit on the bar where their fill lies.
        float[] aAt = [UIHud.FillOneStar, UIHud.FillTwoStars, UIHud.FillThreeStars];
        for (var i = 0; i < aAt.Length; i++)
        {
            var aStar = Centred(aBack, "ImgStar" + (i + 1), -89f + 178f * aAt[i], 0f, 28f, 28f);
            Picture(aStar, "hud/star").Color = StarWaiting;
            pObjs[(int)UIHud.UIObjIDs.ImgStar1 + i] = aStar;
        }
    }

    private static void BuildGoalSlot(SceneObject pBar, SceneObject?[] pObjs, int pSlot, float pX, float pY)
    {
        var aPanel = At(pBar, "PanelRes" + (pSlot + 1), pX, pY, 96f, 92f);
        Picture(aPanel, "hud/slot");
        aPanel.AddComponent<CanvasGroup>().Alpha = 0f;
        pObjs[(int)UIHud.UIObjIDs.PanelRes1 + pSlot] = aPanel;
        var aIcon = Centred(aPanel, "ImgResource" + (pSlot + 1), 0f, 12f, 52f, 52f);
        aIcon.AddComponent<Image>().RaycastTarget = false;
        pObjs[(int)UIHud.UIObjIDs.ImgResource1 + pSlot] = aIcon;
        // The star essence's counter (slot 1 of a clear-all-tiles level) is where the collected essences fly to.
        var aTextName = pSlot == 1 ? StarEssenceRemainingName : ((UIHud.UIObjIDs)((int)UIHud.UIObjIDs.TextGoldLeftNo + pSlot)).ToString();
        pObjs[(int)UIHud.UIObjIDs.TextGoldLeftNo + pSlot] = Text(Centred(aPanel, aTextName, 0f, -28f, 92f, 34f), 30f, Color.White).Object;
        var aTick = Centred(aPanel, "ImgTick" + (pSlot + 1), 30f, 28f, 36f, 36f);
        Picture(aTick, "hud/tick");
        aTick.AddComponent<CanvasGroup>().Alpha = 0f;
        pObjs[(int)UIHud.UIObjIDs.ImgTick1 + pSlot] = aTick;
        if (pSlot < 3) pObjs[(int)UIHud.UIObjIDs.Res1Particle + pSlot] = GoalParticles(Centred(aPanel, "Res" + (pSlot + 1) + "Particle", 0f, 12f, 10f, 10f));
    }

    /// <summary>A burst of sparks round a goal icon, played on demand.</summary>
    private static SceneObject GoalParticles(SceneObject pObject)
    {
        var aSystem = pObject.AddComponent<ParticleSystem>();
        aSystem.Pass = RenderPass.Interface;
        aSystem.Sprite = Sprite("hud/spark");
        aSystem.Blend = BlendMode.Additive;
        aSystem.PlayOnAwake = false;
        aSystem.Looping = false;
        aSystem.Duration = 0.8f;
        aSystem.EmissionRate = 0f;
        aSystem.AddBurst(0f, 18);
        aSystem.MaxParticles = 18;
        aSystem.StartSpeed = new FloatRange(50f, 130f);
        aSystem.StartSize = new FloatRange(10f, 20f);
        aSystem.StartLifetime = new FloatRange(0.4f, 0.8f);
        aSystem.StartColor = new Color(1f, 0.9f, 0.55f, 1f);
        aSystem.EndAlpha = 0f;
        aSystem.EndSize = 0.4f;
        return pObject;
    }

    /// <summary>The skip button: hidden (alpha 0, off) until a mini-game level fades it in.</summary>
    private static SceneObject BuildSkipButton(SceneObject pBar, UIHud pHud)
    {
        var aSkip = At(pBar, nameof(UIHud.UIObjIDs.ButtonSkip), 0f, 690f, 184f, 60f);
        Clickable(aSkip, "hud/button_wide", pHud, UIHud.UIObjIDs.ButtonSkip);
        Picture(Centred(aSkip, "Icon", -60f, 0f, 34f, 34f), "hud/icon_skip");
        CaptionText(Centred(aSkip, "Caption", 18f, 0f, 136f, 40f), 22f, TermSkip).Color = Color.White;
        aSkip.AddComponent<CanvasGroup>().Alpha = 0f;
        aSkip.AddComponent<FadeCanvasGroupPanel>().mUIObjects = [aSkip];
        aSkip.SetActive(false);
        return aSkip;
    }

    /// <summary>The pause menu over the whole screen: a dark veil (which keeps clicks off what lies under it) and the dialog box with its three buttons.</summary>
    private static SceneObject BuildPauseMenu(SceneObject pCanvas, UIHud pHud, SceneObject?[] pObjs)
    {
        var aPanel = ScreenDialog(pCanvas, nameof(UIHud.UIObjIDs.PanelInGameMenu), 0.55f, 420f, TermPaused, out var aDialog);
        (UIHud.UIObjIDs Id, string Term, float Y)[] aButtons =
        [
            (UIHud.UIObjIDs.ButtonResume, TermResume, 50f),
            (UIHud.UIObjIDs.ButtonOptions, TermOptions, -40f),
            (UIHud.UIObjIDs.ButtonStopPlaying, TermStopPlaying, -130f),
        ];
        foreach (var (aId, aTerm, aY) in aButtons) pObjs[(int)aId] = WideButton(aDialog, aId.ToString(), aTerm, aY, () => pHud.OnButtonPress((int)aId));
        aPanel.AddComponent<UIInGameMenu>().mUIObjects = [aDialog];
        aPanel.SetActive(false);
        return aPanel;
    }

    /// <summary>The options dialog the pause menu opens, in its in-level form (opened with the level flag set).</summary>
    private static SceneObject BuildOptionsPanel(SceneObject pCanvas) => OptionsPanel.Build(pCanvas).Object;

    // ---------------------------------------------------------------- pieces

    /// <summary>
    /// A panel over the whole screen (a veil of black at <paramref name="pVeil"/>, which keeps clicks off what lies
    /// under it; a canvas group at alpha 0) holding a dialog box of <paramref name="pHeight"/> with its title at the top.
    /// </summary>
    internal static SceneObject ScreenDialog(SceneObject pCanvas, string pName, float pVeil, float pHeight, string pTitle, out SceneObject pDialog)
    {
        var aPanel = new SceneObject(pName, pCanvas);
        RectTransform.Of(aPanel).Stretch();
        aPanel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, pVeil);
        aPanel.AddComponent<CanvasGroup>().Alpha = 0f;
        pDialog = Centred(aPanel, "MainDialog", 0f, 0f, 440f, pHeight);
        Picture(pDialog, "hud/dialog");
        CaptionText(Centred(pDialog, "Title", 0f, pHeight / 2f - 60f, 400f, 56f), 42f, pTitle);
        return aPanel;
    }

    /// <summary>An element of the bar, placed by its centre: <paramref name="pX"/> from the bar's middle, <paramref name="pY"/> down from its top.</summary>
    internal static SceneObject At(SceneObject pBar, string pName, float pX, float pY, float pWidth, float pHeight)
    {
        var aObject = new SceneObject(pName, pBar);
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(pX, -pY), new Vector2(pWidth, pHeight));
        return aObject;
    }

    /// <summary>An element placed by its centre relative to its parent's centre (y up).</summary>
    internal static SceneObject Centred(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight) =>
        UiPieces.Centred(pParent, pName, pX, pY, pWidth, pHeight);

    internal static Image Picture(SceneObject pObject, string pSet) => UiPieces.SheetPicture(pObject, ManifestPath, pSet);

    internal static Label Text(SceneObject pObject, float pSize, Color pColour) => UiPieces.OutlinedText(pObject, pSize, pColour, Outline);

    /// <summary>A gold caption that shows the translation of <paramref name="pTerm"/> (set later when empty).</summary>
    internal static Label CaptionText(SceneObject pObject, float pSize, string pTerm)
    {
        var aLabel = Text(pObject, pSize, Caption);
        pObject.AddComponent<LocalizationHelper>().TextID = pTerm;
        return aLabel;
    }

    /// <summary>A picture that is a button calling the HUD's <see cref="UIHud.OnButtonPress"/> with its own id.</summary>
    private static void Clickable(SceneObject pObject, string pSet, UIHud pHud, UIHud.UIObjIDs pId) =>
        Clickable(pObject, pSet, () => pHud.OnButtonPress((int)pId));

    /// <summary>A picture that is a button: a click (while the button may be used) calls <paramref name="pClick"/>.</summary>
    internal static void Clickable(SceneObject pObject, string pSet, Action pClick)
    {
        var aImage = Picture(pObject, pSet);
        aImage.RaycastTarget = true;
        var aButton = pObject.AddComponent<Button>();
        aButton.TargetGraphic = aImage;
        aButton.OnClick.AddListener(pClick);
    }

    /// <summary>A wide button of a dialog with its caption.</summary>
    internal static SceneObject WideButton(SceneObject pDialog, string pName, string pTerm, float pY, Action pClick)
    {
        var aObject = Centred(pDialog, pName, 0f, pY, 320f, 72f);
        Clickable(aObject, "hud/button_wide", pClick);
        CaptionText(Centred(aObject, "Caption", 0f, 2f, 300f, 48f), 30f, pTerm).Color = Color.White;
        return aObject;
    }

    internal static Sprite? Sprite(string pSet)
    {
        var aFrames = BoardArt.SheetFrames(ManifestPath, pSet);
        return aFrames.Length > 0 ? aFrames[0] : null;
    }
}
