using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Meta.Story;

namespace Game.Presentation;

/// <summary>
/// Builds the scene objects of the level-end dialogs inside a level scene's interface canvas: the won dialog (title,
/// story panel, score panel with caption, number and highscore line, three stars over their slots, the statue-piece
/// panel, the continue button with its underline, a glow and two sparkles behind the title), the lost dialog
/// (pulsing background, spinning box with a title and the reason label) and the skip-fireworks panel with its toggle.
/// Each starts switched off; an object beside them (<see cref="LevelEndHookup"/>) connects their operations to the level
/// host's <see cref="LevelHostServices"/> while the scene lives.
/// Pictures come from the sheet "Ui/Dialogs" (tools/ArtGen); without it the parts are plain rectangles.
/// </summary>
public static class LevelEndDialogs
{
    /// <summary>The manifest of the dialogs' sheet.</summary>
    public const string ArtManifest = "Ui/Dialogs";

    public const string WinDialogName = "UIStoryWinDialog";
    public const string LoseDialogName = "UILoseDialog";
    public const string SkipperName = "FireworksSkipper";

    // The dialogs' captions.
    public const string TermLevelComplete = "UI_LevelCompleteCAPS";
    public const string TermWinScore = "UI_WinScore";
    public const string TermWinStatuePiece = "UI_WinStatuePiece";
    public const string TermWinContinue = "UI_WinContinue";
    public const string TermLevelLost = "UI_LevelLostCAPS";
    public const string TermLevelLostTryAgain = "UI_LevelLostTryAgain";
    public const string TermSkipFireworks = "UI_SkipFireworks";

    private static readonly Color Gold = new(0.98f, 0.82f, 0.42f, 1f);
    private static readonly Color Parchment = new(0.98f, 0.95f, 0.88f, 1f);
    private static readonly Color Shadow = new(0.08f, 0.04f, 0.12f, 1f);

    /// <summary>The three dialogs under <paramref name="pCanvas"/>, in drawing order (the skip panel on top).</summary>
    public static (UIStoryWinDialog Win, UILoseDialog Lose, FireworksSkipper Skipper) Build(SceneObject pCanvas)
    {
        var aWin = BuildWinDialog(pCanvas);
        var aLose = BuildLoseDialog(pCanvas);
        var aSkipper = BuildSkipper(pCanvas);
        Hookup(pCanvas, aWin, aLose, aSkipper);
        return (aWin, aLose, aSkipper);
    }

    /// <summary>
    /// The same dialogs, built one a frame by <paramref name="pSpread"/>, each put just below <paramref name="pOver"/>
    /// (the panel drawn over them), so that they end in the order <see cref="Build"/> gives them.
    /// </summary>
    public static void BuildSpread(SceneObject pCanvas, SpreadBuild pSpread, SceneObject pOver)
    {
        UIStoryWinDialog? aWin = null;
        UILoseDialog? aLose = null;
        // The won dialog in five parts (its box, the story and score panels, the statue art read, the statue piece
        // panel, the button and the dialog's own component): one of them alone fills a frame on a slow phone.
        var aWinParts = new WinDialogParts();
        pSpread.Add(() => Below(pOver, aWinParts.Box(pCanvas)));
        pSpread.Add(aWinParts.Panels);
        pSpread.Add(static () => StatueArt.Load());
        pSpread.Add(aWinParts.Piece);
        pSpread.Add(() => aWin = aWinParts.Finish());
        pSpread.Add(() => Below(pOver, (aLose = BuildLoseDialog(pCanvas)).Object));
        pSpread.Add(() =>
        {
            var aSkipper = BuildSkipper(pCanvas);
            Below(pOver, aSkipper.Object);
            Below(pOver, Hookup(pCanvas, aWin, aLose, aSkipper).Object);
        });
    }

    private static void Below(SceneObject pOver, SceneObject pObject)
    {
        if (pOver.Alive && ReferenceEquals(pOver.Parent, pObject.Parent)) pObject.SetSiblingIndex(pOver.SiblingIndex);
    }

