using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Minigames;
using Game.PlayerData;
using Norvex;

namespace Game.Presentation;

/// <summary>
/// The long-lived tutorial service on the kept object "TutorialManager": the first-play help, the balloons about what
/// a player meets for the first time, the board-game help and the hidden-object tutorials.
/// <para>
/// Every flag lives in the save copy of the live statistics (<see cref="mPlayStats"/>), read afresh at each use since
/// a load or a change of profile replaces that record; each balloon's closing hands the whole record back and saves.
/// </para>
/// </summary>
public sealed partial class TutorialScript : Singleton<TutorialScript>
{
    /// <summary>The kept object the service lives on; the help pages find the service by it.</summary>
    public const string ObjectName = "TutorialManager";

    private const string ClassName = nameof(TutorialScript);

    /// <summary>Side of its subject a balloon is placed on.</summary>
    public enum PositionMode { Right = 0, Left = 1, Top = 2, Bottom = 3 }

    /// <summary>The pointer's shape.</summary>
    public enum IndicatorType { Circle = 0, LeftArrow = 1, UpArrow = 2, RightArrow = 3, DownArrow = 4 }

    /// <summary>Which tutorial mode the current scene runs.</summary>
    public enum TutorialType { Match3 = 0, MiniGames = 1, HOG = 2 }

    // Names the scene hook looks up.
    public const string TutorialElementsName = "TutorialUIElements";
    public const string MakeMatchPanelsName = "MakeMatchPanels";
    public const string IndicatorName = "Indicator";
    public const string TutorialPanelsName = "TutorialPanels";
    public const string PowTutPanelsName = "PowTutPanels";
    public const string WinningCondPanelName = "WinningCondHelpPanel";
    public const string TridentPowerName = "SpritePowerTridentBase";
    public const string ShufflePowerName = "SpritePowerShuffleBase";
    public const string HOGBannerName = "SceneObjBanner";
    public const string GameSceneName = "Game";
    public const string MiniGamesSceneName = "MiniGames";
    public const string HiddenObjectSceneMark = "HiddenObject";

    /// <summary>How long a balloon stays, in seconds.</summary>
    public const float DelayTime = 6f;

    /// <summary>Seconds from the first match-3 play to the first check; then every <see cref="CheckInterval"/>.</summary>
    public const float FirstCheckTime = 8f;
    public const float CheckInterval = 3f;

    /// <summary>The check timer while a balloon shows: the first check after a close comes this long later.</summary>
    public const float CheckHoldWhileShowing = 4f;

    /// <summary>Events kept for later processing, at most; the oldest goes first when a new one arrives.</summary>
    public const int EventQueueCapacity = 8;

    /// <summary>The one instance.</summary>
    public static TutorialScript? _mInstance;

    static TutorialScript() => StaticState.Register(static () => _mInstance = null);

    // ---------------------------------------------------------------- fields

    public Sprite? CircleIndicator;
    public Sprite? LeftArrow;
    public Sprite? UpArrow;
    public Sprite? RightArrow;
    public Sprite? DownArrow;

    public SceneObject? mInGameHelpPanel;
    public SceneObject? mIndicatorGobj;
    public SceneObject? mTutPanel;
    public SceneObject? mPowTutPanel;
    public SceneObject? mTridentPower;
    public SceneObject? mShufflePower;
    public SceneObject? mHelpMatch3;
    public SceneObject? mHelpWinningCondPanel;
    public MiniGameHelp? mHelpMiniGame;
    public SceneObject? mHOGObject;
    public SceneObject? GameObjGlow;
    public SpriteRenderer? mSpriteRendererIndicator;
    public SpriteRenderer? mGlowSpriteRendererIndicator;
    public bool mShowingIndicator;
    public float mShowingIndicatorTimer;
    public float mFadeInIndicatorTimer;
    public float mAngle;
    public PlayStatsNx? mPlayStats;
    public float mCheckTimer = FirstCheckTime;
    public bool mTutPanelShowing;
    public float mDelayTimer = DelayTime;
    public float mDelayTime = DelayTime;
    public Vector3 mLocalScale;
    public Canvas? mCanvas;
    public bool mTutorialRunning;
    public readonly Dictionary<TutorialType, bool> mTutorialScenes = new();

