using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Norvex;

namespace Game.PlayerData;

/// <summary>
/// The long-lived achievements service. On every "UpdateAchievement" of the general bus (one test for a run of them
/// delivered one after another, see <see cref="AchvEventHandler"/>) it tests all 14 achievements
/// against the live statistics and the working copy of the profile's save, and grants, in id order, each one whose test
/// holds and that the profile has not earned yet: the trophy flag in the working copy, the current level's record (id
/// and name), a pop-up on the first interface canvas, the sound "sfx_achievement_appears" and the event
/// "UpdateAchievementCompletion" with the achievement's id text. Nothing is tested or granted while the preference
/// "EditorPlayFile" exists (a test play of the level editor).
/// <para>
/// Earned flags live only in the save, so a change of profile changes what is tested at once. Names and descriptions
/// are localisation terms, translated whenever they are shown or read (<see cref="GetPlrAchievements"/>) and again on
/// "LanguageChanged", so a change of language shows in the achievements list and the next pop-up.
/// </para>
/// </summary>
public sealed class PlrAchievementsManager : Singleton<PlrAchievementsManager>
{
    private const string ClassName = nameof(PlrAchievementsManager);

    public enum AchievementIDs
    {
        TheJourneyBegins = 0,
        BlastFinger = 1,
        LearningTheRopes = 2,
        SevenInOne = 3,
        WellBegun = 4,
        Scoricidal = 5,
        TenMarksTheSpot = 6,
        HalfWayMark = 7,
        MasterBlaster = 8,
        TheSecondComing = 9,
        Victory = 10,
        MrMatcher = 11,
        MasterMatcher = 12,
        GrandmasterMatcher = 13,
        AchievementCount = 14,
    }

    /// <summary>One achievement as the achievements list shows it.</summary>
    public sealed class PlayerAchievementsData
    {
        /// <summary>The description in the current language.</summary>
        public string mDescriptionText = string.Empty;

        public int mAchievementID;

        /// <summary>The id text sent with "UpdateAchievementCompletion".</summary>
        public string mAchievementIDStr = string.Empty;

        /// <summary>The name in the current language.</summary>
        public string mAchievementName = string.Empty;
    }

    public const string UpdateAchievementEvent = "UpdateAchievement";
    public const string CompletionEvent = "UpdateAchievementCompletion";

    public const int AchievementCount = (int)AchievementIDs.AchievementCount;

    // Thresholds of the achievement table.
    public const int BlastFingerBombs = 10;
    public const int MasterBlasterBombs = 500;
    public const int LearningTheRopesMatches = 10;
    public const int MrMatcherMatches = 500;
    public const int MasterMatcherMatches = 5000;
    public const int GrandmasterMatcherMatches = 25000;
    public const int SevenInOneRunes = 7;
    public const int WellBegunLevel = 5;
    public const int TenMarksTheSpotLevel = 9;
    public const int ScoricidalScore = 2000000;
    public const int VictoryGames = 1;
    public const int TheSecondComingGames = 2;

    // The pop-up's timing.
    public const float PopUpLife = 6.5f;
    public const float PopUpFadeInTime = 0.5f;
    public const float PushOutTime = 0.1f;
    public const float SoundDelay = 0.1f;

    /// <summary>The id texts by id: the enum's names.</summary>
    public static readonly IReadOnlyList<string> DefaultIdTexts =
    [
        nameof(AchievementIDs.TheJourneyBegins), nameof(AchievementIDs.BlastFinger), nameof(AchievementIDs.LearningTheRopes),
        nameof(AchievementIDs.SevenInOne), nameof(AchievementIDs.WellBegun), nameof(AchievementIDs.Scoricidal),
        nameof(AchievementIDs.TenMarksTheSpot), nameof(AchievementIDs.HalfWayMark), nameof(AchievementIDs.MasterBlaster),
        nameof(AchievementIDs.TheSecondComing), nameof(AchievementIDs.Victory), nameof(AchievementIDs.MrMatcher),
        nameof(AchievementIDs.MasterMatcher), nameof(AchievementIDs.GrandmasterMatcher),
    ];

