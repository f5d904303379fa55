using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;

namespace Game.Presentation;

/// <summary>
/// Builds the first-play help panel "Panel_HelpMatch3", closed, under the scene's "TutorialUIElements": a dim
/// background that keeps clicks off the board, the framed dialog holding the help (<see cref="StartHelp"/>), the paged
/// view of five pages (each with its looping demonstration under one animator and its instruction text), the page
/// icons between the previous and next buttons, the skip-all toggle and the close button. The art comes from the
/// sheet "Ui/StartHelp" and, for runes, squares and powers, from the board's sheet.
/// </summary>
public static class StartHelpPanel
{
    public const string PanelName = "Panel_HelpMatch3";

    /// <summary>The manifest of the panel's sheet (a text resource) and the sheet's image.</summary>
    public const string ManifestPath = "Ui/StartHelp";

    public const float DialogWidth = 900f, DialogHeight = 600f;
    public const float PageWidth = 820f, PageHeight = 440f;

    /// <summary>The box of a page's instruction text (at the page's bottom) and its font size.</summary>
    public static readonly Vector2 InstructionSize = new(780f, 120f);
    public const float InstructionFontSize = 28f;

    /// <summary>The box of the skip-all toggle's label and of the close button's caption, and their font size.</summary>
    public static readonly Vector2 SkipLabelSize = new(300f, 40f);
    public static readonly Vector2 CloseLabelSize = new(180f, 44f);
    public const float ControlFontSize = 24f;

    /// <summary>The pages' instruction terms, in page order.</summary>
    public static readonly string[] PageTerms = ["TUT_HelpPage1", "TUT_HelpPage2", "TUT_HelpPage3", "TUT_HelpPage4", "TUT_HelpPage5"];

    public const string TermSkipAllHelp = "TUT_SkipAllHelp";
    public const string TermClose = "TUT_Close";

    /// <summary>The state of a page's animator that plays its demonstration, entered when "mState" is 1.</summary>
    public const string PlayState = "Play";
    public const string IdleState = "Idle";

    private const float RuneSize = 72f, Spacing = 84f;

    private static readonly Color sText = new(0.95f, 0.93f, 0.86f, 1f);
    private static readonly Color sOutline = new(0.05f, 0.03f, 0.02f, 1f);
    private static readonly Color sBlank = new(0.3f, 0.3f, 0.35f, 1f);

    /// <summary>
    /// The panel, inactive, as a new child of <paramref name="pElements"/>. With <paramref name="pSpread"/> only the
    /// panel itself is made now and its pages come on a frame after the scene's first (the tutorial service finishes
    /// them before it opens the panel).
    /// </summary>
    public static SceneObject Build(SceneObject pElements, SpreadBuild? pSpread = null)
    {
        var aPanel = new SceneObject(PanelName, pElements);
        RectTransform.Of(aPanel).Stretch();
        aPanel.AddComponent<CanvasGroup>().Alpha = 0f;
        aPanel.SetActive(false);
        var aParts = new ContentParts(aPanel);
        if (pSpread is null)
        {
            aParts.Dialog(pLive: true);
            for (var i = 0; i < PageTerms.Length; i++) aParts.Page(i);
            aParts.Controls();
            return aPanel;
        }
        // The dialog, each page and the controls a frame each: the whole help in one frame is too long on a slow phone.
        pSpread.Add(() => aParts.Dialog(pLive: false));
        for (var i = 0; i < PageTerms.Length; i++)
        {
            var aPage = i;
            pSpread.Add(() => aParts.Page(aPage));
        }
        pSpread.Add(aParts.Controls);
        return aPanel;
    }

    /// <summary>
    /// The panel's content in parts, in the order of a build in one go: the dim background and the dialog with its
    /// paged view, each page, then the controls. The first part builds live (as the rest of the scene is) and switches
    /// the panel off again before any step can start the help; the later parts add to the panel while it is off, so
    /// that their components, as those of the first part, wait for the panel's first opening. A part built apart from
    /// the others (<paramref name="pLive"/> false) switches the panel off at its end.
    /// </summary>
    private sealed class ContentParts(SceneObject pPanel)
    {
        private readonly SceneObject mPanel = pPanel;
        private SceneObject mDialog = null!, mContent = null!;
        private StartHelp mHelp = null!;
        private PagedScrollView mView = null!;
        private ScrollSnapRect mSnap = null!;
        private RectTransform mContentRect = null!;
        private bool mLive;

