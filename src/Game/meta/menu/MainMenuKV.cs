using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;

namespace Game.Meta.Menu;

/// <summary>
/// The screen of the scene "MainMenu": the title logo grows in and floats, the menu buttons slide in one after
/// another, a welcome line greets the current profile, and the menu music plays with 20 s of silence between plays.
/// The screen never loads a scene itself: it prepares the current game on the game manager and raises "BeginGame",
/// and the scene loader picks the start cutscene, a hidden-object scene or "Game".
/// <para>
/// With no current profile the screen asks for a player name 1 s after it starts; the first Play of a profile asks
/// for the difficulty and the ending mode. The level picker's button comes up once the game has been completed.
/// </para>
/// </summary>
public sealed partial class MainMenuKV : Component
{
    private const string ClassName = nameof(MainMenuKV);

    public enum UIIDs
    {
        ChangePlayer = 0,
        Play = 1,
        PlayZen = 2,
        MoreGames = 3,
        Options = 4,
        Achievements = 5,
        Exit = 7,
        WelcomeText = 8,
        VersionText = 9,
        PanelProfile = 10,
        PanelOptions = 11,
        PanelAchievements = 12,
        PanelFadeToBlack = 13,
        KavrelLogo = 14,
        KavrelLogoBGStar1 = 15,
        KavrelLogoBGStar2 = 16,
        BgImg = 17,
        Psys1 = 18,
        Psys2 = 19,
        Psys3 = 20,
        PanelDifficultySel = 21,
        PanelTimeModeSel = 22,
        Psys4 = 23,
        LevelPicker = 24,
    }

    public enum MenuState
    {
        None = 0,
        Loading = 1,
        AnimatingIn = 2,
        Normal = 3,
        Ending = 4,
        Ended = 5,
    }

    /// <summary>The number of slots of <see cref="mUIElements"/>.</summary>
    public const int UIElementCount = (int)UIIDs.LevelPicker + 1;

    public const string WelcomeTerm = "UI_Welcome_Text";
    public const string UnnamedPlayerTerm = "Unnamed Player";
    public const string EnterPlayerNameTerm = "UI_EnterPlayerName";
    public const string DoneTerm = "UI_DONE";

    /// <summary>The longest player name the first-player dialog takes.</summary>
    public const int PlayerNameLimit = 20;

    /// <summary>The most levels the picker offers once the game has been completed.</summary>
    public const int PickerAllLevels = 101;

    public const float MusicReplay = 20f;
    public const float PlayDelay = 1.3f;

    /// <summary>Seconds between a sweep of the Play button and the next.</summary>
    public const float ShineEvery = 10f;

    /// <summary>The menu buttons that come and go together, with their positions in the stagger (Exit has 6).</summary>
    private static readonly (UIIDs Id, int Position)[] sAnimatedButtons =
    [
        (UIIDs.ChangePlayer, 0), (UIIDs.Play, 1), (UIIDs.MoreGames, 2), (UIIDs.Options, 3), (UIIDs.Achievements, 4), (UIIDs.Exit, 6),
    ];

    /// <summary>The screen's elements, indexed by <see cref="UIIDs"/> (set in the scene).</summary>
    public SceneObject?[] mUIElements = new SceneObject?[UIElementCount];

    /// <summary>
    /// The first-player dialog while it exists: a text-entry dialog made by the dialog spawner from its template, over
    /// the menu's canvas (so above the black panel).
    /// </summary>
    public DialogTextEntry? mAddPlayerDialog;

    public Label? mWelcomeText;
    public float mPlayingCounter;
    public MenuState mState = MenuState.None;
    public float mStateTimer;
    public SceneObject? mGameLogoTform, mGameLogoBgStar1Tform, mGameLogoBgStar2Tform;
    public Vector2 mGameLogoPos;
    public float mLogoTime;
    public float mPlayButtonShineTimer = 1.1f;
    public float mLogoScaleBase = 1f;
    public bool mBetaTestButtonIsShowing;

