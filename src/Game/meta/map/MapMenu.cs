using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Norvex;
using Game.Match3;
using Game.PlayerData;

namespace Game.Meta.Map;

/// <summary>
/// The level map's screen controller: the side bar, the ten area buttons popping in with the flag on the area of the
/// furthest level won, the map music, and the buttons that leave for the main menu, the village or a level.
/// </summary>
public sealed class MapMenu : Component
{
    private const string ClassName = nameof(MapMenu);

    /// <summary>The screenshot file prefix of the F1 key.</summary>
    public const string ScreenshotPrefix = "KavrelGlyphdrop";

    public enum UIIDs
    {
        MainMenuBtn = 0,
        VillageBtn = 1,
        PlayBtn = 2,
        FadeToBlackPanel = 3,
        PanelMapMenu = 4,
        PanelMapBG = 5,
        BtnVillageGate = 6,
        BtnPathToWitchHut = 7,
        BtnTheWitchHut = 8,
        BtnPathToAncientTemple = 9,
        BtnRuinedGate = 10,
        BtnTempleTeleporter = 11,
        BtnPortal = 12,
        BtnLavaBridge = 13,
        BtnVolcanoStairs = 14,
        BtnVolcanoEntrance = 15,
        BtnAchievements = 16,
        AchievementsPanel = 17,
        LevelInfoPanel = 18,
        LevelInfoStartBtn = 19,
        LevelInfoStartTimeless = 20,
    }

    /// <summary>The number of areas (and of levels per area).</summary>
    public const int AreaCount = 10;

    /// <summary>The name of an area button's flag child.</summary>
    public const string FlagName = "ImageFlag";

    /// <summary>Set in the scene, indexed by <see cref="UIIDs"/>.</summary>
    public SceneObject?[] mUIElements = new SceneObject?[21];

    /// <summary>Set in the scene: the x positions of the side bar hidden and shown.</summary>
    public Vector2 mPosStart, mPosEnd;

    /// <summary>Seconds before the map music starts again.</summary>
    public float mPlayingCounter;

    /// <summary>
    /// Set in the scene: the levels dialog, built while the screen fades in, a page of ten level buttons a frame (it
    /// waits hidden until an area is opened; opening it builds the pages still waiting).
    /// </summary>
    public LevelButtonSpawner? mLevelsDialog;

    protected override void OnStarted()
    {
        RuneSpawner.SetSpriteSourceWithoutBoard(BoardArt.RuneSprites());
        mLevelsDialog?.BeginBuild();
        var aFader = Element(UIIDs.FadeToBlackPanel);
        if (aFader is not null)
        {
            aFader.SetActive(true);
            aFader.GetComponent<PanelFadeToBlack>()?.Fade(false, 0.5f, 0.001f);
        }
        var aStats = GameManagerNx.GetPlayStats();
        var aLastMusic = aStats?.mPlrSaveData.mPlayerStats.mLastGameMusicStr;
        if (aStats is not null && !string.IsNullOrEmpty(aLastMusic)) AudioManager.Fade(aLastMusic, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicMenu, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicVictory, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicVillage, 0.5f, true);
        Fade(true, 0.3f, 0.6f);
        AnimateAreas(aStats?.mPlrSaveData.mPlayerStats.mCountLevelsCompleted ?? 0, GameManagerNx.GetTotalLevels());
        var aBackground = Element(UIIDs.PanelMapBG);
        if (aBackground is not null)
        {
            aBackground.LocalScale = new Vector3(1.1f, 1.1f, 1f);
            aBackground.TweenScale(Vector3.One, 0.5f).SetDelay(0.25f);
        }
    }

    protected override void OnDestroyed() => RuneSpawner.SetSpriteSourceWithoutBoard(null);

    /// <summary>Whether area <paramref name="pArea"/> holds a level of a set of <paramref name="pTotalLevels"/>.</summary>
    public static bool AreaHasLevels(int pArea, int pTotalLevels) => pArea * AreaCount < pTotalLevels;

    /// <summary>Whether area <paramref name="pArea"/> carries the flag for the furthest level won <paramref name="pCompleted"/>.</summary>
    public static bool AreaHasFlag(int pArea, int pCompleted, int pTotalLevels) =>
        AreaHasLevels(pArea, pTotalLevels) && pArea * AreaCount <= pCompleted && pCompleted < (pArea + 1) * AreaCount;

