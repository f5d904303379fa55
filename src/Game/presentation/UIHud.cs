using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;

namespace Game.Presentation;

/// <summary>
/// The heads-up display of the "Game" scene: a bar at the left of the board that slides in when a level is set up
/// and out when it is over. It shows the level's limit (moves left, time left or a timeless caption), the counted-up
/// score, the star bar, the level number (1-based), up to four goal counters of a match-3 level, the menu button that
/// pauses the game and opens the pause menu (<see cref="UIInGameMenu"/>), and a skip button for mini-game levels.
/// <para>
/// The HUD decides nothing about play: while the level host lets it update (<see cref="ToggleUpdating"/>) it reads the
/// live statistics once a frame and redraws from them; a number text is rebuilt only when the value it shows changes.
/// The level host drives it through <see cref="Init"/>, <see cref="ToggleUpdating"/> and <see cref="FadeOut"/>
/// (connected to <see cref="LevelHostServices"/>). When the application loses the input focus during play the game
/// pauses and the pause menu opens, once.
/// </para>
/// <para>
/// The star bar follows the goal's progress (<see cref="UpdateStarProgressBar"/>: one star when the goal is met, with
/// a pop of each star reached), or the stars of the live statistics once those give more
/// (<see cref="StarFillForStars"/>); the stars are 0 until a level is decided.
/// </para>
/// </summary>
public sealed class UIHud : Singleton<UIHud>
{
    private const string ClassName = nameof(UIHud);

    /// <summary>The scene elements, by their index in <see cref="UIObjs"/>; the button ids of <see cref="OnButtonPress"/> are the same numbers.</summary>
    public enum UIObjIDs
    {
        TextMovesLeft = 0,
        TextMovesLeftNo = 1,
        TextGoldLeftNo = 2,
        TextIronLeftNo = 3,
        TextWoodLeftNo = 4,
        TextStoneLeftNo = 5,
        TextScoreNo = 6,
        ImageScoreBG = 7,
        ButtonMenu = 8,
        ButtonStopPlaying = 9,
        ButtonOptions = 10,
        ButtonResume = 11,
        PanelInGameMenu = 12,
        PanelWoodIronRequirements = 13,
        PanelOptions = 14,
        ImgResource1 = 15,
        ImgResource2 = 16,
        ImgResource3 = 17,
        ImgResource4 = 18,
        PanelRes1 = 19,
        PanelRes2 = 20,
        PanelRes3 = 21,
        PanelRes4 = 22,
        ImgStar1 = 23,
        ImgStar2 = 24,
        ImgStar3 = 25,
        ImgTick1 = 26,
        ImgTick2 = 27,
        ImgTick3 = 28,
        ImgTick4 = 29,
        Res1Particle = 30,
        Res2Particle = 31,
        Res3Particle = 32,
        ButtonSkip = 33,
        TextLevelNo = 34,
        Count = 35,
    }

    /// <summary>The HUD's update switches.</summary>
    public struct InternalState
    {
        /// <summary>Cleared at creation; nothing reads it.</summary>
        public bool mNotMatch3Game;

        /// <summary>The limit text and the score update each frame.</summary>
        public bool mUpdateScore;

        /// <summary>The goal counters and the star bar update each frame.</summary>
        public bool mUpdateProgressBar;
    }

    /// <summary>The goal slots (number text 2 to 5, icon +13, panel +17, tick +24).</summary>
    public const int GoalSlots = 4;

    /// <summary>Keys of <see cref="mRuneIdToUI"/> for the clear-all-tiles goal and the star-essence goal.</summary>
    public const int TilesKey = 0, StarEssenceKey = 1;

    public const float SlideTime = 0.5f;

    /// <summary>The star bar's fill at one, two and three stars.</summary>
    public const float FillOneStar = 0.58f, FillTwoStars = 0.80f, FillThreeStars = 0.95f;

    public const string EventStartRemoveBoard = "StartRemoveBoard";
    public const string EventFireworksSpawned = "GameEndFireworksSpawned";
    public const string EventStarEssenceGained = "StarEssenceGained";
    private static readonly string[] sHeardEvents = [EventStartRemoveBoard, EventFireworksSpawned, EventStarEssenceGained];

    public const string TermMovesLeft = "UI_MOVES_LEFT";
    public const string TermTimeLeft = "UI_TIME_LEFT";
    public const string TermTimeless = "UI_Timeless_Caps";
    public const string TermOutOfMoves = "UI_OutOfMoves";
    public const string TermOutOfTime = "UI_OutOfTime";
    public const string TermFireworks = "UI_FIREWORKS";

    public const string MainMenuScene = "MainMenu";

