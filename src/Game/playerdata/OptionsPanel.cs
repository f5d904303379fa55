using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Norvex;

namespace Game.PlayerData;

/// <summary>
/// The options dialog. The main menu and the tower screen open it outside a level, the in-level HUDs during play. It
/// edits the live player settings record in place: the volumes, full screen, language and graphics take effect as
/// soon as they change; "Done" writes the settings file and, outside a level, the chosen difficulty and lose mode
/// into the current profile's save and the current game. Credits (outside a level only) leaves for the credits roll.
/// <para>
/// The controls report every change to their handlers, also the changes the dialog makes while filling them; the
/// toggles' click and the volume test sound are held back while it fills them, so opening it is silent. Opening
/// rewrites the settings' difficulty and lose mode through those handlers with the values of the save (outside a
/// level) or of the running game (in a level).
/// </para>
/// </summary>
public sealed partial class OptionsPanel : Component, Fadeable
{
    private const string ClassName = nameof(OptionsPanel);

    /// <summary>The dialog's elements, by their index in <see cref="mUIObjects"/>; the button ids are the same numbers.</summary>
    public enum UIIDs
    {
        SliderMusic = 0,
        SliderSfx = 1,
        ToggleFullscreen = 2,
        ToggleGroupChallenge = 3,
        Done = 4,
        MainDialog = 5,
        ToggleGroupEndLimit = 6,
        ToggleDifficultyCasual = 7,
        ToggleDiffcultyExpert = 8,
        ToggleEndingEndless = 9,
        ToggleEndingMoves = 10,
        ToggleEndingTime = 11,
        ToggleGraphicsFast = 12,
        ToggleGraphicsHigh = 13,
        DropDownLanguage = 14,
        ToggleInGameMoveHint = 15,
        ToggleFireworks = 16,
        ButtonCredits = 17,
        Count = 18,
    }

    public const string MusicMixerGroup = "Music";
    public const string SfxMixerGroup = "Sfx";
    public const string CreditsScene = "Credits";
    public const string LanguageChangedEvent = "LanguageChanged";

    /// <summary>Seconds after the last move of the effects slider before the test sound plays.</summary>
    public const float SfxTestDelay = 0.2f;

    private static readonly Vector3 sHalfSize = new(0.5f, 0.5f, 1f);

    /// <summary>Set in the scene, indexed by <see cref="UIIDs"/>.</summary>
    public SceneObject?[] mUIObjects = new SceneObject?[(int)UIIDs.Count];

    /// <summary>Casual, Expert: list position = difficulty.</summary>
    public List<Toggle> mTogglesDifficulty = new();

    /// <summary>Moves, Time, Endless: list position = lose mode (MOVES 0, TIMED 1, NONE 2).</summary>
    public List<Toggle> mTogglesLevelLoseMode = new();

    /// <summary>Fast, High: list position = graphics quality.</summary>
    public List<Toggle> mTogglesGraphics = new();

    /// <summary>The languages by drop-down position; the drop-down's entries are in this order.</summary>
    public string[] mLangs = ["English", "Russian"];

    /// <summary>The live settings record.</summary>
    public PlrGameSettingsManager.PlayerGameSettingsData? mPlrGameSettingsData;

    /// <summary>Opened during a level.</summary>
    public bool mGameIsPlaying;

    /// <summary>Toggle changes play the click sound (false until the first filling is over).</summary>
    public bool mPlayCheckBoxSfx;

    /// <summary>Countdown of the sound-effect volume test.</summary>
    public float mSfxChangeTimer;

    public bool mIsFadingOut;
    public float mFadeTimer;

    /// <summary>Destroy the dialog's object after a fade-out instead of switching it off.</summary>
    public bool mDieOnFadeout;

    /// <summary>The dialog is filling its controls: the handlers run, but nothing clicks and no volume test is due.</summary>
    private bool mFilling;

    private TweenHandle mAlphaTween;
    private TweenHandle mScaleTween;
    private Func<Vector2, bool?>? mGestureQuery;

