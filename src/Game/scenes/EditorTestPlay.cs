using Engine.Storage;
using Game.Framework;
using Game.Match3;
using Norvex;

namespace Game.Scenes;

/// <summary>
/// The hand-over of a test play from the level editor to the game: the preferences the game reads when it starts and
/// when the level begins. While "EditorPlayFile" exists the game starts straight into that level from "Logo" and,
/// once the level is decided, deletes the key and returns to "GameEditor".
/// </summary>
public static class EditorTestPlay
{
    /// <summary>Written beside the others; the game takes the game type from the level record instead.</summary>
    public const string EditorPlayGameModePref = "EditorPlayGameMode";

    /// <summary>Writes a pending test play of level <paramref name="pLevel"/> of the set <paramref name="pLevelSetFile"/>, and saves the store.</summary>
    public static void Write(IPreferenceStore pPrefs, string pLevelSetFile, int pLevel, int pDifficulty,
        GameWinningCondition pWinCond, GameLoseCondition pLoseCond, GameTypes pGameMode = GameTypes.MATCH3)
    {
        pPrefs.SetString(GameManagerNx.EditorPlayFilePref, pLevelSetFile);
        pPrefs.SetInt(GameManagerNx.EditorPlayLevelPref, pLevel);
        pPrefs.SetInt(EditorPlayGameModePref, (int)pGameMode);
        pPrefs.SetInt(GameManagerNx.EditorPlayDifficultyPref, pDifficulty);
        pPrefs.SetInt(GameManagerNx.EditorWinningCondPref, (int)pWinCond);
        pPrefs.SetInt(GameManagerNx.EditorLosingCondPref, (int)pLoseCond);
        pPrefs.Save();
    }

    /// <summary>Writes a pending test play of a level with its record's game type and win and lose conditions.</summary>
    public static void Write(IPreferenceStore pPrefs, string pLevelSetFile, int pLevel, int pDifficulty, LevelData pLevelData) =>
        Write(pPrefs, pLevelSetFile, pLevel, pDifficulty, pLevelData.mWinningCond, pLevelData.mLoseCond, pLevelData.mGamePlayMode);

    /// <summary>Whether a test play is pending.</summary>
    public static bool IsPending(IPreferenceStore pPrefs) => pPrefs.HasKey(GameManagerNx.EditorPlayFilePref);

    /// <summary>
    /// Ends a pending test play: forgets it, saves the preferences and goes back to the level editor. False when no test
    /// play is pending.
    /// </summary>
    public static bool End(IPreferenceStore pPrefs)
    {
        if (!IsPending(pPrefs)) return false;
        pPrefs.DeleteKey(GameManagerNx.EditorPlayFilePref);
        pPrefs.Save();
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { GameScenes.GameEditor });
        return true;
    }

    /// <summary>The profile a test play is played under.</summary>
    public const string TestPlayProfile = "EditorPlayTest";

    /// <summary>
    /// The level editor's hand-over of a test play, as its play button does it: the profile "EditorPlayTest" is added
    /// when missing, made the current one and the profile list written; then the test-play preferences of the level
    /// (its record's game type and conditions) are written and the game starts again from "Logo", which leads straight
    /// into the level. False, with a logged error, when the level set has no such level or the game refuses to play it.
    /// </summary>
    public static bool Begin(Engine.Runtime pRuntime, string pLevelSetFile, int pLevel, int pDifficulty)
    {
        // Read the set again: the editor may have just saved it with levels an earlier read did not have.
        LevelDataMananger.LoadLevels(pLevelSetFile);
        var aLevel = PlayableLevel.Fetch("EditorTestPlay.Begin()", pLevelSetFile, pDifficulty, pLevel, "no test play");
        if (aLevel is null) return false;
        if (!PlayerData.PlrProfileManager.ExistsProfile(TestPlayProfile)) PlayerData.PlrProfileManager.AddPlrProfile(TestPlayProfile);
        PlayerData.PlrProfileManager.SetCurrentProfile(TestPlayProfile);
        PlayerData.PlrProfileManager.SavePlrProfiles();
        Write(pRuntime.Preferences, pLevelSetFile, pLevel, pDifficulty, aLevel);
        pRuntime.Scenes.Load(GameScenes.FirstScene);
        return true;
    }
}
