/*
 * Builds a demo canvas from code, with no asset or layout file, and animates part of it.
 * BuildCanvas creates the root objects inside one runtime build call, adds a UiDemoAnimator to the
 * canvas object, and then runs three column builders that assemble widgets through the small Make
 * methods. Most listeners are closures over local labels and counters, so that state lives with
 * the widgets rather than in static fields. The animator has to exist before the columns, because
 * the builders hand it the dial, the bar and the canvas group that its Step changes afterwards.
 */
using System.Globalization;
using System.Numerics;
using Engine.Drawing;

namespace Engine.UI.Demo;

/// <summary>
/// A scene with one canvas that shows one of every interface widget, drawn with plain colours: a button with a
/// counter, a check box, a group of three choices, a slider, a drop-down list, a name field, a radial dial and a bar,
/// a grid, a scrolling list, a paged view with its buttons, and a panel that fades through its canvas group.
/// The game registers <see cref="Build"/> as a scene.
/// </summary>
public static class UiDemoScene
{
    /// <summary>
    /// A name to register the scene under; the build methods do not read it.
    /// </summary>
    public const string SceneName = "InterfaceDemo";

    private static readonly Color sPanelColor = new(0.14f, 0.15f, 0.2f);
    private static readonly Color sWidgetColor = new(0.3f, 0.34f, 0.45f);
    private static readonly Color sAccentColor = new(0.95f, 0.7f, 0.25f);
    private static readonly Color sTextColor = new(0.95f, 0.95f, 0.95f);

    /// <summary>The scene builder (for <see cref="SceneManager.Register"/>).</summary>
    public static void Build(Runtime pRuntime) => BuildCanvas(pRuntime);

