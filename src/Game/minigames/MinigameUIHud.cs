using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Presentation;
using Norvex;

namespace Game.Minigames;

/// <summary>
/// The heads-up display of the "MiniGames" scene: the moves or time left as clamped numbers (or a timeless caption),
/// the counted-up score and the star bar, with the in-game menu (pause, resume, options, stop, skip). It slides in when
/// the host sets a level up and out when the board is removed. While the host is past Loading it redraws from the live
/// statistics each frame; a text is rebuilt only when what it shows changes. A loss of the application's focus while
/// the game is not paused pauses the game and the host and opens the in-game menu.
/// </summary>
public sealed class MinigameUIHud : Singleton<MinigameUIHud>
{
    public enum UIObjIDs
    {
        TextMovesLeft = 0,
        TextMovesLeftNo = 1,
        TextScoreNo = 2,
        ImageScoreBG = 3,
        ButtonMenu = 4,
        ButtonStopPlaying = 5,
        ButtonOptions = 6,
        ButtonResume = 7,
        PanelInGameMenu = 8,
        PanelOptions = 9,
        ButtonSkip = 10,
        Count = 11,
    }

    public const float SlideTime = 0.5f;
    public const string StopScene = "Tower";

    private static readonly string[] sHeardEvents = [UIHud.EventStartRemoveBoard, UIHud.EventFireworksSpawned];
    private static readonly Vector3 sPopScale = new(1.2f, 1.2f, 1f);

    // ---------------------------------------------------------------- set in the scene

    public SceneObject?[] UIObjs = new SceneObject?[(int)UIObjIDs.Count];
    public Vector2 PosStart;
    public Vector2 PosEnd;
    public PanelFadeToBlack? LevelFader;

    // ---------------------------------------------------------------- state

    public Label? mLoseCondition;
    public Label? mLoseConditionVal;
    public Label? mScoreText;
    public Image? mStarProgressBar;
    public GameLoseCondition mLoseCond = GameLoseCondition.NONE;
    public float mLoseValue;
    public int mScoreCur;
    public int mScoreShowing;
    public int mDScore;
    public int mStarsAchieved;

    private const int NotShown = int.MinValue;
    private int mShownValue = NotShown;
    private int mShownScore = NotShown;
    private bool mLeaving;
    private GameEventHandler? mHandler;
    private Action<bool>? mFocusHandler;
    private TweenHandle mSlideTween;
    private TweenHandle mPunchOut;
    private TweenHandle mPunchBack;

    protected override bool KeptAcrossLoads => false;

    public static MinigameUIHud? _mInstance => Instance;

    /// <summary>Readies the HUD for the host's level and slides it in.</summary>
    public static void Init() => Instance?.InitI();

    /// <summary>Slides the HUD out: <c>Fade(false, 0.5, 0.5)</c>.</summary>
    public static void FadeOut() => Instance?.Fade(false, SlideTime, SlideTime);

    // ---------------------------------------------------------------- lifetime

    protected override void OnInstanceCreated()
    {
        mFocusHandler = OnFocusChanged;
        Runtime.Screen.FocusChanged += mFocusHandler;
    }

    protected override void OnStarted()
    {
        mHandler ??= HudEventHandler;
        foreach (var aName in sHeardEvents) GameEventManagerNx.AddHandler(aName, mHandler);
        mLoseCondition = Element(UIObjIDs.TextMovesLeft)?.GetComponent<Label>();
        mLoseConditionVal = Element(UIObjIDs.TextMovesLeftNo)?.GetComponent<Label>();
        mScoreText = Element(UIObjIDs.TextScoreNo)?.GetComponent<Label>();
        mStarProgressBar = Element(UIObjIDs.ImageScoreBG)?.GetComponent<Image>();
        ShowValue((int)mLoseValue);
        SetStarFill(0f);
    }

    protected override void OnInstanceDestroyed()
    {
        if (mFocusHandler is not null) Runtime.Screen.FocusChanged -= mFocusHandler;
        if (mHandler is null) return;
        foreach (var aName in sHeardEvents) GameEventManagerNx.RemoveHandler(aName, mHandler);
    }

    // ---------------------------------------------------------------- set-up

