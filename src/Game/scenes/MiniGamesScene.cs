using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Minigames;
using Game.Minigames.Jigsaw;
using Game.Minigames.Slider;
using Game.Presentation;

namespace Game.Scenes;

/// <summary>
/// The scene "MiniGames": one memory, jigsaw or sliding-block level under its own host (<see cref="MiniGameManager"/>),
/// with the scene's sound player, statistics, visual-effect service (it answers nothing here), and on its canvas the
/// HUD with its in-game menu and options dialog, the lose dialog, the win object, the help panel and, drawn over everything, the black
/// fader the scene comes up from. The normal flow never opens it: it is opened directly (the page's
/// <c>?scene=MiniGames</c> or the headless host's <c>--scene MiniGames</c>, see <see cref="DirectStart"/>).
/// <para>
/// The board rows (<see cref="AddBoards"/>) give each board game its template and start; a debug build also places
/// the test spawner with its four buttons.
/// </para>
/// </summary>
public static class MiniGamesScene
{
    public const string SceneName = "MiniGames";
    public const string HostName = SceneName;
    public const string CanvasName = "MiniGamesCanvas";
    public const string FaderName = "LevelFader";

    /// <summary>The colour behind the boards.</summary>
    public static readonly Color Background = new(0.10f, 0.09f, 0.14f);