    /// <summary>Builds the scene and returns its canvas. Adds a pointer router first when the runtime has none.</summary>
    public static Canvas BuildCanvas(Runtime pRuntime)
    {
        // Assigned inside the delegate and returned with a null-forgiving mark, so the method
        // relies on the build call having run the delegate by the time it returns.
        Canvas? aCanvas = null;
        pRuntime.Build(() =>
        {
            if (PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<PointerRouter>();
            aCanvas = new SceneObject("Demo Canvas").AddComponent<Canvas>();
            var aRoot = aCanvas.Object;
            var aBackground = MakeImage(aRoot, "Background", Vector2.Zero, Vector2.Zero, new Color(0.07f, 0.08f, 0.11f));
            // The zero position and size passed above are only placeholders: stretching ties the
            // background to the canvas's own rectangle.
            aBackground.Rect.Stretch();
            var aAnimator = aRoot.AddComponent<UiDemoAnimator>();

            // Centred at 340 and 60 high, the title covers 310 to 370. The columns are 640 high
            // around -20, so they end at 300 and leave a gap of 10 below it.
            var aTitle = MakeLabel(aRoot, "Title", new Vector2(0f, 340f), new Vector2(900f, 60f), 40f,
                "Interface <color=#F2B340>demo</color>");
            aTitle.Alignment = TextAlignment.Center;

            BuildLeftColumn(aRoot, aAnimator);
            BuildMiddleColumn(aRoot, aAnimator);
            BuildRightColumn(aRoot, aAnimator);
        });
        return aCanvas!;
    }

    // ---------------------------------------------------------------- columns

    private static void BuildLeftColumn(SceneObject pRoot, UiDemoAnimator pAnimator)
    {
        // The three columns share one row: this one covers x from -650 to -250, the middle one
        // -220 to 220 and the right one 250 to 650, which leaves gaps of 30. Widening one means
        // moving its neighbours.
        var aColumn = MakeImage(pRoot, "Controls", new Vector2(-450f, -20f), new Vector2(400f, 640f), sPanelColor);
        var aX = 0f;

        var aButton = MakeButton(aColumn.Object, "Button", new Vector2(aX, 260f), new Vector2(220f, 50f), "Press me");
        var aCount = MakeLabel(aColumn.Object, "Button Count", new Vector2(aX, 215f), new Vector2(300f, 30f), 22f, "Pressed 0 times");
        // Captured by the listener below, so the count survives this method and each built scene
        // starts its own from 0.
        var aPresses = 0;
        aButton.OnClick.AddListener(() =>
        {
            aPresses++;
            aCount.Text = string.Create(CultureInfo.InvariantCulture, $"Pressed {aPresses} times");
        });

        var aCheck = MakeToggle(aColumn.Object, "Check Box", new Vector2(-150f, 160f), "Music", null);
        aCheck.SetIsOnWithoutNotify(true);

        var aGroupObject = new SceneObject("Choices", aColumn.Object);
        RectTransform.Of(aGroupObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(380f, 40f));
        var aGroup = aGroupObject.AddComponent<ToggleGroup>();
        string[] aChoices = { "Moves", "Time", "Endless" };
        for (var i = 0; i < aChoices.Length; i++)
        {
            // The boxes sit at x = -150, -25 and 100. A choice's text ends 104 to the right of its
            // box centre and the next box begins at 109, so the step of 125 leaves only 5 spare;
            // longer texts need a wider step.
            var aChoice = MakeToggle(aGroupObject, "Choice " + aChoices[i], new Vector2(-150f + 125f * i, 0f), aChoices[i], aGroup);
            // One choice is on from the start, so the group does not open with nothing chosen.
            if (i == 0) aChoice.SetIsOnWithoutNotify(true);
        }

        var aSlider = MakeSlider(aColumn.Object, "Volume", new Vector2(-20f, 30f), new Vector2(260f, 24f));
        var aSliderText = MakeLabel(aColumn.Object, "Volume Value", new Vector2(150f, 30f), new Vector2(60f, 30f), 22f, "50");
        // The cast drops any fraction, in keeping with the whole numbers MakeSlider asks for.
        aSlider.OnValueChanged.AddListener(v => aSliderText.Text = ((int)v).ToString(CultureInfo.InvariantCulture));
        // Set without a report, so the listener does not write the label: the "50" given to the
        // label above must be kept equal to this value by hand.
        aSlider.SetValueWithoutNotify(50f);

        var aDropdown = MakeDropdown(aColumn.Object, "Language", new Vector2(aX, -50f), new Vector2(260f, 44f));
        // AddOptions also refreshes the caption, so "English", at position 0, shows at once. That
        // needs the caption label MakeDropdown has already assigned.
        aDropdown.AddOptions(new[] { "English", "Русский" });

        var aField = MakeInputField(aColumn.Object, "Name", new Vector2(aX, -130f), new Vector2(300f, 44f), "Your name");
        aField.CharacterLimit = 20;

        var aFadeButton = MakeButton(aColumn.Object, "Fade Button", new Vector2(aX, -220f), new Vector2(220f, 44f), "Fade the panel");
        var aFadePanel = new SceneObject("Fading Panel", aColumn.Object);
        RectTransform.Of(aFadePanel).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(aX, -275f), new Vector2(300f, 50f));
        // The group sits on the panel itself, so its alpha covers both the panel's image and the
        // text below it. The fade button is a sibling, not a child, and therefore stays clickable
        // while the group is not interactable.
        var aFadeGroup = aFadePanel.AddComponent<CanvasGroup>();
        aFadePanel.AddComponent<Image>().Color = sAccentColor;
        MakeLabel(aFadePanel, "Fading Text", Vector2.Zero, new Vector2(300f, 50f), 22f, "A panel in a canvas group").Color = Color.Black;
        pAnimator.FadingGroup = aFadeGroup;
        // The click only flips the wanted state; the animator's Step does the fading over the
        // following frames.
        aFadeButton.OnClick.AddListener(pAnimator.ToggleFade);
    }