    /// <summary>One kept event: its name and only the payload a rule reads (the two objects of "ShowHOGTutorials").</summary>
    public readonly struct QueuedEvent
    {
        public readonly string mEventType;
        public readonly SceneObject? mFirst;
        public readonly SceneObject? mSecond;

        public QueuedEvent(string pEventType, SceneObject? pFirst, SceneObject? pSecond)
        {
            mEventType = pEventType;
            mFirst = pFirst;
            mSecond = pSecond;
        }
    }

    /// <summary>The queue of kept events, a ring of <see cref="EventQueueCapacity"/> records.</summary>
    private readonly QueuedEvent[] mEventsToProcess = new QueuedEvent[EventQueueCapacity];
    private int mQueueHead;
    private int mQueueCount;

    /// <summary>Events kept and waiting.</summary>
    public int QueuedCount => mQueueCount;

    /// <summary>The kept event at <paramref name="pIndex"/>, 0 the oldest.</summary>
    public QueuedEvent QueuedAt(int pIndex) => mEventsToProcess[(mQueueHead + pIndex) % EventQueueCapacity];

    /// <summary>The glow's alpha, whichever kind of picture the glow is.</summary>
    private IAlphaTweenTarget? mGlowAlpha;

    private GameEventHandler? mHandler;
    private Action<string, string>? mSceneHook;
    private readonly SquareInfo[] mSwap = new SquareInfo[2];

    // ---------------------------------------------------------------- lifetime

    protected override void OnInstanceCreated()
    {
        _mInstance = this;
        mTutorialScenes[TutorialType.Match3] = false;
        mTutorialScenes[TutorialType.MiniGames] = false;
        mTutorialScenes[TutorialType.HOG] = false;
        mLocalScale = Vector3.Zero;
        mTutorialRunning = false;
        mHandler = EnqueueEvent;
        LevelHostServices.TutorialLists = AddRemoveHandlers;
        LevelHostServices.TutorialToggleHelp = ToggleHelp;
    }

    protected override void OnStarted()
    {
        mSceneHook ??= SceneChangeHandler;
        Runtime.Scenes.ActiveSceneChanged += mSceneHook;
        AddEventHandlers();
    }

    protected override void OnInstanceDestroyed()
    {
        if (mSceneHook is not null) Runtime.Scenes.ActiveSceneChanged -= mSceneHook;
        RemoveEventHandler();
        if (LevelHostServices.TutorialLists == (LevelHostServices.EventLists)AddRemoveHandlers) LevelHostServices.TutorialLists = null;
        if (LevelHostServices.TutorialToggleHelp == (Action<bool>)ToggleHelp) LevelHostServices.TutorialToggleHelp = null;
        if (ReferenceEquals(_mInstance, this)) _mInstance = null;
    }

    /// <summary>The two general-bus handlers, for the whole run.</summary>
    public void AddEventHandlers()
    {
        GameEventManagerNx.AddHandler("ShowHOGTutorials", mHandler);
        GameEventManagerNx.AddHandler("PlayStartsForMiniGame", mHandler);
    }

    /// <summary>Removes the two general-bus handlers.</summary>
    public void RemoveEventHandler()
    {
        GameEventManagerNx.RemoveHandler("ShowHOGTutorials", mHandler);
        GameEventManagerNx.RemoveHandler("PlayStartsForMiniGame", mHandler);
    }

    // ---------------------------------------------------------------- static interface

    /// <summary>
    /// Adds or removes the service's intake for each name, on the match-3 bus ("Match3EventHandler") or the general bus
    /// ("GameEventManagerNx"); a missing list or bus name does nothing.
    /// </summary>
    public static void AddRemoveHandlers(bool pAdd, string pHandlerType, List<string> aEvents)
    {
        if (_mInstance is not { } aService) return;
        BusLists.AddRemove(ClassName, pAdd, pHandlerType, aEvents, aService.mHandler ??= aService.EnqueueEvent);
    }

    /// <summary>Match-3 checks on or off (the level host: on when play starts, off at game over).</summary>
    public static void ToggleHelp(bool pShowHelp)
    {
        if (_mInstance is { } aService) aService.mTutorialRunning = pShowHelp;
    }

