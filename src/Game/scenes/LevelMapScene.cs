/*
 * Builds the level map's object tree in code and wires it to MapMenu and LevelButtonSpawner, which
 * get their references here. Build creates the canvas first, and its helpers then hang the
 * background, area buttons, side bar and dialogs below it. Elements that MapMenu has to reach go
 * into its mUIElements table, at the index given by their UIIDs value. Side bar and start buttons
 * report back through MapMenu.OnButtonClick with that same id, while area buttons call the spawner
 * with their area number. Area pages and level buttons are not built here directly: the spawner
 * receives their builder methods wrapped as prefabs.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Meta.Map;
using Game.Match3;
using Game.PlayerData;
using static Game.Scenes.MetaSceneParts;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "LevelMap": the painted map with the road through the ten areas (each a button with its
/// sparkles and its flag), the side bar, the levels dialog (ten pages of ten level buttons behind a mask, paging
/// buttons), the level information dialog, the achievements dialog and the black panel. The art comes from the sheet
/// "Ui/Map" (manifest <see cref="ManifestPath"/>); a picture the sheet lacks is drawn as a plain rectangle.
/// </summary>
public static class LevelMapScene
{
    public const string SceneName = "LevelMap";
    public const string ManifestPath = "Ui/Map";

    // Terms of the screen's captions.
    public const string TermMainMenu = "UI_MapMainMenu";
    public const string TermVillage = "UI_MapVillage";
    public const string TermPlay = "UI_MapPlay";
    public const string TermAchievements = "UI_MapAchievements";
    public const string TermStartTimed = "LvlDlg_StartTimed";
    public const string TermStartTimeless = "LvlDlg_StartTimeless";
    public const string TermClose = "LvlDlg_Close";

    /// <summary>The area name terms, area 0 to 9.</summary>
    public static readonly string[] AreaNameTerms =
    [
        "Area_VillageGate", "Area_PathToWitchHut", "Area_TheWitchHut", "Area_PathToAncientTemple", "Area_RuinedGate",
        "Area_TempleTeleporter", "Area_Portal", "Area_LavaBridge", "Area_VolcanoStairs", "Area_VolcanoEntrance",
    ];

    /// <summary>The centres of the ten area buttons along the road, from the village gate to the volcano's entrance.</summary>
    public static readonly Vector2[] AreaPositions =
    [
        new(-420f, -270f), new(-230f, -300f), new(-40f, -255f), new(150f, -290f), new(350f, -230f),
        new(480f, -90f), new(300f, -10f), new(100f, 50f), new(-90f, 120f), new(80f, 250f),
    ];

    /// <summary>
    /// One width serves the mask, each page, the spacing between pages and the spawner's scroll
    /// step, so a page change lines up exactly. Keep it a whole number, because the scroll step is
    /// cast to int.
    /// </summary>
    public const float PageWidth = 752f;
    /// <summary>
    /// Horizontal positions of the side bar off and on screen. Measured from the centre of a bar
    /// 180 wide, hidden spans -910 to -730 and shown spans -680 to -500.
    /// </summary>
    public const float SideBarHidden = -820f, SideBarShown = -590f;

    private static readonly Color Open = new(0.95f, 0.85f, 0.6f, 1f);
    private static readonly Color ThreeStars = new(1f, 0.75f, 0.25f, 1f);
    private static readonly Color Locked = new(0.35f, 0.35f, 0.4f, 1f);

    public static void Build(Runtime pRuntime)
    {
        EnsurePointerRouter();
        var aCanvas = new SceneObject(SceneName).AddComponent<Canvas>().Object;
        var aMap = aCanvas.AddComponent<MapMenu>();
        var aUi = aMap.mUIElements;
        // These two ends must agree with BuildSideBar, which places the bar at SideBarHidden.
        aMap.mPosStart = new Vector2(SideBarHidden, 0f);
        aMap.mPosEnd = new Vector2(SideBarShown, 0f);

        var aBackground = new SceneObject(nameof(MapMenu.UIIDs.PanelMapBG), aCanvas);
        RectTransform.Of(aBackground).Stretch();
        Picture(aBackground, ManifestPath, "map/background", new Color(0.25f, 0.32f, 0.22f, 1f)).RaycastTarget = true;
        aBackground.AddComponent<MapAnimations>();
        aUi[(int)MapMenu.UIIDs.PanelMapBG] = aBackground;

        // The levels dialog comes before the area buttons because their click handlers need its
        // spawner.
        var aSpawner = BuildLevelsDialog(aCanvas, aMap, out var aLevelsPanel);
        aMap.mLevelsDialog = aSpawner;
        // The ids are computed by adding the area number, so the area members of UIIDs must be
        // consecutive and in road order. AreaPositions and AreaNameTerms need an entry for each of
        // the AreaCount areas, or the index runs out of range.
        for (var i = 0; i < MapMenu.AreaCount; i++) aUi[(int)MapMenu.UIIDs.BtnVillageGate + i] = AreaButton(aBackground, aSpawner, i);

        BuildSideBar(aCanvas, aMap, aUi);
        // The dialog was created before the side bar, so it is moved to the end to come after it
        // among the siblings. The information dialog, achievements and black panel are created
        // afterwards and so follow it in turn; moving this line below them would put the levels
        // dialog last.
        aLevelsPanel.SetSiblingIndex(aCanvas.ChildCount - 1);
        aUi[(int)MapMenu.UIIDs.LevelInfoPanel] = BuildInfoDialog(aCanvas, aMap, aUi);
        aUi[(int)MapMenu.UIIDs.AchievementsPanel] = PanelAchievements.Build(aCanvas).Object;
        aUi[(int)MapMenu.UIIDs.FadeToBlackPanel] = FadeToBlack(aCanvas, nameof(MapMenu.UIIDs.FadeToBlackPanel));
    }

    /// <summary>
    /// Everything follows from the area number: area 3 takes the id BtnVillageGate + 3, the
    /// position (150, -290), the picture "map/area3" and the fourth name term, and passes 3 to the
    /// spawner on a click. Since pArea is a parameter, each handler keeps its own number, which the
    /// caller's loop variable would not do.
    /// </summary>
    private static SceneObject AreaButton(SceneObject pMap, LevelButtonSpawner pSpawner, int pArea)
    {
        var aId = (MapMenu.UIIDs)((int)MapMenu.UIIDs.BtnVillageGate + pArea);
        var aPos = AreaPositions[pArea];
        var aButton = Button(pMap, aId.ToString(), aPos.X, aPos.Y, 120f, 96f, ManifestPath, $"map/area{pArea}",
            null, () => pSpawner.OnClickMainLevelButton(pArea));
        SparkleGroup(aButton.Object, ManifestPath, "map/spark", 46f, 2.5f, new Color(1f, 0.9f, 0.6f, 0.9f));
        var aFlag = Place(aButton.Object, MapMenu.FlagName, 20f, 64f, 64f, 80f);
        // The flag is present but fully transparent from the start; showing it takes a change of
        // this group's alpha, not an activation.
        aFlag.AddComponent<CanvasGroup>().Alpha = 0f;
        Picture(aFlag, ManifestPath, "map/flag", new Color(0.85f, 0.15f, 0.15f, 1f));
        var aAnim = aFlag.AddComponent<SimpleAnimImage>();
        aAnim.SetupSprites(BoardArt.SheetFrames(ManifestPath, "map/flag"));
        var aName = Place(aButton.Object, "Name", 0f, -62f, 250f, 30f);
        Caption(aName, 17f, Color.White, AreaNameTerms[pArea]);
        return aButton.Object;
    }

    private static void BuildSideBar(SceneObject pCanvas, MapMenu pMap, SceneObject?[] pUi)
    {
        var aBar = Place(pCanvas, nameof(MapMenu.UIIDs.PanelMapMenu), SideBarHidden, 0f, 180f, 560f);
        Picture(aBar, ManifestPath, "map/sidebar", PanelColour).RaycastTarget = true;
        pUi[(int)MapMenu.UIIDs.PanelMapMenu] = aBar;
        (MapMenu.UIIDs Id, string Term)[] aButtons =
        [
            (MapMenu.UIIDs.PlayBtn, TermPlay), (MapMenu.UIIDs.VillageBtn, TermVillage),
            (MapMenu.UIIDs.BtnAchievements, TermAchievements), (MapMenu.UIIDs.MainMenuBtn, TermMainMenu),
        ];
        // Buttons run downwards at y = 180, 60, -60 and -180. A fifth would be centred at -300,
        // past the lower edge of the 560 high bar.
        for (var i = 0; i < aButtons.Length; i++)
        {
            // The id is declared inside the loop body, so each click handler captures its own
            // value.
            var (aId, aTerm) = aButtons[i];
            pUi[(int)aId] = Button(aBar, aId.ToString(), 0f, 180f - 120f * i, 150f, 80f, ManifestPath, "map/button", aTerm,
                () => pMap.OnButtonClick((int)aId), 22f).Object;
        }
    }

    /// <summary>
    /// The panel is handed out besides the spawner so that Build can reorder it. It ends inactive,
    /// after all references are set.
    /// </summary>
    private static LevelButtonSpawner BuildLevelsDialog(SceneObject pCanvas, MapMenu pMap, out SceneObject pPanel)
    {
        pPanel = Veiled(pCanvas, "AllLevelsPanel", 0.45f, 860f, 580f, ManifestPath, "map/dialog", out var aBox);
        var aTitle = Text(Place(aBox, "MainLevelText", 0f, 236f, 700f, 50f), 34f, Gold);
        var aView = Place(aBox, "Pages", 0f, -10f, PageWidth, 380f);
        // The view is exactly one page wide, so the mask cuts off the neighbouring pages.
        aView.AddComponent<RectMask>();
        var aSpawnerObject = Place(aView, "LevelButtonSpawner", 0f, 0f, PageWidth, 380f);
        var aSpawner = aSpawnerObject.AddComponent<LevelButtonSpawner>();
        aSpawner.MainLevelPanel = new Prefab("AreaPage", AreaPage);
        aSpawner.EachLevelTemplate = new Prefab("LevelButton", LevelButtonTemplate);
        // This relies on Veiled having put a CanvasGroup on the panel.
        aSpawner.AllLevelsPanel = pPanel.GetComponent<CanvasGroup>();
        aSpawner.DialogBase = aBox;
        aSpawner.MapMenuObj = pMap;
        // A clone, so that a change to the spawner's names cannot alter the shared static table.
        aSpawner.MainLevelNames = (string[])AreaNameTerms.Clone();
        aSpawner.MainLevelText = aTitle;
        aSpawner.aScrollLength = (int)PageWidth;
        var aLeft = Button(aBox, "ScrollLeft", -400f, -10f, 56f, 96f, ManifestPath, "map/arrow_left", null, aSpawner.OnScrollLeft);
        var aRight = Button(aBox, "ScrollRight", 400f, -10f, 56f, 96f, ManifestPath, "map/arrow_right", null, aSpawner.OnScrollRight);
        aSpawner.mScrollButtons = [aLeft, aRight];
        Button(aBox, "Close", 0f, -240f, 220f, 64f, ManifestPath, "map/button", TermClose, aSpawner.OnClickClosePanel);
        pPanel.SetActive(false);
        return aSpawner;
    }

    /// <summary>One area page: the page, its frame, and the grid that receives the level buttons.</summary>
    private static void AreaPage(SceneObject pPage)
    {
        // Pages are placed side by side by their index among the spawner's children.
        var aIndex = pPage.Parent is { } aParent ? aParent.ChildCount - 1 : 0;
        // The page must already be the last child of its parent when this runs: the first gets
        // index 0 and x = 0, the third index 2 and x = 1504. Any other child under the spawner
        // would shift the pages along.
        RectTransform.Of(pPage).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(aIndex * PageWidth, 0f), new Vector2(PageWidth, 380f));
        var aFrame = Place(pPage, "Frame", 0f, 0f, PageWidth - 20f, 360f);
        var aGrid = Place(aFrame, "Buttons", 0f, 0f, 660f, 340f);
        // Five columns take 5 x 120 + 4 x 14 = 656 of the 660 width, and two rows take 2 x 150 +
        // 20 = 320 of the 340 height. Ten buttons therefore fill the grid, and a third row would
        // overflow it.
        var aLayout = aGrid.AddComponent<GridLayout>();
        aLayout.CellSize = new Vector2(120f, 150f);
        aLayout.Spacing = new Vector2(14f, 20f);
        aLayout.Constraint = GridConstraint.FixedColumnCount;
        aLayout.ConstraintCount = 5;
    }

    private static void LevelButtonTemplate(SceneObject pObject)
    {
        // Same size as the grid's cells in AreaPage; change both together.
        RectTransform.Of(pObject).SizeDelta = new Vector2(120f, 150f);
        var aImage = Picture(pObject, ManifestPath, "map/level_button", Color.White);
        aImage.RaycastTarget = true;
        var aButton = pObject.AddComponent<Button>();
        aButton.TargetGraphic = aImage;
        var aLevel = pObject.AddComponent<LevelButton>();
        aLevel.BgImage = aImage;
        // The colours are told apart only by their place in this array, so keep the order open,
        // three stars, locked.
        aLevel.BgImgCol = [Open, ThreeStars, Locked];
        aLevel.LevelNumber = Text(Place(pObject, "Number", 0f, 20f, 116f, 40f), 18f, Color.White);
        for (var i = 0; i < 3; i++)
        {
            // Stars sit at x = -34, 0 and 34, leaving a gap of 4 between them.
            var aStar = Place(pObject, "Star" + (i + 1), -34f + 34f * i, -40f, 30f, 30f);
            Picture(aStar, ManifestPath, "map/star", Gold);
            aLevel.StarsAchieved[i] = aStar;
        }
    }

    /// <summary>
    /// Adds the two start buttons to the shared layout here, because their clicks go to this map's
    /// menu. Each is registered twice: its object in the menu's table and its button in the panel's
    /// StartButtons, timed first.
    /// </summary>
    private static SceneObject BuildInfoDialog(SceneObject pCanvas, MapMenu pMap, SceneObject?[] pUi)
    {
        var aPanel = LevelInfoDialog.Build(pCanvas, ManifestPath, out var aInfo, out var aBox);
        var aTimed = Button(aBox, nameof(MapMenu.UIIDs.LevelInfoStartBtn), -130f, -190f, 230f, 70f, ManifestPath, "map/button",
            TermStartTimed, () => pMap.OnButtonClick((int)MapMenu.UIIDs.LevelInfoStartBtn), 24f);
        var aTimeless = Button(aBox, nameof(MapMenu.UIIDs.LevelInfoStartTimeless), 130f, -190f, 230f, 70f, ManifestPath, "map/button",
            TermStartTimeless, () => pMap.OnButtonClick((int)MapMenu.UIIDs.LevelInfoStartTimeless), 24f);
        pUi[(int)MapMenu.UIIDs.LevelInfoStartBtn] = aTimed.Object;
        pUi[(int)MapMenu.UIIDs.LevelInfoStartTimeless] = aTimeless.Object;
        aInfo.StartButtons = [aTimed, aTimeless];
        return aPanel;
    }
}

/// <summary>The level information dialog's layout, shared by the map and the village: heading, goal, limit, four target slots and a close button.</summary>
internal static class LevelInfoDialog
{
    /// <summary>
    /// Fills the panel's UIObjs table by UIObjIDs value and returns the panel inactive. The box is
    /// handed out so that the caller can add its own buttons.
    /// </summary>
    public static SceneObject Build(SceneObject pCanvas, string pManifest, out LevelInfoPanel pInfo, out SceneObject pBox)
    {
        var aPanel = Veiled(pCanvas, "LevelInfoPanel", 0.5f, 640f, 480f, pManifest, "map/dialog", out pBox);
        pInfo = aPanel.AddComponent<LevelInfoPanel>();
        var aObjs = pInfo.UIObjs;
        aObjs[(int)LevelInfoPanel.UIObjIDs.DialogBox] = pBox;
        aObjs[(int)LevelInfoPanel.UIObjIDs.PanelHeading] = Text(Place(pBox, "PanelHeading", 0f, 196f, 560f, 50f), 36f, Gold).Object;
        aObjs[(int)LevelInfoPanel.UIObjIDs.WinCondition] = Text(Place(pBox, "WinCondition", 0f, 130f, 560f, 40f), 26f, Color.White).Object;
        aObjs[(int)LevelInfoPanel.UIObjIDs.LoseCondition] = Text(Place(pBox, "LoseCondition", -90f, -90f, 300f, 36f), 24f, Color.White).Object;
        // Unlike its neighbours, this entry is a bare element with no text created on it.
        aObjs[(int)LevelInfoPanel.UIObjIDs.LoseParamText] = Place(pBox, "LoseParamText", 0f, -60f, 10f, 10f);
        aObjs[(int)LevelInfoPanel.UIObjIDs.LoseParamNumber] = Text(Place(pBox, "LoseParamNumber", 130f, -90f, 160f, 36f), 26f, Gold).Object;
        for (var j = 0; j < LevelInfoPanel.SlotCount; j++)
        {
            // Slots are centred at x = -210, -70, 70 and 210, with 20 between them.
            var aSlot = Place(pBox, "PanelRes" + (j + 1), -210f + 140f * j, 30f, 120f, 130f);
            aSlot.AddComponent<CanvasGroup>();
            Picture(aSlot, pManifest, "map/slot", new Color(0f, 0f, 0f, 0.3f));
            var aImage = Place(aSlot, "ImgResource" + (j + 1), 0f, 16f, 72f, 72f);
            Picture(aImage, pManifest, "map/rune_placeholder", new Color(0.6f, 0.6f, 0.7f, 1f));
            // Image, count and slot are each stored at a base id plus j, so each of these three id
            // runs needs SlotCount consecutive members.
            aObjs[(int)LevelInfoPanel.UIObjIDs.ImgResource1 + j] = aImage;
            aObjs[(int)LevelInfoPanel.UIObjIDs.TextGoldLeftNo + j] = Text(Place(aSlot, "Count", 0f, -44f, 110f, 32f), 24f, Color.White).Object;
            aObjs[(int)LevelInfoPanel.UIObjIDs.PanelRes1 + j] = aSlot;
            // Each slot starts hidden and has to be activated before its target can be seen.
            aSlot.SetActive(false);
        }
        pInfo.TileSprite = SpriteOf(pManifest, "map/tile");
        // A lambda cannot capture an out parameter, so the close handler uses this local copy.
        var aInfo = pInfo;
        Button(pBox, "Close", 290f, 210f, 50f, 50f, pManifest, "map/close", null, () => aInfo.OnButtonClick(0));
        aPanel.SetActive(false);
        return aPanel;
    }
}