    private static readonly Vector3 sPopScale = new(1.2f, 1.2f, 1f);
    private static readonly Vector3 sStarPopScale = new(2f, 2f, 1f);
    private static readonly Vector3 sStarSpin = new(0f, 0f, 361f);

    // The level host's calls, made once so that connecting and comparing them allocates nothing later.
    private static readonly Action<LevelData> sInit = Init;
    private static readonly Action<bool, bool> sToggleUpdating = ToggleUpdating;
    private static readonly Action sFadeOut = FadeOut;
    private static readonly Func<bool> sLeaving = static () => Instance is { mLeaving: true };

    // ---------------------------------------------------------------- set in the scene

    /// <summary>The 35 elements, indexed by <see cref="UIObjIDs"/>.</summary>
    public SceneObject?[] UIObjs = new SceneObject?[(int)UIObjIDs.Count];

    /// <summary>The goal icons of the clear-all-tiles goal and of the star-essence goal.</summary>
    public Sprite? TileSprite;
    public Sprite? StarEssenceSprite;

    /// <summary>Only the heights are used: the bar's hidden and shown anchored heights.</summary>
    public Vector2 PosStart;
    public Vector2 PosEnd;

    /// <summary>The full-screen black panel of the stop-playing path.</summary>
    public PanelFadeToBlack? LevelFader;

    // ---------------------------------------------------------------- state

    public Label? mLoseCondition;
    public Label? mLoseConditionVal;
    public Label? mScoreText;
    public Image? mStarProgressBar;

    /// <summary>Each live goal's key (a rune id, or <see cref="TilesKey"/>, <see cref="StarEssenceKey"/>) to the index of its number text.</summary>
    public Dictionary<int, int> mRuneIdToUI = new();

    public int mStarsAchieved;
    public GameLoseCondition mLoseCond = GameLoseCondition.NONE;
    public GameWinningCondition mWinCond = GameWinningCondition.CLEAR_ALL_TILES;
    public float mLoseValue;
    public int mScoreCur;
    public int mScoreShowing;
    public int mDScore;
    public InternalState mStateInternal;

    /// <summary>The star bar's fill as the rules give it (the image clamps what it draws to 0..1).</summary>
    public float mStarFill;

    /// <summary>The bar is in (or sliding in): a focus loss pauses only then.</summary>
    public bool mShown;

    /// <summary>Stop playing was pressed: the scene is leaving, a second press does nothing.</summary>
    public bool mLeaving;

    private GameEventHandler? mHandler;
    private Action<bool>? mFocusHandler;
    private readonly Label?[] mLabels = new Label?[(int)UIObjIDs.Count];
    private readonly CanvasGroup?[] mGroups = new CanvasGroup?[(int)UIObjIDs.Count];

    /// <summary>The number each text shows, so that its string is made only when the number changes (<see cref="NotANumber"/>: a text).</summary>
    private readonly int[] mShownNumber = new int[(int)UIObjIDs.Count];
    private const int NotANumber = int.MinValue;
    private float mShownMovesLeft = float.NaN;

    /// <summary>The seconds the timer shows (0: the out-of-time text; <see cref="NotANumber"/>: none).</summary>
    private int mShownSeconds = NotANumber;
    private readonly List<int> mFinishedKeys = new(GoalSlots);

    private TweenHandle mSlideTween;
    private TweenHandle mScorePunchOut;
    private TweenHandle mScorePunchBack;

    protected override bool KeptAcrossLoads => false;

    public static UIHud? _mInstance => Instance;

    // ---------------------------------------------------------------- static operations of the level host

    /// <summary>Sets the HUD up for a level (after its board exists, before play) and slides it in.</summary>
    public static void Init(LevelData pLvlData) => Instance?.InitInternal(pLvlData);

    /// <summary>Turns the per-frame update of the limit and score (<paramref name="pUpdate"/>) and of the goals and star bar on or off.</summary>
    public static void ToggleUpdating(bool pUpdate, bool pUpdateProgress)
    {
        var aHud = Instance;
        if (aHud is null) return;
        aHud.mStateInternal.mUpdateScore = pUpdate;
        aHud.mStateInternal.mUpdateProgressBar = pUpdateProgress;
    }

    /// <summary>Slides the HUD out: <c>Fade(false, 0.5, 0.5)</c>.</summary>
    public static void FadeOut() => Instance?.Fade(false, SlideTime, SlideTime);