    private void AnimateAreas(int pCompleted, int pTotalLevels)
    {
        for (var i = 0; i < AreaCount; i++)
        {
            var aButton = Element(UIIDs.BtnVillageGate + i);
            if (aButton is null) continue;
            var aDelay = 0.25f + 0.1f * i;
            var aScale = i == AreaCount - 1 ? 0.97f : 0.95f;
            aButton.LocalScale = new Vector3(aScale, aScale, 1f);
            var aImage = aButton.GetComponent<Image>();
            if (aImage is not null)
            {
                aImage.Color = aImage.Color with { A = 0f };
                aImage.TweenAlphaTo(1f, 0.2f).SetDelay(aDelay).SetEase(Ease.OutBack);
            }
            aButton.TweenScale(Vector3.One, 0.3f).SetDelay(aDelay).SetEase(Ease.OutBack);
            aButton.GetComponent<UIParticleGroup>()?.Play();
            var aSelectable = aButton.GetComponent<Button>();
            // An area without a level of the set cannot be opened.
            if (aSelectable is not null) aSelectable.Interactable = AreaHasLevels(i, pTotalLevels);
            if (!AreaHasFlag(i, pCompleted, pTotalLevels)) continue;
            var aFlag = aButton.Find(FlagName);
            if (aFlag is null) continue;
            aFlag.SetActive(true);
            aFlag.GetComponent<CanvasGroup>()?.TweenAlphaTo(1f, 0.3f).SetDelay(aDelay);
            aFlag.GetComponent<SimpleAnimImage>()?.StartAnimating(SimpleAnimImage.AnimModeImage.Loop, 0.1f, false);
        }
    }

    protected override void Step()
    {
        mLevelsDialog?.BuildNextPage();
        ScreenMusic.Keep(Runtime, SoundIds.MusicMap, ref mPlayingCounter, Time.DeltaTime);
        if (Runtime.Input.GetKeyDown(Key.F1)) GenMiscHelpers.TakeScreenshot(ScreenshotPrefix);
    }

    /// <summary>Slides the side bar in (to <see cref="mPosEnd"/>.x) or out (to <see cref="mPosStart"/>.x).</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        var aBar = Element(UIIDs.PanelMapMenu);
        AudioManager.PlaySfx(SoundIds.MenuBarSlidesIn);
        if (aBar is null) return;
        var aRect = RectTransform.Of(aBar);
        if (pFadeIn) Object.SetActive(true);
        var aTo = new Vector2(pFadeIn ? mPosEnd.X : mPosStart.X, aRect.AnchoredPosition.Y);
        aRect.TweenAnchoredPositionTo(aTo, pTimer).SetDelay(pDelay).SetEase(pFadeIn ? Ease.OutQuad : Ease.InQuad);
    }

    /// <summary>The side-bar and dialog buttons, by <see cref="UIIDs"/>.</summary>
    public void OnButtonClick(int pButtonID)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
        switch ((UIIDs)pButtonID)
        {
            case UIIDs.MainMenuBtn:
                Leave("MainMenu");
                break;
            case UIIDs.VillageBtn:
                Leave("Village");
                break;
            case UIIDs.PlayBtn:
                LevelInfoPanel.Show(Element(UIIDs.LevelInfoPanel));
                break;
            case UIIDs.BtnAchievements:
                Element(UIIDs.AchievementsPanel)?.GetComponent<PanelAchievements>()?.Fade(true, 0.3f, 0.2f);
                break;
            case UIIDs.LevelInfoStartBtn:
                StartLevel(GameLoseCondition.TIMED);
                break;
            case UIIDs.LevelInfoStartTimeless:
                StartLevel(GameLoseCondition.NONE);
                break;
        }
    }

    private void StartLevel(GameLoseCondition pLose)
    {
        GameManagerNx.SetLoseCondition(pLose);
        Leave("Game");
        Element(UIIDs.LevelInfoPanel)?.GetComponent<LevelInfoPanel>()?.Fade(false, 0.2f, 0f);
    }

    private void Leave(string pScene)
    {
        Element(UIIDs.FadeToBlackPanel)?.GetComponent<PanelFadeToBlack>()?.FadeToBlackForNextScene(0.3f, 0.2f);
        StartRoutine(EnqueueSceneSwitchDelayed(pScene, 0.5f));
    }

    /// <summary>After <paramref name="pDelay"/>: "BeginGame" with 0.2 for "Game", else "EnqueueSceneSwitch" with the name.</summary>
    public IEnumerator EnqueueSceneSwitchDelayed(string pSceneToSwitchTo, float pDelay) => SceneSwitch.Delayed(pSceneToSwitchTo, pDelay);

    private SceneObject? Element(UIIDs pId)
    {
        var aIx = (int)pId;
        return aIx < mUIElements.Length ? mUIElements[aIx] : null;
    }
}
