using System.Collections;
using Engine;
using Game.Match3;
using Game.PlayerData;
using Norvex;

namespace Game.Framework;

/// <summary>
/// The long-lived scene loader: turns "BeginGame" and "EndCurrentGame" (payload: the delay in seconds, a boxed float)
/// into a scene switch after that delay. "BeginGame" plays the start cutscene once per save (never in a test play of
/// an edited level), else the current level's scene: a hidden-object scene from <see cref="HOGSceneNames"/> for a
/// hidden-object level, "Game" for every other. "EndCurrentGame" plays the ending cutscene once, else goes to
/// "MainMenu". The switch is raised as "EnqueueSceneSwitch" by a routine of the loader, which a scene switch does not stop.
/// </summary>
public sealed class GameSceneLoader : Singleton<GameSceneLoader>
{
    private const string ClassName = nameof(GameSceneLoader);

    /// <summary>The preference that tells the cutscene scene which cutscene to play: 0 the start, 1 the ending.</summary>
    public const string CutsceneToPlayPref = "CutsceneToPlay";

    /// <summary>The scenes of the hidden-object levels, indexed by a hidden-object level's first lose value (set in the scene).</summary>
    public string[]? HOGSceneNames;

    /// <summary>The live loader, or null.</summary>
    public static GameSceneLoader? _mInstance => Instance;

    protected override void OnStarted() => AddEventHandlers();

    protected override void OnInstanceDestroyed() => RemoveEventHandlers();

    public void AddEventHandlers()
    {
        GameEventManagerNx.AddHandler("BeginGame", GameManagerEventHandler);
        GameEventManagerNx.AddHandler("EndCurrentGame", GameManagerEventHandler);
    }

    public void RemoveEventHandlers()
    {
        GameEventManagerNx.RemoveHandler("BeginGame", GameManagerEventHandler);
        GameEventManagerNx.RemoveHandler("EndCurrentGame", GameManagerEventHandler);
    }

    public void GameManagerEventHandler(GameEventNx pEvent)
    {
        string aScene;
        switch (pEvent.mEventType)
        {
            case "BeginGame":
                aScene = SceneToBegin();
                break;
            case "EndCurrentGame":
                aScene = SceneToEnd();
                break;
            default:
                return;
        }
        StartRoutine(EnqueueSceneSwitchWithDelay(ReadDelay(pEvent), aScene));
    }

    /// <summary>Waits <paramref name="pDelay"/> seconds of game time (at least until the next frame), then asks for the scene.</summary>
    public IEnumerator EnqueueSceneSwitchWithDelay(float pDelay, string pSceneToLoad)
    {
        yield return Wait.Seconds(pDelay);
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { pSceneToLoad });
    }

    private string SceneToBegin()
    {
        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData;
        if (aSave is not null && aSave.mShowStartCutScene && !Runtime.Preferences.HasKey(GameManagerNx.EditorPlayFilePref))
        {
            aSave.mShowStartCutScene = false;
            PlayCutscene(aSave, 0);
            return "Cutscene";
        }
        var aPath = GameManagerNx.GetLevelFilePath();
        var aDifficulty = GameManagerNx.GetCurDifficulty();
        var aLevelIx = GameManagerNx.GetCurrentLevel();
        var aLevel = PlayableLevel.Fetch($"{ClassName}.GameManagerEventHandler(): \"BeginGame\"", aPath, aDifficulty, aLevelIx, "back to the main menu");
        if (aLevel is null) return "MainMenu";
        GameManagerNx.SetGameType(aLevel.mGamePlayMode);
        return aLevel.mGamePlayMode == GameTypes.HOG ? HiddenObjectScene(aLevel, aLevelIx) : "Game";
    }

    private string HiddenObjectScene(LevelData pLevel, int pLevelIx)
    {
        var aNames = HOGSceneNames ?? [];
        // The scene number is the first lose value, read as every lose value is (a missing or negative one is none),
        // and truncated toward zero, as it is stored as a float.
        if (pLevel.TryGetLoseValue(0, out var aValue) && aValue < aNames.Length && !string.IsNullOrEmpty(aNames[(int)aValue])) return aNames[(int)aValue];
        var aShown = pLevel.mLoseVals is { Length: > 0 } aVals ? aVals[0].ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
        GenLog.LogError($"{ClassName}.GameManagerEventHandler(): the hidden-object level {pLevelIx} names the scene number {aShown}, but {aNames.Length} hidden-object scenes are set; back to the main menu.");
        return "MainMenu";
    }

    private string SceneToEnd()
    {
        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData;
        if (aSave is null || !aSave.mShowEndCutScene) return "MainMenu";
        aSave.mShowEndCutScene = false;
        PlayCutscene(aSave, 1);
        return "Cutscene";
    }

    /// <summary>Writes the save with its cutscene flag cleared and tells the cutscene scene which cutscene to play.</summary>
    private void PlayCutscene(PlayerSaveDataNx pSave, int pCutscene)
    {
        SaveGameManager.SetSaveData(pSave);
        SaveGameManager.Save();
        Runtime.Preferences.SetInt(CutsceneToPlayPref, pCutscene);
    }

    private static float ReadDelay(GameEventNx pEvent)
    {
        if (pEvent.mEventData is float aDelay && float.IsFinite(aDelay)) return Math.Max(0f, aDelay);
        GenLog.LogError($"{ClassName}: \"{pEvent.mEventType}\" needs its delay in seconds as a finite float, not {pEvent.mEventData ?? "nothing"}; the scene is switched on the next frame.");
        return 0f;
    }
}
