/*
 * Assembles the village screen in code. Build makes the canvas with its VillageScreen, then adds
 * the parts in drawing order, since later siblings cover earlier ones: background and slots,
 * embers, menu bar, repair panel, dialogs and finally the black panel. The parts reach the screen
 * through its mUIElements array, indexed by UIIDs, and the building data through arrays indexed by
 * slot number. Clicks go back to the screen through OnClickTowerBuilding and OnButtonPress. The
 * level information dialog has to exist before the story panel, whose Cutscenes component refers
 * to it.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Meta.Map;
using Game.Meta.Village;
using Game.PlayerData;
using static Game.Scenes.MetaSceneParts;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "Village": the village picture with its six building slots (each with its clickable area, name
/// label and repair sparkles), the menu bar with the four resource counters and the buttons, the repair panel, the
/// story panel of the village dialogues, the level information dialog, the achievements dialog and the black panel.
/// Every element other than a building carries a <see cref="VillageButton"/>, so reaching it closes the repair panel.
/// The art comes from the sheet "Ui/Village" (manifest <see cref="ManifestPath"/>).
/// </summary>
public static class VillageScene
{
    public const string SceneName = "Village";
    public const string ManifestPath = "Ui/Village";

    public const string TermMainMenu = "UI_MapMainMenu";
    public const string TermMap = "UI_VillageMap";
    public const string TermPlay = "UI_MapPlay";
    public const string TermAchievements = "UI_MapAchievements";
    public const string TermStart = "LvlDlg_Start";
    public const string TermPressToContinue = "UI_DialogContinue";

    /// <summary>The building name terms, slot 0 to 5 (the repair table names the same terms).</summary>
    public static readonly string[] BuildingTerms =
        ["Building_Forge", "Building_Well", "Building_TownHall", "Building_Mill", "Building_Temple", "Building_WitchHut"];

    /// <summary>The building slots: centre and size, as the village picture draws them.</summary>
    public static readonly (float X, float Y, float W, float H)[] Slots =
    [
        (-470f, -150f, 220f, 190f), (-220f, -60f, 200f, 180f), (30f, -170f, 230f, 200f), (260f, -50f, 190f, 170f), (470f, -160f, 210f, 190f), (-40f, 60f, 170f, 150f),
    ];

    /// <summary>
    /// Heights of the menu bar's centre. The bar is 110 high, so it covers 415 to 525 when hidden
    /// and 263 to 373 when shown. BuildMenuBar places it at the hidden height, the same value the
    /// screen gets as mPosStart.
    /// </summary>
    public const float MenuBarHidden = 470f, MenuBarShown = 318f;

    /// <summary>
    /// Handed to the repair panel as mColors and picked there by index, so the order is part of the
    /// contract: insert nothing in between.
    /// </summary>
    private static readonly Color[] PanelColours =
    [
        new(0.55f, 1f, 0.55f, 1f), // repaired
        new(1f, 1f, 1f, 1f), // enough for the repair
        new(1f, 0.4f, 0.35f, 1f), // not enough
        new(1f, 0.92f, 0.75f, 1f), // the panel's text
    ];

    public static void Build(Runtime pRuntime)
    {
        EnsurePointerRouter();
        var aCanvas = new SceneObject(SceneName).AddComponent<Canvas>().Object;
        aCanvas.AddComponent<TowerRepairManager>();
        var aScreen = aCanvas.AddComponent<VillageScreen>();
        // The screen's own table, not a copy: what is written through aUi here and in BuildMenuBar
        // is what the screen later looks up by UIIDs.
        var aUi = aScreen.mUIElements;
        aScreen.mPosStart = new Vector2(0f, MenuBarHidden);
        aScreen.mPosEnd = new Vector2(0f, MenuBarShown);
        aScreen.SpriteTransparent = SpriteOf(ManifestPath, "village/transparent");

        var aBase = new SceneObject(nameof(VillageScreen.UIIDs.PanelVillageBase), aCanvas);
        RectTransform.Of(aBase).Stretch();
        // The full-size background takes pointer hits, so a pointer on open ground reaches its
        // VillageButton and the repair panel closes.
        Picture(aBase, ManifestPath, "village/background", new Color(0.4f, 0.55f, 0.3f, 1f)).RaycastTarget = true;
        aBase.AddComponent<VillageButton>();
        aUi[(int)VillageScreen.UIIDs.PanelVillageBase] = aBase;
        // The slots become children of the background object, so they are drawn over it and below
        // everything added to the canvas afterwards.
        BuildSlots(aBase, aScreen);

        var aOverlay = Place(aCanvas, nameof(VillageScreen.UIIDs.ParticleOverlay), 0f, 260f, 10f, 10f);
        var aEmbers = SparkleGroup(aOverlay, ManifestPath, "village/spark", 260f, 6f, new Color(1f, 0.55f, 0.25f, 0.8f));
        // The group's first particle system is taken as present; SparkleGroup has to create it at
        // index 0, and BuildSlots relies on the same.
        aEmbers.mUIParticles![0]!.Direction = 90f;
        aUi[(int)VillageScreen.UIIDs.ParticleOverlay] = aOverlay;

        BuildMenuBar(aCanvas, aScreen, aUi);
        aUi[(int)VillageScreen.UIIDs.RepairPanel] = BuildRepairPanel(aCanvas).Object;
        var aInfo = LevelInfoDialog.Build(aCanvas, LevelMapScene.ManifestPath, out var aInfoPanel, out var aInfoBox);
        // The dialog comes without its start button here; it is added to the dialog's box and then
        // registered twice, in the panel's StartButtons and in the screen's table.
        var aStart = Button(aInfoBox, nameof(VillageScreen.UIIDs.StartBtn), 0f, -190f, 260f, 70f, LevelMapScene.ManifestPath, "map/button",
            TermStart, () => aScreen.OnButtonPress((int)VillageScreen.UIIDs.StartBtn), 26f);
        aInfoPanel.StartButtons = [aStart];
        aUi[(int)VillageScreen.UIIDs.StartBtn] = aStart.Object;
        aUi[(int)VillageScreen.UIIDs.LevelInfoPanel] = aInfo;
        aUi[(int)VillageScreen.UIIDs.PanelStory] = BuildStoryPanel(aCanvas, aInfo);
        // The story panel was added after the information dialog and would cover it. Moving the
        // dialog to the end puts it on top, while the achievements and the black panel, added
        // below, still come above both.
        aInfo.SetAsLastSibling();
        var aAchievements = PanelAchievements.Build(aCanvas).Object;
        aAchievements.AddComponent<VillageButton>();
        aUi[(int)VillageScreen.UIIDs.AchievementsPanel] = aAchievements;
        // Must stay the last child added to the canvas, otherwise whatever follows would show
        // through the black.
        aUi[(int)VillageScreen.UIIDs.FadeToBlackPanel] = FadeToBlack(aCanvas, nameof(VillageScreen.UIIDs.FadeToBlackPanel));
    }

    /// <summary>
    /// Makes one slot per entry of Slots: a picture that ignores the pointer, a clear clickable
    /// area of the same size over it, a hidden name label and a sparkle burst. The slot objects and
    /// both picture lists go to the screen in arrays with matching indexes.
    /// </summary>
    private static void BuildSlots(SceneObject pBase, VillageScreen pScreen)
    {
        var aSlots = new SceneObject?[Slots.Length];
        var aZero = new Sprite?[Slots.Length];
        var aOne = new Sprite?[Slots.Length];
        for (var k = 0; k < Slots.Length; k++)
        {
            var (aX, aY, aW, aH) = Slots[k];
            aZero[k] = SpriteOf(ManifestPath, $"village/building{k}_level0");
            aOne[k] = SpriteOf(ManifestPath, $"village/building{k}_level1");
            var aSlot = Place(pBase, "Slot" + k, aX, aY, aW, aH);
            // No sprite is set here; the two candidates for each slot go to the screen in the
            // arrays below. Ignoring the pointer leaves the hits to the area on top.
            aSlot.AddComponent<Image>().RaycastTarget = false;
            var aArea = Place(aSlot, "Building", 0f, 0f, aW, aH);
            var aImage = aArea.AddComponent<Image>();
            // Fully clear but still a raycast target: the area catches clicks without painting
            // over the building picture beneath it.
            aImage.Color = new Color(1f, 1f, 1f, 0f);
            aImage.RaycastTarget = true;
            var aButton = aArea.AddComponent<Button>();
            aButton.TargetGraphic = aImage;
            aButton.Colors = new ColorBlock(Color.White, new Color(1.2f, 1.2f, 1.2f, 1f), Color.White, Color.White);
            var aBuilding = aArea.AddComponent<VillageBuilding>();
            aBuilding.BuildingID = k;
            aBuilding.BuildingName = BuildingTerms[k];
            aBuilding.BuildingButton = aButton;
            // A for loop has one k shared by all passes, so a handler that captured k would see 6
            // after the loop and read past the end of BuildingTerms. The copy fixes each handler
            // to its own slot.
            var aId = k;
            aButton.OnClick.AddListener(() => pScreen.OnClickTowerBuilding(aId, BuildingTerms[aId]));
            // Centred 6 units above the slot's top edge: for slot 0, 190 / 2 + 6 = 101. The label
            // is both clear and inactive, so showing it takes activating the object as well as
            // raising its alpha.
            var aLabel = Place(aSlot, "InfoPanel", 0f, aH / 2f + 6f, 220f, 34f);
            aLabel.AddComponent<CanvasGroup>().Alpha = 0f;
            Caption(aLabel, 22f, Gold, BuildingTerms[k]);
            aLabel.SetActive(false);
            aBuilding.InfoPanel = aLabel;
            var aSparkles = Place(aSlot, "RepairSparkles", 0f, 0f, 10f, 10f);
            var aGroup = SparkleGroup(aSparkles, ManifestPath, "village/spark", aW * 0.45f, 0f, new Color(1f, 0.95f, 0.6f, 1f), pLooping: false);
            var aSystem = aGroup.mUIParticles![0]!;
            aSystem.Duration = 1f;
            // Forty sparks at time 0 in a one-second run that does not loop, so each start gives a
            // single burst.
            aSystem.AddBurst(0f, 40);
            aBuilding.ParticleGroupObj = aSparkles;
            // The outer slot is stored, not the clickable area; the VillageBuilding component sits
            // on the child "Building".
            aSlots[k] = aSlot;
        }
        pScreen.mVillageBuildings = aSlots;
        pScreen.RepairLevelZeroImages = aZero;
        pScreen.RepairLevelOneImages = aOne;
    }

    private static void BuildMenuBar(SceneObject pCanvas, VillageScreen pScreen, SceneObject?[] pUi)
    {
        var aBar = Place(pCanvas, nameof(VillageScreen.UIIDs.VillageMenuPanel), 0f, MenuBarHidden, 1100f, 110f);
        Picture(aBar, ManifestPath, "village/menubar", PanelColour).RaycastTarget = true;
        aBar.AddComponent<VillageButton>();
        pUi[(int)VillageScreen.UIIDs.VillageMenuPanel] = aBar;
        string[] aIcons = ["village/gold", "village/iron", "village/wood", "village/stone"];
        // The ids from GoldCountText onward must be consecutive and in the order of aIcons,
        // because r steps through both. Centres fall at -470, -345, -220 and -95, which leaves 5
        // units between the 120-wide counters.
        for (var r = 0; r < VillageScreen.ResourceCount; r++)
        {
            var aCounter = Place(aBar, ((VillageScreen.UIIDs)((int)VillageScreen.UIIDs.GoldCountText + r)).ToString(), -470f + 125f * r, 0f, 120f, 60f);
            Picture(Place(aCounter, "Icon", -38f, 0f, 44f, 44f), ManifestPath, aIcons[r], Gold);
            var aText = Text(Place(aCounter, "Count", 22f, 0f, 80f, 40f), 26f, Color.White);
            aText.Text = "0";
            // The table keeps the counter object, whose children are the icon and the text, so the
            // number has to be reached through its child "Count".
            pUi[(int)VillageScreen.UIIDs.GoldCountText + r] = aCounter;
        }
        (VillageScreen.UIIDs Id, string Term)[] aButtons =
        [
            (VillageScreen.UIIDs.PlayBtn, TermPlay), (VillageScreen.UIIDs.MapBtn, TermMap),
            (VillageScreen.UIIDs.AchievementsBtn, TermAchievements), (VillageScreen.UIIDs.MainMenuBtn, TermMainMenu),
        ];
        // Centres at 40, 170, 300 and 430 with a width of 122, so the last one ends at 491, inside
        // the bar's right edge at 550. A fifth at this spacing would run over it.
        for (var i = 0; i < aButtons.Length; i++)
        {
            // Declared inside the loop body, aId is new on each pass, so the handler below keeps
            // the id of its own button.
            var (aId, aTerm) = aButtons[i];
            var aButton = Button(aBar, aId.ToString(), 40f + 130f * i, 0f, 122f, 60f, ManifestPath, "village/button", aTerm,
                () => pScreen.OnButtonPress((int)aId), 19f);
            aButton.Object.AddComponent<VillageButton>();
            pUi[(int)aId] = aButton.Object;
        }
    }

    /// <summary>
    /// Builds the repair dialog in its closed state: object inactive, group clear and the box
    /// scaled to 0.65. Opening it means undoing all three. The caller files the returned panel's
    /// object in the screen's table.
    /// </summary>
    private static TowerRepairPanel BuildRepairPanel(SceneObject pCanvas)
    {
        var aPanelObject = Place(pCanvas, nameof(VillageScreen.UIIDs.RepairPanel), 0f, 0f, 10f, 10f);
        aPanelObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var aPanel = aPanelObject.AddComponent<TowerRepairPanel>();
        var aDialog = Place(aPanelObject, "MainDialog", 0f, 0f, 600f, 520f);
        Picture(aDialog, ManifestPath, "village/panel", PanelColour).RaycastTarget = true;
        aDialog.LocalScale = new Vector3(0.65f, 0.65f, 1f);
        aPanel.mUIObjects[(int)TowerRepairPanel.UIIDs.MainDialog] = aDialog;
        var aName = Text(Place(aDialog, "BuildingNameText", 0f, 190f, 540f, 90f), 32f, Color.White);
        aName.RichText = false;
        aPanel.BuildingNameText = aName;
        string[] aIcons = ["village/gold", "village/iron", "village/wood", "village/stone"];
        for (var r = 0; r < 4; r++)
        {
            // Two columns by two rows, from the remainder and the whole quotient of r / 2: r = 0
            // to 3 gives (-120, 80), (120, 80), (-120, 0) and (120, 0).
            var aRow = Place(aDialog, "Cost" + r, -120f + 240f * (r % 2), 80f - 80f * (r / 2), 220f, 64f);
            Picture(Place(aRow, "Icon", -70f, 0f, 52f, 52f), ManifestPath, aIcons[r], Gold);
            aPanel.ResourcesCountText[r] = Text(Place(aRow, "Count", 30f, 0f, 150f, 48f), 32f, Color.White);
        }
        aPanel.mUIObjects[(int)TowerRepairPanel.UIIDs.TextRequiredResources] = Text(Place(aDialog, "TextRequiredResources", 0f, -90f, 540f, 44f), 26f, Color.White).Object;
        // The helper wants a handler, so it gets an empty one that is removed at once. The button
        // does nothing until a listener is added through aPanel.RepairButton.
        var aRepair = Button(aDialog, "RepairButton", 0f, -180f, 280f, 80f, ManifestPath, "village/button", null, static () => { });
        aRepair.OnClick.RemoveAllListeners();
        var aRepairLabel = Text(Place(aRepair.Object, "Caption", 0f, 2f, 260f, 60f), 30f, Color.White);
        // Makes the caption child 0 of the button, ahead of anything the helper may have placed
        // there.
        aRepairLabel.Object.SetSiblingIndex(0);
        aPanel.RepairButton = aRepair;
        var aClose = Button(aDialog, "Close", 270f, 230f, 56f, 56f, ManifestPath, "village/close", null, () => aPanel.OnButtonPressed(0));
        aPanel.mUIObjects[(int)TowerRepairPanel.UIIDs.Close] = aClose.Object;
        aPanel.mColors = PanelColours;
        aPanelObject.SetActive(false);
        return aPanel;
    }

    /// <summary>
    /// Builds the panel of the village dialogues: a veil over the whole canvas with one box for
    /// portrait, speaker and text. Three components work on the same objects: DialogTextDisplay,
    /// Cutscenes and ScreenShakerUI.
    /// </summary>
    private static SceneObject BuildStoryPanel(SceneObject pCanvas, SceneObject pInfo)
    {
        var aPanel = new SceneObject(nameof(VillageScreen.UIIDs.PanelStory), pCanvas);
        RectTransform.Of(aPanel).Stretch();
        var aVeil = aPanel.AddComponent<Image>();
        aVeil.Color = new Color(0f, 0f, 0f, 0.25f);
        // While the panel is active the veil takes the pointer hits, so the village behind it
        // cannot be clicked during a dialogue.
        aVeil.RaycastTarget = true;
        var aBox = Place(aPanel, "PanelDlg", 0f, -230f, 1000f, 260f);
        aBox.AddComponent<CanvasGroup>().Alpha = 0f;
        Picture(aBox, ManifestPath, "village/story", new Color(0.95f, 0.9f, 0.78f, 1f));
        var aFrame = Place(aBox, "ImgSpeakerFrame", -380f, 40f, 190f, 190f);
        aFrame.AddComponent<CanvasGroup>();
        Picture(aFrame, ManifestPath, "village/portrait_frame", Gold);
        var aPortrait = Place(aFrame, "ImgSpeaker", 0f, 0f, 170f, 170f);
        aPortrait.AddComponent<Image>();
        var aSpeaker = Text(Place(aBox, "TextSpeakerName", -380f, -92f, 240f, 40f), 24f, Gold);
        aSpeaker.RichText = false;
        var aConversation = Text(Place(aBox, "TextConversation", 110f, 10f, 720f, 200f), 28f, new Color(0.2f, 0.12f, 0.08f, 1f));
        aConversation.Alignment = TextAlignment.Left;
        aConversation.OutlineWidth = 0f;
        // Markup is off, so angle brackets in a dialogue line are drawn as they stand.
        aConversation.RichText = false;
        var aBig = Text(Place(aBox, "TextBig", 0f, 10f, 900f, 200f), 32f, new Color(0.25f, 0.15f, 0.1f, 1f));
        aBig.OutlineWidth = 0f;
        aBig.RichText = false;
        var aContinue = Place(aBox, "TextPressToContinue", 360f, -105f, 260f, 30f);
        var aContinueText = Caption(aContinue, 20f, new Color(0.45f, 0.3f, 0.2f, 1f), TermPressToContinue);
        aContinueText.OutlineWidth = 0f;
        aContinueText.Alignment = TextAlignment.Right; // a longer translation grows into the box, not past its edge

        var aDisplay = aPanel.AddComponent<DialogTextDisplay>();
        // Both lists are positional. They agree in the first six entries and differ in the last:
        // the portrait frame here, the whole panel for Cutscenes below. Reordering one means
        // checking the component that reads it.
        aDisplay.mUIObjects = [aBox, aPortrait, aSpeaker.Object, aConversation.Object, aContinue, aBig.Object, aFrame];
        aDisplay.TransparentSprite = SpriteOf(ManifestPath, "village/transparent");
        // Same positions as "TextConversation" and "TextBig" above; move them together.
        aDisplay.TextPosSmall = new Vector2(110f, 10f);
        aDisplay.TextPosBig = new Vector2(0f, 10f);
        var aStory = aPanel.AddComponent<VillageStoryPanel>();
        aStory.Dialog = aBox;
        var aCutscenes = aPanel.AddComponent<Cutscenes>();
        aCutscenes.mUIObjects = [aBox, aPortrait, aSpeaker.Object, aConversation.Object, aContinue, aBig.Object, aPanel];
        // Needs a current Runtime by the time Build runs. Picture names in the dialogue data are
        // looked up as sets of the village sheet.
        aCutscenes.mCutsceneData = VillageDialogues.Load(Runtime.Current!, static pSet => SpriteOf(ManifestPath, pSet));
        aCutscenes.LevelInfoDialog = pInfo;
        var aShaker = aPanel.AddComponent<ScreenShakerUI>();
        // Just the box shakes; the veil stays put, so its edges never move into view.
        aShaker.mUIObjs = [aBox];
        // Switched off once everything is wired, so the veil does not block the village before a
        // dialogue starts.
        aPanel.SetActive(false);
        return aPanel;
    }
}