    private static LevelEndHookup Hookup(SceneObject pCanvas, UIStoryWinDialog? pWin, UILoseDialog? pLose, FireworksSkipper pSkipper)
    {
        var aHookup = new SceneObject(nameof(LevelEndHookup), pCanvas).AddComponent<LevelEndHookup>();
        aHookup.mWin = pWin;
        aHookup.mLose = pLose;
        aHookup.mSkipper = pSkipper;
        return aHookup;
    }

    // ---------------------------------------------------------------- won dialog

    public static UIStoryWinDialog BuildWinDialog(SceneObject pParent)
    {
        var aParts = new WinDialogParts();
        aParts.Box(pParent, pLive: true);
        aParts.Panels();
        aParts.Piece();
        return aParts.Finish();
    }

    /// <summary>
    /// The won dialog's build in parts, in the order of a build in one go. The first part builds its box live and, when
    /// the dialog is built over several frames, switches it off at once, so that the later parts add to a dialog that
    /// is off (their components wait for its first showing, as those of a dialog built in one go and switched off do).
    /// </summary>
    private sealed class WinDialogParts
    {
        private SceneObject mRoot = null!, mMain = null!, mTitle = null!, mGlow = null!, mBgStar1 = null!, mBgStar2 = null!;
        private SceneObject mStory = null!, mStoryText = null!, mScore = null!, mScoreCaption = null!, mScoreNumber = null!, mHighscore = null!;
        private SceneObject mPiece = null!, mButton = null!, mLine = null!;
        private readonly SceneObject[] mStars = new SceneObject[3];
        private Button mCatcher = null!;
        private bool mLive;

        /// <summary>The dimmed screen, the box, its glow, sparkles, title and stars; returns the dialog's object.</summary>
        public SceneObject Box(SceneObject pParent, bool pLive = false)
        {
            mLive = pLive;
            var aRoot = mRoot = new SceneObject(WinDialogName, pParent);
            RectTransform.Of(aRoot).Stretch();
            aRoot.AddComponent<CanvasGroup>().Alpha = 0f;
            // The dimmed screen behind the box is the dialog's click: it catches every click while the dialog shows.
            aRoot.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
            mCatcher = aRoot.AddComponent<Button>();
            mCatcher.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);

            var aMain = mMain = Element("MainDialog", aRoot, new Vector2(0f, 10f), new Vector2(760f, 560f));
            Picture(aMain, "dialog/box", new Color(0.22f, 0.16f, 0.36f, 1f));
            mGlow = Element("ImgBgGlow", aMain, new Vector2(0f, 232f), new Vector2(560f, 300f));
            Picture(mGlow, "dialog/glow", Color.Clear, 0.75f);
            mBgStar1 = Element("ImgBgStar1", aMain, new Vector2(-262f, 238f), new Vector2(60f, 60f));
            Picture(mBgStar1, "dialog/sparkle", Color.White);
            mBgStar2 = Element("ImgBgStar2", aMain, new Vector2(258f, 222f), new Vector2(44f, 44f));
            Picture(mBgStar2, "dialog/sparkle", Color.White);
            mTitle = Text("TextTitle", aMain, new Vector2(0f, 226f), new Vector2(640f, 72f), 50f, Gold);
            Caption(mTitle, TermLevelComplete);

            for (var i = 0; i < 3; i++)
            {
                var aAt = new Vector2((i - 1) * 136f, i == 1 ? 146f : 132f);
                var aSize = new Vector2(i == 1 ? 124f : 104f, i == 1 ? 124f : 104f);
                Picture(Element($"StarSlot{i + 1}", aMain, aAt, aSize), "dialog/star_slot", new Color(0.3f, 0.25f, 0.35f, 0.8f));
                mStars[i] = Element($"ImgStar{i + 1}", aMain, aAt, aSize);
                Picture(mStars[i], "dialog/star", Gold);
                mStars[i].AddComponent<CanvasGroup>().Alpha = 0f;
            }
            if (!mLive) aRoot.SetActive(false);
            return aRoot;
        }