    public void InitI()
    {
        SetStarFill(0f);
        mLoseValue = 0f;
        mScoreCur = 0;
        mScoreShowing = 0;
        mDScore = 0;
        mStarsAchieved = 0;
        mShownValue = NotShown;
        ShowScore(0);
        Fade(true, SlideTime, SlideTime);
        var aLevel = MiniGameManager.GetLevelData();
        mLoseCond = Runtime.Preferences.HasKey(GameManagerNx.EditorPlayFilePref) && aLevel is not null
            ? aLevel.mLoseCond
            : GameManagerNx.GetLoseCondition();
        switch (mLoseCond)
        {
            case GameLoseCondition.MOVES:
                SetCaption(UIHud.TermMovesLeft);
                mLoseValue = aLevel?.mLoseVals is { Length: > 0 } aMoves ? aMoves[0] : 0f;
                break;
            case GameLoseCondition.TIMED:
                SetCaption(UIHud.TermTimeLeft);
                mLoseValue = aLevel?.mLoseVals is { Length: > 1 } aTimes ? aTimes[1] : 0f;
                break;
            default:
                SetCaption(UIHud.TermTimeless);
                SetValueText(string.Empty);
                mLoseValue = 0f;
                break;
        }
    }

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        if (MiniGameManager.GetGameState() <= MiniGameManager.MiniGameState.Loading) return;
        if (GameManagerNx.GetPlayStats() is not { } aStats) return;
        if (mLoseCond == GameLoseCondition.MOVES) UpdateMoves(aStats);
        else if (mLoseCond == GameLoseCondition.TIMED) UpdateTimer(aStats);
        UpdateScore(aStats, Time.DeltaTime);
        UpdateStarProgressBar2(aStats);
    }

    /// <summary>Moves left: limit − moves made, at least 0.</summary>
    public void UpdateMoves(PlayStatsNx pStats) => ShowValue(Math.Max(0, (int)(mLoseValue - pStats.mMoves)));

    /// <summary>Seconds left: limit − play time, truncated, at least 0.</summary>
    public void UpdateTimer(PlayStatsNx pStats) => SetTimerText(Math.Max(0, (int)(mLoseValue - pStats.mPlayTimer)));

    /// <summary>Shows a count of seconds as "MM: SS" ("02: 05"); a negative count shows "00: 00".</summary>
    public void SetTimerText(int timer)
    {
        if (timer == mShownValue) return;
        mShownValue = timer;
        if (mLoseConditionVal is null) return;
        Span<char> aText = stackalloc char[UIHud.TimerTextMax];
        mLoseConditionVal.SetText(aText[..UIHud.WriteTimerText(timer, aText)]);
    }

    /// <summary>A new score starts a count-up in steps of frame time × the increase; the count ends on the score itself.</summary>
    public void UpdateScore(PlayStatsNx pStats, float pDeltaTime)
    {
        if (UIHud.CountUp(pStats.mScore, pDeltaTime, ref mScoreCur, ref mScoreShowing, ref mDScore)) PunchScore();
        ShowScore(mScoreShowing);
    }

    /// <summary>The star bar from the live stars: 1, 2 and 3 stars fill 0.58, 0.8 and 0.95.</summary>
    public void UpdateStarProgressBar2(PlayStatsNx pStats) => SetStarFill(UIHud.StarFillForStars(pStats.mStars));

    /// <summary>A star bar from the goal actions done; nothing in the scene calls it.</summary>
    public void UpdateStarProgressBar(PlayStatsNx pStats)
    {
        float aDone = pStats.mOneStarActionsDone, aNeeded = pStats.mOneStarActions;
        float aFill;
        if (aDone < aNeeded) aFill = aNeeded > 0f ? 0.58f * aDone / aNeeded : 0f;
        else if (aDone - aNeeded <= 5f)
        {
            aFill = 0.58f + 0.22f * (aDone - aNeeded) / 5f;
            mStarsAchieved = Math.Max(mStarsAchieved, 1);
        }
        else
        {
            aFill = 0.8f + 0.2f * (aDone - aNeeded - 5f) / 5f;
            mStarsAchieved = mStarsAchieved == 2 && aFill >= 1f ? 3 : Math.Max(mStarsAchieved, 2);
        }
        SetStarFill(aFill);
    }

    private void PunchScore()
    {
        if (mScoreText is null) return;
        var aObject = mScoreText.Object;
        mPunchOut.Cancel();
        mPunchBack.Cancel();
        mPunchOut = aObject.TweenScale(sPopScale, 0.1f).SetEase(Ease.OutQuad);
        mPunchBack = aObject.TweenScale(Vector3.One, 0.1f).SetDelay(0.15f).SetEase(Ease.InQuad);
    }

    // ---------------------------------------------------------------- buttons and focus

    public void OnButtonPress(int pButtonID)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig, -1, 0f);
        switch ((UIObjIDs)pButtonID)
        {
            case UIObjIDs.ButtonMenu:
                FadeMenu(true, 0.5f, 0.5f);
                AudioManager.PlaySfx(SoundIds.DialogAppearsWhoosh, -1, 0f);
                GameManagerNx.GamePause(true);
                MiniGameManager.Pause(true);
                break;
            case UIObjIDs.ButtonStopPlaying:
                AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh, -1, 0f);
                if (mLeaving) break;
                mLeaving = true;
                if (LevelFader.IsAlive()) LevelFader!.Fade(true, 0.5f, 0f);
                StartRoutine(EnqueueSceneSwitchDelayed(StopScene, 0.5f));
                break;
            case UIObjIDs.ButtonOptions:
                Element(UIObjIDs.PanelOptions)?.GetComponent<OptionsPanel>()?.Fade(true, 0.3f, 0.2f, true);
                break;
            case UIObjIDs.ButtonResume:
                GameManagerNx.GamePause(false);
                MiniGameManager.Pause(false);
                FadeMenu(false, 0.3f, 0.2f);
                AudioManager.PlaySfx(SoundIds.UiButtonClickBig, -1, 0f);
                AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh, -1, 0f);
                break;
            case UIObjIDs.ButtonSkip:
                GameEventManagerNx.EnqueueEvent("SkipMinigame", string.Empty);
                break;
        }
    }

    public IEnumerator EnqueueSceneSwitchDelayed(string pSceneToSwitchTo, float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { pSceneToSwitchTo });
    }

    private void OnFocusChanged(bool pHasFocus)
    {
        if (pHasFocus || mLeaving || GameManagerNx.IsGamePaused()) return;
        GameManagerNx.GamePause(true);
        MiniGameManager.Pause(true);
        FadeMenu(true, 0.5f, 0.5f);
    }

    private void FadeMenu(bool pFadeIn, float pTimer, float pDelay)
    {
        SpreadBuild.FinishAll(); // the options dialog the menu opens, should the menu be asked for before its frame has come
        (Element(UIObjIDs.PanelInGameMenu)?.GetComponent<UIInGameMenu>() as Fadeable)?.Fade(pFadeIn, pTimer, pDelay);
    }

    // ---------------------------------------------------------------- events and the slide

    public void HudEventHandler(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case UIHud.EventStartRemoveBoard:
                Fade(false, SlideTime, SlideTime);
                break;
            case UIHud.EventFireworksSpawned:
                if (pEvent.mEventData is int aValue) ShowValue(aValue);
                SetCaption(UIHud.TermFireworks);
                break;
        }
    }

    /// <summary>Slides the HUD to its shown height (ease-out) or its hidden height (ease-in); it stays active.</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        var aRect = RectTransform.Of(Object);
        mSlideTween.Cancel();
        if (pFadeIn) Object.SetActive(true);
        var aTarget = new Vector2(aRect.AnchoredPosition.X, pFadeIn ? PosEnd.Y : PosStart.Y);
        mSlideTween = aRect.TweenAnchoredPositionTo(aTarget, pTimer).SetDelay(pDelay).SetEase(pFadeIn ? Ease.OutQuad : Ease.InQuad);
    }

    // ---------------------------------------------------------------- texts

    private SceneObject? Element(UIObjIDs pId)
    {
        var aObjects = UIObjs;
        var aIx = (int)pId;
        if (aObjects is null || aIx >= aObjects.Length) return null;
        var aObject = aObjects[aIx];
        return aObject.IsAlive() ? aObject : null;
    }

    private void SetCaption(string pTerm)
    {
        if (mLoseCondition is not null) mLoseCondition.Text = Runtime.Localization.Text(pTerm);
    }

    private void ShowValue(int pValue)
    {
        if (pValue == mShownValue) return;
        mShownValue = pValue;
        mLoseConditionVal?.SetNumber(pValue);
    }

    private void SetValueText(string pText)
    {
        mShownValue = NotShown;
        if (mLoseConditionVal is not null) mLoseConditionVal.Text = pText;
    }

    private void ShowScore(int pScore)
    {
        if (pScore == mShownScore) return;
        mShownScore = pScore;
        mScoreText?.SetNumber(pScore);
    }

    private void SetStarFill(float pFill)
    {
        if (mStarProgressBar is not null) mStarProgressBar.FillAmount = pFill;
    }
}