    private static void BuildMiddleColumn(SceneObject pRoot, UiDemoAnimator pAnimator)
    {
        var aColumn = MakeImage(pRoot, "Pictures", new Vector2(0f, -20f), new Vector2(440f, 640f), sPanelColor);

        var aDialBack = MakeImage(aColumn.Object, "Dial Back", new Vector2(0f, 200f), new Vector2(180f, 180f), sWidgetColor);
        // Same size as its parent, so the backing shows through wherever the dial is not filled.
        var aDial = MakeImage(aDialBack.Object, "Dial", Vector2.Zero, new Vector2(180f, 180f), sAccentColor);
        aDial.Type = ImageType.Filled;
        aDial.FillMethod = FillMethod.Radial360;
        // The origin is a plain integer, so the enum cast here has to be the one that belongs to
        // the fill method chosen above.
        aDial.FillOrigin = (int)Origin360.Top;
        aDial.FillClockwise = true;
        pAnimator.Dial = aDial;

        var aBarBack = MakeImage(aColumn.Object, "Bar Back", new Vector2(0f, 70f), new Vector2(360f, 30f), sWidgetColor);
        var aBar = MakeImage(aBarBack.Object, "Bar", Vector2.Zero, new Vector2(360f, 30f), new Color(0.35f, 0.8f, 0.45f));
        aBar.Type = ImageType.Filled;
        aBar.FillMethod = FillMethod.Horizontal;
        pAnimator.Bar = aBar;

        var aGridObject = new SceneObject("Grid", aColumn.Object);
        // Four columns of 80 with three gaps of 12 need 356 of the 400 width; eight cells make two
        // rows, 172 of the 300 height.
        RectTransform.Of(aGridObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -130f), new Vector2(400f, 300f));
        var aGrid = aGridObject.AddComponent<GridLayout>();
        aGrid.CellSize = new Vector2(80f, 80f);
        aGrid.Spacing = new Vector2(12f, 12f);
        aGrid.Constraint = GridConstraint.FixedColumnCount;
        aGrid.ConstraintCount = 4;
        aGrid.ChildAlignment = GridAlignment.MiddleCenter;
        for (var i = 0; i < 8; i++)
        {
            // Runs from 0.35 to 0.91 over the eight cells while blue falls from 0.79 to about
            // 0.45, so every component stays between 0 and 1.
            var aShade = 0.35f + 0.08f * i;
            var aCell = new SceneObject("Cell " + i, aGridObject);
            // Called for its effect on the new object, with the result dropped; position and size
            // are left to the grid.
            RectTransform.Of(aCell);
            aCell.AddComponent<Image>().Color = new Color(aShade, 0.4f, 1f - aShade * 0.6f);
        }
    }

    private static void BuildRightColumn(SceneObject pRoot, UiDemoAnimator pAnimator)
    {
        var aColumn = MakeImage(pRoot, "Views", new Vector2(450f, -20f), new Vector2(400f, 640f), sPanelColor);

        // A scrolling list of buttons.
        var aListView = MakeImage(aColumn.Object, "List", new Vector2(0f, 150f), new Vector2(340f, 260f), new Color(0.05f, 0.05f, 0.08f));
        var aScroll = aListView.Object.AddComponent<ScrollView>();
        aScroll.Horizontal = false;
        var aContent = new SceneObject("List Content", aListView.Object);
        var aContentRect = RectTransform.Of(aContent);
        // Anchored along the view's top edge with the pivot at the top, so the content takes the
        // view's width and grows downwards. The height starts at 0 and is left to the grid's
        // FitContent: twelve rows of 40, eleven gaps of 6 and 20 of padding make 566, more than
        // the 260 of the view, so the list scrolls.
        aContentRect.AnchorMin = new Vector2(0f, 1f);
        aContentRect.AnchorMax = new Vector2(1f, 1f);
        aContentRect.Pivot = new Vector2(0.5f, 1f);
        aContentRect.SizeDelta = new Vector2(0f, 0f);
        var aListGrid = aContent.AddComponent<GridLayout>();
        aListGrid.CellSize = new Vector2(320f, 40f);
        aListGrid.Spacing = new Vector2(0f, 6f);
        aListGrid.Padding = UiPadding.All(10f);
        aListGrid.Constraint = GridConstraint.FixedColumnCount;
        aListGrid.ConstraintCount = 1;
        aListGrid.FitContent = true;
        for (var i = 0; i < 12; i++)
        {
            var aRow = MakeButton(aContent, "Row " + i, Vector2.Zero, new Vector2(320f, 40f), "Row " + (i + 1).ToString(CultureInfo.InvariantCulture));
            // A for loop has one variable shared by all its closures; without this copy every row
            // would report 12 once the loop has ended.
            var aIndex = i;
            aRow.OnClick.AddListener(() => pAnimator.LastRow = aIndex);
        }
        aScroll.Content = aContentRect;

        // A paged view of three pages.
        var aPagesView = MakeImage(aColumn.Object, "Pages", new Vector2(0f, -130f), new Vector2(300f, 200f), new Color(0.05f, 0.05f, 0.08f));
        var aPaged = aPagesView.Object.AddComponent<PagedScrollView>();
        var aPages = new SceneObject("Pages Content", aPagesView.Object);
        var aPagesRect = RectTransform.Of(aPages);
        // Anchor and pivot are both at the middle of the left edge, so the strip starts flush with
        // the view and the first page fills it. The width is three pages of 300.
        aPagesRect.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(900f, 200f));
        var aPagesGrid = aPages.AddComponent<GridLayout>();
        aPagesGrid.CellSize = new Vector2(300f, 200f);
        aPagesGrid.Constraint = GridConstraint.FixedRowCount;
        aPagesGrid.ConstraintCount = 1;
        aPagesGrid.FitContent = true;
        // The page count is repeated in the strip's width of 900 and in both page number texts
        // below; change them together.
        for (var i = 0; i < 3; i++)
        {
            var aPage = new SceneObject("Page " + i, aPages);
            RectTransform.Of(aPage);
            aPage.AddComponent<Image>().Color = new Color(0.2f + 0.2f * i, 0.3f, 0.5f - 0.1f * i);
            MakeLabel(aPage, "Page Text", Vector2.Zero, new Vector2(300f, 200f), 34f, "Page " + (i + 1).ToString(CultureInfo.InvariantCulture));
        }
        aPaged.Content = aPagesRect;
        // The page buttons belong to the column rather than to the paged content, so they stay in
        // place while the pages move.
        aPaged.PreviousButton = MakeButton(aColumn.Object, "Previous Page", new Vector2(-120f, -265f), new Vector2(60f, 44f), "<");
        aPaged.NextButton = MakeButton(aColumn.Object, "Next Page", new Vector2(120f, -265f), new Vector2(60f, 44f), ">");
        var aPageText = MakeLabel(aColumn.Object, "Page Number", new Vector2(0f, -265f), new Vector2(160f, 44f), 24f, "Page 1 of 3");
        // The reported page counts from 0, so page 2 reads "Page 3 of 3". The label's starting
        // text is written by hand to match page 0.
        aPaged.OnPageChanged.AddListener((_, pPage) =>
            aPageText.Text = string.Create(CultureInfo.InvariantCulture, $"Page {pPage + 1} of 3"));
    }

    // ---------------------------------------------------------------- widget makers

    private static Image MakeImage(SceneObject pParent, string pName, Vector2 pCentre, Vector2 pSize, Color pColor)
    {
        var aObject = new SceneObject(pName, pParent);
        // Anchor and pivot are both the middle, so pCentre is the offset from the parent's centre
        // to this object's centre, with y pointing up. Nested offsets add: a button at 260 in a
        // column at -20 lies 240 above the canvas centre.
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pCentre, pSize);
        var aImage = aObject.AddComponent<Image>();
        aImage.Color = pColor;
        return aImage;
    }

    private static Label MakeLabel(SceneObject pParent, string pName, Vector2 pCentre, Vector2 pSize, float pFontSize, string pText)
    {
        var aObject = new SceneObject(pName, pParent);
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pCentre, pSize);
        var aLabel = aObject.AddComponent<Label>();
        aLabel.FontSize = pFontSize;
        aLabel.Text = pText;
        // A default only: callers recolour or realign the returned label when they need something
        // else.
        aLabel.Color = sTextColor;
        return aLabel;
    }

    private static Button MakeButton(SceneObject pParent, string pName, Vector2 pCentre, Vector2 pSize, string pText)
    {
        var aImage = MakeImage(pParent, pName, pCentre, pSize, sWidgetColor);
        var aButton = aImage.Object.AddComponent<Button>();
        MakeLabel(aImage.Object, "Text", Vector2.Zero, pSize, 24f, pText);
        return aButton;
    }

    private static Toggle MakeToggle(SceneObject pParent, string pName, Vector2 pBoxCentre, string pText, ToggleGroup? pGroup)
    {
        var aBox = MakeImage(pParent, pName, pBoxCentre, new Vector2(32f, 32f), sWidgetColor);
        var aToggle = aBox.Object.AddComponent<Toggle>();
        aToggle.Checkmark = MakeImage(aBox.Object, "Checkmark", Vector2.Zero, new Vector2(20f, 20f), sAccentColor);
        var aText = MakeLabel(aBox.Object, "Text", new Vector2(60f, 0f), new Vector2(80f, 32f), 20f, pText);
        aText.Alignment = TextAlignment.Left;
        // Moves the pivot to the text's left edge and replaces the centred position given above.
        // The text then starts 24 from the box centre, 8 beyond the edge of the 32 wide box,
        // whatever its width.
        aText.Rect.Pivot = new Vector2(0f, 0.5f);
        aText.Rect.AnchoredPosition = new Vector2(24f, 0f);
        // Null for a check box that stands alone.
        aToggle.Group = pGroup;
        return aToggle;
    }

    private static Slider MakeSlider(SceneObject pParent, string pName, Vector2 pCentre, Vector2 pSize)
    {
        var aTrack = MakeImage(pParent, pName, pCentre, pSize, sWidgetColor);
        var aSlider = aTrack.Object.AddComponent<Slider>();
        aSlider.MaxValue = 100f;
        aSlider.WholeNumbers = true;
        // The graphic is to be the handle, which does not exist yet; it is assigned at the end of
        // the method.
        aSlider.TargetGraphic = null;

        var aFill = MakeImage(aTrack.Object, "Fill", Vector2.Zero, Vector2.Zero, sAccentColor);
        // Keeps the fill out of pointer hits, so a press on the filled part goes to the track,
        // which carries the slider.
        aFill.RaycastTarget = false;
        aFill.Rect.Stretch();
        aSlider.FillRect = aFill.Rect;

        var aHandleArea = new SceneObject("Handle Area", aTrack.Object);
        RectTransform.Of(aHandleArea).Stretch();
        var aHandle = MakeImage(aHandleArea, "Handle", Vector2.Zero, new Vector2(20f, 36f), Color.White);
        // A size delta is added to the distance between the anchors. Where the anchors span the 24
        // high track, 12 gives the 36 asked for above; leaving 36 here would give 60.
        aHandle.Rect.SizeDelta = new Vector2(20f, 12f);
        aSlider.HandleRect = aHandle.Rect;
        aSlider.TargetGraphic = aHandle;
        return aSlider;
    }

    private static Dropdown MakeDropdown(SceneObject pParent, string pName, Vector2 pCentre, Vector2 pSize)
    {
        var aBox = MakeImage(pParent, pName, pCentre, pSize, sWidgetColor);
        var aDropdown = aBox.Object.AddComponent<Dropdown>();
        // For a width of 260 the caption covers -120 to 90 and the arrow 95 to 125, so a long
        // option has its own space beside the arrow.
        var aCaption = MakeLabel(aBox.Object, "Caption", new Vector2(-15f, 0f), new Vector2(pSize.X - 50f, pSize.Y), 22f, string.Empty);
        aCaption.Alignment = TextAlignment.Left;
        MakeLabel(aBox.Object, "Arrow", new Vector2(pSize.X * 0.5f - 20f, 0f), new Vector2(30f, pSize.Y), 20f, "v");
        aDropdown.CaptionLabel = aCaption;
        return aDropdown;
    }

    private static InputField MakeInputField(SceneObject pParent, string pName, Vector2 pCentre, Vector2 pSize, string pHint)
    {
        var aBox = MakeImage(pParent, pName, pCentre, pSize, new Color(0.05f, 0.05f, 0.08f));
        var aField = aBox.Object.AddComponent<InputField>();
        // Leaves a margin of 10 on either side. The hint and the typed text share this rectangle,
        // so both begin at the same place.
        var aInner = new Vector2(pSize.X - 20f, pSize.Y);
        var aHint = MakeLabel(aBox.Object, "Placeholder", Vector2.Zero, aInner, 22f, pHint);
        aHint.Alignment = TextAlignment.Left;
        aHint.Color = new Color(0.6f, 0.6f, 0.65f);
        var aText = MakeLabel(aBox.Object, "Text", Vector2.Zero, aInner, 22f, string.Empty);
        aText.Alignment = TextAlignment.Left;
        aField.TextLabel = aText;
        aField.Placeholder = aHint;
        aField.CaretColor = sAccentColor;
        return aField;
    }
}