    /// <summary>Fades the skip button of the single HUD in or out.</summary>
    public static void FadeSkipButton(bool pFadeIn, float pTime, float pDelay)
    {
        var aHud = Instance;
        if (aHud is null) return;
        var aButton = aHud.Element(UIObjIDs.ButtonSkip);
        var aPanel = aButton?.GetComponent<FadeCanvasGroupPanel>();
        if (aPanel is null) return;
        var aAlpha = aButton!.GetComponent<CanvasGroup>()?.Alpha ?? 0f;
        if (pFadeIn ? aAlpha < 1f : aAlpha > 0f) aPanel.Fade(pFadeIn, pTime, pDelay);
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnInstanceCreated()
    {
        mStateInternal = default;
        Array.Fill(mShownNumber, NotANumber);
        LevelHostServices.HudInit = sInit;
        LevelHostServices.HudToggleUpdating = sToggleUpdating;
        LevelHostServices.HudFadeOut = sFadeOut;
        LevelHostServices.HudLeaving = sLeaving;
        mFocusHandler = OnFocusChanged;
        Runtime.Screen.FocusChanged += mFocusHandler;
    }

    protected override void OnStarted()
    {
        AddEventHandlers();
        FindParts();
    }

    /// <summary>
    /// Finds the labels and canvas groups of the elements and shows the limit and the empty star bar; again when the
    /// elements are built after the HUD has started (the level scene builds them on the frame after its switch).
    /// </summary>
    public void FindParts()
    {
        for (var i = 0; i < (int)UIObjIDs.Count; i++)
        {
            var aObject = UIObjs is not null && i < UIObjs.Length ? UIObjs[i] : null;
            if (!aObject.IsAlive()) continue;
            mLabels[i] = aObject!.GetComponent<Label>();
            mGroups[i] = aObject.GetComponent<CanvasGroup>();
        }
        mLoseCondition = mLabels[(int)UIObjIDs.TextMovesLeft];
        mLoseConditionVal = mLabels[(int)UIObjIDs.TextMovesLeftNo];
        mScoreText = mLabels[(int)UIObjIDs.TextScoreNo];
        mStarProgressBar = Element(UIObjIDs.ImageScoreBG)?.GetComponent<Image>();
        mShownNumber[(int)UIObjIDs.TextMovesLeftNo] = NotANumber; // written afresh on the label just found
        SetNumberText(UIObjIDs.TextMovesLeftNo, (int)mLoseValue);
        SetStarFill(0f);
    }

    protected override void OnInstanceDestroyed()
    {
        RemoveEventHandlers();
        if (mFocusHandler is not null) Runtime.Screen.FocusChanged -= mFocusHandler;
        if (LevelHostServices.HudInit == sInit) LevelHostServices.HudInit = null;
        if (LevelHostServices.HudToggleUpdating == sToggleUpdating) LevelHostServices.HudToggleUpdating = null;
        if (LevelHostServices.HudFadeOut == sFadeOut) LevelHostServices.HudFadeOut = null;
        if (LevelHostServices.HudLeaving == sLeaving) LevelHostServices.HudLeaving = null;
    }

    public void AddEventHandlers()
    {
        mHandler ??= HudEventHandler;
        foreach (var aName in sHeardEvents) GameEventManagerNx.AddHandler(aName, mHandler);
    }

    public void RemoveEventHandlers()
    {
        if (mHandler is null) return;
        foreach (var aName in sHeardEvents) GameEventManagerNx.RemoveHandler(aName, mHandler);
    }

    // ---------------------------------------------------------------- set-up of a level

    public void InitInternal(LevelData pLvlData)
    {
        SpreadBuild.FinishAll(); // the bar's elements, should the level begin before their frame has come
        SetStarFill(0f);
        mRuneIdToUI = new Dictionary<int, int>();
        mLoseValue = 0f;
        mScoreCur = 0;
        mScoreShowing = 0;
        mDScore = 0;
        mStarsAchieved = 0;
        SetNumberText(UIObjIDs.TextScoreNo, 0);
        ResetStarImages();
        Fade(true, SlideTime, SlideTime);

        var aGameType = GameManagerNx.GetGameType();
        mLoseCond = Runtime.Preferences.HasKey(GameManagerNx.EditorPlayFilePref) ? pLvlData.mLoseCond : GameManagerNx.GetLoseCondition();
        mWinCond = GameManagerNx.GetWinCondition();
        InitLimit(pLvlData);

        // Level numbers are shown 1-based; without a game there is none to show.
        var aLevel = GameManagerNx.GetCurrentLevel();
        if (aLevel >= 0) SetNumberText(UIObjIDs.TextLevelNo, aLevel + 1);
        else SetText(UIObjIDs.TextLevelNo, string.Empty);

        for (var i = 0; i < GoalSlots; i++)
        {
            SetGroupAlpha((int)UIObjIDs.PanelRes1 + i, 0f);
            SetGroupAlpha((int)UIObjIDs.ImgTick1 + i, 0f);
            var aIcon = Element((int)UIObjIDs.ImgResource1 + i);
            if (aIcon is not null) aIcon.LocalScale = Vector3.One;
        }
        if (aGameType == GameTypes.MATCH3) InitGoals();

        if (pLvlData.mGamePlayMode is GameTypes.JIGSAW or GameTypes.SLIDER or GameTypes.MEMORY or GameTypes.SIMPLEPIPE)
            FadeSkipButton(true, 0.3f, 0.2f);
    }

    /// <summary>The limit's caption and value: moves or seconds from the level record; a limit the record lacks shows as timeless.</summary>
    private void InitLimit(LevelData pLvlData)
    {
        var aValueIx = mLoseCond switch
        {
            GameLoseCondition.MOVES => 0,
            GameLoseCondition.TIMED => 1,
            _ => -1,
        };
        // Such a level is never lost by its limit; the level host logs it.
        if (aValueIx >= 0 && !pLvlData.TryGetLoseValue(aValueIx, out mLoseValue))
        {
            mLoseCond = GameLoseCondition.NONE;
            aValueIx = -1;
        }
        ForgetLimitText();
        SetCaption(aValueIx switch
        {
            0 => TermMovesLeft,
            1 => TermTimeLeft,
            _ => TermTimeless,
        });
        if (aValueIx < 0)
        {
            mLoseValue = 0f;
            SetText(UIObjIDs.TextMovesLeftNo, string.Empty);
            return;
        }
        // The value shows at once (the statistics of the new level are already reset), not only once play begins.
        UpdateLimit(GameManagerNx.GetPlayStats());
    }

    /// <summary>The goal slots of a match-3 level, by the game's win condition.</summary>
    private void InitGoals()
    {
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is null) return;
        switch (mWinCond)
        {
            case GameWinningCondition.MATCH_RUNES or GameWinningCondition.MAKE_RUNE_FALL:
                var aSlot = 0;
                foreach (var aEntry in aStats.mRunesCountToWin)
                {
                    if (aSlot >= GoalSlots)
                    {
                        GenLog.LogWarning($"{ClassName}.Init(): the level has {aStats.mRunesCountToWin.Count} goal runes; the HUD shows the first {GoalSlots}.");
                        break;
                    }
                    var aFrames = RuneSpawner.GetRuneSpriteArray(aEntry.Key);
                    ShowGoal(aSlot, aEntry.Key, aEntry.Value, aFrames is { Length: > 0 } ? aFrames[0] : null);
                    aSlot++;
                }
                break;
            case GameWinningCondition.CLEAR_ALL_TILES:
                ShowGoal(0, TilesKey, aStats.mOneStarActions, TileSprite);
                if (aStats.mStarEssenceOnBoard >= 1) ShowGoal(1, StarEssenceKey, aStats.mStarEssenceOnBoard, StarEssenceSprite);
                break;
        }
    }