    /// <summary>The localisation term of an achievement's name: "ACH_" and its id text.</summary>
    public static string NameTerm(string pIdText) => "ACH_" + pIdText;

    /// <summary>The localisation term of an achievement's description: the name's term and "_Desc".</summary>
    public static string DescriptionTerm(string pIdText) => NameTerm(pIdText) + "_Desc";

    // ---------------------------------------------------------------- set in the scene (filled with the game's own when left empty)

    /// <summary>The id texts by id.</summary>
    public string[] mAchievementIDs = [];

    /// <summary>The localisation terms of the names by id.</summary>
    public string[] mAchievementNames = [];

    /// <summary>The localisation terms of the descriptions by id.</summary>
    public string[] mAchievementDescs = [];

    /// <summary>The pop-up pictures by id; left empty, they come from the achievement art when first shown.</summary>
    public Sprite?[] mAchieveImg = [];

    /// <summary>The pop-up's template; the game's own when left null.</summary>
    public Prefab? InGameAchievementDisplayTemplate;

    // ---------------------------------------------------------------- state

    internal readonly List<PlayerAchievementsData> mPlrAchievements = new();
    internal int mTotalAchievementCount;

    /// <summary>The canvas the last pop-up was placed on.</summary>
    internal Canvas? mCanvas;

    /// <summary>The pop-up being shown, or null.</summary>
    internal PanelInGameAchievement? mPanelAchvDisplay;

    /// <summary>Seconds the pop-up is still remembered.</summary>
    internal float mAchvDisplayTimer;

    private GameEventHandler? mHandler;
    private GameEventHandler? mLanguageHandler;

    /// <summary>The general bus the handlers were registered on.</summary>
    private EventBus? mBus;

    /// <summary>The call number of the last test the handler ran to its end for its bus (see <see cref="AchvEventHandler"/>); 0 for none.</summary>
    private long mTestedAt;

    /// <summary>The live manager, or null.</summary>
    public static PlrAchievementsManager? _mInstance => Instance;

    // ---------------------------------------------------------------- static interface

    /// <summary>The achievements list, its texts in the current language; empty without a manager.</summary>
    public static List<PlayerAchievementsData> GetPlrAchievements() => Instance?._GetPlayerAchievements() ?? [];

