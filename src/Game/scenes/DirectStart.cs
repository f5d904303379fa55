using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;

namespace Game.Scenes;

/// <summary>
/// What a host was asked to open directly (the page's <c>?scene=NAME</c>, the headless host's <c>--scene NAME</c>):
/// the screen and, for a level screen, the level set, level (0-based), difficulty and lose condition; each left out
/// keeps what the profile's save and the level record give.
/// </summary>
public sealed class DirectStartOptions
{
    public required string Scene { get; init; }
    public string? LevelSet { get; init; }
    public int? Level { get; init; }
    public int? Difficulty { get; init; }
    public GameLoseCondition? LoseCondition { get; init; }

    /// <summary>
    /// Reads the options from name and value pairs ("set", "level", "difficulty", "lose"; the scene is given apart).
    /// A value that cannot be used is refused with a message in <paramref name="pErrors"/> and left out.
    /// </summary>
    public static DirectStartOptions From(string pScene, IEnumerable<KeyValuePair<string, string>> pValues, List<string> pErrors)
    {
        string? aSet = null;
        int? aLevel = null, aDifficulty = null;
        GameLoseCondition? aLose = null;
        foreach (var (aKey, aValue) in pValues)
        {
            switch (aKey)
            {
                case "set":
                    aSet = DirectStart.LevelSetPath(aValue);
                    if (aSet is null) pErrors.Add($"the level set \"{aValue}\" is no level-set name (letters, digits, \"_\", \"-\" and \"/\")");
                    break;
                case "level":
                    if (int.TryParse(aValue, NumberStyles.None, CultureInfo.InvariantCulture, out var aIx)) aLevel = aIx;
                    else pErrors.Add($"the level \"{aValue}\" is no level index (0 or more)");
                    break;
                case "difficulty":
                    if (aValue is "0" or "1") aDifficulty = aValue == "1" ? 1 : 0;
                    else pErrors.Add($"the difficulty \"{aValue}\" is neither 0 (casual) nor 1 (expert)");
                    break;
                case "lose":
                    aLose = ParseLose(aValue);
                    if (aLose is null) pErrors.Add($"the lose condition \"{aValue}\" is none of MOVES, TIMED, NONE (0, 1, 2)");
                    break;
            }
        }
        return new DirectStartOptions { Scene = pScene, LevelSet = aSet, Level = aLevel, Difficulty = aDifficulty, LoseCondition = aLose };
    }

    private static GameLoseCondition? ParseLose(string pValue)
    {
        if (int.TryParse(pValue, NumberStyles.None, CultureInfo.InvariantCulture, out var aNumber))
            return Enum.IsDefined((GameLoseCondition)aNumber) ? (GameLoseCondition)aNumber : null;
        return Enum.TryParse<GameLoseCondition>(pValue, ignoreCase: true, out var aCond) && Enum.IsDefined(aCond) ? aCond : null;
    }
}

/// <summary>
/// Opens a screen directly, as the normal flow would reach it: a small scene makes the long-lived services as "Logo"
/// does, waits for the game manager's start-up step, loads the level set asked for, loads the current profile (making
/// and choosing the profile <see cref="DefaultPlayer"/> when there is none), takes the level, difficulty and lose
/// condition asked for (else the save's level and difficulty and the level record's lose condition), the level
/// record's game type and win condition, and asks for the screen through the game manager ("EnqueueSceneSwitch"),
/// which sets its state from the name (GamePlay for a level scene). The screens the normal flow does not reach are
/// opened this way.
/// </summary>
public static class DirectStart
{
    public const string SceneName = "DirectStart";

    /// <summary>The profile made when there is none.</summary>
    public const string DefaultPlayer = "Player";

    /// <summary>The folder of the level sets among the resources; a set named without a folder is looked for there.</summary>
    public const string LevelFolder = "Levels/";

