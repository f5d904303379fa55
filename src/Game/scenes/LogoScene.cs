using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Meta.Story;
using Game.Meta.Tower;
using Game.PlayerData;
using Norvex;

namespace Game.Scenes;

/// <summary>
/// The first scene. It makes the long-lived services, in the order they depend on one another: the general event bus,
/// the log, the resource index, the audio service and its configured-sound player, the save, profile and settings
/// managers, the level-data manager, the game manager, the scene loader, the cursor service, the story table and the
/// dialog spawner. Each is a singleton on its own kept object, so when the scene is loaded again (the level editor's
/// test play does) the first copies stay and the new ones remove themselves.
/// <para>
/// Then the logo sequence (<see cref="LogoManager"/>) shows the logos and goes on to the main menu, or, with a test
/// play of an edited level pending, loads the save and begins that level.
/// </para>
/// </summary>
public static class LogoScene
{
    public const string SceneName = GameScenes.FirstScene;

    /// <summary>The level set the game plays (a text resource path).</summary>
    public const string LevelSetPath = "Levels/Campaign";

    /// <summary>Seconds between the end of the logos and the test level's scene switch.</summary>
    public const float TestPlayBeginDelay = 0.2f;

    /// <summary>The cursor images by <see cref="MouseCursorManager.MouseCursorId"/> (None has none).</summary>
    public static readonly IReadOnlyList<string?> CursorImages =
        [null, "Cursors/cursor_pointer", "Cursors/cursor_hand", "Cursors/cursor_trident", "Cursors/cursor_shuffle"];

    /// <summary>The click point of each cursor image, in image pixels from its top-left corner.</summary>
    public static readonly IReadOnlyList<Vector2> CursorHotspots =
        [Vector2.Zero, new(2f, 2f), new(12f, 2f), new(4f, 4f), new(16f, 16f)];

    /// <summary>The object that makes the later services at the scene's second step (see <see cref="BuildPictureFirst"/>).</summary>
    public const string LateServicesName = "LateServices";

    public static void Build(Runtime pRuntime)
    {
        BuildServices();
        BuildLogoSequence();
    }

    /// <summary>
    /// The scene as a host builds it whose first picture waits for the game to start (the browser, on the
    /// interpreter): only the services the logo sequence uses (the event bus, the log, the resource index, the audio
    /// service and its sound player) before the first picture, the others in the same order from the scene's second
    /// step on, a part of them a step (<see cref="PlayerServiceSteps"/>). The screen is black until the logos fade in, later.
    /// </summary>
    public static void BuildPictureFirst(Runtime pRuntime)
    {
        BuildSoundServices();
        BuildLogoSequence();
        new SceneObject(LateServicesName).AddComponent<LateServices>();
    }

    /// <summary>The long-lived services, in the order they depend on one another (a screen opened directly makes them too).</summary>
    public static void BuildServices()
    {
        BuildSoundServices();
        BuildPlayerServices();
    }

    /// <summary>The first services: what the logo sequence uses.</summary>
    private static void BuildSoundServices()
    {
        Service<GameEventManagerNx>();
        Service<GenLog>();
        Service<ResourceManagerNx>();
        Service<AudioManager>();
        Service<PlaySfxMusicHelper>();
    }

    /// <summary>The other services: saves, profiles, settings, the level sets, the game manager and the rest.</summary>
    private static void BuildPlayerServices()
    {
        foreach (var aPart in PlayerServiceParts) aPart();
    }