    /// <summary>Grants an achievement at once (the second value is not used).</summary>
    public static void UpdateAchievement(AchievementIDs pAchID, float aAchvData)
    {
        var aManager = Instance;
        if (aManager is null || aManager.IsTestPlay()) return;
        aManager._UpdateAchievement(pAchID, aAchvData);
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnStarted()
    {
        mTotalAchievementCount = AchievementCount;
        FillDefaults();
        AddEventHandlers();
        InitAchievements();
    }

    protected override void OnInstanceDestroyed() => RemoveEventHandlers();

    protected override void Step()
    {
        if (mAchvDisplayTimer <= 0f) return;
        mAchvDisplayTimer -= Time.DeltaTime;
        if (!FrameTimers.RunOut(mAchvDisplayTimer)) return;
        mAchvDisplayTimer = 0f;
        mPanelAchvDisplay = null;
    }

    public void AddEventHandlers()
    {
        if (mHandler is not null) return;
        mHandler = AchvEventHandler;
        mLanguageHandler = LanguageEventHandler;
        mBus = GameEventManagerNx._mInstance?.Bus;
        mTestedAt = 0;
        GameEventManagerNx.AddHandler(UpdateAchievementEvent, mHandler);
        GameEventManagerNx.AddHandler(LocalizationHelper.LanguageChangedEvent, mLanguageHandler);
    }

    public void RemoveEventHandlers()
    {
        if (mHandler is null) return;
        GameEventManagerNx.RemoveHandler(UpdateAchievementEvent, mHandler);
        GameEventManagerNx.RemoveHandler(LocalizationHelper.LanguageChangedEvent, mLanguageHandler);
        mHandler = null;
        mLanguageHandler = null;
        mBus = null;
        mTestedAt = 0;
    }

    /// <summary>
    /// Runs the test for the requests it hears (the payload is not read), one test for a run of them: a request
    /// delivered right after this handler's own call for the one before it, with that test run to its end and no other
    /// handler called between them, finds what that test left (every achievement due granted; a grant changes only the
    /// earned flags, the level's record and the pop-up) and is not tested again. A cleared rune's request and a match's
    /// come in such runs, dozens in the frame that resolves a cascade.
    /// </summary>
    public void AchvEventHandler(GameEventNx pEvent)
    {
        // Numbered only when the bus it was registered on is calling it for a request.
        var aCall = mBus is { } aBus && mHandler is not null && ReferenceEquals(aBus.Calling, mHandler) ? aBus.CallNumber : 0;
        if (aCall != 0 && aCall == mTestedAt + 1 && !TestsEveryRequest)
        {
            mTestedAt = aCall;
            return;
        }
        mTestedAt = 0;
        _UpdateAchievement();
        mTestedAt = aCall;
    }

    /// <summary>Whether every request is tested, as before runs of them shared one test (tests and benchmarks set it to compare the two).</summary>
    public bool TestsEveryRequest;

    /// <summary>How many times the test of all achievements has begun.</summary>
    public long TestsRun { get; private set; }

    private void LanguageEventHandler(GameEventNx pEvent) => TranslateList();

    /// <summary>Gives every table the scene left empty the game's own: id texts, terms and the pop-up template.</summary>
    private void FillDefaults()
    {
        if (mAchievementIDs is not { Length: > 0 }) mAchievementIDs = [.. DefaultIdTexts];
        if (mAchievementNames is not { Length: > 0 }) mAchievementNames = [.. mAchievementIDs.Select(NameTerm)];
        if (mAchievementDescs is not { Length: > 0 }) mAchievementDescs = [.. mAchievementIDs.Select(DescriptionTerm)];
        mAchieveImg ??= [];
        InGameAchievementDisplayTemplate ??= AchievementPopUp.Template;
    }

    /// <summary>Builds the list: one record per id the id texts cover, up to 14.</summary>
    public void InitAchievements()
    {
        mPlrAchievements.Clear();
        for (var aId = 0; aId < AchievementCount && aId < mAchievementIDs.Length; aId++)
        {
            mPlrAchievements.Add(new PlayerAchievementsData { mAchievementID = aId, mAchievementIDStr = mAchievementIDs[aId] ?? string.Empty });
        }
        TranslateList();
    }

    public List<PlayerAchievementsData> _GetPlayerAchievements()
    {
        TranslateList();
        return mPlrAchievements;
    }

    /// <summary>Writes the names and descriptions of the list in the current language.</summary>
    private void TranslateList()
    {
        foreach (var aRecord in mPlrAchievements)
        {
            aRecord.mAchievementName = TranslatedName(aRecord.mAchievementID);
            aRecord.mDescriptionText = GenMiscHelpers.GetTranslatedText(Term(mAchievementDescs, aRecord.mAchievementID));
        }
    }

    // ---------------------------------------------------------------- the test

    /// <summary>Tests all 14 achievements and grants, in id order, those due that the profile has not earned.</summary>
    public void _UpdateAchievement()
    {
        TestsRun++;
        if (IsTestPlay()) return;
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is null) return;
        var aPlayer = PlayerOf(aStats);
        for (var aId = 0; aId < AchievementCount; aId++)
        {
            if (!aPlayer.mTrophies[aId] && IsDue((AchievementIDs)aId, aStats, aPlayer)) _UpdateAchievement((AchievementIDs)aId, 0f);
        }
    }