        /// <summary>The dim background, the dialog and its paged view: a window over a row of pages laid side by side.</summary>
        public void Dialog(bool pLive)
        {
            mLive = pLive;
            // Built as the rest of the scene is, live, then switched off before any step can start the help.
            mPanel.SetActive(true);
            var aBg = new SceneObject("HelpBg", mPanel);
            RectTransform.Of(aBg).Stretch();
            var aDim = aBg.AddComponent<Image>();
            aDim.Color = new Color(0f, 0f, 0f, 0.6f);
            aDim.RaycastTarget = true;

            mDialog = UiParts.Element("HelpDialog", mPanel, Vector2.Zero, new Vector2(DialogWidth, DialogHeight));
            UiParts.Picture(mDialog, ManifestPath, "starthelp/dialog", new Color(0.16f, 0.2f, 0.37f, 1f)).RaycastTarget = true;
            mHelp = mDialog.AddComponent<StartHelp>();

            var aViewObject = UiParts.Element("ScrollSnapRect", mDialog, new Vector2(0f, 45f), new Vector2(PageWidth, PageHeight));
            var aWindow = aViewObject.AddComponent<Image>();
            aWindow.Color = new Color(0f, 0f, 0f, 0.15f);
            aWindow.RaycastTarget = true;
            mView = aViewObject.AddComponent<PagedScrollView>();
            mSnap = aViewObject.AddComponent<ScrollSnapRect>();
            mSnap.mStartHelp = mHelp;
            mSnap.View = mView;
            mContent = new SceneObject("Content", aViewObject);
            mContentRect = RectTransform.Of(mContent);
            mContentRect.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(PageWidth * PageTerms.Length, PageHeight));
            var aGrid = mContent.AddComponent<GridLayout>();
            aGrid.CellSize = new Vector2(PageWidth, PageHeight);
            aGrid.Constraint = GridConstraint.FixedRowCount;
            aGrid.ConstraintCount = 1;
            aGrid.FitContent = true;
            mView.Content = mContentRect;
            if (!mLive) mPanel.SetActive(false);
        }

