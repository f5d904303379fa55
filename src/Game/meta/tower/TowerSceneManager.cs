using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Meta.Menu;
using Game.PlayerData;
using Norvex;

namespace Game.Meta.Tower;

/// <summary>One button of the tower screen with the parts its animations use.</summary>
public sealed class TowerButtons
{
    public Button? mButton;
    public CanvasGroup? mCanvasGroup;
    public RectTransform? mRectTransform;
    public MainButton? mMainButton;
}

/// <summary>
/// The tower screen: the current level's label among drifting clouds, seven buttons flying in, Play (the save's
/// level), replay (a won level), the options and achievements dialogs, and the way back to the main menu. After the
/// last level the tower starts again from level 0. Play and replay never offer a level the set has no record of.
/// </summary>
public sealed class TowerSceneManager : Component
{
    private const string ClassName = nameof(TowerSceneManager);

    public enum ButtonIds { ButtonUp = 0, ButtonDown = 1, ButtonMainMenu = 2, ButtonAchievements = 3, ButtonOptions = 4, ButtonPlay = 5, ButtonReplay = 6 }

    public enum UUIDs { TextCurLevel = 0, PanelOptions = 1, PanelAchievements = 2, PanelAchievementSingle = 3, PanelLevelChooser = 4 }

    public enum MenuState { None = 0, Loading = 1, AnimatingIn = 2, Normal = 3, Ending = 4, Ended = 5 }

    public const string TermLevel = "UI_Level_Caps_A";

    /// <summary>The test profile name that unlocks every level in the replay chooser (debug builds only).</summary>
    public const string UnlockAllName = "qamor7";

    public TowerButtons[] mButtons = Array.Empty<TowerButtons>();
    public SceneObject?[] mUIObjs = new SceneObject?[5];
    public PanelFadeToBlack? mLevelFader;
    public Label? mText;

    /// <summary>The tower picture and the height of one section: the up and down buttons move it by one section.</summary>
    public SceneObject? TowerPicture;
    public float SectionHeight = 110f;

    public MenuState mState = MenuState.None;
    public float mStateTimer;
    public float mPlayingCounter;
    public float mPlayButtonShineTimer = 1.1f;

    private GameEventHandler? mHandler;
    private int mTowerShown;
    private Vector3 mTowerHome;