        /// <summary>The story panel and the score panel with its caption, number and highscore line.</summary>
        public void Panels()
        {
            mStory = Panel("PanelStory", mMain, new Vector2(0f, -28f), new Vector2(680f, 236f));
            Picture(mStory, "dialog/inner", new Color(0.04f, 0.03f, 0.09f, 0.6f));
            mStoryText = Text("TextTMPStory", mStory, Vector2.Zero, new Vector2(630f, 206f), 30f, Parchment);
            var aStory = mStoryText.GetComponent<Label>()!;
            aStory.Alignment = TextAlignment.Center;
            // The story's characters carry their own alpha while the label itself stays clear (the typewriter), so an
            // outline, drawn at the label's alpha, would never show: none is drawn, and the page strokes no text for it
            // in every frame of the typing.
            aStory.OutlineWidth = 0f;

            mScore = Panel("PanelScoreDisplay", mMain, new Vector2(0f, -28f), new Vector2(520f, 212f));
            Picture(mScore, "dialog/inner", new Color(0.04f, 0.03f, 0.09f, 0.6f));
            mScoreCaption = Text("TextScore", mScore, new Vector2(0f, 62f), new Vector2(440f, 50f), 34f, Parchment);
            Caption(mScoreCaption, TermWinScore);
            mScoreNumber = Text("TextScoreNum", mScore, new Vector2(0f, -2f), new Vector2(480f, 80f), 64f, Gold);
            mHighscore = Text("TextTMPHighscore", mScore, new Vector2(0f, -70f), new Vector2(480f, 46f), 30f, Parchment);
        }

        /// <summary>The statue-piece panel with its caption and the statue's figure.</summary>
        public void Piece()
        {
            mPiece = Panel("PanelGotPieceDisplay", mMain, new Vector2(0f, 44f), new Vector2(360f, 360f));
            Caption(Text("PieceCaption", mPiece, new Vector2(0f, -204f), new Vector2(640f, 44f), 30f, Parchment), TermWinStatuePiece);
            StatueFigure.Build(mPiece);
        }

