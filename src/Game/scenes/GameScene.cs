using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Minigames;
using Game.Minigames.Slider;
using Game.PlayerData;
using Game.Presentation;
using Norvex;

namespace Game.Scenes;

/// <summary>
/// The level scene "Game": the level host with its background ring, the statistics manager, the parent under which
/// boards are made, the top information line (<see cref="InfoDisplayTop"/>), a black fader panel, and the board table
/// whose match-3 row makes <see cref="Match3Board"/>. The board games of the other rows have no template yet; a level
/// of theirs is logged and leads back to the menu.
/// </summary>
public static class GameScene
{
    public const string SceneName = "Game";

    /// <summary>Names of the scene's objects.</summary>
    public const string HostName = SceneName;
    public const string BoardBaseName = "Boards";
    public const string BoardParentName = "BoardParent";
    public const string SelectionName = "Selection";
    public const string HintArrowName = "HintArrow";
    public const string HintGlowName = "HintGlow";
    public const string InfoBannerName = "InfoDisplayTop";

    /// <summary>The HUD's two targets of the visual effects: its moves-left value and its star-essence counter.</summary>
    public const string MovesTextName = HudBuilder.MovesTextName;
    public const string StarEssenceRemainingName = HudBuilder.StarEssenceRemainingName;

    /// <summary>Sorting order of the hint arrow, above the runes and the square covers.</summary>
    public const int HintOrder = BoardPrefabs.OrderSquareCover + 10;

    /// <summary>Sorting order of the background renderers, below the board.</summary>
    public const int BackgroundOrder = -100;

    /// <summary>
    /// The match-3 board: one object carrying its own bus first (so it exists for the others' creation), the board
    /// manager with its parent and selection marker, the referee, the swap referee, the board input, the power buttons'
    /// holder on a child, the spawner, and the hint arrow on a child.
    /// </summary>
    public static readonly Prefab Match3Board = new("Match3Board", BuildMatch3Board);

    public static void Build(Runtime pRuntime)
    {
        var aHostObject = new SceneObject(HostName);
        var aHost = aHostObject.AddComponent<GameplayHandler>();

        // The backgrounds' manifest is read by the level host when it reads the level (before it shows the background),
        // not in the switch's frame.
        var aBackground = new SceneObject("Background");
        var aLoader = aBackground.AddComponent<BackgroundLoader>();
        aLoader.mBgSprites = [MakeBackgroundRenderer(aBackground, "Background0"), MakeBackgroundRenderer(aBackground, "Background1")];

        var aStats = new SceneObject(nameof(PlayStatsManagerNx)).AddComponent<PlayStatsManagerNx>();
        new SceneObject(nameof(PlayerSfxMusic)).AddComponent<PlayerSfxMusic>(); // connects itself to the host's sound lists
        var aBoards = new SceneObject(BoardBaseName);

        aHost.mBGLoader = aLoader;
        aHost.mPlayStatsManager = aStats;
        // The dialogs that start switched off (the options, the level-end dialogs) are built over the
        // frames after the switch, so the switch itself stays short.
        var aSpread = new SceneObject(nameof(SpreadBuild)).AddComponent<SpreadBuild>();
        aHost.LevelFader = BuildFader(aSpread);
        // The level-end dialogs on the level's canvas, drawn under its black fader panel.
        var aLevelFader = aHost.LevelFader;
        LevelEndDialogs.BuildSpread(aLevelFader.Object.Parent!, aSpread, aLevelFader.Object);
        // The effects' targets on the HUD's bar are given to them once the bar's elements are built (BuildFader).
        VisualEffectTemplates.Build(null, null);
        aHost.GamesTypeData =
        [
            new GameplayHandler.GameTypeData { mGameType = GameTypes.MATCH3, Template = Match3Board, ObjectBase = aBoards, Prepare = BoardManager.PrepareBoard },
            new GameplayHandler.GameTypeData { mGameType = GameTypes.MEMORY, Template = MemoryBoardManager.Template, ObjectBase = aBoards, Setup = MemoryBoardManager.Setup },
            new GameplayHandler.GameTypeData { mGameType = GameTypes.JIGSAW, Template = Game.Minigames.Jigsaw.JigsawBoard.Template, ObjectBase = aBoards, Setup = Game.Minigames.Jigsaw.JigsawBoard.Setup },
            new GameplayHandler.GameTypeData { mGameType = GameTypes.SLIDER, Template = SliderBoard.Template, ObjectBase = aBoards, Setup = SetupSlider },
            new GameplayHandler.GameTypeData { mGameType = GameTypes.SIMPLEPIPE, Template = PipePuzzleSimpleTemplates.Template, ObjectBase = aBoards, Setup = PipePuzzleSimpleController.Setup },
        ];
    }