    /// <summary>Each animated button's anchored position as the scene placed it: where it rests when shown.</summary>
    private readonly Dictionary<SceneObject, Vector2> mHomePositions = new();

    private GameEventHandler? mHandler;

    // The welcome line is formatted again only when the name or the language changed.
    private string? mWelcomeName;
    private string? mWelcomeLanguage;

    static MainMenuKV() => StaticState.Register(static () => sOffersQuitForTests = null);

    private static bool? sOffersQuitForTests;

    /// <summary>
    /// Whether this build offers quitting (Exit) and the store link (MoreGames): not in the browser, where there is
    /// nothing to quit to and no store to link.
    /// </summary>
    public static bool OffersQuit => sOffersQuitForTests ?? !OperatingSystem.IsBrowser();

    /// <summary>Makes <see cref="OffersQuit"/> report <paramref name="pOffers"/> (reset with the static state).</summary>
    internal static void SetOffersQuitForTests(bool pOffers) => sOffersQuitForTests = pOffers;

    /// <summary>
    /// Whether the profile name is the built-in test profile that shows the level picker at once and offers every
    /// level. Only a debug build knows that name; the shipped game treats it as any other name.
    /// </summary>
    public static bool IsUnlockAllProfile(string? pName)
    {
#if DEBUG
        return string.Equals(pName, "qamor7", StringComparison.Ordinal);
#else
        return false;
#endif
    }

    // ---------------------------------------------------------------- start and end

    protected override void OnStarted()
    {
        mStateTimer = 0.5f;
        var aFader = Element(UIIDs.PanelFadeToBlack);
        if (aFader is not null)
        {
            aFader.SetActive(true);
            aFader.GetComponent<PanelFadeToBlack>()?.Fade(false, 0.5f, 0.001f);
        }
        mWelcomeText = Element(UIIDs.WelcomeText)?.GetComponent<Label>();
        // A typed name is shown as it was typed, never read as markup.
        if (mWelcomeText is not null) mWelcomeText.RichText = false;

        AudioManager.Fade(SoundIds.MusicCredits, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicLoading, 0.5f, true);
        ReloadSave();
        var aLastMusic = Save?.mPlayerStats.mLastGameMusicStr;
        if (!string.IsNullOrEmpty(aLastMusic)) AudioManager.Fade(aLastMusic, 0.5f, true);

        mGameLogoTform = Element(UIIDs.KavrelLogo);
        mGameLogoBgStar1Tform = Element(UIIDs.KavrelLogoBGStar1);
        mGameLogoBgStar2Tform = Element(UIIDs.KavrelLogoBGStar2);
        if (mGameLogoTform is not null) mGameLogoPos = RectTransform.Of(mGameLogoTform).AnchoredPosition;
        foreach (var (aId, _) in sAnimatedButtons)
        {
            var aButton = Element(aId);
            if (aButton is not null) mHomePositions[aButton] = RectTransform.Of(aButton).AnchoredPosition;
        }
        var aPicker = Element(UIIDs.PlayZen);
        if (aPicker is not null) mHomePositions[aPicker] = RectTransform.Of(aPicker).AnchoredPosition;

        ToggleParticles(UIIDs.Psys1, true, 0f);
        ToggleParticles(UIIDs.Psys2, true, 0f);
        ToggleParticles(UIIDs.Psys3, true, 0f);
        ToggleParticles(UIIDs.Psys4, true, 2f);

        if ((Save?.mPlayerStats.mCountGameCompleted ?? 0) > 0 || IsUnlockAllProfile(PlrProfileManager.GetCurrentProfile())) ShowPickerButton();

        mState = MenuState.Loading;
        if (string.IsNullOrEmpty(PlrProfileManager.GetCurrentProfile())) StartRoutine(AddFirstPlayer());
        mHandler = EventHandler;
        GameEventManagerNx.AddHandler(UILevelChooseDialog.StartPlayingLevelEvent, mHandler);
    }