    /// <summary>A balloon shows.</summary>
    public static bool HelpIsShowing() => _mInstance?.mTutPanelShowing ?? false;

    /// <summary>Closes the showing balloon on the next frame (a balloon's close button, the skip-all toggles).</summary>
    public static void RemoveHelp()
    {
        if (_mInstance is null) return;
        _mInstance.mDelayTimer = 0f;
    }

    // ---------------------------------------------------------------- the save copy

    /// <summary>
    /// The live statistics' save copy, read at each use (the game manager's current statistics, else those the scene
    /// hook took); null before there is a game.
    /// </summary>
    private PlayerSaveDataNx? Save => (GameManagerNx.GetPlayStats() ?? mPlayStats)?.mPlrSaveData;

    /// <summary>Hands the whole working copy back to the save manager and writes it.</summary>
    private void SaveRecord()
    {
        if (Save is not { } aSave) return;
        SaveGameManager.SetSaveData(aSave);
        SaveGameManager.Save();
    }

    /// <summary>Reads a flag of a list; an index past its end reads as clear.</summary>
    private static bool FlagAt(List<bool> pList, int pIndex) => pIndex >= 0 && pIndex < pList.Count && pList[pIndex];

    /// <summary>Sets a flag of a list, lengthening the list with clear flags when the index lies past its end.</summary>
    private static void SetFlagAt(List<bool> pList, int pIndex)
    {
        if (pIndex < 0) return;
        while (pList.Count <= pIndex) pList.Add(false);
        pList[pIndex] = true;
    }

    // ---------------------------------------------------------------- scene hook

    /// <summary>Finds the new scene's tutorial objects and fixes the scene's tutorial mode.</summary>
    public void SceneChangeHandler(string pOldScene, string pNewScene)
    {
        mTutorialScenes[TutorialType.Match3] = false;
        mTutorialScenes[TutorialType.MiniGames] = false;
        mTutorialScenes[TutorialType.HOG] = false;
        StopAllRoutines();
        mPlayStats = GameManagerNx.GetPlayStats();
        EndShowingAtSceneChange();

        var aKnown = true;
        if (pNewScene == GameSceneName)
        {
            var aElements = FindElements();
            mHelpWinningCondPanel = SceneObject.FindByName(WinningCondPanelName);
            mInGameHelpPanel = aElements?.Find(MakeMatchPanelsName);
            mIndicatorGobj = aElements?.Find(IndicatorName);
            mTutPanel = aElements?.Find(TutorialPanelsName);
            mPowTutPanel = aElements?.Find(PowTutPanelsName);
            mHelpMatch3 = aElements?.Find(StartHelpPanel.PanelName);
            mHelpMiniGame = aElements?.Find(MiniGameHelp.PanelName)?.GetComponent<MiniGameHelp>();
            mTridentPower = FindPower(TridentPowerName, static () => Runtime.Current?.FindComponent<RunePowerTrident>(pIncludeInactive: true)?.Object);
            mShufflePower = FindPower(ShufflePowerName, static () => Runtime.Current?.FindComponent<RunePowerShuffle>(pIncludeInactive: true)?.Object);
            FindPointerParts();
            if (GameManagerNx.GetGameType() == GameTypes.MATCH3) mTutorialScenes[TutorialType.Match3] = true;
        }
        else if (pNewScene.Contains(HiddenObjectSceneMark, StringComparison.Ordinal))
        {
            var aElements = FindElements();
            mIndicatorGobj = aElements?.Find(IndicatorName);
            mTutPanel = aElements is { ChildCount: > 0 } ? aElements.GetChild(0) : null;
            mHOGObject = SceneObject.FindByName(HOGBannerName);
            FindPointerParts();
            mTutorialScenes[TutorialType.HOG] = true;
        }
        else if (pNewScene == MiniGamesSceneName)
        {
            var aElements = FindElements();
            mHelpWinningCondPanel = SceneObject.FindByName(WinningCondPanelName);
            mTutPanel = aElements is { ChildCount: > 1 } ? aElements.GetChild(1) : null;
            mHelpMatch3 = aElements is { ChildCount: > 0 } ? aElements.GetChild(0) : null;
            mHelpMiniGame = aElements?.Find(MiniGameHelp.PanelName)?.GetComponent<MiniGameHelp>();
        }
        else
        {
            aKnown = false;
        }
        if (aKnown && Save is { } aSave) aSave.mPlayerStats.mWinningHelpShownThisLevel = false;
    }