        /// <summary>Page <paramref name="pIndex"/>: its demonstration's stage with its animator, and its instruction.</summary>
        public void Page(int pIndex)
        {
            var aPage = new SceneObject("Page" + (pIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), mContent);
            RectTransform.Of(aPage).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PageWidth, PageHeight));
            aPage.AddComponent<CanvasGroup>();
            var aStage = new SceneObject("Animation", aPage);
            RectTransform.Of(aStage).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(PageWidth, 300f));
            var aAnimator = aStage.AddComponent<AnimationController>();
            aAnimator.AddState(IdleState);
            aAnimator.AddState(PlayState, Demonstrations[pIndex](aStage));
            aAnimator.AddParameter(StartHelp.StateParameter);
            aAnimator.AddTransition(null, StartHelp.StateParameter, 1, PlayState);
            aStage.SetActive(false);

            var aText = new SceneObject("Instruction", aPage);
            RectTransform.Of(aText).Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), StartHelp.InstructionStart, InstructionSize);
            var aLabel = aText.AddComponent<Label>();
            aLabel.FontSize = InstructionFontSize;
            aLabel.Alignment = TextAlignment.Center;
            aLabel.Color = pIndex == 0 ? sText with { A = 0f } : sText;
            aLabel.OutlineColor = sOutline;
            aLabel.OutlineWidth = 2f;
            UiParts.Caption(aText, PageTerms[pIndex]);
            mHelp.mPanelInstructions.Add(aLabel);
        }

        /// <summary>Below the pages: previous, the page icons and next; under them skip-all on the left and close on the right.</summary>
        public void Controls()
        {
            mHelp.mContent = mContentRect;
            mHelp.mScrollSnap = mSnap;

            const float NavRow = -207f, Row = -DialogHeight / 2f + 42f;
            var aDialog = mDialog;
            var aView = mView;
            aView.PreviousButton = RoundButton(aDialog, "ButtonPrevious", new Vector2(-150f, NavRow), "starthelp/previous");
            aView.NextButton = RoundButton(aDialog, "ButtonNext", new Vector2(150f, NavRow), "starthelp/next");
            var aIcons = new SceneObject("PageIcons", aDialog);
            RectTransform.Of(aIcons).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, NavRow), new Vector2(220f, 40f));
            var aIconImages = new Image[PageTerms.Length];
            for (var i = 0; i < aIconImages.Length; i++)
            {
                var aIcon = UiParts.Element("PageIcon" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), aIcons,
                    new Vector2((i - (aIconImages.Length - 1) / 2f) * 38f, 0f), new Vector2(28f, 28f));
                aIconImages[i] = UiParts.Picture(aIcon, ManifestPath, "starthelp/icon_off", sBlank);
                aIconImages[i].RaycastTarget = true;
                aIcon.AddComponent<Button>();
            }
            aView.SelectedIconSprite = Sprite(ManifestPath, "starthelp/icon_on");
            aView.IconSprite = Sprite(ManifestPath, "starthelp/icon_off");
            aView.SelectedIconColor = Color.White;
            aView.IconColor = aView.IconSprite is null ? sBlank : Color.White;
            aView.SetPageIcons(aIconImages);

            var aHelp = mHelp;
            var aSkip = SkipToggle(aDialog, new Vector2(-DialogWidth / 2f + 40f, Row));
            aSkip.OnValueChanged.AddListener(_ => aHelp.SkipAllHelpToggle(aSkip));

            var aClose = UiParts.Element("ButtonClose", aDialog, new Vector2(DialogWidth / 2f - 120f, Row), new Vector2(200f, 60f));
            UiParts.Picture(aClose, ManifestPath, "starthelp/plate", new Color(0.7f, 0.2f, 0.15f, 1f)).RaycastTarget = true;
            aClose.AddComponent<Button>().OnClick.AddListener(aHelp.CloseHelp);
            UiParts.Caption(UiParts.Text("Caption", aClose, new Vector2(0f, 2f), CloseLabelSize, ControlFontSize, sText, sOutline), TermClose);
            mPanel.SetActive(false);
        }
    }

    private static Sprite? Sprite(string pManifest, string pSet) => BoardArt.SheetFrame(pManifest, pSet);

    private static Button RoundButton(SceneObject pParent, string pName, Vector2 pAt, string pSprite)
    {
        var aObject = UiParts.Element(pName, pParent, pAt, new Vector2(64f, 64f));
        UiParts.Picture(aObject, ManifestPath, pSprite, new Color(0.25f, 0.5f, 0.8f, 1f)).RaycastTarget = true;
        return aObject.AddComponent<Button>();
    }

    /// <summary>The skip-all check box at <paramref name="pAt"/> (its box's centre), its label to the right.</summary>
    private static Toggle SkipToggle(SceneObject pParent, Vector2 pAt)
    {
        var aObject = UiParts.Element("SkipHelpToggle", pParent, pAt, new Vector2(40f, 40f));
        UiParts.Picture(aObject, ManifestPath, "starthelp/check_box", new Color(0.1f, 0.12f, 0.25f, 1f)).RaycastTarget = true;
        var aToggle = aObject.AddComponent<Toggle>();
        var aMark = UiParts.Element("Checkmark", aObject, Vector2.Zero, new Vector2(40f, 40f));
        aToggle.Checkmark = UiParts.Picture(aMark, ManifestPath, "starthelp/check_mark", new Color(0.5f, 0.9f, 0.4f, 1f));
        aToggle.SetIsOnWithoutNotify(false);
        var aLabel = UiParts.Text("Label", aObject, new Vector2(30f + SkipLabelSize.X / 2f, 0f), SkipLabelSize, ControlFontSize, sText, sOutline);
        aLabel.GetComponent<Label>()!.Alignment = TextAlignment.Left;
        UiParts.Caption(aLabel, TermSkipAllHelp);
        return aToggle;
    }

    // ---------------------------------------------------------------- the pages' demonstrations

    /// <summary>One builder per page: it puts the demonstration's pieces under the animator's object and returns its looping clip.</summary>
    private static readonly Func<SceneObject, AnimationClip>[] Demonstrations = [SwapPage, SpecialPage, SquaresPage, GoalPage, PowersPage];

    private const string RuneA = "rune/18", RuneB = "rune/23", RuneSpecial = "rune/11";

    private static SceneObject Piece(SceneObject pStage, string pName, Vector2 pAt, Vector2 pSize, string pManifest, string pSet)
    {
        var aObject = UiParts.Element(pName, pStage, pAt, pSize);
        UiParts.Picture(aObject, pManifest, pSet, sBlank);
        return aObject;
    }

    private static Vector3 At(float pX, float pY) => new(pX, pY, 0f);

    /// <summary>A row of <paramref name="pCount"/> cells centred at height <paramref name="pY"/>, <see cref="Spacing"/> apart, each with a board square when one is named.</summary>
    private static void Cells(SceneObject pStage, int pCount, float pY, string? pSquare = null)
    {
        for (var i = 0; i < pCount; i++)
        {
            var aX = (i - (pCount - 1) / 2f) * Spacing;
            Piece(pStage, "Cell" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(aX, pY), new Vector2(80f, 80f), ManifestPath, "starthelp/cell");
            if (pSquare is not null)
                Piece(pStage, "Square" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(aX, pY), new Vector2(76f, 76f), BoardArt.ManifestPath, pSquare);
        }
    }

    /// <summary>Two runes of a kind, a different one, and a third of the kind: the hand swaps the last two and the line of three clears.</summary>
    private static AnimationClip SwapPage(SceneObject pStage)
    {
        Cells(pStage, 4, 0f);
        var aSets = new[] { RuneA, RuneA, RuneB, RuneA };
        for (var i = 0; i < 4; i++) Piece(pStage, "Rune" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2((i - 1.5f) * Spacing, 0f), new Vector2(RuneSize, RuneSize), BoardArt.ManifestPath, aSets[i]);
        Piece(pStage, "Streak", new Vector2(-42f, 0f), new Vector2(300f, 44f), ManifestPath, "starthelp/streak");
        Piece(pStage, "Hand", new Vector2(200f, -110f), new Vector2(72f, 96f), ManifestPath, "starthelp/hand");

        var aClip = new AnimationClip("SwapToMatch", 3.6f, pLoop: true);
        aClip.AddTrack("Hand", AnimatedProperty.LocalPosition)
            .Key(0f, At(200f, -110f)).Key(0.5f, At(42f, -48f)).Key(0.7f, At(42f, -48f)).Key(1.1f, At(126f, -48f)).Key(1.4f, At(200f, -110f)).Key(3.6f, At(200f, -110f));
        aClip.AddTrack("Hand", AnimatedProperty.LocalScale)
            .Key(0f, Vector3.One).Key(0.55f, Vector3.One).Key(0.65f, new Vector3(0.9f)).Key(1.1f, new Vector3(0.9f)).Key(1.2f, Vector3.One);
        aClip.AddTrack("Rune2", AnimatedProperty.LocalPosition).Key(0f, At(42f, 0f)).Key(0.7f, At(42f, 0f)).Key(1.1f, At(126f, 0f)).Key(3.2f, At(126f, 0f)).Key(3.3f, At(42f, 0f));
        aClip.AddTrack("Rune3", AnimatedProperty.LocalPosition).Key(0f, At(126f, 0f)).Key(0.7f, At(126f, 0f)).Key(1.1f, At(42f, 0f)).Key(3.2f, At(42f, 0f)).Key(3.3f, At(126f, 0f));
        foreach (var aRune in new[] { "Rune0", "Rune1", "Rune3" })
        {
            aClip.AddTrack(aRune, AnimatedProperty.Alpha).Key(0f, 1f).Key(1.3f, 1f).Key(1.7f, 0f).Key(3.3f, 0f).Key(3.5f, 1f);
            aClip.AddTrack(aRune, AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(1.3f, Vector3.One).Key(1.7f, new Vector3(1.4f)).Key(3.3f, new Vector3(1.4f)).Key(3.35f, Vector3.One);
        }
        aClip.AddTrack("Streak", AnimatedProperty.Alpha).Key(0f, 0f).Key(1.2f, 0f).Key(1.4f, 1f).Key(1.8f, 0f);
        return aClip;
    }

    /// <summary>Four runes of a kind run together into a burst and a line-clearing special rune appears.</summary>
    private static AnimationClip SpecialPage(SceneObject pStage)
    {
        Cells(pStage, 4, 0f);
        for (var i = 0; i < 4; i++) Piece(pStage, "Rune" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2((i - 1.5f) * Spacing, 0f), new Vector2(RuneSize, RuneSize), BoardArt.ManifestPath, RuneA);
        Piece(pStage, "Burst", new Vector2(-42f, 0f), new Vector2(120f, 120f), ManifestPath, "starthelp/burst");
        Piece(pStage, "Special", new Vector2(-42f, 0f), new Vector2(RuneSize, RuneSize), BoardArt.ManifestPath, RuneSpecial);

        var aClip = new AnimationClip("SpecialRune", 3.6f, pLoop: true);
        for (var i = 0; i < 4; i++)
        {
            var aName = "Rune" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var aHome = At((i - 1.5f) * Spacing, 0f);
            aClip.AddTrack(aName, AnimatedProperty.LocalPosition).Key(0f, aHome).Key(0.8f, aHome).Key(1.3f, At(-42f, 0f)).Key(3.3f, At(-42f, 0f)).Key(3.35f, aHome);
            aClip.AddTrack(aName, AnimatedProperty.Alpha).Key(0f, 1f).Key(0.8f, 1f).Key(1.3f, 0f).Key(3.35f, 0f).Key(3.55f, 1f);
        }
        aClip.AddTrack("Burst", AnimatedProperty.Alpha).Key(0f, 0f).Key(1.25f, 0f).Key(1.4f, 1f).Key(1.9f, 0f);
        aClip.AddTrack("Burst", AnimatedProperty.LocalScale).Key(0f, new Vector3(0.2f)).Key(1.25f, new Vector3(0.2f)).Key(1.9f, new Vector3(1.5f));
        aClip.AddTrack("Special", AnimatedProperty.LocalScale).Key(0f, Vector3.Zero).Key(1.35f, Vector3.Zero).Key(1.7f, new Vector3(1.15f)).Key(1.85f, Vector3.One).Key(3.2f, Vector3.One).Key(3.35f, Vector3.Zero);
        return aClip;
    }

    /// <summary>Three runes on covered squares clear and take the covers with them; an obstructed square beside them glows.</summary>
    private static AnimationClip SquaresPage(SceneObject pStage)
    {
        Cells(pStage, 4, 0f, "square/base/0");
        for (var i = 0; i < 3; i++)
        {
            var aX = (i - 1.5f) * Spacing;
            Piece(pStage, "Cover" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(aX, 0f), new Vector2(76f, 76f), BoardArt.ManifestPath, "square/base/1");
            Piece(pStage, "Rune" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(aX, 0f), new Vector2(RuneSize, RuneSize), BoardArt.ManifestPath, RuneB);
        }
        // An obstructed square is drawn as the board draws it: its base and, over it, its obstruction.
        var aBlocked = Piece(pStage, "Blocked", new Vector2(126f, 0f), new Vector2(76f, 76f), BoardArt.ManifestPath, "square/base/3");
        Piece(aBlocked, "Obstruction", Vector2.Zero, new Vector2(76f, 76f), BoardArt.ManifestPath, "square/middle/3");
        Piece(pStage, "Streak", new Vector2(-84f, 0f), new Vector2(250f, 44f), ManifestPath, "starthelp/streak");

        var aClip = new AnimationClip("CoveredSquares", 4f, pLoop: true);
        for (var i = 0; i < 3; i++)
        {
            var aIndex = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            aClip.AddTrack("Rune" + aIndex, AnimatedProperty.Alpha).Key(0f, 1f).Key(0.8f, 1f).Key(1.2f, 0f).Key(3.4f, 0f).Key(3.7f, 1f);
            aClip.AddTrack("Cover" + aIndex, AnimatedProperty.Alpha).Key(0f, 1f).Key(1.1f, 1f).Key(1.6f, 0f).Key(3.4f, 0f).Key(3.7f, 1f);
        }
        aClip.AddTrack("Streak", AnimatedProperty.Alpha).Key(0f, 0f).Key(0.7f, 0f).Key(0.9f, 1f).Key(1.3f, 0f);
        aClip.AddTrack("Blocked", AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(2f, Vector3.One).Key(2.3f, new Vector3(1.12f)).Key(2.6f, Vector3.One);
        return aClip;
    }

    /// <summary>The goal's star, then the time limit's clock, then the move limit's counter pulse in turn.</summary>
    private static AnimationClip GoalPage(SceneObject pStage)
    {
        Piece(pStage, "Goal", new Vector2(-150f, 0f), new Vector2(110f, 110f), ManifestPath, "starthelp/star");
        Piece(pStage, "Clock", new Vector2(40f, 0f), new Vector2(96f, 96f), ManifestPath, "starthelp/clock");
        Piece(pStage, "Moves", new Vector2(190f, 0f), new Vector2(96f, 96f), ManifestPath, "starthelp/moves");

        var aClip = new AnimationClip("GoalAndLimits", 3.6f, pLoop: true);
        void Pulse(string pName, float pAt)
        {
            aClip.AddTrack(pName, AnimatedProperty.LocalScale)
                .Key(0f, Vector3.One).Key(pAt, Vector3.One).Key(pAt + 0.3f, new Vector3(1.25f)).Key(pAt + 0.6f, Vector3.One).Key(3.6f, Vector3.One);
        }
        Pulse("Goal", 0.2f);
        Pulse("Clock", 1.3f);
        Pulse("Moves", 2.4f);
        return aClip;
    }

    /// <summary>The hand taps the trident, which flashes, then the shuffle, which flashes.</summary>
    private static AnimationClip PowersPage(SceneObject pStage)
    {
        foreach (var (aName, aX, aSet) in new[] { ("Trident", -110f, "power/trident"), ("Shuffle", 110f, "power/shuffle") })
        {
            var aBase = Piece(pStage, aName + "Base", new Vector2(aX, 0f), new Vector2(120f, 120f), BoardArt.ManifestPath, "power/base");
            Piece(aBase, aName, Vector2.Zero, new Vector2(96f, 96f), BoardArt.ManifestPath, aSet);
            Piece(pStage, aName + "Flash", new Vector2(aX, 0f), new Vector2(150f, 150f), ManifestPath, "starthelp/burst");
        }
        Piece(pStage, "Hand", new Vector2(0f, -110f), new Vector2(72f, 96f), ManifestPath, "starthelp/hand");

        var aClip = new AnimationClip("Powers", 4f, pLoop: true);
        aClip.AddTrack("Hand", AnimatedProperty.LocalPosition)
            .Key(0f, At(0f, -110f)).Key(0.6f, At(-110f, -50f)).Key(1.2f, At(-110f, -50f)).Key(2.0f, At(110f, -50f)).Key(2.6f, At(110f, -50f)).Key(3.3f, At(0f, -110f)).Key(4f, At(0f, -110f));
        aClip.AddTrack("Hand", AnimatedProperty.LocalScale)
            .Key(0f, Vector3.One).Key(0.7f, Vector3.One).Key(0.8f, new Vector3(0.88f)).Key(0.95f, Vector3.One)
            .Key(2.1f, Vector3.One).Key(2.2f, new Vector3(0.88f)).Key(2.35f, Vector3.One);
        aClip.AddTrack("TridentFlash", AnimatedProperty.Alpha).Key(0f, 0f).Key(0.8f, 0f).Key(0.95f, 1f).Key(1.5f, 0f);
        aClip.AddTrack("ShuffleFlash", AnimatedProperty.Alpha).Key(0f, 0f).Key(2.2f, 0f).Key(2.35f, 1f).Key(2.9f, 0f);
        return aClip;
    }
}