    protected override void OnCreated()
    {
        var aGroup = mUIObjs.Length > 0 ? mUIObjs[(int)UUIDs.TextCurLevel]?.GetComponent<CanvasGroup>() : null;
        if (aGroup is not null) aGroup.Alpha = 0f;
        if (mText is not null) mText.Text = string.Empty;
        if (Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref) == 1 && mLevelFader is not null)
        {
            mLevelFader.Object.SetActive(true);
            mLevelFader.SetAlpha(1f);
        }
    }

    protected override void OnStarted()
    {
        mHandler = OnGameEvent;
        GameEventManagerNx.AddHandler(UILevelChooseDialog.StartPlayingLevelEvent, mHandler);
        if (Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref) == 1)
        {
            mLevelFader?.Fade(false, 0.5f, 0.001f);
            Runtime.Preferences.SetInt(PanelFadeToBlack.FadeInFromBlackPref, 0);
        }
        var aSave = Save;
        var aLast = aSave?.mPlayerStats.mLastGameMusicStr;
        if (!string.IsNullOrEmpty(aLast)) AudioManager.Fade(aLast, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicVictory, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicCredits, 0.5f, true);
        var aTable = TowerScrollData.GetTowerScrollData()?.Count ?? 0;
        if (aTable < GameManagerNx.GetTotalLevels())
            GenLog.LogWarning($"{ClassName}: the tower table covers {aTable} levels, fewer than the level set's {GameManagerNx.GetTotalLevels()}.");
        if (TowerPicture is not null) mTowerHome = TowerPicture.LocalPosition;
        if (aSave is null || !aSave.mPlayerStats.mWholeTowerScroll)
        {
            BeginLoading();
            return;
        }
        // The last level was won: the tower starts again from level 0.
        aSave.mCurLevel = 0;
        aSave.mPlayerStats.mWholeTowerScroll = false;
        SaveGameManager.SetSaveData(aSave);
        SaveGameManager.Save();
        Invoke(0.4f, BeginLoading);
    }

    private void BeginLoading()
    {
        mStateTimer = 0.1f;
        SetTowerLevelText(true);
        mState = MenuState.Loading;
    }

    protected override void OnDestroyed()
    {
        if (mHandler is null) return;
        GameEventManagerNx.RemoveHandler(UILevelChooseDialog.StartPlayingLevelEvent, mHandler);
        mHandler = null;
    }

    private static PlayerSaveDataNx? Save => GameManagerNx.GetPlayStats()?.mPlrSaveData;

    protected override void Step()
    {
        var aDt = Time.DeltaTime;
        if (ScreenMusic.Keep(Runtime, SoundIds.MusicMenu, ref mPlayingCounter, aDt)) SetTowerLevelText(false);
        switch (mState)
        {
            case MenuState.Loading:
                mStateTimer -= aDt;
                if (mStateTimer > 0f) break;
                mState = MenuState.AnimatingIn;
                for (var i = 0; i < mButtons.Length; i++) BringButtonOnScreen(mButtons[i], i);
                mStateTimer = 0.2f;
                break;
            case MenuState.AnimatingIn:
                mStateTimer -= aDt;
                if (mStateTimer <= 0f) mState = MenuState.Normal;
                break;
            case MenuState.Normal:
                mPlayButtonShineTimer -= aDt;
                if (mPlayButtonShineTimer > 0f) break;
                mPlayButtonShineTimer = 10f;
                ButtonOf(ButtonIds.ButtonPlay)?.mMainButton?.ShowShine(0.7f, 0f);
                break;
        }
    }

    /// <summary>The label: "UI_Level_Caps_A" with the save's current level, 1-based; faded in with <paramref name="pFadeIn"/>.</summary>
    public void SetTowerLevelText(bool pFadeIn)
    {
        var aLevel = Save?.mCurLevel ?? 0;
        if (mText is not null) mText.Text = Map.LevelButton.Format(TermLevel, aLevel + 1);
        if (!pFadeIn) return;
        mUIObjs[(int)UUIDs.TextCurLevel]?.GetComponent<CanvasGroup>()?.TweenAlphaTo(1f, 0.3f);
    }

    public void BringButtonOnScreen(TowerButtons pButton, int pIx)
    {
        if (pButton.mButton is null) return;
        var aObject = pButton.mButton.Object;
        Runtime.Tweens.CancelAll(aObject);
        var aDelay = 0.3f + 0.05f * pIx;
        pButton.mCanvasGroup?.TweenAlphaTo(1f, 0.2f).SetDelay(aDelay);
        var aRect = pButton.mRectTransform ?? RectTransform.Of(aObject);
        var aHome = aRect.AnchoredPosition;
        pButton.mButton.Interactable = false;
        var aButton = pButton.mButton;
        aObject.TweenValue(aHome.Y - 100f, aHome.Y, 0.3f, y => aRect.AnchoredPosition = new Vector2(aHome.X, y))
            .SetDelay(aDelay).SetEase(Ease.OutBack).OnComplete(() => aButton.Interactable = true);
        pButton.mMainButton?.ToggleParticleSystems(true, 0f);
    }

    public float ButtonHide(TowerButtons pButton, float pDelay, int pIx)
    {
        var aDelay = (mButtons.Length - 1 - pIx) * 0.05f + pDelay;
        if (pButton.mButton is null) return aDelay + 0.3f;
        var aObject = pButton.mButton.Object;
        pButton.mButton.Interactable = false;
        Runtime.Tweens.CancelAll(aObject);
        pButton.mCanvasGroup?.TweenAlphaTo(0f, 0.3f).SetDelay(aDelay);
        var aRect = pButton.mRectTransform ?? RectTransform.Of(aObject);
        var aHome = aRect.AnchoredPosition;
        aObject.TweenValue(aHome.Y, aHome.Y - 100f, 0.3f, y => aRect.AnchoredPosition = new Vector2(aHome.X, y)).SetDelay(aDelay).SetEase(Ease.InQuad);
        pButton.mMainButton?.ToggleParticleSystems(false, 0f);
        return aDelay + 0.3f;
    }

    /// <summary>Hides the buttons (the last first) and fades to black; the seconds until the screen is dark.</summary>
    public float FadeOutScene(bool pHideButtons, bool pFade)
    {
        var t = 0f;
        if (pHideButtons)
        {
            for (var i = 0; i < mButtons.Length; i++) t = Math.Max(t, ButtonHide(mButtons[i], 0.2f, i));
        }
        if (!pFade) return t;
        Runtime.Preferences.SetInt(PanelFadeToBlack.FadeInFromBlackPref, 1);
        mLevelFader?.Fade(true, 0.2f, t - 0.1f);
        return t + 0.2f;
    }

    /// <summary>Starts level <paramref name="pLevelIx"/> with the save's difficulty and ending mode.</summary>
    public void PlayLevel(int pLevelIx, bool pFadeLevel)
    {
        var aSave = Save;
        var aRecord = LevelDataMananger.GetLevelData(GameManagerNx.GetLevelFilePath(), GameManagerNx.GetCurDifficulty(), pLevelIx);
        if (aRecord is null)
        {
            GenLog.LogError($"{ClassName}.PlayLevel(): the level set has no level {pLevelIx + 1}; nothing is started.");
            return;
        }
        var t = FadeOutScene(true, pFadeLevel || aRecord.mGamePlayMode == GameTypes.HOG);
        GameManagerNx.SetWinCondition(GameWinningCondition.CLEAR_ALL_TILES);
        GameManagerNx.SetCurDifficulty(aSave?.mCurDifficulty ?? 0);
        GameManagerNx.SetLoseCondition((GameLoseCondition)(aSave?.mCurLossCondition ?? 0));
        GameManagerNx.UpdateCurrentLevel(pLevelIx);
        GenLog.Log($"{ClassName}: level {pLevelIx + 1} starts.");
        GameEventManagerNx.EnqueueEvent("BeginGame", t + 0.4f);
    }

    public void OnButtonPress(int pId)
    {
        switch ((ButtonIds)pId)
        {
            case ButtonIds.ButtonUp:
            case ButtonIds.ButtonDown:
                AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
                SetTowerLevelText(false);
                MoveTower(pId == (int)ButtonIds.ButtonUp ? 1 : -1);
                break;
            case ButtonIds.ButtonMainMenu:
                AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
                StartRoutine(EnqueueSceneSwitchDelayed("MainMenu", FadeOutScene(true, true) + 0.4f));
                break;
            case ButtonIds.ButtonAchievements:
                AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
                mUIObjs[(int)UUIDs.PanelAchievements]?.GetComponent<PanelAchievements>()?.Fade(true, 0.3f, 0.2f);
                break;
            case ButtonIds.ButtonOptions:
                AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
                mUIObjs[(int)UUIDs.PanelOptions]?.GetComponent<OptionsPanel>()?.Fade(true, 0.3f, 0.2f, false);
                break;
            case ButtonIds.ButtonPlay:
                AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
                Play();
                break;
            case ButtonIds.ButtonReplay:
                AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
                OpenReplay();
                break;
        }
    }

    private void Play()
    {
        var aSave = Save;
        var aLevel = aSave?.mCurLevel ?? 0;
        if (aLevel >= GameManagerNx.GetTotalLevels() || aLevel < 0)
        {
            aLevel = 0;
            if (aSave is not null)
            {
                aSave.mCurLevel = 0;
                SaveGameManager.SetSaveData(aSave);
                SaveGameManager.Save();
            }
        }
        PlayLevel(aLevel, false);
    }

    private void OpenReplay()
    {
        var aChooser = mUIObjs[(int)UUIDs.PanelLevelChooser];
        aChooser?.GetComponent<FadeCanvasGroupPanel>()?.Fade(true, 0.2f, 0.2f);
        var aSave = Save;
        var aCount = ReplayCount(aSave?.mPlayerStats, PlrProfileManager.GetCurrentProfile(), GameManagerNx.GetTotalLevels(), IsDebugBuild);
        aChooser?.GetComponent<UILevelChooseDialog>()?.Init(aCount);
    }

    /// <summary>Whether this is a debug build (the test name unlocks every level only there).</summary>