        /// <summary>The continue button with its underline, then the dialog's component with its parts; the dialog ends switched off.</summary>
        public UIStoryWinDialog Finish()
        {
            mButton = Panel("PanelButton", mMain, new Vector2(0f, -222f), new Vector2(300f, 76f));
            Picture(mButton, "dialog/button", new Color(0.35f, 0.26f, 0.58f, 1f));
            mButton.GetComponent<CanvasGroup>()!.Interactable = false;
            var aContinue = mButton.AddComponent<Button>();
            Caption(Text("Label", mButton, Vector2.Zero, new Vector2(280f, 60f), 32f, Parchment), TermWinContinue);
            mLine = Element("ImagePanelButtonLine", mButton, new Vector2(0f, -46f), new Vector2(260f, 12f));
            Picture(mLine, "dialog/underline", Gold).Alpha = 0f;

            var aDialog = mRoot.AddComponent<UIStoryWinDialog>();
            aDialog.mUIObjects =
            [
                mRoot, mMain, mStory, mHighscore, mStoryText, mScoreCaption, mScoreNumber, mTitle,
                mBgStar1, mBgStar2, mGlow, mStars[0], mStars[1], mStars[2], mScore, mPiece, mButton, mLine,
            ];
            mCatcher.OnClick.AddListener(() => aDialog.OnClick(0));
            aContinue.OnClick.AddListener(() => aDialog.OnClick(0));
            foreach (var aPanel in new[] { mStory, mScore, mPiece, mButton }) aPanel.SetActive(false);
            mRoot.SetActive(false);
            return aDialog;
        }
    }

    // ---------------------------------------------------------------- lost dialog

    public static UILoseDialog BuildLoseDialog(SceneObject pParent)
    {
        var aRoot = new SceneObject(LoseDialogName, pParent);
        RectTransform.Of(aRoot).Stretch();
        aRoot.AddComponent<CanvasGroup>().Alpha = 0f;
        var aBackground = new SceneObject("BGImg", aRoot);
        RectTransform.Of(aBackground).Stretch();
        aBackground.AddComponent<Image>().Color = new Color(0.16f, 0.02f, 0.06f, 0.62f);
        var aBox = Element("TextBG", aRoot, new Vector2(0f, 20f), new Vector2(660f, 290f));
        Picture(aBox, "dialog/lose_box", new Color(0.3f, 0.1f, 0.14f, 1f));
        Caption(Text("Caption", aBox, new Vector2(0f, 72f), new Vector2(600f, 70f), 54f, new Color(1f, 0.82f, 0.7f, 1f)), TermLevelLost);
        var aReason = Text("TextTitle", aBox, new Vector2(0f, -42f), new Vector2(600f, 90f), 38f, Parchment);
        // The label's own text, kept for a level played without a limit.
        aReason.GetComponent<Label>()!.Text = GenMiscHelpers.GetTranslatedText(TermLevelLostTryAgain);
        var aDialog = aRoot.AddComponent<UILoseDialog>();
        aDialog.mUIObjects = [aBackground, aBox, aReason];
        aRoot.SetActive(false);
        return aDialog;
    }

    // ---------------------------------------------------------------- skip-fireworks panel

    public static FireworksSkipper BuildSkipper(SceneObject pParent)
    {
        var aRoot = new SceneObject(SkipperName, pParent);
        RectTransform.Of(aRoot).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(480f, 86f));
        aRoot.AddComponent<CanvasGroup>().Alpha = 0f;
        var aBox = new SceneObject("Box", aRoot);
        RectTransform.Of(aBox).Stretch();
        Picture(aBox, "dialog/inner", new Color(0.04f, 0.03f, 0.09f, 0.8f));
        // The whole panel is the toggle, so that it is easy to hit on a phone.
        var aToggleObject = new SceneObject("Toggle", aBox);
        RectTransform.Of(aToggleObject).Stretch();
        aToggleObject.AddComponent<Image>().Color = Color.Clear;
        var aToggle = aToggleObject.AddComponent<Toggle>();
        var aCheck = Element("CheckBox", aToggleObject, new Vector2(-188f, 0f), new Vector2(52f, 52f));
        Picture(aCheck, "dialog/check_box", Gold);
        var aTick = Element("Tick", aCheck, Vector2.Zero, new Vector2(52f, 52f));
        var aTickImage = Picture(aTick, "dialog/check_tick", new Color(0.5f, 0.9f, 0.55f, 1f));
        aToggle.Checkmark = aTickImage;
        var aCaption = Text("Label", aToggleObject, new Vector2(36f, 0f), new Vector2(372f, 60f), 30f, Parchment);
        aCaption.GetComponent<Label>()!.Alignment = TextAlignment.Left;
        Caption(aCaption, TermSkipFireworks);
        var aPanel = aRoot.AddComponent<FadeCanvasGroupPanel>();
        aPanel.mUIObjects = [aRoot, aBox];
        var aSkipper = aRoot.AddComponent<FireworksSkipper>();
        aSkipper.ToggleSkipFireworks = aToggle;
        aToggle.OnValueChanged.AddListener(aSkipper.OnFlipToggle);
        aRoot.SetActive(false);
        return aSkipper;
    }

    // ---------------------------------------------------------------- parts

    /// <summary>A centred element at <paramref name="pAt"/> of <paramref name="pSize"/> reference pixels.</summary>
    private static SceneObject Element(string pName, SceneObject pParent, Vector2 pAt, Vector2 pSize)
    {
        var aObject = new SceneObject(pName, pParent);
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pAt, pSize);
        return aObject;
    }

    /// <summary>A panel that pops in and out by its own canvas group (<see cref="FadeCanvasGroupPanel"/>).</summary>
    private static SceneObject Panel(string pName, SceneObject pParent, Vector2 pAt, Vector2 pSize)
    {
        var aPanel = Element(pName, pParent, pAt, pSize);
        aPanel.AddComponent<CanvasGroup>().Alpha = 0f;
        aPanel.AddComponent<FadeCanvasGroupPanel>().mUIObjects = [aPanel, aPanel];
        return aPanel;
    }

    /// <summary>
    /// An image of a sprite of the dialogs' sheet (white, at <paramref name="pAlpha"/>), or a plain rectangle of
    /// <paramref name="pFallback"/> when the sheet lacks it. It lets the pointer through.
    /// </summary>
    private static Image Picture(SceneObject pObject, string pSprite, Color pFallback, float pAlpha = 1f)
    {
        var aImage = pObject.AddComponent<Image>();
        var aFrames = BoardArt.SheetFrames(ArtManifest, pSprite);
        aImage.Sprite = aFrames.Length > 0 ? aFrames[0] : null;
        aImage.Color = aImage.Sprite is null ? pFallback : Color.White with { A = pAlpha };
        aImage.RaycastTarget = false;
        return aImage;
    }

    private static SceneObject Text(string pName, SceneObject pParent, Vector2 pAt, Vector2 pSize, float pFontSize, Color pColour)
    {
        var aObject = Element(pName, pParent, pAt, pSize);
        var aLabel = aObject.AddComponent<Label>();
        aLabel.FontSize = pFontSize;
        aLabel.Alignment = TextAlignment.Center;
        aLabel.Color = pColour;
        aLabel.OutlineColor = Shadow;
        aLabel.OutlineWidth = 2f;
        return aObject;
    }

    /// <summary>A label that always shows the translation of <paramref name="pTerm"/>.</summary>
    private static void Caption(SceneObject pLabel, string pTerm) => pLabel.AddComponent<LocalizationHelper>().TextID = pTerm;
}