    /// <summary>Shows goal slot <paramref name="pSlot"/> with its count and icon and maps its key; a slot the scene lacks uses up its place unmapped.</summary>
    private void ShowGoal(int pSlot, int pKey, int pCount, Sprite? pIcon)
    {
        var aPanel = (int)UIObjIDs.PanelRes1 + pSlot;
        if (Element(aPanel) is null) return;
        SetGroupAlpha(aPanel, 1f);
        var aText = (int)UIObjIDs.TextGoldLeftNo + pSlot;
        SetNumberText((UIObjIDs)aText, pCount);
        if (Element(aText + 13)?.GetComponent<Image>() is { } aIcon)
        {
            aIcon.Sprite = pIcon;
            // Without a picture an image draws a plain rectangle: better nothing.
            aIcon.Enabled = pIcon is not null;
        }
        mRuneIdToUI[pKey] = aText;
    }

    // ---------------------------------------------------------------- each frame

    protected override void Step()
    {
        var aState = mStateInternal;
        if (!aState.mUpdateScore && !aState.mUpdateProgressBar) return;
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is null) return;
        if (aState.mUpdateScore)
        {
            UpdateLimit(aStats);
            UpdateScore(aStats, Time.DeltaTime);
        }
        if (aState.mUpdateProgressBar)
        {
            UpdateMaterials(aStats);
            UpdateStarProgressBar(aStats);
        }
    }

    private void UpdateLimit(PlayStatsNx? pStats)
    {
        if (pStats is null) return;
        switch (mLoseCond)
        {
            case GameLoseCondition.MOVES:
                UpdateMoves(pStats);
                break;
            case GameLoseCondition.TIMED:
                UpdateTimer(pStats);
                break;
        }
    }

    /// <summary>Moves left = limit − moves made; below 1 the out-of-moves text.</summary>
    public void UpdateMoves(PlayStatsNx pStats)
    {
        var aLeft = mLoseValue - pStats.mMoves;
        if (aLeft.Equals(mShownMovesLeft)) return;
        mShownMovesLeft = aLeft;
        if (aLeft < 1f) SetText(UIObjIDs.TextMovesLeftNo, Translate(TermOutOfMoves));
        else if (aLeft == MathF.Floor(aLeft) && aLeft < int.MaxValue) SetNumberText(UIObjIDs.TextMovesLeftNo, (int)aLeft);
        else SetText(UIObjIDs.TextMovesLeftNo, aLeft.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Seconds left = limit − play time, truncated toward zero; 0 or less the out-of-time text.</summary>
    public void UpdateTimer(PlayStatsNx pStats)
    {
        var aLeft = (int)(mLoseValue - pStats.mPlayTimer);
        if (aLeft > 0)
        {
            SetTimerText(aLeft);
            return;
        }
        if (mShownSeconds == 0) return;
        mShownSeconds = 0;
        SetText(UIObjIDs.TextMovesLeftNo, Translate(TermOutOfTime));
    }

    /// <summary>Shows <paramref name="pTimer"/> seconds as the limit's value ("01: 05"); the string is made only when the seconds change.</summary>
    public void SetTimerText(int pTimer)
    {
        if (pTimer == mShownSeconds) return;
        mShownSeconds = pTimer;
        mShownNumber[(int)UIObjIDs.TextMovesLeftNo] = NotANumber;
        if (mLoseConditionVal is null) return;
        Span<char> aText = stackalloc char[TimerTextMax];
        mLoseConditionVal.SetText(aText[..WriteTimerText(pTimer, aText)]);
        mLoseConditionVal.FontSize = HudBuilder.LimitFontSize;
    }

    /// <summary>
    /// A count of seconds as the timer shows it: minutes and seconds with ": " between them ("01: 05", "12: 34",
    /// "10: 00"); a negative count shows "00: 00".
    /// </summary>
    public static string TimerText(int pTimer)
    {
        Span<char> aText = stackalloc char[TimerTextMax];
        return new string(aText[..WriteTimerText(pTimer, aText)]);
    }

    /// <summary>Characters <see cref="WriteTimerText"/> may write at most (ten digits of minutes, ": ", two of seconds).</summary>
    public const int TimerTextMax = 14;

    /// <summary>Writes <see cref="TimerText"/> of <paramref name="pTimer"/> into <paramref name="pInto"/> (at least <see cref="TimerTextMax"/> long) and gives its length.</summary>
    public static int WriteTimerText(int pTimer, Span<char> pInto)
    {
        if (pTimer < 0) pTimer = 0;
        var aMinutes = pTimer / 60;
        var aSeconds = pTimer % 60;
        var aLength = 0;
        if (aMinutes < 10) pInto[aLength++] = '0';
        aMinutes.TryFormat(pInto[aLength..], out var aWritten, default, CultureInfo.InvariantCulture);
        aLength += aWritten;
        pInto[aLength++] = ':';
        pInto[aLength++] = ' ';
        if (aSeconds < 10) pInto[aLength++] = '0';
        aSeconds.TryFormat(pInto[aLength..], out aWritten, default, CultureInfo.InvariantCulture);
        return aLength + aWritten;
    }

    /// <summary>
    /// A new score starts a count-up of about one second (a step of frame time × increase per frame; a step below 2
    /// shows the score at once) and punches the score text.
    /// </summary>
    public void UpdateScore(PlayStatsNx pStats, float pDeltaTime)
    {
        var aCounting = mScoreShowing < mScoreCur || pStats.mScore > mScoreCur;
        if (CountUp(pStats.mScore, pDeltaTime, ref mScoreCur, ref mScoreShowing, ref mDScore)) PunchScore();
        if (aCounting) SetNumberText(UIObjIDs.TextScoreNo, mScoreShowing);
    }

    /// <summary>
    /// One frame of a score's count-up: a score above <paramref name="pScoreCur"/> sets the step (frame time × the
    /// increase still to show) and is taken as the target (true is returned: the text is punched); then, while the
    /// shown score is below it, the step is added, and a step below 2 or a count that reaches or passes the target
    /// shows the target itself.
    /// </summary>
    public static bool CountUp(int pScore, float pDeltaTime, ref int pScoreCur, ref int pScoreShowing, ref int pDScore)
    {
        var aJumped = pScore > pScoreCur;
        if (aJumped)
        {
            pScoreCur = pScore;
            pDScore = (int)(pDeltaTime * (pScoreCur - pScoreShowing));
        }
        if (pScoreShowing >= pScoreCur) return aJumped;
        pScoreShowing += pDScore;
        if (Math.Abs(pDScore) < 2 || pScoreShowing >= pScoreCur) pScoreShowing = pScoreCur;
        return aJumped;
    }

    private void PunchScore()
    {
        if (mScoreText is null) return;
        var aObject = mScoreText.Object;
        mScorePunchOut.Cancel();
        mScorePunchBack.Cancel();
        mScorePunchOut = aObject.TweenScale(sPopScale, 0.1f).SetEase(Ease.OutQuad);
        mScorePunchBack = aObject.TweenScale(Vector3.One, 0.1f).SetDelay(0.15f).SetEase(Ease.InQuad);
    }

    /// <summary>The goal counters; a finished goal empties its text, shows its tick, pops its icon and leaves the map (at most one a frame).</summary>
    public void UpdateMaterials(PlayStatsNx pStats)
    {
        switch (mWinCond)
        {
            case GameWinningCondition.MATCH_RUNES or GameWinningCondition.MAKE_RUNE_FALL:
                var aCounts = pStats.mRunesCountToWin;
                var aFinished = NoKey;
                foreach (var aGoal in mRuneIdToUI)
                {
                    var (aKey, aText) = (aGoal.Key, aGoal.Value);
                    if (!aCounts.TryGetValue(aKey, out var aCount))
                    {
                        GenLog.LogError("{0}.UpdateMaterials(): Key {1} not found in aPlayStats.mRunesCountToWin.", typeof(UIHud).FullName, aKey);
                        continue;
                    }
                    if (aCount > 0) SetNumberText((UIObjIDs)aText, aCount);
                    else
                    {
                        FinishGoal(aText);
                        aFinished = aKey;
                    }
                }
                if (aFinished != NoKey) mRuneIdToUI.Remove(aFinished);
                break;
            case GameWinningCondition.CLEAR_ALL_TILES:
                UpdateCountdownGoal(TilesKey, pStats.mOneStarActions - pStats.mOneStarActionsDone);
                UpdateCountdownGoal(StarEssenceKey, pStats.mStarEssenceOnBoard - pStats.mStarEssenceObtained);
                break;
        }
    }

    /// <summary>No key noted (a rune id is never this).</summary>
    private const int NoKey = int.MinValue;

    private void UpdateCountdownGoal(int pKey, int pLeft)
    {
        if (!mRuneIdToUI.TryGetValue(pKey, out var aText)) return;
        if (pLeft > 0)
        {
            SetNumberText((UIObjIDs)aText, pLeft);
            return;
        }
        FinishGoal(aText);
        mRuneIdToUI.Remove(pKey);
    }

    private void FinishGoal(int pText)
    {
        SetText((UIObjIDs)pText, string.Empty);
        var aTick = pText + 24;
        if (mGroups[aTick] is { } aGroup) aGroup.TweenAlphaTo(1f, 0.2f);
        if (Element(pText + 13) is { } aIcon)
        {
            aIcon.TweenScale(sPopScale, 0.1f).SetEase(Ease.OutQuad);
            aIcon.TweenScale(Vector3.One, 0.1f).SetDelay(0.15f).SetEase(Ease.InQuad);
        }
    }

    /// <summary>
    /// The star bar by the goal's progress (done of need: up to 0.58 until the goal is met, then on towards the second
    /// and third star, each reached star popping once), raised to what the live stars give when those give more.
    /// Before a goal is known (need 0) the progress leaves the bar alone.
    /// </summary>
    public void UpdateStarProgressBar(PlayStatsNx pStats)
    {
        var aFill = 0f;
        var aNeed = pStats.mOneStarActions;
        var aDone = pStats.mOneStarActionsDone;
        if (aNeed > 0)
        {
            if (aDone < aNeed) aFill = (float)aDone / aNeed * FillOneStar;
            else if (aDone - aNeed < 6)
            {
                aFill = FillOneStar + (aDone - aNeed) * 0.22f / 5f;
                if (mStarsAchieved == 0) ReachStar(1);
            }
            else
            {
                aFill = 0.8f + (aDone - aNeed - 5) * 0.2f / 5f;
                if (mStarsAchieved < 2) ReachStar(2);
                else if (mStarsAchieved == 2 && aFill >= 1f) ReachStar(3);
            }
        }
        SetStarFill(MathF.Max(aFill, StarFillForStars(pStats.mStars)));
    }

    /// <summary>The star bar's fill for a number of stars: one star at 0.58, two at 0.80, three at 0.95 (not clamped).</summary>
    public static float StarFillForStars(float pStars)
    {
        if (pStars < 1f) return FillOneStar * pStars;
        if (pStars < 2f) return FillOneStar + 0.22f * (pStars - 1f);
        return FillTwoStars + 0.15f * (pStars - 2f);
    }

    /// <summary>Pops the star image after the last one reached (23 + the stars reached so far) and counts the stars as <paramref name="pStars"/>.</summary>
    private void ReachStar(int pStars)
    {
        var aStar = Element((int)UIObjIDs.ImgStar1 + mStarsAchieved);
        mStarsAchieved = pStars;
        if (aStar is null) return;
        if (aStar.GetComponent<Image>() is { } aImage) aImage.Color = Color.White;
        aStar.TweenScale(sStarPopScale, 0.1f).SetEase(Ease.OutQuad);
        aStar.TweenRotateBy(sStarSpin, 0.5f);
    }

    /// <summary>The stars waiting on the bar: at rest, dimmed.</summary>
    private void ResetStarImages()
    {
        for (var i = (int)UIObjIDs.ImgStar1; i <= (int)UIObjIDs.ImgStar3; i++)
        {
            var aStar = Element(i);
            if (aStar is null) continue;
            Runtime.Tweens.CancelAll(aStar);
            aStar.LocalScale = Vector3.One;
            aStar.LocalEulerAngles = Vector3.Zero;
            if (aStar.GetComponent<Image>() is { } aImage) aImage.Color = HudBuilder.StarWaiting;
        }
    }

    private void SetStarFill(float pFill)
    {
        mStarFill = pFill;
        if (mStarProgressBar is not null) mStarProgressBar.FillAmount = pFill;
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>The click target of the HUD's and the pause menu's buttons; the ids are those of <see cref="UIObjIDs"/>.</summary>
    public void OnButtonPress(int pButtonID)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig, -1, 0f);
        switch ((UIObjIDs)pButtonID)
        {
            case UIObjIDs.ButtonMenu:
                FadeMenu(true, 0.5f, 0.5f);
                AudioManager.PlaySfx(SoundIds.DialogAppearsWhoosh, -1, 0f);
                GameManagerNx.GamePause(true);
                break;
            case UIObjIDs.ButtonStopPlaying:
                AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh, -1, 0f);
                if (mLeaving) break;
                mLeaving = true;
                if (LevelFader.IsAlive()) LevelFader!.FadeToBlackForNextScene(0.5f, 0f);
                // In a test play the stop button goes back to the level editor, ending the test play.
                StartRoutine(Game.Scenes.EditorTestPlay.IsPending(Runtime.Preferences) ? LeaveTestPlayDelayed(0.5f) : EnqueueSceneSwitchDelayed(MainMenuScene, 0.5f));
                break;
            case UIObjIDs.ButtonOptions:
                Element(UIObjIDs.PanelOptions)?.GetComponent<OptionsPanel>()?.Fade(true, 0.3f, 0.2f, true);
                break;
            case UIObjIDs.ButtonResume:
                GameManagerNx.GamePause(false);
                FadeMenu(false, 0.3f, 0.2f);
                AudioManager.PlaySfx(SoundIds.UiButtonClickBig, -1, 0f);
                AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh, -1, 0f);
                break;
            case UIObjIDs.ButtonSkip:
                GameEventManagerNx.EnqueueEvent("SkipMinigame", string.Empty);
                FadeSkipButton(false, 0.1f, 0.2f);
                break;
        }
    }

    /// <summary>Waits <paramref name="pDelay"/> seconds, then asks for the scene <paramref name="pSceneToSwitchTo"/>.</summary>
    private System.Collections.IEnumerator LeaveTestPlayDelayed(float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        if (!Game.Scenes.EditorTestPlay.End(Runtime.Preferences)) GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { MainMenuScene });
    }

    public System.Collections.IEnumerator EnqueueSceneSwitchDelayed(string pSceneToSwitchTo, float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { pSceneToSwitchTo });
    }

    private void FadeMenu(bool pFadeIn, float pTimer, float pDelay)
    {
        SpreadBuild.FinishAll(); // the options panel the menu opens, should the menu be asked for before its frame has come
        (Element(UIObjIDs.PanelInGameMenu)?.GetComponent<UIInGameMenu>() as Fadeable)?.Fade(pFadeIn, pTimer, pDelay);
    }

    /// <summary>A loss of the input focus during play pauses the game and opens the pause menu, once; its return does nothing.</summary>
    private void OnFocusChanged(bool pHasFocus)
    {
        if (pHasFocus || !mShown || mLeaving || GameManagerNx.IsGamePaused()) return;
        GameManagerNx.GamePause(true);
        // Outside play the game manager refuses the pause: then there is no menu to show either.
        if (GameManagerNx.IsGamePaused()) FadeMenu(true, 0.5f, 0.5f);
    }

    // ---------------------------------------------------------------- events and the slide

    public void HudEventHandler(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case EventStartRemoveBoard:
                Fade(false, SlideTime, SlideTime);
                break;
            case EventFireworksSpawned:
                ForgetLimitText();
                if (pEvent.mEventData is int aLeft) SetNumberText(UIObjIDs.TextMovesLeftNo, aLeft);
                SetCaption(TermFireworks);
                break;
            case EventStarEssenceGained:
                Element(UIObjIDs.Res2Particle)?.GetComponent<ParticleSystem>()?.Play();
                break;
        }
    }

    /// <summary>Slides the bar in (to the shown height, ease-out) or out (to the hidden height, ease-in, the skip button going too).</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        var aRect = RectTransform.Of(Object);
        mSlideTween.Cancel();
        mShown = pFadeIn;
        if (pFadeIn)
        {
            Object.SetActive(true);
            mSlideTween = aRect.TweenAnchoredPositionTo(new Vector2(aRect.AnchoredPosition.X, PosEnd.Y), pTimer).SetDelay(pDelay).SetEase(Ease.OutQuad);
            return;
        }
        mSlideTween = aRect.TweenAnchoredPositionTo(new Vector2(aRect.AnchoredPosition.X, PosStart.Y), pTimer).SetDelay(pDelay).SetEase(Ease.InQuad);
        FadeSkipButton(false, 0.8f * pTimer, 0.8f * pDelay);
    }

    // ---------------------------------------------------------------- texts

    private SceneObject? Element(UIObjIDs pId) => Element((int)pId);

    private SceneObject? Element(int pId)
    {
        var aObjects = UIObjs;
        if (aObjects is null || pId < 0 || pId >= aObjects.Length) return null;
        var aObject = aObjects[pId];
        return aObject.IsAlive() ? aObject : null;
    }

    /// <summary>The limit's value text is to be written afresh, whatever it showed.</summary>
    private void ForgetLimitText()
    {
        mShownMovesLeft = float.NaN;
        mShownSeconds = NotANumber;
        mShownNumber[(int)UIObjIDs.TextMovesLeftNo] = NotANumber;
    }

    private void SetGroupAlpha(int pId, float pAlpha)
    {
        if (mGroups[pId] is not { } aGroup) return;
        Runtime.Tweens.CancelAll(aGroup.Object);
        aGroup.Alpha = pAlpha;
    }

    /// <summary>Shows a number; its string is made only when it differs from the number shown.</summary>
    private void SetNumberText(UIObjIDs pId, int pValue)
    {
        ref var aShown = ref mShownNumber[(int)pId];
        if (aShown == pValue && pValue != NotANumber) return;
        aShown = pValue;
        if (mLabels[(int)pId] is not { } aLabel) return;
        aLabel.SetNumber(pValue);
        if (pId == UIObjIDs.TextMovesLeftNo) aLabel.FontSize = HudBuilder.LimitFontSize;
    }

    /// <summary>Shows a text; the limit's value takes a smaller size for words (the out-of texts) than for numbers.</summary>
    private void SetText(UIObjIDs pId, string pText)
    {
        mShownNumber[(int)pId] = NotANumber;
        if (mLabels[(int)pId] is not { } aLabel) return;
        aLabel.Text = pText;
        if (pId == UIObjIDs.TextMovesLeftNo) aLabel.FontSize = HasDigit(pText) ? HudBuilder.LimitFontSize : HudBuilder.LimitWordsFontSize;
    }

    private static bool HasDigit(string pText)
    {
        foreach (var aChar in pText)
        {
            if (char.IsAsciiDigit(aChar)) return true;
        }
        return false;
    }

    /// <summary>The limit's caption, translated now and again when the language changes.</summary>
    private void SetCaption(string pTerm)
    {
        var aCaption = Element(UIObjIDs.TextMovesLeft);
        if (aCaption?.GetComponent<LocalizationHelper>() is { } aHelper)
        {
            aHelper.TextID = pTerm;
            aHelper.DoLocalize();
        }
        else if (mLoseCondition is not null) mLoseCondition.Text = Translate(pTerm);
    }

    private string Translate(string pTerm) => Runtime.Localization.Text(pTerm);
}