#if DEBUG
    public const bool IsDebugBuild = true;
#else
    public const bool IsDebugBuild = false;
#endif

    /// <summary>
    /// The number of levels the replay chooser offers: up to and including the highest level won (never past the
    /// set), none before any win; every level of the set for the test profile name in a debug build.
    /// </summary>
    public static int ReplayCount(PlayerStatsToSave? pStats, string? pProfile, int pTotalLevels, bool pDebugBuild)
    {
        if (pDebugBuild && (pProfile ?? string.Empty).ToLowerInvariant().Contains(UnlockAllName, StringComparison.Ordinal)) return Math.Max(0, pTotalLevels);
        if (pStats is null) return 0;
        var aCompleted = pStats.mCountLevelsCompleted;
        var aAnyWin = aCompleted > 0 || (pStats.mLevelStats.Count > 0 && LevelWon(pStats.mLevelStats[0]));
        return aAnyWin ? Math.Clamp(aCompleted + 1, 0, Math.Max(0, pTotalLevels)) : 0;
    }

    /// <summary>A level's saved record marks a win: it has stars (a won level earns at least one).</summary>
    public static bool LevelWon(PlayerStatsPerLevel? pLevel) => pLevel is not null && pLevel.mStars > 0;

    private void MoveTower(int pBy)
    {
        if (TowerPicture is null) return;
        var aSections = Math.Max(1, TowerScrollData.GetTowerSize());
        mTowerShown = Math.Clamp(mTowerShown + pBy, 0, aSections - 1);
        Runtime.Tweens.CancelAll(TowerPicture);
        TowerPicture.TweenMoveLocal(mTowerHome - new Vector3(0f, SectionHeight * mTowerShown, 0f), 0.3f).SetEase(Ease.OutQuad);
    }

    private void OnGameEvent(GameEventNx pEvent)
    {
        if (pEvent.mEventType != UILevelChooseDialog.StartPlayingLevelEvent) return;
        if (pEvent.mEventData is int aLevel) PlayLevel(aLevel, true);
    }

    public IEnumerator EnqueueSceneSwitchDelayed(string pSceneToSwitchTo, float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { pSceneToSwitchTo });
    }

    /// <summary>Quits the application after a delay; nothing starts it (the browser build has nothing to quit to).</summary>
    public IEnumerator ExitDelayed(float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        GenLog.LogWarning($"{ClassName}.ExitDelayed(): this build does not quit.");
    }

    private TowerButtons? ButtonOf(ButtonIds pId) => (int)pId < mButtons.Length ? mButtons[(int)pId] : null;
}