    /// <summary>
    /// A balloon that showed when the scene changed went with its scene, and its closing routine was stopped: it counts
    /// as closed (and saved), or no later balloon could show and a hidden-object tutorial would wait for it for good.
    /// </summary>
    private void EndShowingAtSceneChange()
    {
        mShowingIndicator = false;
        mShowingIndicatorTimer = 0f;
        if (!mTutPanelShowing) return;
        mTutPanelShowing = false;
        mDelayTimer = mDelayTime;
        SaveRecord();
    }

    /// <summary>
    /// The scene's interface canvas and its "TutorialUIElements": the first root canvas holding that child, else the
    /// first canvas found.
    /// </summary>
    private SceneObject? FindElements()
    {
        mCanvas = null;
        foreach (var aRoot in Runtime.Roots)
        {
            if (!aRoot.Alive || aRoot.IsKept) continue;
            if (aRoot.GetComponent<Canvas>() is { } aCanvas && aRoot.Find(TutorialElementsName) is { } aElements)
            {
                mCanvas = aCanvas;
                return aElements;
            }
        }
        mCanvas = Runtime.FindComponent<Canvas>();
        return mCanvas?.Object.Find(TutorialElementsName);
    }

    /// <summary>A power button by its name; a scene that names its buttons otherwise is searched by the button's component.</summary>
    private static SceneObject? FindPower(string pName, Func<SceneObject?> pByComponent) =>
        SceneObject.FindByName(pName) ?? pByComponent();

    private void FindPointerParts()
    {
        var aPointer = mIndicatorGobj;
        mSpriteRendererIndicator = aPointer?.GetComponent<SpriteRenderer>();
        GameObjGlow = aPointer is { ChildCount: > 0 } ? aPointer.GetChild(0) : null;
        mGlowSpriteRendererIndicator = GameObjGlow?.GetComponent<SpriteRenderer>();
        mGlowAlpha = GameObjGlow?.GetComponent<IAlphaTweenTarget>();
        if (aPointer is not null) LoadPointerShapes();
    }

    /// <summary>The pointer's five shapes from the tutorial sheet, once a scene with a pointer has it loaded.</summary>
    private void LoadPointerShapes()
    {
        CircleIndicator ??= Shape(TutorialArtNames.CircleIndicator);
        LeftArrow ??= Shape(TutorialArtNames.LeftArrow);
        UpArrow ??= Shape(TutorialArtNames.UpArrow);
        RightArrow ??= Shape(TutorialArtNames.RightArrow);
        DownArrow ??= Shape(TutorialArtNames.DownArrow);

        static Sprite? Shape(string pSet) => BoardArt.SheetFrame(TutorialArtNames.SheetPath, pSet);
    }

    // ---------------------------------------------------------------- intake and queue

