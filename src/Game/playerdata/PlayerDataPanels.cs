/*
 * Dialog layout is built in code here: each public build method creates a full-screen root under
 * the given canvas, hangs a centred main dialog in it, adds pictures, texts and buttons, and
 * attaches the panel component that runs the dialog. The component goes on after the children,
 * because it is handed references to them and the button listeners then call its OnButtonPressed
 * with the number of the pressed button. The achievements dialog also builds the detail panel
 * under its own root. The private helpers at the end fix the sheet, text shadow and button size
 * that the dialogs share. Roots leave here inactive and with alpha 0, the state from which
 * PlayerDataPanelFade opens them.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;

namespace Game.PlayerData;

/// <summary>
/// Builds the profiles dialog and the achievements dialog (with its detail panel) inside a screen's interface canvas.
/// Each starts switched off and is opened by its <c>Fade</c>. Pictures come from the sheet "Ui/Profiles" and the
/// achievement sheet "Ui/Achievements" (tools/ArtGen); without them the parts are plain rectangles.
/// </summary>
public static class PlayerDataPanels
{
    /// <summary>The manifest of the dialogs' sheet (also the sheet's resource path).</summary>
    public const string ArtManifest = "Ui/Profiles";

    /// <summary>
    /// The object names follow the component types through nameof, so renaming one of these classes
    /// also renames its scene object.
    /// </summary>
    public const string ProfilePanelName = nameof(ProfilePanel);
    public const string AchievementsPanelName = nameof(PanelAchievements);
    public const string DetailPanelName = nameof(PanelIndividualAchievements);

    // Captions of the dialogs.
    public const string TermProfilesTitle = "UI_ProfilesTitle";
    /// <summary>
    /// These are translation terms, not shown texts: Caption takes them for the labels. The caption
    /// of the Done button is the exception, its term lives in ProfilePanel.
    /// </summary>
    public const string TermAddPlayer = "UI_AddPlayer";
    public const string TermRemovePlayer = "UI_RemovePlayer";
    public const string TermAchievementsTitle = "UI_AchievementsTitle";
    public const string TermClose = "UI_CLOSE";

    /// <summary>Achievement buttons per row of the achievements dialog.</summary>
    public const int AchievementColumns = 7;

    private static readonly Color Gold = new(0.98f, 0.82f, 0.42f, 1f);
    private static readonly Color Parchment = new(0.98f, 0.95f, 0.88f, 1f);
    private static readonly Color Shadow = new(0.08f, 0.04f, 0.12f, 1f);
    /// <summary>
    /// Black at 60 percent, laid by Root over whatever lies behind an open panel.
    /// </summary>
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>One name button of the profiles list: a plate, the highlight over it and the name.</summary>
    public static readonly Prefab NameButtonTemplate = new("PlayerDataTemplate", BuildNameButton);

    // ---------------------------------------------------------------- profiles dialog

    public static ProfilePanel BuildProfilePanel(SceneObject pCanvas)
    {
        var aRoot = Root(ProfilePanelName, pCanvas);
        var aMain = Element("MainDialog", aRoot, new Vector2(0f, 0f), new Vector2(620f, 620f));
        Picture(aMain, "profiles/box", new Color(0.22f, 0.16f, 0.36f, 1f));
        Caption(Text("Title", aMain, new Vector2(0f, 256f), new Vector2(560f, 64f), 44f, Gold), TermProfilesTitle);

        // The height is exactly six rows of 56 and the five gaps of 8 between them, 376 in all.
        // Changing the cell size or the spacing below means changing this sum too.
        var aList = Element("PlrList", aMain, new Vector2(0f, 14f), new Vector2(480f, 6 * 56f + 5 * 8f));
        // One fixed column makes the grid a vertical list; the cell size equals the size of the
        // name button template.
        var aLayout = aList.AddComponent<GridLayout>();
        aLayout.CellSize = new Vector2(480f, 56f);
        aLayout.Spacing = new Vector2(0f, 8f);
        aLayout.Constraint = GridConstraint.FixedColumnCount;
        aLayout.ConstraintCount = 1;
        aLayout.ChildAlignment = GridAlignment.UpperCenter;

        // The three buttons are 180 wide and 196 apart, which leaves gaps of 16 between them.
        var aAdd = TextButton("AddPlayer", aMain, new Vector2(-196f, -248f), TermAddPlayer);
        var aRemove = TextButton("RemovePlayer", aMain, new Vector2(0f, -248f), TermRemovePlayer);
        var aDone = TextButton("Done", aMain, new Vector2(196f, -248f), ProfilePanel.TermDone);

        var aPanel = aRoot.AddComponent<ProfilePanel>();
        // The array holds bare objects without names, so code that picks them by position depends
        // on this order.
        aPanel.mUIObjects = [aAdd, aRemove, aDone, aList, aMain];
        aPanel.PlayerDataTemplate = NameButtonTemplate;
        aPanel.TextEntryTemplate = DialogTemplates.TextEntry;
        aPanel.DlgYesNoTemplate = DialogTemplates.YesNo;
        aPanel.DlgInfoTemplate = DialogTemplates.Info;
        // The listeners capture aPanel, which is why the component has to exist before the buttons
        // are bound.
        Bind(aAdd, () => aPanel.OnButtonPressed((int)ProfilePanel.UIIDs.AddPlayer));
        Bind(aRemove, () => aPanel.OnButtonPressed((int)ProfilePanel.UIIDs.RemovePlayer));
        Bind(aDone, () => aPanel.OnButtonPressed((int)ProfilePanel.UIIDs.Done));
        // Switched off only when everything is wired; a fade-in switches the root on again.
        aRoot.SetActive(false);
        return aPanel;
    }

    private static void BuildNameButton(SceneObject pRoot)
    {
        RectTransform.Of(pRoot).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480f, 56f));
        var aPlate = Picture(pRoot, "profiles/name_plate", new Color(0.16f, 0.12f, 0.28f, 1f));
        // The plate is the button's target graphic and covers its whole area, so it has to receive
        // the pointer.
        aPlate.RaycastTarget = true;
        var aButton = pRoot.AddComponent<Button>();
        aButton.TargetGraphic = aPlate;
        var aHighlightObject = new SceneObject("Highlight", pRoot);
        RectTransform.Of(aHighlightObject).Stretch();
        var aHighlight = Picture(aHighlightObject, "profiles/name_highlight", new Color(0.98f, 0.82f, 0.42f, 0.45f));
        // The highlight stretches over the whole button but starts disabled, so a new entry
        // appears unselected.
        aHighlight.Enabled = false;
        var aLabelObject = Text("Label", pRoot, Vector2.Zero, new Vector2(440f, 48f), 30f, Parchment);
        var aLabel = aLabelObject.GetComponent<Label>()!;
        // A name is shown as typed, never read as colour or size tags.
        aLabel.RichText = false;
        // The component receives its label, button and highlight directly, so it need not search
        // the children by name.
        var aName = pRoot.AddComponent<ProfilePanelPlrNameButton>();
        aName.ButtonText = aLabel;
        aName.Button = aButton;
        aName.HighlightImage = aHighlight;
    }

    // ---------------------------------------------------------------- achievements dialog

    public static PanelAchievements BuildAchievementsPanel(SceneObject pCanvas)
    {
        var aRoot = Root(AchievementsPanelName, pCanvas);
        var aMain = Element("MainDialog", aRoot, new Vector2(0f, 0f), new Vector2(1000f, 560f));
        Picture(aMain, "profiles/achievements_box", new Color(0.22f, 0.16f, 0.36f, 1f));
        Caption(Text("Title", aMain, new Vector2(0f, 226f), new Vector2(760f, 64f), 44f, Gold), TermAchievementsTitle);

        // One index ties everything together: entry i of the id texts, the buttons and both sprite
        // arrays belongs to the same achievement.
        var aCount = PlrAchievementsManager.AchievementCount;
        var aButtons = new SceneObject?[aCount];
        var aLocked = new Sprite?[aCount];
        var aUnlocked = new Sprite?[aCount];
        // Integer division rounded up, so a partly filled last row counts: 14 achievements give 20
        // / 7 = 2 rows, 15 give 21 / 7 = 3.
        var aRows = (aCount + AchievementColumns - 1) / AchievementColumns;
        for (var i = 0; i < aCount; i++)
        {
            var aId = PlrAchievementsManager.DefaultIdTexts[i];
            var aColumn = i % AchievementColumns;
            var aRow = i / AchievementColumns;
            // Centres the grid on x 0 and y 40 with steps of 130 and 150. With 7 columns, column 0
            // lands at (0 - 3) * 130 = -390 and column 6 at 390; with 2 rows, row 0 lands at 40 +
            // 75 = 115 and row 1 at -35. The divisors are floats because an even number of rows
            // has its middle between two rows.
            var aAt = new Vector2((aColumn - (AchievementColumns - 1) / 2f) * 130f, 40f - (aRow - (aRows - 1) / 2f) * 150f);
            // The slot shares the button's centre and is 20 larger, so a rim of 10 shows around
            // the picture.
            Picture(Element("Slot" + aId, aMain, aAt, new Vector2(124f, 124f)), "profiles/ach_slot", new Color(0.05f, 0.04f, 0.1f, 0.6f));
            var aButtonObject = Element("Ach" + aId, aMain, aAt, new Vector2(104f, 104f));
            var aImage = aButtonObject.AddComponent<Image>();
            var aButton = aButtonObject.AddComponent<Button>();
            aButton.TargetGraphic = aImage;
            // A locked picture is already dim: the unusable button keeps it as drawn.
            aButton.Colors = new ColorBlock(Color.White, new Color(1f, 1f, 0.85f, 1f), new Color(0.85f, 0.85f, 0.85f, 1f), Color.White);
            aButtons[i] = aButtonObject;
            aLocked[i] = AchievementArt.LockedPicture(aId);
            aUnlocked[i] = AchievementArt.Picture(aId);
            // Each button starts with its locked picture; the panel gets both sprite arrays below
            // and can exchange them. A sprite may be null.
            aImage.Sprite = aLocked[i];
        }

        var aClose = TextButton("Close", aMain, new Vector2(0f, -226f), TermClose);
        // The detail panel hangs under the achievements root, not under its main dialog: it covers
        // the whole dialog, is not scaled with it, and cannot be seen while the achievements root
        // is off.
        var aDetail = BuildDetailPanel(aRoot);

        var aPanel = aRoot.AddComponent<PanelAchievements>();
        aPanel.mUIObjects = [aClose, aMain, aDetail.Object];
        aPanel.mAchievements = aButtons;
        aPanel.mAchievementSprites = aLocked;
        aPanel.mUnlockedAchievementSprites = aUnlocked;
        Bind(aClose, () => aPanel.OnButtonPressed((int)PanelAchievements.UIIDs.Close));
        aRoot.SetActive(false);
        return aPanel;
    }

    private static PanelIndividualAchievements BuildDetailPanel(SceneObject pParent)
    {
        var aRoot = Root(DetailPanelName, pParent);
        var aMain = Element("MainDialog", aRoot, new Vector2(0f, 0f), new Vector2(640f, 600f));
        Picture(aMain, "profiles/box", new Color(0.22f, 0.16f, 0.36f, 1f));
        // Star, rainbow, glow and picture share the centre (0, 80) and shrink from 480 to 380, 260
        // and 200, so each one surrounds the next.
        var aStar = Element("ImageBGStar", aMain, new Vector2(0f, 80f), new Vector2(480f, 480f));
        Picture(aStar, "profiles/detail_star", new Color(0.98f, 0.82f, 0.42f, 0.3f));
        var aRainbow = Element("ImageBGRainbow", aMain, new Vector2(0f, 80f), new Vector2(380f, 380f));
        Picture(aRainbow, "profiles/detail_rainbow", new Color(0.6f, 0.5f, 0.9f, 0.3f));
        var aGlow = Element("AchImageGlow", aMain, new Vector2(0f, 80f), new Vector2(260f, 260f));
        var aGlowImage = aGlow.AddComponent<Image>();
        aGlowImage.Color = new Color(1f, 0.95f, 0.7f, 0.35f);
        aGlowImage.RaycastTarget = false;
        var aPicture = Element("AchImage", aMain, new Vector2(0f, 80f), new Vector2(200f, 200f));
        // No sprite is set here, since the picture, title and description depend on the
        // achievement being shown.
        aPicture.AddComponent<Image>().RaycastTarget = false;
        var aTitle = Text("AchTextTitle", aMain, new Vector2(0f, -116f), new Vector2(600f, 60f), 42f, Gold);
        var aDesc = Text("AchTextDesc", aMain, new Vector2(0f, -182f), new Vector2(600f, 80f), 30f, Parchment);
        var aClose = TextButton("Close", aMain, new Vector2(0f, -262f), TermClose);

        var aPanel = aRoot.AddComponent<PanelIndividualAchievements>();
        aPanel.mUIObjects = [aClose, aMain, aStar, aRainbow, aPicture, aGlow, aTitle, aDesc];
        Bind(aClose, () => aPanel.OnButtonPressed((int)PanelIndividualAchievements.UIIDs.Close));
        aRoot.SetActive(false);
        return aPanel;
    }

    // ---------------------------------------------------------------- parts

    /// <summary>A panel's root: it covers its parent, dims what is behind it and takes every click there.</summary>
    private static SceneObject Root(string pName, SceneObject pParent)
    {
        var aRoot = new SceneObject(pName, pParent);
        RectTransform.Of(aRoot).Stretch();
        // Starting transparent gives the first fade-in something to tween from. The fade looks for
        // this group on the panel's object and adds one only when it finds none.
        aRoot.AddComponent<CanvasGroup>().Alpha = 0f;
        aRoot.AddComponent<Image>().Color = Dim;
        return aRoot;
    }

    private static SceneObject Element(string pName, SceneObject pParent, Vector2 pAt, Vector2 pSize) => UiParts.Element(pName, pParent, pAt, pSize);

    /// <summary>A button of 180 x 64 with a plate and a translated caption.</summary>
    private static SceneObject TextButton(string pName, SceneObject pParent, Vector2 pAt, string pTerm)
    {
        var aObject = Element(pName, pParent, pAt, new Vector2(180f, 64f));
        var aPlate = Picture(aObject, "profiles/button", new Color(0.35f, 0.26f, 0.58f, 1f));
        aPlate.RaycastTarget = true;
        aObject.AddComponent<Button>().TargetGraphic = aPlate;
        // The label is 12 smaller than the plate both ways, a margin of 6 on each side.
        Caption(Text("Label", aObject, Vector2.Zero, new Vector2(168f, 52f), 28f, Parchment), pTerm);
        return aObject;
    }

    /// <summary>
    /// The object must already carry a Button, as those from TextButton do; without one this throws
    /// a NullReferenceException while the dialog is built.
    /// </summary>
    private static void Bind(SceneObject pButton, Action pListener) => pButton.GetComponent<Button>()!.OnClick.AddListener(pListener);

    /// <summary>
    /// Ties every picture of these dialogs to the one sheet, with the colour to use when the sheet
    /// is not there.
    /// </summary>
    private static Image Picture(SceneObject pObject, string pSprite, Color pFallback) => UiParts.Picture(pObject, ArtManifest, pSprite, pFallback);

    private static SceneObject Text(string pName, SceneObject pParent, Vector2 pAt, Vector2 pSize, float pFontSize, Color pColour) =>
        UiParts.Text(pName, pParent, pAt, pSize, pFontSize, pColour, Shadow);

    private static void Caption(SceneObject pLabel, string pTerm) => UiParts.Caption(pLabel, pTerm);
}
