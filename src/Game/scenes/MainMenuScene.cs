using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Meta.Menu;
using Game.Match3;
using Game.PlayerData;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "MainMenu": the night-sky background with the drifting moon in the world, and on the menu's
/// canvas the title logo with its two stars, the particle effects, the welcome line, the menu buttons, the level
/// picker, the black panel, and above that panel the two first-play choice panels (Play fades to black before they
/// open). The art comes from the sheet "Ui/Menu" (manifest <see cref="ManifestPath"/>).
/// <para>
/// The browser build has no Exit and no MoreGames: there is nothing to quit to there.
/// </para>
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = GameScenes.MainMenu;

    /// <summary>The manifest of the menu's sheet (a text resource) and the sheet's image.</summary>
    public const string ManifestPath = "Ui/Menu";

    public const float PlayWidth = 380f, PlayHeight = 112f;
    public const float ButtonWidth = 300f, ButtonHeight = 66f;

    /// <summary>The moon's drift, world units per second.</summary>
    public static readonly Vector3 MoonSpeed = new(6f, 0f, 0f);

    // Terms of the menu's captions.
    public const string TermPlay = "UI_MenuPlay";
    public const string TermChangePlayer = "UI_MenuChangePlayer";
    public const string TermLevels = "UI_MenuLevels";
    public const string TermMoreGames = "UI_MenuMoreGames";
    public const string TermOptions = "UI_MenuOptions";
    public const string TermAchievements = "UI_MenuAchievements";
    public const string TermExit = "UI_MenuExit";
    public const string TermChooseDifficulty = "UI_MenuChooseDifficulty";
    public const string TermCasual = "UI_MenuCasual";
    public const string TermExpert = "UI_MenuExpert";
    public const string TermChooseEndingMode = "UI_MenuChooseEndingMode";
    public const string TermModeMoves = "UI_MenuModeMoves";
    public const string TermModeTimed = "UI_MenuModeTimed";
    public const string TermModeRelaxed = "UI_MenuModeRelaxed";
    public const string TermConfirm = "UI_MenuConfirm";
    public const string TermChooseLevel = "UI_MenuChooseLevel";
    public const string TermClose = "UI_MenuClose";

    private static readonly Color Gold = new(1f, 0.86f, 0.5f, 1f);
    private static readonly Color Outline = new(0.05f, 0.03f, 0.08f, 1f);

    public static void Build(Runtime pRuntime) => Build(pSpread: false);

    /// <summary>
    /// The scene as the browser builds it (on the interpreter, where the whole build is a long frame): the same
    /// objects in the same order, but the dialogs, the level picker and the choice panels, all switched off, are made
    /// over the frames after the switch, one a frame, each put where the whole build has it. The menu finishes them at
    /// once should it open one before its frame has come.
    /// </summary>
    public static void BuildSpread(Runtime pRuntime) => Build(pSpread: true);

    private static void Build(bool pSpread)
    {
        BuildWorld();
        var aCanvas = new SceneObject(SceneName).AddComponent<Canvas>().Object;
        var aMenu = aCanvas.AddComponent<MainMenuKV>();
        var aUi = aMenu.mUIElements;

        // Behind the buttons: the two stars and the logo, small and clear until the menu grows them in.
        aUi[(int)MainMenuKV.UIIDs.KavrelLogoBGStar2] = Hidden(Picture(Place(aCanvas, nameof(MainMenuKV.UIIDs.KavrelLogoBGStar2), 0f, 205f, 300f, 300f), "menu/star", new Color(0.7f, 0.8f, 1f, 1f)));
        aUi[(int)MainMenuKV.UIIDs.KavrelLogoBGStar1] = Hidden(Picture(Place(aCanvas, nameof(MainMenuKV.UIIDs.KavrelLogoBGStar1), 0f, 205f, 380f, 380f), "menu/star", Color.White));
        aUi[(int)MainMenuKV.UIIDs.KavrelLogo] = Hidden(Picture(Place(aCanvas, nameof(MainMenuKV.UIIDs.KavrelLogo), 0f, 205f, 640f, 230f), "menu/logo", Color.White));

        aUi[(int)MainMenuKV.UIIDs.Psys1] = Embers(Place(aCanvas, nameof(MainMenuKV.UIIDs.Psys1), 0f, -430f, 10f, 10f));
        aUi[(int)MainMenuKV.UIIDs.Psys3] = Twinkles(Place(aCanvas, nameof(MainMenuKV.UIIDs.Psys3), 0f, 205f, 10f, 10f), 300f, 3f);
        aUi[(int)MainMenuKV.UIIDs.Psys4] = Twinkles(Place(aCanvas, nameof(MainMenuKV.UIIDs.Psys4), 0f, 0f, 10f, 10f), 700f, 1.5f);

        var aWelcome = Text(Place(aCanvas, nameof(MainMenuKV.UIIDs.WelcomeText), 0f, 62f, 900f, 44f), 32f, Gold);
        aWelcome.RichText = false;
        aUi[(int)MainMenuKV.UIIDs.WelcomeText] = aWelcome.Object;
        var aVersion = Text(Place(aCanvas, nameof(MainMenuKV.UIIDs.VersionText), 560f, -360f, 220f, 28f), 18f, new Color(0.7f, 0.72f, 0.85f, 0.8f));
        aVersion.Text = typeof(MainMenuScene).Assembly.GetName().Version?.ToString(3) ?? string.Empty;
        aUi[(int)MainMenuKV.UIIDs.VersionText] = aVersion.Object;

        aUi[(int)MainMenuKV.UIIDs.Play] = PlayButton(aCanvas, aMenu, out var aPlaySparks);
        aUi[(int)MainMenuKV.UIIDs.Psys2] = aPlaySparks;
        aUi[(int)MainMenuKV.UIIDs.ChangePlayer] = MenuButton(aCanvas, aMenu, MainMenuKV.UIIDs.ChangePlayer, TermChangePlayer, -330f, -165f);
        aUi[(int)MainMenuKV.UIIDs.Options] = MenuButton(aCanvas, aMenu, MainMenuKV.UIIDs.Options, TermOptions, 0f, -165f);
        aUi[(int)MainMenuKV.UIIDs.Achievements] = MenuButton(aCanvas, aMenu, MainMenuKV.UIIDs.Achievements, TermAchievements, 330f, -165f);
        if (MainMenuKV.OffersQuit)
        {
            aUi[(int)MainMenuKV.UIIDs.MoreGames] = MenuButton(aCanvas, aMenu, MainMenuKV.UIIDs.MoreGames, TermMoreGames, -165f, -250f);
            aUi[(int)MainMenuKV.UIIDs.Exit] = MenuButton(aCanvas, aMenu, MainMenuKV.UIIDs.Exit, TermExit, 165f, -250f);
        }
        var aPicker = MenuButton(aCanvas, aMenu, MainMenuKV.UIIDs.PlayZen, TermLevels, -520f, -330f);
        aPicker.GetComponent<CanvasGroup>()!.Interactable = false;
        aUi[(int)MainMenuKV.UIIDs.PlayZen] = aPicker;

        // The switched-off parts, each made now (the whole build) or on a frame after the switch and put at the place
        // the whole build gives it: the dialogs and the picker under the black panel, the choice panels above it.
        var aSpread = pSpread ? new SceneObject(nameof(SpreadBuild)).AddComponent<SpreadBuild>() : null;
        SceneObject? aFader = null;
        var aAbove = 0;
        void Part(MainMenuKV.UIIDs pId, bool pAboveFader, Func<SceneObject> pBuild)
        {
            void Make()
            {
                var aObject = pBuild();
                aUi[(int)pId] = aObject;
                if (aSpread is null || aFader is null) return;
                aObject.SetSiblingIndex(pAboveFader ? aFader.SiblingIndex + 1 + aAbove++ : aFader.SiblingIndex);
            }
            if (aSpread is null) Make();
            else aSpread.Add(Make);
        }

        Part(MainMenuKV.UIIDs.PanelProfile, false, () => ProfilePanel.Build(aCanvas).Object);
        Part(MainMenuKV.UIIDs.PanelOptions, false, () => OptionsPanel.Build(aCanvas).Object);
        Part(MainMenuKV.UIIDs.PanelAchievements, false, () => PanelAchievements.Build(aCanvas).Object);
        Part(MainMenuKV.UIIDs.LevelPicker, false, () => BuildLevelPicker(aCanvas));

        aFader = new SceneObject(nameof(MainMenuKV.UIIDs.PanelFadeToBlack), aCanvas);
        RectTransform.Of(aFader).Stretch();
        aFader.AddComponent<Image>().Color = Color.Black;
        aFader.AddComponent<CanvasGroup>();
        aFader.AddComponent<PanelFadeToBlack>().StartWithBlack = true;
        aUi[(int)MainMenuKV.UIIDs.PanelFadeToBlack] = aFader;

        // Above the black panel, which covers the menu when Play is pressed.
        Part(MainMenuKV.UIIDs.PanelDifficultySel, true, () => ChoicePanel(aCanvas, nameof(MainMenuKV.UIIDs.PanelDifficultySel), TermChooseDifficulty, [TermCasual, TermExpert]));
        Part(MainMenuKV.UIIDs.PanelTimeModeSel, true, () => ChoicePanel(aCanvas, nameof(MainMenuKV.UIIDs.PanelTimeModeSel), TermChooseEndingMode, [TermModeMoves, TermModeTimed, TermModeRelaxed]));
    }

    /// <summary>The background picture and the moon, drawn in the world behind the canvas.</summary>
    private static void BuildWorld()
    {
        var aBackground = new SceneObject(nameof(MainMenuKV.UIIDs.BgImg)).AddComponent<SpriteRenderer>();
        aBackground.Sprite = Sprite("menu/background");
        aBackground.SortingOrder = -20;
        var aMoon = new SceneObject("Moon");
        aMoon.Position = new Vector3(-260f, 250f, 0f);
        var aMoonSprite = aMoon.AddComponent<SpriteRenderer>();
        aMoonSprite.Sprite = Sprite("menu/moon");
        aMoonSprite.SortingOrder = -10;
        aMoonSprite.Color = new Color(1f, 1f, 1f, 0f);
        aMoon.AddComponent<BGMoon>().MovementSpeed = MoonSpeed;
    }

    /// <summary>The Play button: a <see cref="MainButton"/> with its light sweep (clipped to the button) and its sparks.</summary>
    private static SceneObject PlayButton(SceneObject pCanvas, MainMenuKV pMenu, out SceneObject pSparks)
    {
        var aButton = MenuButton(pCanvas, pMenu, MainMenuKV.UIIDs.Play, TermPlay, 0f, -45f, PlayWidth, PlayHeight, "menu/button_play", 44f);
        aButton.AddComponent<RectMask>();
        var aMain = aButton.AddComponent<MainButton>();
        var aSweep = Picture(Place(aButton, "ShineThrough", -PlayWidth, 0f, 80f, PlayHeight), "menu/sweep", new Color(1f, 1f, 1f, 0.8f));
        aSweep.Object.SetSiblingIndex(0);
        aMain.ShineThrough = aSweep;
        aMain.Text = aButton.GetComponentInChildren<Label>();
        aMain.ShineStartPos = new Vector2(-PlayWidth * 0.5f - 40f, 0f);
        aMain.ShineEndPos = new Vector2(PlayWidth * 0.5f + 40f, 0f);
        // The sparks sit beside the button, not inside it, so the button's clip does not cut them.
        pSparks = Twinkles(Place(pCanvas, nameof(MainMenuKV.UIIDs.Psys2), 0f, -45f, 10f, 10f), PlayWidth * 0.55f, 6f);
        aMain.ObjParticleSystems = [Twinkles(Place(pCanvas, "PlayGlow", 0f, -45f, 10f, 10f), PlayWidth * 0.3f, 3f)];
        return aButton;
    }

    /// <summary>A menu button (alpha 0 until the menu brings it in) whose click calls <see cref="MainMenuKV.OnButtonPress"/>.</summary>
    private static SceneObject MenuButton(SceneObject pCanvas, MainMenuKV pMenu, MainMenuKV.UIIDs pId, string pTerm, float pX, float pY,
        float pWidth = ButtonWidth, float pHeight = ButtonHeight, string pArt = "menu/button", float pFontSize = 28f)
    {
        var aObject = Place(pCanvas, pId.ToString(), pX, pY, pWidth, pHeight);
        Clickable(aObject, pArt, () => pMenu.OnButtonPress((int)pId));
        Caption(Text(Place(aObject, "Caption", 0f, 2f, pWidth - 24f, pHeight - 12f), pFontSize, Color.White), pTerm);
        aObject.AddComponent<CanvasGroup>().Alpha = 0f;
        return aObject;
    }

    // ---------------------------------------------------------------- dialogs

    /// <summary>
    /// A first-play choice panel (its parts named after it, "PanelDifficultySelToggle1", "PanelDifficultySelConfirm"):
    /// a veil, a box with its title, a toggle per caption (in one group, the first on, so
    /// one is always on) and the confirm button. Inactive until the menu fades it in.
    /// </summary>
    private static SceneObject ChoicePanel(SceneObject pCanvas, string pName, string pTitle, string[] pChoices)
    {
        var aPanel = Veiled(pCanvas, pName, 0.35f, 520f, 190f + 86f * pChoices.Length, pTitle, out var aBox);
        var aSelect = aPanel.AddComponent<DifficultySelect>();
        var aGroup = aBox.AddComponent<ToggleGroup>();
        var aTop = RectTransform.Of(aBox).SizeDelta.Y / 2f - 130f;
        for (var i = 0; i < pChoices.Length; i++)
        {
            var aToggleObject = Place(aBox, pName + "Toggle" + (i + 1), 0f, aTop - 86f * i, 400f, 70f);
            Picture(aToggleObject, "menu/choice", Color.White).RaycastTarget = true;
            var aToggle = aToggleObject.AddComponent<Toggle>();
            aToggle.Checkmark = Picture(Place(aToggleObject, "Checkmark", 0f, 0f, 400f, 70f), "menu/choice_on", Color.White);
            aToggle.Group = aGroup;
            aToggle.SetIsOnWithoutNotify(i == 0);
            Caption(Text(Place(aToggleObject, "Label", 0f, 2f, 380f, 56f), 28f, Color.White), pChoices[i]);
            var aId = i + 1;
            aToggle.OnValueChanged.AddListener(pOn =>
            {
                if (pOn) aSelect.OnButtonClicked(aId);
            });
            aSelect.mUIObjects[aId] = aToggleObject;
        }
        var aConfirm = Place(aBox, pName + "Confirm", 0f, -RectTransform.Of(aBox).SizeDelta.Y / 2f + 58f, ButtonWidth, ButtonHeight);
        Clickable(aConfirm, "menu/button", () => aSelect.OnButtonClicked((int)DifficultySelect.UIIDs.ButtonClose));
        Caption(Text(Place(aConfirm, "Caption", 0f, 2f, ButtonWidth - 24f, ButtonHeight - 12f), 28f, Color.White), TermConfirm);
        aSelect.mUIObjects[(int)DifficultySelect.UIIDs.ButtonClose] = aConfirm;
        aPanel.AddComponent<FadeCanvasGroupPanel>().mUIObjects = [aPanel, aBox];
        aPanel.SetActive(false);
        return aPanel;
    }

    /// <summary>The level picker: a box with a scrolling grid of numbered buttons and a close button. Inactive until opened.</summary>
    internal static SceneObject BuildLevelPicker(SceneObject pCanvas)
    {
        var aPanel = Veiled(pCanvas, nameof(MainMenuKV.UIIDs.LevelPicker), 0.55f, 760f, 600f, TermChooseLevel, out var aBox);
        var aView = Place(aBox, "Levels", 0f, -10f, 680f, 400f);
        var aScroll = aView.AddComponent<ScrollView>();
        aScroll.Horizontal = false;
        var aContent = new SceneObject("Content", aView);
        var aContentRect = RectTransform.Of(aContent);
        aContentRect.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(680f, 0f));
        var aGrid = aContent.AddComponent<GridLayout>();
        aGrid.CellSize = new Vector2(84f, 84f);
        aGrid.Spacing = new Vector2(8f, 8f);
        aGrid.Padding = UiPadding.All(6f);
        aGrid.Constraint = GridConstraint.FixedColumnCount;
        aGrid.ConstraintCount = 7;
        aGrid.FitContent = true;
        aScroll.Content = aContentRect;
        var aDialog = aPanel.AddComponent<UILevelChooseDialog>();
        aDialog.ContentParent = aContent;
        aDialog.Container = aView;
        aDialog.ButtonTemplate = new Prefab("LevelButton", LevelButton);
        var aClose = Place(aBox, "ButtonClose", 0f, -250f, ButtonWidth, ButtonHeight);
        Clickable(aClose, "menu/button", () => aDialog.OnButtonClose(0));
        Caption(Text(Place(aClose, "Caption", 0f, 2f, ButtonWidth - 24f, ButtonHeight - 12f), 28f, Color.White), TermClose);
        aPanel.AddComponent<FadeCanvasGroupPanel>().mUIObjects = [aPanel, aBox];
        aPanel.SetActive(false);
        return aPanel;
    }

    /// <summary>One numbered level button of the picker.</summary>
    private static void LevelButton(SceneObject pObject)
    {
        RectTransform.Of(pObject).SizeDelta = new Vector2(84f, 84f);
        var aImage = Picture(pObject, "menu/level_button", Color.White);
        aImage.RaycastTarget = true;
        var aButton = pObject.AddComponent<Button>();
        aButton.TargetGraphic = aImage;
        var aChooser = pObject.AddComponent<UILevelChooserButton>();
        aChooser.mButton = aButton;
        aChooser.mTextLvlNo = Text(Place(pObject, "Number", 0f, 2f, 76f, 60f), 32f, Color.White);
    }

    /// <summary>A panel over the whole screen (a veil that keeps clicks off the menu) holding a box with its title.</summary>
    private static SceneObject Veiled(SceneObject pCanvas, string pName, float pVeil, float pWidth, float pHeight, string pTitle, out SceneObject pBox)
    {
        var aPanel = new SceneObject(pName, pCanvas);
        RectTransform.Of(aPanel).Stretch();
        aPanel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, pVeil);
        aPanel.AddComponent<CanvasGroup>().Alpha = 0f;
        pBox = Picture(Place(aPanel, "MainDialog", 0f, 0f, pWidth, pHeight), "menu/panel", Color.White).Object;
        Caption(Text(Place(pBox, "Title", 0f, pHeight / 2f - 56f, pWidth - 60f, 50f), 36f, Gold), pTitle);
        return aPanel;
    }

    // ---------------------------------------------------------------- particles

    /// <summary>Embers rising slowly from below the screen across its width.</summary>
    private static SceneObject Embers(SceneObject pObject)
    {
        var aSystem = Particles(pObject, 160, 8f);
        aSystem.ShapeRadius = 700f;
        aSystem.Direction = 90f;
        aSystem.Spread = 30f;
        aSystem.StartSpeed = new FloatRange(25f, 60f);
        aSystem.StartLifetime = new FloatRange(8f, 14f);
        aSystem.StartSize = new FloatRange(4f, 10f);
        aSystem.StartColor = new Color(1f, 0.7f, 0.35f, 0.8f);
        return pObject;
    }

    /// <summary>Sparkles that appear and fade within <paramref name="pRadius"/> of the object.</summary>
    private static SceneObject Twinkles(SceneObject pObject, float pRadius, float pRate)
    {
        var aSystem = Particles(pObject, 48, pRate);
        aSystem.ShapeRadius = pRadius;
        aSystem.StartSpeed = new FloatRange(2f, 12f);
        aSystem.StartLifetime = new FloatRange(1.2f, 2.4f);
        aSystem.StartSize = new FloatRange(6f, 16f);
        aSystem.StartColor = new Color(1f, 0.95f, 0.8f, 1f);
        return pObject;
    }

    /// <summary>An interface particle system that the menu starts (it does not play by itself).</summary>
    private static ParticleSystem Particles(SceneObject pObject, int pMax, float pRate)
    {
        var aSystem = pObject.AddComponent<ParticleSystem>();
        aSystem.Pass = RenderPass.Interface;
        aSystem.Sprite = Sprite("menu/spark");
        aSystem.Blend = BlendMode.Additive;
        aSystem.PlayOnAwake = false;
        aSystem.MaxParticles = pMax;
        aSystem.EmissionRate = pRate;
        aSystem.EndAlpha = 0f;
        aSystem.EndSize = 0.5f;
        return aSystem;
    }

    // ---------------------------------------------------------------- pieces

    private static SceneObject Place(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight) =>
        UiPieces.Centred(pParent, pName, pX, pY, pWidth, pHeight);

    /// <summary>Small and clear: the logo and its stars before the menu grows them in.</summary>
    private static SceneObject Hidden(Image pImage)
    {
        pImage.Color = pImage.Color with { A = 0f };
        pImage.Object.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        return pImage.Object;
    }

    private static Image Picture(SceneObject pObject, string pSet, Color pColour)
    {
        var aImage = UiPieces.SheetPicture(pObject, ManifestPath, pSet);
        aImage.Color = pColour;
        return aImage;
    }

    private static Label Text(SceneObject pObject, float pSize, Color pColour) => UiPieces.OutlinedText(pObject, pSize, pColour, Outline);

    private static void Caption(Label pLabel, string pTerm) => pLabel.Object.AddComponent<LocalizationHelper>().TextID = pTerm;

    private static void Clickable(SceneObject pObject, string pSet, Action pClick)
    {
        var aImage = Picture(pObject, pSet, Color.White);
        aImage.RaycastTarget = true;
        var aButton = pObject.AddComponent<Button>();
        aButton.TargetGraphic = aImage;
        aButton.OnClick.AddListener(pClick);
    }

    private static Sprite? Sprite(string pSet)
    {
        var aFrames = BoardArt.SheetFrames(ManifestPath, pSet);
        return aFrames.Length > 0 ? aFrames[0] : null;
    }
}