    /// <summary>The sliding-block board: its levels loaded, then the level record's puzzle of the difficulty built.</summary>
    private static IMiniGame? SetupSlider(SceneObject pBoard, int pDifficulty, LevelData pLevel)
    {
        var aSlider = pBoard.GetComponent<SliderBoardManager>();
        if (aSlider is null) return null;
        aSlider.LoadSliderData(SliderBoardManager.ResourceName);
        aSlider.Init(pDifficulty > 0, GameplayHandler.PuzzleIndex(pLevel, aSlider.GetSliderLevelNum(pDifficulty > 0)));
        return aSlider;
    }

    private static SpriteRenderer MakeBackgroundRenderer(SceneObject pParent, string pName)
    {
        var aRenderer = new SceneObject(pName, pParent).AddComponent<SpriteRenderer>();
        aRenderer.SortingOrder = BackgroundOrder;
        aRenderer.Color = new Color(1f, 1f, 1f, 0f);
        return aRenderer;
    }

    /// <summary>
    /// The level's interface canvas: the top information line, the HUD (<see cref="HudBuilder"/>: the bar, the pause
    /// menu and the options panel; the visual effects fly to its moves text and star-essence counter), then (drawn over
    /// them) the full-screen black panel, clear at the start unless the scene before left through black.
    /// </summary>
    private static PanelFadeToBlack BuildFader(SpreadBuild pSpread)
    {
        if (PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<PointerRouter>();
        var aCanvas = new SceneObject("LevelCanvas").AddComponent<Canvas>();
        BuildInfoBanner(aCanvas.Object);
        var aHud = HudBuilder.Build(aCanvas.Object, pSpread);
        pSpread.Add(() => AimEffects(aHud)); // the frame after the bar's elements
        TutorialSceneParts.BuildForGame(aCanvas.Object, pSpread); // over the HUD: the tutorial balloons, pointer and first-play help
        MiniGameHelp.Build(aCanvas.Object, pSpread); // over the HUD: the board games' help pages, a page a frame after the switch
        var aPanel = new SceneObject("LevelFader", aCanvas.Object);
        RectTransform.Of(aPanel).Stretch();
        aPanel.AddComponent<Image>().Color = Color.Black;
        aPanel.AddComponent<CanvasGroup>().Alpha = 0f;
        var aFader = aPanel.AddComponent<PanelFadeToBlack>();
        aPanel.AddComponent<RevealOnStart>().Fader = aFader;
        aHud.LevelFader = aFader;
        return aFader;
    }

    /// <summary>The visual effects fly to the HUD's moves-left value and its star-essence counter.</summary>
    private static void AimEffects(UIHud pHud)
    {
        if (VisualEffectsManagerKv._mInstance is not { } aEffects) return;
        aEffects.mMovesText = pHud.UIObjs[(int)UIHud.UIObjIDs.TextMovesLeftNo];
        aEffects.mStarEssenceRemaining = pHud.UIObjs[(int)UIHud.UIObjIDs.TextIronLeftNo] is { } aCounter ? RectTransform.Of(aCounter) : null;
    }

    /// <summary>A dark strip at the top of the screen with one line of text; hidden (alpha 0) until a message comes.</summary>
    private static void BuildInfoBanner(SceneObject pCanvas)
    {
        var aBanner = new SceneObject(InfoBannerName, pCanvas);
        RectTransform.Of(aBanner).Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(900f, 64f));
        var aStrip = aBanner.AddComponent<Image>();
        aStrip.Color = new Color(0.05f, 0.04f, 0.08f, 0.75f);
        aStrip.RaycastTarget = false;
        var aGroup = aBanner.AddComponent<CanvasGroup>();
        aGroup.Alpha = 0f;
        aGroup.Interactable = false;
        aGroup.BlocksRaycasts = false;
        var aTextObject = new SceneObject("Text", aBanner);
        RectTransform.Of(aTextObject).Stretch();
        var aText = aTextObject.AddComponent<Label>();
        aText.FontSize = 34f;
        aText.Alignment = TextAlignment.Center;
        aText.Color = Color.White;
        aBanner.AddComponent<InfoDisplayTop>().mText = aText;
    }