    /// <summary>
    /// The player services in the order they are made, in parts of about the same cost on the browser's interpreter
    /// (most of it each service's first read of its file): the picture-first build makes one part a step.
    /// </summary>
    private static readonly Action[] PlayerServiceParts =
    [
        // Parts that make nothing make a file kind's reader metadata, or run its reading code once on something small
        // and keep nothing, so that their first run (most of a first read on the interpreter) is paid in a step of its
        // own, not in the read's.
        static () => _ = PlayerDataJsonContext.Default.PlayerProfiles,
        static () => PlrProfileManager.WarmUpFile(),
        static () =>
        {
            Service<SaveGameManager>();
            Service<PlrProfileManager>();
        },
        static () => _ = PlayerDataJsonContext.Default.PlayerGameSettingsData,
        static () => PlrGameSettingsManager.WarmUpFile(),
        static () => Service<PlrGameSettingsManager>(),
        static () =>
        {
            Service<PlrAchievementsManager>();
            Service<LevelDataMananger>();
        },
        static () =>
        {
            Service<GameManagerNx>().LevelFileName = LevelSetPath;
            Service<GameSceneLoader>().HOGSceneNames = [.. GameScenes.HiddenObjectScenes];
            var aCursors = Service<MouseCursorManager>();
            aCursors.MouseTextures = [.. CursorImages];
            aCursors.Hotspots = [.. CursorHotspots];
        },
        static () => _ = StoryJsonContext.Default.StoryTableFile,
        static () => Service<StoryInGameData>(),
        // The current profile's save is read as the main menu starts.
        static () => SaveGameManager.WarmUpFile(pStatsOnly: true),
        static () => SaveGameManager.WarmUpFile(pStatsOnly: false),
        // The pipe pack's first read is most of the store's start, which reads the whole pack at the step after the last part.
        static () => _ = Norvex.PipeJsonContext.Default.PipePuzzleSimpleLevelPackData,
        static () => Norvex.PipePuzzleDataHandler.WarmUpReader(),
        static () =>
        {
            Service<TowerScrollData>();
            var aPipePack = Service<Norvex.PipePuzzleDataHandler>();
            aPipePack.AutoLoad = true;
            aPipePack.PuzzleLevelFile = Norvex.PipePuzzleDataHandler.DefaultPackName;
            var aDialogs = Service<DialogSpawner>();
            aDialogs.DialogInfoTemplate = DialogTemplates.Info;
            aDialogs.DialogYesNoTemplate = DialogTemplates.YesNo;
            aDialogs.DialogEntryTemplate = DialogTemplates.TextEntry;
            new SceneObject(Presentation.TutorialScript.ObjectName).AddComponent<Presentation.TutorialScript>();
        },
    ];

    /// <summary>
    /// Steps the picture-first build takes to make the player services, from its second step on: a part a step, and
    /// the step after the last, in which the last services start (the pipe store reads its pack).
    /// </summary>
    public static int PlayerServiceSteps => PlayerServiceParts.Length + 1;

    /// <summary>The logo images in the streaming assets, in showing order.</summary>
    public static readonly IReadOnlyList<string> LogoFiles = ["logo_studio.png", "logo_title.png"];

    /// <summary>The sequence: a renderer in the middle of the screen for the logos and a black panel over it.</summary>
    private static void BuildLogoSequence()
    {
        if (PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<PointerRouter>();
        var aObject = new SceneObject(SceneName);
        aObject.AddComponent<LocalizationSettings>(); // the start-up language, before anything is shown
        var aDisplay = new SceneObject("LogoDisplay", aObject).AddComponent<SpriteRenderer>();
        var aCanvas = new SceneObject("LogoCanvas", aObject).AddComponent<Canvas>();
        var aPanel = new SceneObject("LogoFader", aCanvas.Object);
        RectTransform.Of(aPanel).Stretch();
        aPanel.AddComponent<Image>().Color = Color.Black;
        aPanel.AddComponent<CanvasGroup>();
        aPanel.AddComponent<PanelFadeToBlack>().StartWithBlack = true;
        var aLogos = aObject.AddComponent<LogoManager>();
        aLogos.mLogoImageName = [.. LogoFiles];
        aLogos.mLogoDisplay = aDisplay;
        aLogos.FaderPanel = aPanel;
    }

    private static T Service<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Makes the later services from its second step on (the first was drawn), one part a step, each part as one
    /// build; then, at the step after the last part (the last services' start hooks run in it), removes its object.
    /// Each of those steps is build work: the host does not catch its time up.
    /// </summary>
    private sealed class LateServices : Component
    {
        private int mSteps;
        private int mNext;

        protected override void Step()
        {
            if (++mSteps < 2) return;
            Runtime.Scenes.NoteBuildWork();
            if (mNext < PlayerServiceParts.Length) Runtime.Build(PlayerServiceParts[mNext++]);
            else SceneObject.Destroy(Object);
        }
    }
}