    /// <summary>Whether the test of the achievement table holds.</summary>
    internal static bool IsDue(AchievementIDs pId, PlayStatsNx pLive, PlayerStatsToSave pPlayer)
    {
        var aMatches = (long)pPlayer.mCountSwipeMatches + pPlayer.mCountAutoMatches;
        return pId switch
        {
            AchievementIDs.TheJourneyBegins => pLive.mLevelWon,
            AchievementIDs.BlastFinger => pPlayer.mCountBombBlasted >= BlastFingerBombs,
            AchievementIDs.LearningTheRopes => aMatches >= LearningTheRopesMatches,
            AchievementIDs.SevenInOne => pPlayer.mCountMaxRunesInaSingleMatch >= SevenInOneRunes,
            AchievementIDs.WellBegun => pPlayer.mCountLevelsCompleted >= WellBegunLevel,
            AchievementIDs.Scoricidal => pLive.mScore >= ScoricidalScore,
            AchievementIDs.TenMarksTheSpot => pPlayer.mCountLevelsCompleted >= TenMarksTheSpotLevel,
            AchievementIDs.HalfWayMark => HalfWayReached(pPlayer.mCountLevelsCompleted),
            AchievementIDs.MasterBlaster => pPlayer.mCountBombBlasted >= MasterBlasterBombs,
            AchievementIDs.TheSecondComing => pPlayer.mCountGameCompleted >= TheSecondComingGames,
            AchievementIDs.Victory => pPlayer.mCountGameCompleted >= VictoryGames,
            AchievementIDs.MrMatcher => aMatches >= MrMatcherMatches,
            AchievementIDs.MasterMatcher => aMatches >= MasterMatcherMatches,
            AchievementIDs.GrandmasterMatcher => aMatches >= GrandmasterMatcherMatches,
            _ => false,
        };
    }

    /// <summary>
    /// Half the current set's levels (integer division), but at least 1: the highest level won starts at 0, so a set of
    /// one level (or a set not loaded) would otherwise grant it before anything is won.
    /// </summary>
    private static bool HalfWayReached(int pHighestLevelWon)
    {
        var aLevels = LevelDataMananger.GetLevelSetNumLevels(GameManagerNx.GetLevelFilePath());
        if (aLevels <= 0) return false;
        return pHighestLevelWon >= Math.Max(1, aLevels / 2);
    }

    // ---------------------------------------------------------------- the grant