    protected override void OnDestroyed()
    {
        if (mHandler is null) return;
        GameEventManagerNx.RemoveHandler(UILevelChooseDialog.StartPlayingLevelEvent, mHandler);
        mHandler = null;
    }

    // ---------------------------------------------------------------- each frame

    protected override void Step()
    {
        var aName = PlrProfileManager.GetCurrentProfile();
        ShowWelcome(aName);
        if (!mBetaTestButtonIsShowing && IsUnlockAllProfile(aName)) ShowPickerButton();
        KeepMusicPlaying();

        var aDt = Time.DeltaTime;
        switch (mState)
        {
            case MenuState.Loading:
                mStateTimer -= aDt;
                if (FrameTimers.RunOut(mStateTimer)) AnimateIn();
                break;
            case MenuState.AnimatingIn:
                mStateTimer -= aDt;
                if (FrameTimers.RunOut(mStateTimer)) mState = MenuState.Normal;
                break;
            case MenuState.Normal:
                Float(aDt);
                break;
        }
    }

    /// <summary>
    /// The menu music: while "menu" is not playing the countdown runs, and when it runs out the track plays once and
    /// the countdown restarts at 20 s. While the host cannot sound yet (a browser before the player's first press) the
    /// play waits: a play then would pass in silence and count as played.
    /// </summary>
    private void KeepMusicPlaying()
    {
        if (!Runtime.Audio.Unlocked) return;
        AudioManager.KeepPlaying(SoundIds.MusicMenu, ref mPlayingCounter, Time.DeltaTime, MusicReplay);
    }

    private void ShowWelcome(string pName)
    {
        if (mWelcomeText is null) return;
        var aLanguage = Runtime.Localization.CurrentLanguage;
        if (ReferenceEquals(pName, mWelcomeName) && ReferenceEquals(aLanguage, mWelcomeLanguage)) return;
        mWelcomeName = pName;
        mWelcomeLanguage = aLanguage;
        var aShownName = string.IsNullOrEmpty(pName) ? Translate(UnnamedPlayerTerm) : pName;
        var aFormat = Translate(WelcomeTerm);
        string aText;
        try
        {
            aText = string.Format(CultureInfo.InvariantCulture, aFormat, aShownName);
        }
        catch (FormatException aEx)
        {
            // A translation with stray braces is shown as it stands rather than stopping the screen.
            GenLog.LogError($"{ClassName}: the text of \"{WelcomeTerm}\" in {aLanguage} cannot be filled in: {aEx.Message}");
            aText = aFormat;
        }
        mWelcomeText.Text = aText;
    }

    private void AnimateIn()
    {
        mState = MenuState.AnimatingIn;
        AudioManager.PlaySfx(SoundIds.DialogAppearsWhoosh);
        if (mGameLogoTform is not null)
        {
            mGameLogoTform.TweenScale(new Vector3(mLogoScaleBase, mLogoScaleBase, 1f), 0.7f).SetEase(Ease.InQuad);
            mGameLogoTform.TweenAlphaTo(1f, 0.7f);
        }
        if (mGameLogoBgStar1Tform is not null)
        {
            mGameLogoBgStar1Tform.TweenScale(Vector3.One, 0.4f).SetDelay(0.7f).SetEase(Ease.OutQuad);
            mGameLogoBgStar1Tform.TweenAlphaTo(0.6f, 0.35f).SetDelay(0.4f);
        }
        if (mGameLogoBgStar2Tform is not null)
        {
            mGameLogoBgStar2Tform.TweenScale(Vector3.One, 0.4f).SetDelay(1.1f).SetEase(Ease.OutQuad);
            mGameLogoBgStar2Tform.TweenAlphaTo(0.5f, 0.35f).SetDelay(0.4f);
        }
        ButtonShowToggle(true);
        mStateTimer = 1.2f;
    }