    private static readonly Regex sSetName = new("^[A-Za-z0-9_-]{1,64}(/[A-Za-z0-9_-]{1,64}){0,3}$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Whether <paramref name="pScene"/> is one of the game's screens opened this way: a registered scene that is not
    /// the first scene (which starts the game itself) nor the demo.
    /// </summary>
    public static bool Opens(Runtime pRuntime, string pScene) =>
        pScene is not (GameScenes.FirstScene or DemoScene.SceneName or SceneName) && pRuntime.Scenes.IsRegistered(pScene);

    /// <summary>The resource path of a level set named by a person, or null for a name that is not one.</summary>
    public static string? LevelSetPath(string pName)
    {
        if (!sSetName.IsMatch(pName)) return null;
        return pName.Contains('/', StringComparison.Ordinal) ? pName : LevelFolder + pName;
    }

    /// <summary>Loads the start scene that brings <paramref name="pOptions"/>' screen up.</summary>
    public static void Begin(Runtime pRuntime, DirectStartOptions pOptions)
    {
        pRuntime.Scenes.Register(SceneName, _ => Build(pOptions));
        pRuntime.Scenes.Load(SceneName);
    }

    private static void Build(DirectStartOptions pOptions)
    {
        // The pointer router comes first, as in "Logo": without it no button of the opened screen takes a click.
        if (Engine.UI.PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<Engine.UI.PointerRouter>();
        LogoScene.BuildServices();
        var aObject = new SceneObject(SceneName);
        aObject.AddComponent<LocalizationSettings>();
        aObject.AddComponent<DirectStarter>().Options = pOptions;
    }
}

/// <summary>Waits for the game manager's start-up step, then readies the profile and the level and asks for the screen.</summary>
public sealed class DirectStarter : Component
{
    private const string ClassName = nameof(DirectStart);

    public DirectStartOptions? Options;
    private bool mDone;

    protected override void Step()
    {
        if (mDone || Options is null) return;
        // The start-up step (the level set, the volumes) has run once the manager is past Loading.
        if (GameManagerNx.GetGameState() is GameManagerNx.GameState.None or GameManagerNx.GameState.Loading) return;
        mDone = true;
        Start(Options);
    }

    private static void Start(DirectStartOptions pOptions)
    {
        if (pOptions.LevelSet is { } aSet)
        {
            LevelDataMananger.LoadLevels(aSet);
            GameManagerNx.SetLevelFilePath(aSet);
        }
        EnsureProfile();
        GameManagerNx.LoadSaveGame();
        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData;
        if (pOptions.Level is { } aLevel) GameManagerNx.UpdateCurrentLevel(aLevel);
        GameManagerNx.SetCurDifficulty(pOptions.Difficulty ?? aSave?.mCurDifficulty ?? 0);

        var aPath = GameManagerNx.GetLevelFilePath();
        var aRecord = LevelDataMananger.GetLevelData(aPath, GameManagerNx.GetCurDifficulty(), GameManagerNx.GetCurrentLevel());
        if (aRecord is not null)
        {
            GameManagerNx.SetGameType(aRecord.mGamePlayMode);
            GameManagerNx.SetWinCondition(aRecord.mWinningCond);
            GameManagerNx.SetLoseCondition(pOptions.LoseCondition ?? aRecord.mLoseCond);
        }
        else
        {
            if (pOptions.LoseCondition is { } aLose) GameManagerNx.SetLoseCondition(aLose);
            GenLog.LogWarning($"{ClassName}: the level set \"{aPath}\" has no level {GameManagerNx.GetCurrentLevel() + 1} at difficulty {GameManagerNx.GetCurDifficulty()}; \"{pOptions.Scene}\" is opened all the same.");
        }
        if (OpensAsFromMenu(pOptions.Scene) && aSave is not null)
        {
            // The story screens are reached after the main menu's Play: its win condition and the save's ending mode.
            GameManagerNx.SetWinCondition(GameWinningCondition.CLEAR_ALL_TILES);
            GameManagerNx.SetLoseCondition(pOptions.LoseCondition ?? (GameLoseCondition)aSave.mCurLossCondition);
        }
        GenLog.Log($"{ClassName}: opening \"{pOptions.Scene}\" with the level set \"{aPath}\", level {GameManagerNx.GetCurrentLevel() + 1}, difficulty {GameManagerNx.GetCurDifficulty()}, lose condition {GameManagerNx.GetLoseCondition()}.");
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { pOptions.Scene });
    }

    /// <summary>The screens that the main menu's Play leads to in a player's game: the level map, the village and the tower.</summary>
    public static bool OpensAsFromMenu(string pScene) => pScene is "LevelMap" or "Village" or "Tower";

    /// <summary>Makes and chooses <see cref="DirectStart.DefaultPlayer"/> when there is no current profile with a save file.</summary>
    private static void EnsureProfile()
    {
        if (GameManagerNx.HasProfile()) return;
        var aName = DirectStart.DefaultPlayer;
        if (!PlrProfileManager.ExistsProfile(aName)) PlrProfileManager.AddPlrProfile(aName);
        PlrProfileManager.SetCurrentProfile(aName);
        PlrProfileManager.SavePlrProfiles();
        GenLog.Log($"{ClassName}: there was no current profile; \"{aName}\" was made and chosen.");
    }
}