/// <summary>Moves the demo's dial and bar and fades its panel on request; on unscaled time.</summary>
public sealed class UiDemoAnimator : Component
{
    /// <summary>
    /// Sum of the unscaled frame times; it only grows, and both the dial and the bar are computed
    /// from it.
    /// </summary>
    private float mTime;
    /// <summary>
    /// The state the panel is heading for, not the one it shows: a second click during a fade turns
    /// it round from the current alpha.
    /// </summary>
    private bool mFadedOut;

    /// <summary>
    /// Filled in by the column builders. Step checks each of the three targets on its own, so one
    /// left null is skipped and the others still move.
    /// </summary>
    public Image? Dial { get; set; }
    public Image? Bar { get; set; }
    public CanvasGroup? FadingGroup { get; set; }

    /// <summary>The index of the last list row clicked, or -1.</summary>
    public int LastRow { get; set; } = -1;

    /// <summary>Fades the panel out, or back in.</summary>
    public void ToggleFade() => mFadedOut = !mFadedOut;

    protected internal override void Step()
    {
        var aDelta = Time.UnscaledDeltaTime;
        mTime += aDelta;
        // Evaluated left to right as (mTime % 4) / 4: at 5 seconds the dial is at 0.25. It fills
        // in four seconds, then drops back to empty.
        if (Dial is not null) Dial.FillAmount = mTime % 4f / 4f;
        // Shifts the sine from -1..1 to 0..1; the bar starts half full and repeats about every
        // 6.28 seconds.
        if (Bar is not null) Bar.FillAmount = 0.5f + 0.5f * MathF.Sin(mTime);
        if (FadingGroup is not null)
        {
            var aTarget = mFadedOut ? 0f : 1f;
            var aAlpha = FadingGroup.Alpha;
            // Alpha moves by at most 2 per second, so a full fade takes half a second; a frame of
            // 0.016 seconds moves it by 0.032. The clamp lets the last step cover just the
            // remaining distance, so it does not overshoot. At the target the step is 0, and the
            // Alpha setter returns without noting a change.
            FadingGroup.Alpha = aAlpha + Math.Clamp(aTarget - aAlpha, -aDelta * 2f, aDelta * 2f);
            // Switches with the wanted state rather than with the alpha, so a panel fading out
            // lets the pointer through from the first step, while still visible.
            FadingGroup.Interactable = !mFadedOut;
        }
    }
}