    private static void BuildMatch3Board(SceneObject pBoard)
    {
        pBoard.AddComponent<Match3EventHandler>();
        var aParent = new SceneObject(BoardParentName, pBoard);
        var aMarker = new SceneObject(SelectionName, aParent);
        aMarker.AddComponent<SpriteRenderer>().Alpha = 0f;
        var aManager = pBoard.AddComponent<BoardManager>();
        aManager.BoardParent = aParent;
        aManager.GameObjSquareSelected = aMarker;
        pBoard.AddComponent<Match3Manager>();
        pBoard.AddComponent<RuneSwapAndMatch>();
        var aInput = pBoard.AddComponent<InputHandlerNx>();
        var aPowers = BoardPrefabs.PowerButtons.Instantiate(pBoard);
        aInput.mTridentPower = aPowers.GetComponentInChildren<RunePowerTrident>();
        aInput.mShufflePower = aPowers.GetComponentInChildren<RunePowerShuffle>();
        var aArrow = new SceneObject(HintArrowName, pBoard);
        aArrow.AddComponent<SpriteRenderer>().Alpha = 0f;
        var aHint = aArrow.AddComponent<HintMatch>();
        var aSpawner = pBoard.AddComponent<RuneSpawner>();
        pBoard.AddComponent<RuneEffectsHandler>();
        AttachArt(aManager, aSpawner, aHint);
    }

    /// <summary>
    /// The board's art: the square sprites for the board, the rune sprites (and the modifier overlays) for the spawner,
    /// and the four hint arrows with a glow behind them. Missing art is logged by the loader and leaves empty sets.
    /// </summary>
    private static void AttachArt(BoardManager pBoard, RuneSpawner pSpawner, HintMatch pHint)
    {
        pBoard.mSpriteLoader = BoardArt.SquareSprites();
        pSpawner.mSpriteLoader = BoardArt.RuneSprites();
        pHint.HintSprites = BoardArt.HintSprites();
        // The glow shows the arrow's own sprite (the hint gives both the same one), larger, warm and additive.
        var aGlow = new SceneObject(HintGlowName, pHint.Object) { LocalScale = new System.Numerics.Vector3(1.3f, 1.3f, 1f) };
        var aGlowRenderer = aGlow.AddComponent<SpriteRenderer>();
        aGlowRenderer.Color = new Color(1f, 0.85f, 0.4f, 0f);
        aGlowRenderer.Blend = BlendMode.Additive;
        aGlowRenderer.SortingOrder = HintOrder - 1;
        pHint.Object.GetComponent<SpriteRenderer>()!.SortingOrder = HintOrder;
        pHint.GameObjGlow = aGlow;
    }

    /// <summary>Fades the level in from black when the scene before left through black; otherwise hides the panel.</summary>
    internal sealed class RevealOnStart : Component
    {
        public PanelFadeToBlack? Fader;

        protected override void OnStarted()
        {
            if (!Fader.IsAlive()) return;
            if (!Fader!.RevealIfHandedOff(0.5f, 0f)) Fader.Object.SetActive(false);
        }
    }
}