    private void Float(float pDt)
    {
        mLogoTime += 0.5f * pDt;
        if (mGameLogoTform is not null)
            RectTransform.Of(mGameLogoTform).AnchoredPosition = mGameLogoPos + new Vector2(0f, 6f * MathF.Sin(mLogoTime));
        if (mGameLogoBgStar1Tform is not null)
        {
            var aAngles = mGameLogoBgStar1Tform.LocalEulerAngles;
            mGameLogoBgStar1Tform.LocalEulerAngles = aAngles with { Z = aAngles.Z + pDt };
        }
        mPlayButtonShineTimer -= pDt;
        if (!FrameTimers.RunOut(mPlayButtonShineTimer)) return;
        mPlayButtonShineTimer = ShineEvery;
        Element(UIIDs.Play)?.GetComponent<MainButton>()?.ShowShine(0.7f, 0f);
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>The handler of every menu button; <paramref name="pButtonID"/> is a <see cref="UIIDs"/> value.</summary>
    public void OnButtonPress(int pButtonID)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig, 1);
        switch ((UIIDs)pButtonID)
        {
            case UIIDs.ChangePlayer:
                OpenProfiles();
                ToggleParticles(UIIDs.Psys2, false, 0f);
                break;
            case UIIDs.Play:
                FadeBlack(0.3f, 0.7f);
                ToggleParticles(UIIDs.Psys2, false, 0f);
                HandlePlayButtonClick(1);
                break;
            case UIIDs.PlayZen:
                OpenLevelPicker();
                break;
            case UIIDs.MoreGames:
                break;
            case UIIDs.Options:
                OpenOptions();
                ToggleParticles(UIIDs.Psys2, false, 0f);
                break;
            case UIIDs.Achievements:
                OpenAchievements();
                ToggleParticles(UIIDs.Psys2, false, 0f);
                break;
            case UIIDs.Exit:
                if (!OffersQuit) break; // the button is not there; nothing to quit to
                FadeBlack(0.3f, 0.2f);
                StartRoutine(ExitDelayed(0.5f));
                break;
        }
    }

    /// <summary>The Play flow: the first-play choice while no ending mode has been chosen, else the menu leaves and the game begins.</summary>
    public void HandlePlayButtonClick(int pButtonID)
    {
        ReloadSave();
        if (!DifficultyChosen())
        {
            StartRoutine(RequestPlayerSelectDifficulty(pButtonID));
            return;
        }
        ButtonShowToggle(false);
        StartRoutine(PlayDelayed(1, PlayDelay));
        Runtime.Preferences.SetInt(PanelFadeToBlack.FadeInFromBlackPref, 1);
    }

    /// <summary>
    /// Prepares the current game and raises "BeginGame" with 0.0: for 1 the normal game (clear all tiles, the save's
    /// difficulty and ending mode), for 2 a game without conditions; other values do nothing. Each first reloads the save.
    /// </summary>
    public void BeginGame(int pButtonID)
    {
        switch (pButtonID)
        {
            case 1:
                ReloadSave();
                GameManagerNx.SetWinCondition(GameWinningCondition.CLEAR_ALL_TILES);
                GameManagerNx.SetCurDifficulty(SavedDifficulty());
                GameManagerNx.SetLoseCondition(SavedLossCondition());
                break;
            case 2:
                ReloadSave();
                GameManagerNx.SetLoseCondition(GameLoseCondition.NONE);
                GameManagerNx.SetWinCondition(GameWinningCondition.NONE);
                GameManagerNx.SetCurDifficulty(SavedDifficulty());
                break;
            default:
                return;
        }
        GameEventManagerNx.EnqueueEvent("BeginGame", 0f);
    }

    /// <summary>
    /// Starts one chosen level (the save's furthest level is left alone). An index the level set holds no record for
    /// is refused and logged.
    /// </summary>
    public void PlayLevel(int pLevelIx)
    {
        ReloadSave();
        var aTotal = GameManagerNx.GetTotalLevels();
        if (pLevelIx < 0 || pLevelIx >= aTotal)
        {
            GenLog.LogError($"{ClassName}.PlayLevel(): the level set holds no level {pLevelIx} (it has {aTotal}); nothing is started.");
            return;
        }
        GameManagerNx.SetWinCondition(GameWinningCondition.CLEAR_ALL_TILES);
        GameManagerNx.SetCurDifficulty(SavedDifficulty());
        GameManagerNx.SetLoseCondition(SavedLossCondition());
        GameManagerNx.UpdateCurrentLevel(pLevelIx);
        GameEventManagerNx.EnqueueEvent("BeginGame", 0f);
        Runtime.Preferences.SetInt(PanelFadeToBlack.FadeInFromBlackPref, 1);
    }

    /// <summary>False when no save is loaded, else whether the profile has chosen its ending mode.</summary>
    public bool DifficultyChosen() => SaveGameManager.IsSaveLoaded() && SaveGameManager.GetSaveData().mPlayerHasChosenLossCond;

    /// <summary>The handler of "StartPlayingLevel": starts the level whose index the event carries.</summary>
    public void EventHandler(GameEventNx pEvent)
    {
        if (pEvent.mEventType != UILevelChooseDialog.StartPlayingLevelEvent) return;
        if (pEvent.mEventData is int aLevel) PlayLevel(aLevel);
        else GenLog.LogError($"{ClassName}.EventHandler(): \"{pEvent.mEventType}\" carries {pEvent.mEventData?.GetType().Name ?? "nothing"}, not a level index.");
    }

    /// <summary>
    /// The number of levels the picker offers: the furthest level reached (which Play starts), or every level once the
    /// game has been completed (or for the built-in test profile), never more than the set holds and never more than 101.
    /// </summary>
    public static int PickerLevelCount(int pCurLevel, int pCountGameCompleted, string pProfile, int pTotalLevels)
    {
        var aCount = pCountGameCompleted > 0 || IsUnlockAllProfile(pProfile) ? PickerAllLevels : pCurLevel;
        return Math.Clamp(Math.Min(aCount, pTotalLevels), 0, PickerAllLevels);
    }

    private void OpenLevelPicker()
    {
        var aPicker = Element(UIIDs.LevelPicker);
        if (aPicker is null) return;
        aPicker.GetComponent<FadeCanvasGroupPanel>()?.Fade(true, 0.3f, 0.7f);
        AudioManager.PlaySfx(SoundIds.DialogAppearsWhoosh);
        var aSave = Save;
        var aCount = PickerLevelCount(aSave?.mCurLevel ?? 0, aSave?.mPlayerStats.mCountGameCompleted ?? 0,
            PlrProfileManager.GetCurrentProfile(), GameManagerNx.GetTotalLevels());
        aPicker.GetComponent<UILevelChooseDialog>()?.Init(aCount);
    }

    // ---------------------------------------------------------------- routines

    public IEnumerator ToggleParticleSystem(bool pTurnOn, SceneObject? pGobj, float pDelay) => ParticleToggle.Run(pTurnOn, pGobj, pDelay);

    /// <summary>Waits <paramref name="pDelay"/> seconds, then <see cref="BeginGame"/>(<paramref name="pButtonID"/>).</summary>
    public IEnumerator PlayDelayed(int pButtonID, float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        BeginGame(pButtonID);
    }

    /// <summary>Waits <paramref name="pDelay"/> seconds, then quits the application.</summary>
    public IEnumerator ExitDelayed(float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        Runtime.Screen.Quit();
    }

    /// <summary>
    /// The first-play choice: the difficulty panel, then the ending-mode panel; both choices go into the save and the
    /// player settings, both are written, and the game begins at once.
    /// </summary>
    public IEnumerator RequestPlayerSelectDifficulty(int pButtonID)
    {
        var aDifficulty = Element(UIIDs.PanelDifficultySel)?.GetComponent<DifficultySelect>();
        var aMode = Element(UIIDs.PanelTimeModeSel)?.GetComponent<DifficultySelect>();
        if (aDifficulty is null || aMode is null)
        {
            GenLog.LogError($"{ClassName}.RequestPlayerSelectDifficulty(): the scene has no {(aDifficulty is null ? nameof(UIIDs.PanelDifficultySel) : nameof(UIIDs.PanelTimeModeSel))}; the game cannot begin.");
            yield break;
        }
        aDifficulty.Fade(true, 0.3f, 0.2f);
        while (!aDifficulty.DifficultySelected()) yield return Wait.Seconds(0.1f);

        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        var aSave = SaveGameManager.GetSaveData();
        aSave.mCurDifficulty = aDifficulty.GetToggleSelectedIx();
        aSettings.mDifficultyLevel = aSave.mCurDifficulty;
        aMode.Fade(true, 0.3f, 0.2f);
        while (!aMode.DifficultySelected()) yield return Wait.Seconds(0.1f);

        aSave.mCurLossCondition = aMode.GetToggleSelectedIx();
        aSettings.mEndingMode = aSave.mCurLossCondition;
        aSave.mPlayerHasChosenLossCond = true;
        SaveGameManager.SetSaveData(aSave);
        PlrGameSettingsManager.SavePlrSettings();
        SaveGameManager.Save();
        BeginGame(pButtonID);
    }

    /// <summary>Waits 1 s, then opens the text-entry dialog that asks for the first player's name.</summary>
    public IEnumerator AddFirstPlayer()
    {
        yield return Wait.Seconds(1f);
        OpenFirstPlayerDialog();
    }

    /// <summary>
    /// The first-player dialog's answer: an empty name does nothing (the dialog stays). Otherwise the profile is added,
    /// made current and the profile list written; the working save is reloaded from the new profile's file, and the
    /// dialog goes 0.3 s later. A name the profile list refuses leaves the dialog open too.
    /// </summary>
    public void AddFrstPlr(string pPlayerName)
    {
        if (string.IsNullOrEmpty(pPlayerName)) return;
        PlrProfileManager.AddPlrProfile(pPlayerName);
        if (!PlrProfileManager.ExistsProfile(pPlayerName))
        {
            GenLog.LogWarning($"{ClassName}.AddFrstPlr(): the profile \"{pPlayerName}\" could not be added; the dialog stays open.");
            return;
        }
        PlrProfileManager.SetCurrentProfile(pPlayerName);
        PlrProfileManager.SavePlrProfiles();
        // The new profile's save is made and written at once, then becomes the working copy.
        SaveGameManager.CreateSaveData(pPlayerName, PlrProfileManager.GetPlrProfile(pPlayerName).mSaveFileName);
        SaveGameManager.Save();
        ReloadSave();
        StartRoutine(DestroyFirstPlayerDialog());
    }

    /// <summary>Destroys the first-player dialog 0.3 s after its name was taken.</summary>
    public IEnumerator DestroyFirstPlayerDialog()
    {
        yield return Wait.Seconds(0.3f);
        DestroyFirstPlayerDialogNow();
    }

    // ---------------------------------------------------------------- button animations

    /// <summary>Brings the menu buttons in (staggered) or sends them away.</summary>
    public void ButtonShowToggle(bool pShow)
    {
        foreach (var (aId, aPosition) in sAnimatedButtons)
        {
            var aButton = Element(aId);
            if (aButton is null) continue;
            if (pShow) BringButtonOnScreen(aButton, 0f, aPosition);
            else ButtonHide(aButton, 7, 0.2f, aPosition);
        }
    }

    /// <summary>The button fades in and rises 100 units into its place after <paramref name="pDelay"/> + 0.7 + 0.05 x <paramref name="pIx"/> s.</summary>
    public void BringButtonOnScreen(SceneObject pButton, float pDelay, int pIx)
    {
        var aDelay = pDelay + 0.7f + 0.05f * pIx;
        var aRect = RectTransform.Of(pButton);
        var aHome = HomeOf(pButton);
        GroupOf(pButton).TweenAlphaTo(1f, 0.2f).SetDelay(aDelay);
        aRect.AnchoredPosition = aHome with { Y = aHome.Y - 100f };
        aRect.TweenAnchoredPositionTo(aHome, 0.3f).SetDelay(aDelay).SetEase(Ease.OutBack);
    }

    /// <summary>The button falls 120 units after <paramref name="pDelay"/> + 0.05 x (<paramref name="pMax"/> - <paramref name="pIx"/> - 1) s and fades out 0.1 s later.</summary>
    public void ButtonHide(SceneObject pButton, int pMax, float pDelay, int pIx)
    {
        var aDelay = pDelay + 0.05f * (pMax - pIx - 1);
        var aRect = RectTransform.Of(pButton);
        var aFrom = aRect.AnchoredPosition;
        aRect.TweenAnchoredPositionTo(aFrom with { Y = aFrom.Y - 120f }, 0.3f).SetDelay(aDelay).SetEase(Ease.InQuad);
        GroupOf(pButton).TweenAlphaTo(0f, 0.3f).SetDelay(aDelay + 0.1f);
    }

    private void ShowPickerButton()
    {
        var aPicker = Element(UIIDs.PlayZen);
        mBetaTestButtonIsShowing = true;
        if (aPicker is null) return;
        if (!mHomePositions.ContainsKey(aPicker)) mHomePositions[aPicker] = RectTransform.Of(aPicker).AnchoredPosition;
        BringButtonOnScreen(aPicker, 1f, 1);
        GroupOf(aPicker).Interactable = true;
    }

    // ---------------------------------------------------------------- helpers

    private static PlayerSaveDataNx? Save => GameManagerNx.GetPlayStats()?.mPlrSaveData;

    /// <summary>
    /// Reloads the current profile's save as the working copy. Before the first player has a name there is no profile
    /// and nothing to reload: the fresh record stays (and the first start logs no missing profile).
    /// </summary>
    private static void ReloadSave()
    {
        if (GameManagerNx.HasProfile()) GameManagerNx.LoadSaveGame();
    }

    /// <summary>The save's difficulty, brought into the set's two lists (a hand-edited file may hold anything).</summary>
    private static int SavedDifficulty() => Math.Clamp(Save?.mCurDifficulty ?? 0, 0, 1);

    /// <summary>The save's ending mode, brought into the three modes.</summary>
    private static GameLoseCondition SavedLossCondition() => (GameLoseCondition)Math.Clamp(Save?.mCurLossCondition ?? 0, 0, 2);

    private void FadeBlack(float pTimer, float pDelay) =>
        Element(UIIDs.PanelFadeToBlack)?.GetComponent<PanelFadeToBlack>()?.Fade(true, pTimer, pDelay);

    private void ToggleParticles(UIIDs pId, bool pTurnOn, float pDelay) => StartRoutine(ToggleParticleSystem(pTurnOn, Element(pId), pDelay));

    private Vector2 HomeOf(SceneObject pButton) =>
        mHomePositions.TryGetValue(pButton, out var aHome) ? aHome : RectTransform.Of(pButton).AnchoredPosition;

    private static CanvasGroup GroupOf(SceneObject pObject) => pObject.GetComponent<CanvasGroup>() ?? pObject.AddComponent<CanvasGroup>();

    private string Translate(string pTerm) => Runtime.Localization.Text(pTerm);

    private SceneObject? Element(UIIDs pId)
    {
        var aIndex = (int)pId;
        var aElements = mUIElements;
        if (aElements is null || aIndex >= aElements.Length) return null;
        // A dialog the scene makes over the frames after its first (the browser's build), asked for before its frame.
        if (aElements[aIndex] is null && pId is UIIDs.PanelProfile or UIIDs.PanelOptions or UIIDs.PanelAchievements or UIIDs.LevelPicker
                or UIIDs.PanelDifficultySel or UIIDs.PanelTimeModeSel)
            SpreadBuild.FinishAll();
        return aElements[aIndex].IsAlive() ? aElements[aIndex] : null;
    }
}