    /// <summary>Grants one achievement (the second value is not used).</summary>
    public void _UpdateAchievement(AchievementIDs pAchID, float aAchvData)
    {
        var aId = (int)pAchID;
        if (aId is < 0 or >= AchievementCount)
        {
            GenLog.LogError($"{ClassName}._UpdateAchievement(): {aId} is not an achievement id; nothing is granted.");
            return;
        }
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is null)
        {
            GenLog.LogError($"{ClassName}._UpdateAchievement(): there is no current game; {IdText(aId)} is not granted.");
            return;
        }
        var aPlayer = PlayerOf(aStats);
        aPlayer.mTrophies[aId] = true;
        var aName = TranslatedName(aId);
        var aLevel = GameManagerNx.GetCurrentLevel();
        if (aLevel >= 0)
        {
            var aLevels = aPlayer.mLevelStats;
            while (aLevels.Count < aLevel + 1) aLevels.Add(new PlayerStatsPerLevel(0));
            aLevels[aLevel] ??= new PlayerStatsPerLevel(0);
            aLevels[aLevel].mAchievementID = aId;
            aLevels[aLevel].mAchievementStr = aName;
        }
        else
        {
            GenLog.Log($"{ClassName}._UpdateAchievement(): {IdText(aId)} was earned with no current level; no level record notes it.");
        }
        SpawnAchievementPanel(pAchID);
        GameEventManagerNx.EnqueueEvent(CompletionEvent, IdText(aId));
    }

    /// <summary>The lifetime statistics of the working copy, with the trophy list holding at least 14 flags.</summary>
    private static PlayerStatsToSave PlayerOf(PlayStatsNx pStats)
    {
        var aPlayer = pStats.mPlrSaveData.mPlayerStats;
        aPlayer.mTrophies ??= new List<bool>(AchievementCount);
        aPlayer.mLevelStats ??= new List<PlayerStatsPerLevel>();
        while (aPlayer.mTrophies.Count < AchievementCount) aPlayer.mTrophies.Add(false);
        return aPlayer;
    }

    private bool IsTestPlay() => Runtime.Preferences.HasKey(GameManagerNx.EditorPlayFilePref);

    // ---------------------------------------------------------------- the pop-up

    /// <summary>Shows the pop-up of an achievement, pushing out the one shown before, and plays its sound.</summary>
    public void SpawnAchievementPanel(AchievementIDs pAchievementID)
    {
        var aId = (int)pAchievementID;
        // A pop-up of a scene that has been left went with its canvas.
        if (mPanelAchvDisplay is { Alive: true } aOlder)
        {
            try
            {
                aOlder.Fade(false, PushOutTime, 0f, 0f);
            }
            catch (Exception aEx)
            {
                GenLog.LogDebug($"{ClassName}.SpawnAchievementPanel(): the earlier pop-up could not be pushed out ({aEx.Message}).");
            }
        }
        mPanelAchvDisplay = null;
        mCanvas = FindCanvas();
        AudioManager.PlaySfx(SoundIds.AchievementAppears, -1, SoundDelay);
        if (mCanvas is null)
        {
            GenLog.LogWarning($"{ClassName}.SpawnAchievementPanel(): no interface canvas is loaded; the pop-up of {IdText(aId)} is not shown.");
            return;
        }
        // Through the pool, which hands out the copy made ahead when there is one (as if made now) and builds one otherwise.
        var aObject = Runtime.Pool.Spawn(PopUpTemplate, Vector3.Zero, mCanvas.Object);
        var aPanel = aObject.GetComponent<PanelInGameAchievement>();
        if (aPanel is null)
        {
            GenLog.LogError($"{ClassName}.SpawnAchievementPanel(): the pop-up template has no {nameof(PanelInGameAchievement)}; nothing is shown.");
            SceneObject.Destroy(aObject);
            return;
        }
        mPanelAchvDisplay = aPanel;
        aPanel.Setup(Picture(aId), TranslatedName(aId), true);
        mAchvDisplayTimer = PopUpLife;
        aPanel.Fade(true, PopUpFadeInTime, 0f, PopUpLife);
    }

    private Prefab PopUpTemplate => InGameAchievementDisplayTemplate ?? AchievementPopUp.Template;

    /// <summary>Whether <see cref="MakePopUpAhead"/> makes the pop-up (tests turn it off to compare with one made when it shows).</summary>
    public bool MakesPopUpAhead = true;

    /// <summary>
    /// Makes a pop-up ahead in the pool, waiting there until an achievement shows it (it joins the scene then, as if
    /// made by that showing); false once <see cref="PopUpsAhead"/> wait. The level host calls it while it waits to make a board, so that
    /// the frame an achievement is granted in does not build the pop-up.
    /// </summary>
    public bool MakePopUpAhead() => MakesPopUpAhead && Runtime.Pool.Prepare(PopUpTemplate, PopUpsAhead, 1) > 0;

    /// <summary>Pop-ups made ahead, one a frame: an achievement granted while another's pop-up is still out shows a second.</summary>
    public const int PopUpsAhead = 2;

    /// <summary>The first interface canvas of the loaded scenes, or null.</summary>
    public Canvas? FindCanvas() => Canvas.FindFirst(Runtime);

    private Sprite? Picture(int pId)
    {
        if (pId < mAchieveImg.Length && mAchieveImg[pId] is { } aSprite) return aSprite;
        return AchievementArt.Picture(IdText(pId));
    }

    // ---------------------------------------------------------------- texts

    private string IdText(int pId) => pId < mAchievementIDs.Length && mAchievementIDs[pId] is { } aText ? aText : DefaultIdTexts[pId];

    private string TranslatedName(int pId) => GenMiscHelpers.GetTranslatedText(Term(mAchievementNames, pId));

    private static string Term(string[] pTerms, int pId) => pId >= 0 && pId < pTerms.Length ? pTerms[pId] ?? string.Empty : string.Empty;
}