    protected override void OnCreated()
    {
        mGameIsPlaying = false;
        mPlrGameSettingsData = PlrGameSettingsManager.GetPlrSettingsData();
    }

    protected override void OnDestroyed() => ReleaseFullScreenGesture();

    // ---------------------------------------------------------------- fading

    /// <summary>Fades in with the last opening's level flag (outside a level at first), or out.</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay) => Fade(pFadeIn, pTimer, pDelay, mGameIsPlaying);

    /// <summary>Opens the dialog (filling every control; <paramref name="pGameIsPlaying"/> during a level) or closes it.</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay, bool pGameIsPlaying)
    {
        pTimer = FrameTimers.Seconds(pTimer);
        pDelay = FrameTimers.Seconds(pDelay);
        mAlphaTween.Cancel();
        mScaleTween.Cancel();
        var aDialog = Element(UIIDs.MainDialog);
        if (pFadeIn)
        {
            mIsFadingOut = false;
            AudioManager.PlaySfx(SoundIds.DialogAppearsWhoosh, -1, 0f);
            Object.SetActive(true);
            InitSliders(pGameIsPlaying);
            mAlphaTween = Group.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            if (aDialog is not null)
            {
                aDialog.LocalScale = sHalfSize;
                mScaleTween = aDialog.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
            }
            ClaimFullScreenGesture();
            return;
        }
        AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh, -1, 0f);
        mAlphaTween = Group.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        if (aDialog is not null) mScaleTween = aDialog.TweenScale(sHalfSize, pTimer).SetDelay(pDelay);
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
        ReleaseFullScreenGesture();
    }

    public void ToogleDieOnFadeout(bool pDieOnFadeout) => mDieOnFadeout = pDieOnFadeout;

    protected override void Step()
    {
        var aDeltaTime = Time.DeltaTime;
        if (mIsFadingOut)
        {
            mFadeTimer -= aDeltaTime;
            if (FrameTimers.RunOut(mFadeTimer))
            {
                mIsFadingOut = false;
                Object.SetActive(false);
                if (mDieOnFadeout) SceneObject.Destroy(Object, 0.001f);
            }
        }
        if (mSfxChangeTimer > 0f)
        {
            mSfxChangeTimer -= aDeltaTime;
            if (FrameTimers.RunOut(mSfxChangeTimer))
            {
                mSfxChangeTimer = 0f;
                AudioManager.PlaySfx(SoundIds.UiSfxVolTest, -1, 0f);
            }
        }
    }

    // ---------------------------------------------------------------- filling

    /// <summary>Fills the controls from the settings and the save (outside a level) or the running game (in a level).</summary>
    public void InitSliders(bool pGameIsPlaying)
    {
        mFilling = true;
        try
        {
            FillControls(pGameIsPlaying);
        }
        finally
        {
            mFilling = false;
        }
    }

    private void FillControls(bool pGameIsPlaying)
    {
        mGameIsPlaying = pGameIsPlaying;
        var aSettings = mPlrGameSettingsData ??= PlrGameSettingsManager.GetPlrSettingsData();
        Slider(UIIDs.SliderMusic)?.SetValue(aSettings.mMasterVolume);
        Slider(UIIDs.SliderSfx)?.SetValue(aSettings.mSoundFXVolume);
        // Away from a desktop the switch shows the screen as it is: there a change of mode needs the player's own
        // gesture (the browser refuses a request made while the dialog opens), so the filling must not ask for one.
        Toggle(UIIDs.ToggleFullscreen)?.SetIsOn(IsDesktopPlatform() ? aSettings.mIsFullScreen : Runtime.Screen.IsFullScreen);
        Toggle(UIIDs.ToggleInGameMoveHint)?.SetIsOn(aSettings.mShowInGameHint);
        Toggle(UIIDs.ToggleFireworks)?.SetIsOn(aSettings.mSkipFireworks);

        SwitchOn(mTogglesDifficulty, aSettings.mDifficultyLevel);
        SwitchOn(mTogglesLevelLoseMode, aSettings.mEndingMode);
        SwitchOn(mTogglesGraphics, aSettings.mGraphicsQuality);

        if (pGameIsPlaying)
        {
            SwitchOn(mTogglesDifficulty, GameManagerNx.GetCurDifficulty());
            SwitchOn(mTogglesLevelLoseMode, (int)GameManagerNx.GetLoseCondition());
        }
        else
        {
            try
            {
                GameManagerNx.LoadSaveGame();
                var aSave = SaveGameManager.GetSaveData();
                SwitchOn(mTogglesDifficulty, aSave.mCurDifficulty);
                SwitchOn(mTogglesLevelLoseMode, aSave.mCurLossCondition);
            }
            catch (Exception aEx)
            {
                GenLog.LogError($"{typeof(OptionsPanel).FullName}.InitSliders(): {aEx.Message}");
                SwitchOn(mTogglesDifficulty, aSettings.mDifficultyLevel);
                SwitchOn(mTogglesLevelLoseMode, aSettings.mEndingMode);
            }
        }
        SetInteractable(mTogglesDifficulty, !pGameIsPlaying);
        SetInteractable(mTogglesLevelLoseMode, !pGameIsPlaying);
        if (Element(UIIDs.ButtonCredits)?.GetComponent<Button>() is { } aCredits) aCredits.Interactable = !pGameIsPlaying;

        mPlayCheckBoxSfx = true;

        // The drop-down shows the language the game runs in (which the start-up may have taken from elsewhere than
        // the settings); the settings' language when the running one is not in the list.
        var aShown = Array.IndexOf(mLangs, Runtime.Localization.CurrentLanguage);
        if (aShown < 0) aShown = Array.IndexOf(mLangs, aSettings.mLanguage);
        if (aShown >= 0) Dropdown()?.SetValue(aShown);
    }

    /// <summary>
    /// Switches on the toggle at <paramref name="pValue"/>, a stored value kept inside the list (a hand-edited file
    /// may hold anything): below the list the first toggle, past it the last.
    /// </summary>
    private static void SwitchOn(List<Toggle> pToggles, int pValue)
    {
        if (pToggles.Count == 0) return;
        pToggles[ClampToList(pValue, pToggles.Count)].SetIsOn(true);
    }

    /// <summary>A stored list position kept inside a list of <paramref name="pCount"/> entries.</summary>
    public static int ClampToList(int pValue, int pCount) => Math.Clamp(pValue, 0, Math.Max(0, pCount - 1));

    private static void SetInteractable(List<Toggle> pToggles, bool pInteractable)
    {
        foreach (var aToggle in pToggles) aToggle.Interactable = pInteractable;
    }

    // ---------------------------------------------------------------- control handlers

    public void OnChangeGameVolumeSlider(float pVolume)
    {
        Settings.mMasterVolume = pVolume;
        AudioManager.SetMixerGroupVolume(MusicMixerGroup, pVolume);
    }

    public void OnChangeSoundFXSlider(float pVolume)
    {
        Settings.mSoundFXVolume = pVolume;
        AudioManager.SetMixerGroupVolume(SfxMixerGroup, pVolume);
        // The filling sets the slider to the stored volume: that is no move of the player's to be heard.
        if (!mFilling) mSfxChangeTimer = SfxTestDelay;
    }

    public void OnToggleFullScreen(bool pIsFullSCreen)
    {
        SwitchFullscreenMode(pIsFullSCreen);
        Click();
    }

    public void OnToggleDifficulty(int pId)
    {
        Click();
        Settings.mDifficultyLevel = pId;
    }

    public void OnToggleGameEndingMode(int pId)
    {
        Settings.mEndingMode = pId;
        Click();
    }

    public void OnToggleGraphics(int pId)
    {
        Settings.mGraphicsQuality = pId;
        Click();
    }

    /// <summary>
    /// Makes the language at <paramref name="pIx"/> current, tells the game ("LanguageChanged" with its name) and keeps
    /// it: the settings' <c>mLanguage</c> and the preference "CurrentLanguageCode" that the next start reads.
    /// </summary>
    public void OnLanguageChanged(int pIx)
    {
        if ((uint)pIx >= (uint)mLangs.Length) return;
        var aLanguage = mLangs[pIx];
        LocalizationSettings.SetCurrentLanguage(aLanguage);
        GameEventManagerNx.EnqueueEvent(LanguageChangedEvent, aLanguage);
        Settings.mLanguage = aLanguage;
        LocalizationSettings.StoreLanguageCode(aLanguage);
    }

    private void Click()
    {
        if (mPlayCheckBoxSfx && !mFilling) AudioManager.PlaySfx(SoundIds.UiCheckBoxClick, -1, 0f);
    }

    // ---------------------------------------------------------------- full screen

    /// <summary>
    /// Enters full screen (the whole display, as a borderless window) or leaves it (a 1366 x 768 window); nothing when
    /// the screen already is in that state. Then the settings keep the state.
    /// </summary>
    public void SwitchFullscreenMode(bool pIsFullSCreen)
    {
        var aScreen = Runtime.Screen;
        if (aScreen.IsFullScreen == pIsFullSCreen) return;
        if (pIsFullSCreen) aScreen.SetResolution(aScreen.DisplayWidth, aScreen.DisplayHeight, Engine.Platform.FullScreenMode.FullScreenWindow);
        else aScreen.SetResolution(Engine.Platform.ScreenService.ReferenceWidth, Engine.Platform.ScreenService.ReferenceHeight, Engine.Platform.FullScreenMode.Windowed);
        Settings.mIsFullScreen = pIsFullSCreen;
    }

    /// <summary>
    /// Whether the game runs on a desktop system, where "Done" puts the screen back into the chosen mode. Phones,
    /// tablets and the browser are not (a page may switch full screen only inside a player's gesture, which "Done"'s
    /// frame is not).
    /// </summary>
    public static bool IsDesktopPlatform()
    {
        if (sDesktopForTests is { } aForTests) return aForTests;
        if (OperatingSystem.IsBrowser() || OperatingSystem.IsIOS() || OperatingSystem.IsAndroid()) return false;
        return UIAvailability.CurrentPlatform is not (UIAvailability.Platforms.iOS or UIAvailability.Platforms.Android);
    }

    private static bool? sDesktopForTests;

    static OptionsPanel() => StaticState.Register(static () => sDesktopForTests = null);

    /// <summary>Makes <see cref="IsDesktopPlatform"/> answer <paramref name="pDesktop"/> (reset with the static state).</summary>
    internal static void SetDesktopForTests(bool? pDesktop) => sDesktopForTests = pDesktop;

    /// <summary>While the dialog is open, the host asks it at each release whether that click flips the full-screen switch.</summary>
    private void ClaimFullScreenGesture()
    {
        mGestureQuery ??= FullScreenForRelease;
        Runtime.Screen.FullScreenGesture = mGestureQuery;
    }

    private void ReleaseFullScreenGesture()
    {
        if (mGestureQuery is null || Object is null) return;
        var aScreen = Runtime.Screen;
        if (ReferenceEquals(aScreen.FullScreenGesture, mGestureQuery)) aScreen.FullScreenGesture = null;
    }

    /// <summary>
    /// The state a release at <paramref name="pScreen"/> gives the full-screen switch when it lands on the switch (the
    /// opposite of its state), or null. A press that the frame already saw elsewhere makes no click, so no answer.
    /// </summary>
    internal bool? FullScreenForRelease(Vector2 pScreen)
    {
        if (mIsFadingOut || !IsActiveAndEnabled) return null;
        var aToggle = Toggle(UIIDs.ToggleFullscreen);
        if (aToggle is null || !aToggle.IsInteractable()) return null;
        var aRouter = PointerRouter.Instance;
        if (aRouter is null) return null;
        var aPressed = aRouter.GetButtonData(Engine.Input.PointerButton.Left).PointerPress;
        if (aPressed is not null && !ReferenceEquals(aPressed, aToggle.Object)) return null;
        var aHit = PointerRouter.FindReceiver<Engine.UI.Toggle>(aRouter.InterfaceObjectAt(pScreen));
        return ReferenceEquals(aHit, aToggle.Object) ? !aToggle.IsOn : null;
    }

    // ---------------------------------------------------------------- buttons

    public void OnButtonPressed(int pButtonID)
    {
        if (IsDesktopPlatform())
        {
            var aSettings = Settings;
            if (Runtime.Screen.IsFullScreen != aSettings.mIsFullScreen) SwitchFullscreenMode(aSettings.mIsFullScreen);
        }
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig, -1, 0f);
        switch ((UIIDs)pButtonID)
        {
            case UIIDs.ButtonCredits:
                Fade(false, 0.3f, 0.2f);
                StartRoutine(EnqueueSceneSwitchDelayed(CreditsScene, 0.4f));
                break;
            case UIIDs.Done:
                PressDone();
                break;
        }
    }

    private void PressDone()
    {
        try
        {
            var aSettings = Settings;
            if (Toggle(UIIDs.ToggleInGameMoveHint) is { } aHint) aSettings.mShowInGameHint = aHint.IsOn;
            if (Toggle(UIIDs.ToggleFireworks) is { } aFireworks) aSettings.mSkipFireworks = aFireworks.IsOn;
            PlrGameSettingsManager.SavePlrSettings(aSettings);
            if (!mGameIsPlaying)
            {
                GameManagerNx.LoadSaveGame();
                var aSave = SaveGameManager.GetSaveData();
                aSave.mCurDifficulty = aSettings.mDifficultyLevel;
                aSave.mCurLossCondition = aSettings.mEndingMode;
                SaveGameManager.SetSaveData(aSave);
                SaveGameManager.Save();
                // The working copy goes back to the file at the end of the next level: it must hold the choice too.
                if (GameManagerNx.GetPlayStats()?.mPlrSaveData is { } aWorking)
                {
                    aWorking.mCurDifficulty = aSettings.mDifficultyLevel;
                    aWorking.mCurLossCondition = aSettings.mEndingMode;
                }
                GameManagerNx.SetLoseCondition((GameLoseCondition)aSettings.mEndingMode);
                GameManagerNx.SetCurDifficulty(aSettings.mDifficultyLevel);
            }
            if (aSettings.mGraphicsQuality == 0) Runtime.Screen.SetQualityLevel(1);
            else if (aSettings.mGraphicsQuality > 0) Runtime.Screen.SetQualityLevel(2);
        }
        catch (Exception aEx)
        {
            GenLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}.OnButtonPressed({2}): {1}",
                typeof(OptionsPanel).FullName, aEx.Message, (int)UIIDs.Done));
        }
        Fade(false, 0.2f, 0.1f);
    }

    /// <summary>Waits <paramref name="pDelay"/> seconds, then asks for the scene <paramref name="pSceneToSwitchTo"/>.</summary>
    public IEnumerator EnqueueSceneSwitchDelayed(string pSceneToSwitchTo, float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { pSceneToSwitchTo });
    }

    // ---------------------------------------------------------------- elements

    private PlrGameSettingsManager.PlayerGameSettingsData Settings => mPlrGameSettingsData ??= PlrGameSettingsManager.GetPlrSettingsData();

    private SceneObject? Element(UIIDs pId)
    {
        var aObjects = mUIObjects;
        var aIndex = (int)pId;
        var aObject = aObjects is not null && aIndex < aObjects.Length ? aObjects[aIndex] : null;
        return aObject.IsAlive() ? aObject : null;
    }

    private Slider? Slider(UIIDs pId) => Element(pId)?.GetComponent<Slider>();

    private Toggle? Toggle(UIIDs pId) => Element(pId)?.GetComponent<Toggle>();

    private Dropdown? Dropdown() => Element(UIIDs.DropDownLanguage)?.GetComponent<Dropdown>();

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
}