    /// <summary>The handler of every event the service hears.</summary>
    public void EnqueueEvent(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "RuneAnimInFinished":
                if (Save is { mStartHelpFinished: false, mHelpIsSkipped: false } && mHelpMatch3.IsAlive())
                {
                    SpreadBuild.FinishAll(); // the pages, when the scene leaves them to the frames after its first
                    mHelpMatch3!.SetActive(true);
                }
                return;
            case "PlayStartsForMiniGame":
                if (mHelpMiniGame.IsAlive() && pEvent.mEventData is string aGame) mHelpMiniGame!.ShowHelp(aGame);
                return;
        }
        if (!HasLiveRule(pEvent.mEventType)) return;
        SceneObject? aFirst = null, aSecond = null;
        if (pEvent.mEventData is object?[] { Length: >= 2 } aObjects)
        {
            aFirst = aObjects[0] as SceneObject;
            aSecond = aObjects[1] as SceneObject;
        }
        Keep(new QueuedEvent(pEvent.mEventType, aFirst, aSecond));
    }

    /// <summary>True for a name a rule handles whose flag is not yet set; anything else would be removed without effect.</summary>
    private bool HasLiveRule(string pName)
    {
        var aSave = Save;
        return pName switch
        {
            "MatchMadeOnSwipe" => aSave is null || !aSave.mFirstMatchMade,
            "MatchFailedOnSwap" => aSave is null || !aSave.mMatchFailHelpCheck,
            "TridentFilled" => aSave is null || !aSave.mTridentHelpCheck,
            "ShuffleFilled" => aSave is null || !aSave.mShuffleHelpCheck,
            "ShowHOGTutorials" => aSave is null || !AllSet(aSave.mHOGHelpCheck),
            _ => false,
        };
    }

    private static bool AllSet(bool[] pFlags)
    {
        foreach (var aFlag in pFlags) if (!aFlag) return false;
        return true;
    }

    private void Keep(in QueuedEvent pEvent)
    {
        if (mQueueCount == EventQueueCapacity)
        {
            mEventsToProcess[mQueueHead] = default;
            mQueueHead = (mQueueHead + 1) % EventQueueCapacity;
            mQueueCount--;
        }
        mEventsToProcess[(mQueueHead + mQueueCount) % EventQueueCapacity] = pEvent;
        mQueueCount++;
    }

    /// <summary>Handles the oldest kept event (unless all help is skipped) and removes it.</summary>
    public void ProcessEvents()
    {
        if (mQueueCount == 0) return;
        var aEvent = mEventsToProcess[mQueueHead];
        mEventsToProcess[mQueueHead] = default;
        mQueueHead = (mQueueHead + 1) % EventQueueCapacity;
        mQueueCount--;
        if (Save is { mHelpIsSkipped: false }) TutorialEventHandler(aEvent);
    }

    // ---------------------------------------------------------------- frame

    protected override void Step()
    {
        if (mTutorialScenes[TutorialType.Match3]) Match3HelpUpdate();
        else if (mTutorialScenes[TutorialType.HOG]) HOGHelpUpdate();
    }

    /// <summary>The match-3 frame step: the check clock, the pointer's pulse and the showing balloon's life.</summary>
    public void Match3HelpUpdate()
    {
        var aDelta = Time.DeltaTime;
        if (mTutorialRunning)
        {
            mCheckTimer -= aDelta;
            if (mCheckTimer <= 0f && Save is { mHelpIsSkipped: false } && BoardManager._mInstance is not null
                && RuneSwapAndMatch.GetTimeSinceLastSwapMatch() >= 1f)
            {
                mCheckTimer = CheckInterval;
                if (!mTutPanelShowing && !ShowRuneHelp() && !ShowWinningHelp() && !ShowTileTuts()) ProcessEvents();
            }
        }
        AnimateIndicator();
        if (!mTutPanelShowing) return;
        mCheckTimer = CheckHoldWhileShowing;
        mDelayTimer -= aDelta;
        var aClose = GameManagerNx.GetGameState() != GameManagerNx.GameState.GamePlay
            || (mDelayTimer <= 0f && mDelayTimer < mDelayTime - 1f);
        if (aClose) CloseBalloons();
    }

    /// <summary>The hidden-object frame step: one kept event while no balloon shows.</summary>
    public void HOGHelpUpdate()
    {
        if (!mTutPanelShowing) ProcessEvents();
    }

    /// <summary>Hides the pointer, fades every balloon out, saves the whole record.</summary>
    private void CloseBalloons()
    {
        HideGameplayIndicator(0.1f);
        BalloonFade(mTutPanel, false, 0.1f, 0f);
        BalloonFade(mPowTutPanel, false, 0.1f, 0f);
        BalloonFade(mInGameHelpPanel, false, 0.1f, 0f);
        BalloonFade(mHelpWinningCondPanel, false, 0.1f, 0f);
        mTutPanelShowing = false;
        SaveRecord();
        mDelayTimer = mDelayTime;
    }

    // ---------------------------------------------------------------- balloons

    /// <summary>Gives a balloon its two terms (a balloon object without the balloon component shows no text).</summary>
    private static void BalloonSetup(SceneObject pBalloon, string pTitle, string pDescription)
    {
        SpreadBuild.FinishAll(); // the balloons' parts, when the scene leaves them to the frames after its first
        pBalloon.GetComponent<TutorialInGamePanel>()?.Setup(pTitle, pDescription);
        GenLog.Log($"{ClassName}: balloon \"{pTitle}\" on {pBalloon.Name}");
    }

    /// <summary>
    /// Fades a balloon in or out through its component; an object without the component is simply shown or hidden. A
    /// missing or destroyed balloon is ignored.
    /// </summary>
    private static void BalloonFade(SceneObject? pBalloon, bool pFadeIn, float pTimer, float pDelay)
    {
        if (!pBalloon.IsAlive()) return;
        if (pFadeIn) SpreadBuild.FinishAll(); // a balloon's parts before it shows
        if (pBalloon!.GetComponent<TutorialInGamePanel>() is { } aPanel)
        {
            aPanel.Fade(pFadeIn, pTimer, pDelay);
            return;
        }
        if (pFadeIn) pBalloon.SetActive(true);
        else if (pBalloon.ActiveSelf) pBalloon.SetActive(false);
    }

    /// <summary>A balloon now shows for <see cref="mDelayTime"/>.</summary>
    private void BeginShowing()
    {
        mTutPanelShowing = true;
        mDelayTimer = mDelayTime;
    }

    /// <summary>Handles one kept event by its rule.</summary>
    private void TutorialEventHandler(in QueuedEvent pEvent)
    {
        if (Save is not { } aSave) return;
        switch (pEvent.mEventType)
        {
            case "MatchMadeOnSwipe":
                if (aSave.mFirstMatchMade || !mInGameHelpPanel.IsAlive()) return;
                BalloonFade(mInGameHelpPanel, false, 0.1f, 0f);
                aSave.mFirstMatchMade = true;
                SaveRecord();
                return;
            case "MatchFailedOnSwap":
                if (!mInGameHelpPanel.IsAlive() || aSave.mMatchFailHelpCheck || aSave.mHelpIsSkipped) return;
                BalloonSetup(mInGameHelpPanel!, "TUT_InvalidMove", "TUT_InvalidMoveInfo");
                BalloonFade(mInGameHelpPanel, true, 0.3f, 0f);
                BeginShowing();
                aSave.mMatchFailHelpCheck = true;
                return;
            case "TridentFilled":
                if (!mTridentPower.IsAlive()) mTridentPower = FindPower(TridentPowerName, static () => Runtime.Current?.FindComponent<RunePowerTrident>(pIncludeInactive: true)?.Object);
                if (ShowPowerBalloon(mTridentPower, aSave.mTridentHelpCheck, "TUT_Trident", "TUT_TridentInfo")) aSave.mTridentHelpCheck = true;
                return;
            case "ShuffleFilled":
                if (!mShufflePower.IsAlive()) mShufflePower = FindPower(ShufflePowerName, static () => Runtime.Current?.FindComponent<RunePowerShuffle>(pIncludeInactive: true)?.Object);
                if (ShowPowerBalloon(mShufflePower, aSave.mShuffleHelpCheck, "TUT_Shuffle", "TUT_ShuffleInfo")) aSave.mShuffleHelpCheck = true;
                return;
            case "ShowHOGTutorials":
                if (aSave.mHelpIsSkipped) return;
                StartRoutine(HOGObjectTutorial(pEvent.mFirst, pEvent.mSecond));
                return;
        }
    }

    /// <summary>The power balloon to the left of its button with the circle pointer on it; false when it cannot show.</summary>
    private bool ShowPowerBalloon(SceneObject? pPower, bool pShown, string pTitle, string pDescription)
    {
        if (!pPower.IsAlive() || !mPowTutPanel.IsAlive() || pShown || Save is not { mHelpIsSkipped: false } aSave || aSave.mCurLevel <= 0) return false;
        var aAt = pPower!.Position;
        SetUIObjectPosition(aAt, mPowTutPanel!, PositionMode.Left, null);
        BalloonSetup(mPowTutPanel!, pTitle, pDescription);
        BalloonFade(mPowTutPanel, true, 0.3f, 0.5f);
        SetupIndicatorObject(aAt, 0.3f, IndicatorType.Circle, 0.5f);
        BeginShowing();
        return true;
    }
}