    public static void Build(Runtime pRuntime)
    {
        if (PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<PointerRouter>();
        if (pRuntime.Drawing.MainCamera is { } aCamera) aCamera.BackgroundColor = Background;

        var aHost = new SceneObject(HostName).AddComponent<MiniGameManager>();
        new SceneObject(nameof(MiniGamePlaySfx)).AddComponent<MiniGamePlaySfx>();
        new SceneObject(nameof(MiniGamePlaystatsManager)).AddComponent<MiniGamePlaystatsManager>();
        aHost.mVisualEffects = VisualEffectTemplates.Build(null, null);

        var aCanvas = new SceneObject(CanvasName).AddComponent<Canvas>().Object;
        // The options dialog and the lose dialog start switched off: they are built over the frames after the switch,
        // in the places a build in one go gives them (after the menu, then after the options).
        var aSpread = new SceneObject(nameof(SpreadBuild)).AddComponent<SpreadBuild>();
        var aHud = MinigameHudBuilder.Build(aCanvas, aSpread);
        aSpread.Add(() => aHost.mLoseDialog = HudBuilder.After(aHud.UIObjs[(int)MinigameUIHud.UIObjIDs.PanelOptions]!, LevelEndDialogs.BuildLoseDialog(aCanvas).Object));
        aHost.mWinDialog = MiniGameWinDialog.Build(aCanvas).Object;
        TutorialSceneParts.BuildForMiniGames(aCanvas); // what the tutorial service looks up here: the help panel, then the general balloon
        MiniGameHelp.Build(aCanvas); // the board games' help pages, over the HUD and the dialogs
        var aSpawner = BuildSpawner(aCanvas);
        var aFader = BuildFader(aCanvas);
        aHost.mLevelFader = aFader;
        aHud.LevelFader = aFader;
        AddBoards(aHost, aSpawner);
    }

    /// <summary>
    /// The board rows of the host and the spawner: the memory and sliding-block templates, the jigsaw board held
    /// inactive in the scene, and each game's puzzle count, start and loss.
    /// </summary>
    private static void AddBoards(MiniGameManager pHost, MinigameSpawner? pSpawner)
    {
        pHost.mMemoryCardTemplate = MemoryBoardManager.Template;
        pHost.mSliderTemplate = SliderBoard.Template;
        var aJigsaw = JigsawBoard.Template.Instantiate();
        aJigsaw.SetActive(false);
        pHost.mJigsawTemplate = aJigsaw;
        pHost.mMemoryHooks = MemoryHooks;
        pHost.mJigsawHooks = JigsawHooks;
        pHost.mSliderHooks = SliderHooks;
        if (pSpawner is null) return;
        pSpawner.MemoryTemplate = MemoryBoardManager.Template;
        pSpawner.SliderTemplate = SliderBoard.Template;
        pSpawner.JigsawTemplate = JigsawBoard.Template;
        pSpawner.MemoryHooks = MemoryHooks;
        pSpawner.JigsawHooks = JigsawHooks;
        pSpawner.SliderHooks = SliderHooks;
    }

    /// <summary>Memory: 30 cards at difficulty 1, else 24, then the deal; a lost level ends through the board's own loss.</summary>
    public static readonly MiniGameManager.BoardHooks MemoryHooks = new()
    {
        Start = static (pBoard, pDifficulty, _) =>
        {
            if (pBoard.GetComponent<MemoryBoardManager>() is not { } aMemory) return null;
            aMemory.mGridSize = pDifficulty == 1 ? MemoryBoardManager.GridSize.Max : MemoryBoardManager.GridSize.Mid;
            aMemory.Init();
            return aMemory;
        },
        Lose = static pBoard => (pBoard as MemoryBoardManager)?.PlayerLost(),
    };

    /// <summary>Jigsaw: the main camera, then the puzzle; a lost level still wins when the puzzle is assembled.</summary>
    public static readonly MiniGameManager.BoardHooks JigsawHooks = new()
    {
        PuzzleCount = static (pBoard, _) => pBoard.GetComponent<JigsawBoardManager>()?.GetPuzzleNum() ?? 0,
        Start = static (pBoard, _, pPuzzle) =>
        {
            if (pBoard.GetComponent<JigsawBoardManager>() is not { } aJigsaw) return null;
            aJigsaw.mCamera = pBoard.Runtime.Drawing.MainCamera;
            aJigsaw.Init(pPuzzle);
            return aJigsaw;
        },
        Lose = static pBoard => (pBoard as JigsawBoardManager)?.PlayerLost(true),
    };

    /// <summary>Sliding blocks: the levels loaded, then the level of the difficulty (medium exactly at difficulty 1).</summary>
    public static readonly MiniGameManager.BoardHooks SliderHooks = new()
    {
        PuzzleCount = static (pBoard, pDifficulty) =>
        {
            if (pBoard.GetComponent<SliderBoardManager>() is not { } aSlider) return 0;
            aSlider.LoadSliderData(SliderBoardManager.ResourceName);
            return aSlider.GetSliderLevelNum(pDifficulty == 1);
        },
        Start = static (pBoard, pDifficulty, pPuzzle) =>
        {
            if (pBoard.GetComponent<SliderBoardManager>() is not { } aSlider) return null;
            aSlider.Init(pDifficulty == 1, pPuzzle);
            return aSlider;
        },
        Lose = static pBoard => (pBoard as SliderBoardManager)?.Lost(),
    };

    /// <summary>The full-screen black panel, black at the start: the host fades it out as the scene starts.</summary>
    private static PanelFadeToBlack BuildFader(SceneObject pCanvas)
    {
        var aPanel = new SceneObject(FaderName, pCanvas);
        RectTransform.Of(aPanel).Stretch();
        aPanel.AddComponent<Image>().Color = Color.Black;
        aPanel.AddComponent<CanvasGroup>().Alpha = 1f;
        return aPanel.AddComponent<PanelFadeToBlack>();
    }

    /// <summary>The test spawner and its four buttons at the bottom right (a debug build only; none otherwise).</summary>
    private static MinigameSpawner? BuildSpawner(SceneObject pCanvas)
    {
#if DEBUG
        var aSpawner = new SceneObject(nameof(MinigameSpawner)).AddComponent<MinigameSpawner>();
        aSpawner.MiniGamesParent = new SceneObject("MiniGamesParent");
        aSpawner.Match3Template = GameScene.Match3Board;
        var aRow = new SceneObject("SpawnerButtons", pCanvas);
        RectTransform.Of(aRow).Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(360f, 44f));
        string[] aNames = ["Slider", "Jigsaw", "Memory", "Match3"];
        for (var i = 0; i < aNames.Length; i++)
        {
            var aIx = i;
            var aButton = UiPieces.Centred(aRow, "Spawn" + aNames[i], -135f + 90f * i, 0f, 84f, 40f);
            var aImage = aButton.AddComponent<Image>();
            aImage.Color = new Color(0.25f, 0.3f, 0.45f, 0.85f);
            var aClick = aButton.AddComponent<Button>();
            aClick.TargetGraphic = aImage;
            aClick.OnClick.AddListener(() => aSpawner.OnSpawnButtonClick(aIx));
            UiPieces.OutlinedText(UiPieces.Centred(aButton, "Caption", 0f, 0f, 84f, 40f), 18f, Color.White, Color.Black).Text = aNames[i];
        }
        return aSpawner;
#else
        return null;
#endif
    }
}