/// <summary>
/// Connects the level-end dialogs to the level host (<see cref="LevelHostServices"/>) while the scene lives. It sits on
/// an object that stays active, since the dialogs themselves start switched off (and a component that was never
/// active is never told of its end).
/// </summary>
internal sealed class LevelEndHookup : Component
{
    internal UIStoryWinDialog? mWin;
    internal UILoseDialog? mLose;
    internal FireworksSkipper? mSkipper;

    private LevelHostServices.WinDialogShow? mShow;
    private LevelHostServices.PanelFade? mWinFade;
    private LevelHostServices.PanelFade? mLoseFade;
    private Action<string>? mLoseSetup;
    private LevelHostServices.PanelFade? mSkipperFade;

    protected override void OnCreated()
    {
        if (mWin is not null) LevelHostServices.WinDialogShowHook = mShow = mWin.Show;
        if (mWin is not null) LevelHostServices.WinDialogFade = mWinFade = mWin.Fade;
        if (mLose is not null) LevelHostServices.LoseDialogFade = mLoseFade = mLose.Fade;
        if (mLose is not null) LevelHostServices.LoseDialogSetup = mLoseSetup = mLose.Setup;
        if (mSkipper is not null) LevelHostServices.FireworksSkipperFade = mSkipperFade = mSkipper.Fade;
    }

    protected override void OnDestroyed()
    {
        if (mShow is not null && LevelHostServices.WinDialogShowHook == mShow) LevelHostServices.WinDialogShowHook = null;
        if (mWinFade is not null && LevelHostServices.WinDialogFade == mWinFade) LevelHostServices.WinDialogFade = null;
        if (mLoseFade is not null && LevelHostServices.LoseDialogFade == mLoseFade) LevelHostServices.LoseDialogFade = null;
        if (mLoseSetup is not null && LevelHostServices.LoseDialogSetup == mLoseSetup) LevelHostServices.LoseDialogSetup = null;
        if (mSkipperFade is not null && LevelHostServices.FireworksSkipperFade == mSkipperFade) LevelHostServices.FireworksSkipperFade = null;
    }
}
