/*
 * Assembles the tower screen in code. Build lets BuildWorld make the sky, the tower and the cloud
 * spawners, then makes the canvas, whose TowerSceneManager is handed the tower object, the label,
 * the buttons, the dialogs and the fader. Those parts are filed in arrays indexed by enum value,
 * so the enums and the arrays have to stay in step. Both cloud spawners share one set of prefabs,
 * and CloudTemplate gives each cloud its sprite, depth and speed. Label and buttons start fully
 * clear and the fader inactive, so they stay unseen until something raises them.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Meta.Menu;
using Game.Meta.Tower;
using Game.PlayerData;
using static Game.Scenes.MetaSceneParts;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "Tower": in the world the sky, the tower of ten sections and the drifting clouds (three
/// templates from the object pool); on the canvas the level label, the seven buttons, the options, achievements and
/// replay dialogs and the black panel. The art comes from the sheet "Ui/Tower" (manifest <see cref="ManifestPath"/>).
/// </summary>
public static class TowerScene
{
    public const string SceneName = "Tower";
    public const string ManifestPath = "Ui/Tower";

    public const string TermPlay = "UI_TowerPlay", TermReplay = "UI_TowerReplay";

    /// <summary>The clouds' drift per template, world units per second (leftwards).</summary>
    public static readonly Vector3[] CloudVelocities = [new(-38f, 0f, 0f), new(-55f, 0f, 0f), new(-26f, 0f, 0f)];

    /// <summary>
    /// World units per tower section, handed to the manager in Build; ten sections come to 1100
    /// units. It must match the section spacing painted in the tower picture.
    /// </summary>
    public const float SectionHeight = 110f;

    public static void Build(Runtime pRuntime)
    {
        EnsurePointerRouter();
        BuildWorld(out var aTower);
        var aCanvas = new SceneObject(SceneName).AddComponent<Canvas>().Object;
        var aManager = aCanvas.AddComponent<TowerSceneManager>();
        aManager.TowerPicture = aTower;
        aManager.SectionHeight = SectionHeight;

        var aLabel = Place(aCanvas, nameof(TowerSceneManager.UUIDs.TextCurLevel), 0f, 300f, 360f, 80f);
        Picture(aLabel, ManifestPath, "tower/label", PanelColour);
        // The label starts clear through its group, which covers the picture and the text child
        // together.
        aLabel.AddComponent<CanvasGroup>().Alpha = 0f;
        aManager.mText = Text(Place(aLabel, "Text", 0f, 2f, 340f, 60f), 40f, Gold);
        aManager.mUIObjs[(int)TowerSceneManager.UUIDs.TextCurLevel] = aLabel;

        (TowerSceneManager.ButtonIds Id, float X, float Y, float W, float H, string Set, string? Term)[] aLayout =
        [
            (TowerSceneManager.ButtonIds.ButtonUp, -380f, 250f, 80f, 64f, "tower/arrow_up", null),
            (TowerSceneManager.ButtonIds.ButtonDown, -380f, -250f, 80f, 64f, "tower/arrow_down", null),
            (TowerSceneManager.ButtonIds.ButtonMainMenu, 470f, -300f, 220f, 70f, "tower/button", LevelMapScene.TermMainMenu),
            (TowerSceneManager.ButtonIds.ButtonAchievements, 470f, -60f, 220f, 70f, "tower/button", MainMenuScene.TermAchievements),
            (TowerSceneManager.ButtonIds.ButtonOptions, 470f, -180f, 220f, 70f, "tower/button", MainMenuScene.TermOptions),
            (TowerSceneManager.ButtonIds.ButtonPlay, 450f, 170f, 260f, 90f, "tower/button_play", TermPlay),
            (TowerSceneManager.ButtonIds.ButtonReplay, 470f, 60f, 220f, 70f, "tower/button", TermReplay),
        ];
        // Entries are stored by (int)Id, not by row order, so the seven ids must be exactly 0 to
        // 6. A new button needs both an enum value and a row here; a gap would leave a null entry
        // or run past the end.
        var aButtons = new TowerButtons[aLayout.Length];
        foreach (var (aId, aX, aY, aW, aH, aSet, aTerm) in aLayout)
        {
            // aId is a fresh variable on each pass of the foreach, so each handler keeps its own
            // button's id. A null term, as on the two arrows, asks for no caption.
            var aButton = Button(aCanvas, aId.ToString(), aX, aY, aW, aH, ManifestPath, aSet, aTerm, () => aManager.OnButtonPress((int)aId), 26f);
            var aGroup = aButton.Object.AddComponent<CanvasGroup>();
            aGroup.Alpha = 0f;
            var aEntry = new TowerButtons { mButton = aButton, mCanvasGroup = aGroup, mRectTransform = RectTransform.Of(aButton.Object) };
            if (aId == TowerSceneManager.ButtonIds.ButtonPlay)
            {
                // The mask clips the sweep to the button's rectangle, so it can wait beside the
                // button unseen.
                aButton.Object.AddComponent<RectMask>();
                var aMain = aButton.Object.AddComponent<MainButton>();
                var aSweep = Picture(Place(aButton.Object, "ShineThrough", -aW, 0f, 80f, aH), MainMenuScene.ManifestPath, "menu/sweep", new Color(1f, 1f, 1f, 0.5f));
                // As first sibling the sweep is drawn before the button's other children, which
                // keeps the caption on top of the light.
                aSweep.Object.SetSiblingIndex(0);
                aMain.ShineThrough = aSweep;
                // Half the button plus half the 80-wide sweep: for a width of 260 that is 130 + 40
                // = 170, so the sweep runs from -170 to 170 and is just outside the mask at both
                // ends.
                aMain.ShineStartPos = new Vector2(-aW * 0.5f - 40f, 0f);
                aMain.ShineEndPos = new Vector2(aW * 0.5f + 40f, 0f);
                // The sparks hang on the canvas at the button's centre, not under the button,
                // where the mask would cut them off at its edge. They also lie outside the
                // button's CanvasGroup, so its alpha does not reach them.
                var aSparks = Place(aCanvas, "PlaySparks", aX, aY, 10f, 10f);
                Sparkles(aSparks, ManifestPath, "tower/spark", aW * 0.5f, 5f, new Color(1f, 0.95f, 0.7f, 1f));
                aMain.ObjParticleSystems = [aSparks];
                aMain.AutoPlayParticles = false;
                aEntry.mMainButton = aMain;
            }
            aButtons[(int)aId] = aEntry;
        }
        aManager.mButtons = aButtons;

        aManager.mUIObjs[(int)TowerSceneManager.UUIDs.PanelOptions] = OptionsPanel.Build(aCanvas).Object;
        aManager.mUIObjs[(int)TowerSceneManager.UUIDs.PanelAchievements] = PanelAchievements.Build(aCanvas).Object;
        aManager.mUIObjs[(int)TowerSceneManager.UUIDs.PanelLevelChooser] = MainMenuScene.BuildLevelPicker(aCanvas);
        // Made after the dialogs, so it lies over them. It is set to start clear and inactive, and
        // whoever uses mLevelFader has to activate its object first. The helper must supply both
        // components, since the lookups assume they are there.
        var aFader = FadeToBlack(aCanvas, "PanelFadeToBlack");
        aFader.GetComponent<PanelFadeToBlack>()!.StartWithBlack = false;
        aFader.GetComponent<CanvasGroup>()!.Alpha = 0f;
        aFader.SetActive(false);
        aManager.mLevelFader = aFader.GetComponent<PanelFadeToBlack>();
    }

    private static void BuildWorld(out SceneObject pTower)
    {
        var aSky = new SceneObject("Sky").AddComponent<SpriteRenderer>();
        aSky.Sprite = SpriteOf(ManifestPath, "tower/background");
        aSky.SortingOrder = -30;
        pTower = new SceneObject("TowerPicture");
        pTower.Position = new Vector3(-380f, 320f, 0f);
        var aTower = pTower.AddComponent<SpriteRenderer>();
        aTower.Sprite = SpriteOf(ManifestPath, "tower/tower");
        aTower.SortingOrder = -20;
        var aClouds = new SceneObject("Clouds");
        var aSpawnerObject = new SceneObject("CloudSpawner");
        // Spawning starts at the right, x = 1000, because the velocities all point left.
        aSpawnerObject.Position = new Vector3(1000f, 0f, 0f);
        var aSpawner = aSpawnerObject.AddComponent<TowerCloudSpawner>();
        aSpawner.CloudParent = aClouds;
        aSpawner.CloudSpawnTime = 3f;
        aSpawner.PreSpawn = 0;
        // One prefab per velocity: index i picks the sprite set "tower/cloud" + i as well as
        // CloudVelocities[i], so a further velocity also needs a further cloud picture.
        aSpawner.CloudTemplates = [.. Enumerable.Range(0, CloudVelocities.Length).Select(static i => new Prefab("Cloud" + i, o => CloudTemplate(o, i)))];
        // A few clouds already on the sky when the screen opens.
        var aStart = new SceneObject("CloudsAtStart").AddComponent<TowerCloudSpawner>();
        aStart.CloudParent = aClouds;
        aStart.CloudTemplates = aSpawner.CloudTemplates;
        // An interval this long means no timed spawn in practice, so this spawner contributes just
        // its five clouds at the start, while the other adds one every three seconds.
        aStart.CloudSpawnTime = float.MaxValue;
        aStart.PreSpawn = 5;
    }

    private static void CloudTemplate(SceneObject pObject, int pKind)
    {
        var aSprite = pObject.AddComponent<SpriteRenderer>();
        aSprite.Sprite = SpriteOf(ManifestPath, "tower/cloud" + pKind);
        // Kind 1 passes in front of the tower (-10 against -20); the others drift between the
        // tower and the sky (-25 against -30).
        aSprite.SortingOrder = pKind == 1 ? -10 : -25;
        var aMoving = pObject.AddComponent<CloudMoving>();
        aMoving.Velocity = CloudVelocities[pKind];
        aMoving.TemplateScale = pObject.LocalScale;
    }
}
