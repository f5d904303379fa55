/*
 * Ties the saved game to what the village shows. OnStarted hooks the pointer events, copies the
 * stock, paints the buildings and then either starts a dialogue or slides the menu bar in; the
 * bar's arrival sets mAllowDisplayRepairPanel, without which no repair panel opens. A hover event
 * or a tap goes through Highlight to DisplayRepairPanel, which gives the repair button its
 * listener, and OnClickRepairButton changes level and stock in the save, saves it and repaints.
 * Step rolls the counters to the same saved stock, so a repair needs no call to them.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Drawing;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Meta.Map;
using Game.PlayerData;
using Norvex;

namespace Game.Meta.Village;

/// <summary>
/// The village screen: the buildings in their repair state, the four resource counters rolling to the saved stock,
/// the repair panel of the building under the pointer (or tapped), the repairs, the village dialogue due at the
/// current level, and the buttons to the main menu, the map, the achievements and the level. Buildings are indexed by
/// slot everywhere: slot k, its repair level k and record k of the repair table.
/// </summary>
public sealed class VillageScreen : Component
{
    private const string ClassName = nameof(VillageScreen);

    public const string ScreenshotPrefix = "KavrelGlyphdrop";

    /// <summary>
    /// The values index mUIElements and are also the ids OnButtonPress receives, so these numbers
    /// and the order of the array must change together. The four count texts must stay consecutive
    /// in the order gold, iron, wood, stone, as OnStarted reaches them by adding 0 to 3 to
    /// GoldCountText.
    /// </summary>
    public enum UIIDs
    {
        MainMenuBtn = 0,
        AchievementsBtn = 1,
        MapBtn = 2,
        RepairPanel = 3,
        VillageMenuPanel = 4,
        FadeToBlackPanel = 5,
        AchievementsPanel = 6,
        GoldCountText = 7,
        IronCountText = 8,
        WoodCountText = 9,
        StoneCountText = 10,
        PlayBtn = 11,
        PanelStory = 12,
        PanelVillageBase = 13,
        LevelInfoPanel = 14,
        StartBtn = 15,
        ParticleSystemRepair = 16,
        ParticleOverlay = 17,
    }

    /// <summary>The number of building resources (gold, iron, wood, stone).</summary>
    public const int ResourceCount = 4;

    /// <summary>The highest repair level.</summary>
    public const int MaxRepairLevel = 2;

    private static VillageScreen? sInstance;

    static VillageScreen() => StaticState.Register(static () => sInstance = null);

    public static VillageScreen? _mInstance => sInstance is not null && sInstance.Alive ? sInstance : null;

    public SceneObject?[] mUIElements = new SceneObject?[18];
    public SceneObject?[] mVillageBuildings = Array.Empty<SceneObject?>();
    public Sprite?[] RepairLevelZeroImages = Array.Empty<Sprite?>();
    public Sprite?[] RepairLevelOneImages = Array.Empty<Sprite?>();
    public Sprite? SpriteTransparent;
    /// <summary>
    /// Only the Y values are used: the bar slides between mPosStart.Y (out) and mPosEnd.Y (in) and
    /// keeps its own X.
    /// </summary>
    public Vector2 mPosStart, mPosEnd;

    /// <summary>
    /// Per slot, the object of the building's button, whose image Highlight tints. UpdateBuildings
    /// fills it; an entry stays null where the slot has no button.
    /// </summary>
    public SceneObject?[] aCurrentImages = Array.Empty<SceneObject?>();
    public List<TowerRepairManager.TowerRepairData> aTowerRepairData = new();
    /// <summary>
    /// The stock the repair panel compares costs with, set at the start and after a repair. The
    /// counters read the save instead.
    /// </summary>
    public int[] mPlrResourcesCount = new int[ResourceCount];
    public float mWaitTime;
    public float mWaitLimit = 1f;

    /// <summary>Per resource: the value rolled to, the distance to roll, the value shown (gold, iron, wood, stone).</summary>
    public readonly int[] mCurCount = new int[ResourceCount];
    public readonly int[] mDiffCount = new int[ResourceCount];
    public readonly float[] mShownCount = new float[ResourceCount];

    public float mPlayingCounter;
    public AudioSource? mCounterUpdateSfx;
    public int mMouseOverCount;
    /// <summary>
    /// Raised when the menu bar has slid in, lowered when it slides out or a dialogue starts.
    /// DisplayRepairPanel tests it before anything else.
    /// </summary>
    public bool mAllowDisplayRepairPanel;
    public Cutscenes? mCutsceneScript;
    /// <summary>
    /// The slot highlighted last, or -1 until there is one.
    /// </summary>
    public int aPrevBuildingIx = -1;

    /// <summary>
    /// The clip the rolling source had when it started, kept to tell later whether that source
    /// still plays it.
    /// </summary>
    private AudioClip? mCounterUpdateClip;
    private GameEventHandler? mHandler;
    private readonly Label?[] mCounterLabels = new Label?[ResourceCount];
    /// <summary>
    /// int.MinValue means nothing has been written yet, so a first count of 0 still reaches the
    /// label.
    /// </summary>
    private readonly int[] mLabelValue = [int.MinValue, int.MinValue, int.MinValue, int.MinValue];

    protected override void OnCreated() => sInstance = this;

    protected override void OnStarted()
    {
        RuneSpawner.SetSpriteSourceWithoutBoard(BoardArt.RuneSprites());
        // Kept in a field so that OnDestroyed removes the same delegate that is added here.
        mHandler = GameManagerEventHandler;
        GameEventManagerNx.AddHandler(VillageBuilding.MouseEnterEvent, mHandler);
        GameEventManagerNx.AddHandler(VillageButton.MouseLeaveEvent, mHandler);
        // Must come before UpdateBuildings, which fills the array and skips slots beyond its
        // length. Highlight is bounded by the same length.
        aCurrentImages = new SceneObject?[RepairLevelOneImages.Length];
        var aFader = Element(UIIDs.FadeToBlackPanel);
        if (aFader is not null)
        {
            aFader.SetActive(true);
            aFader.GetComponent<PanelFadeToBlack>()?.Fade(false, 0.5f, 0.001f);
        }
        var aSave = Save;
        for (var r = 0; r < ResourceCount; r++) mPlrResourcesCount[r] = aSave is not null && r < aSave.mResources.Count ? aSave.mResources[r] : 0;
        for (var r = 0; r < ResourceCount; r++) mCounterLabels[r] = Element(UIIDs.GoldCountText + r)?.GetComponentInChildren<Label>(true);
        UpdateBuildings();
        mCutsceneScript = Element(UIIDs.PanelStory)?.GetComponent<Cutscenes>();
        if (mCutsceneScript is not null) mCutsceneScript.DialogueEnded = OnDialogueEnded;

        var aLevel = GameManagerNx.GetCurrentLevel();
        if (DialogueDue(aSave, aLevel, mCutsceneScript?.mCutsceneData.Length ?? 0))
        {
            StartDialogue(aSave!);
            // At level 0 the dialogue has the screen to itself: the info panels, the zoom of the
            // base and the overlay particles are left out. With a dialogue at level 10 or later
            // they run as usual.
            if (aLevel <= 0)
            {
                FadeOutOtherMusic();
                return;
            }
        }
        else
        {
            VillageMenuPanelEntry(true, 0.3f, 0.6f);
        }
        // Each info panel starts 0.1 s after the one before it: slot 0 at 0.25 s, slot 3 at 0.55
        // s.
        for (var i = 0; i < mVillageBuildings.Length; i++) BuildingOf(i)?.FadeInfoPanel(true, 0.3f, 0.25f + 0.1f * i);
        var aBase = Element(UIIDs.PanelVillageBase);
        if (aBase is not null)
        {
            aBase.LocalScale = new Vector3(1.1f, 1.1f, 1f);
            aBase.TweenScale(Vector3.One, 0.5f).SetDelay(0.25f);
        }
        Element(UIIDs.ParticleOverlay)?.GetComponent<UIParticleGroup>()?.Play();
        FadeOutOtherMusic();
    }

    /// <summary>
    /// Whether the village starts a dialogue: the current level is dialogue <c>mCutsceneIx</c>'s (every tenth level),
    /// or the ending is due, and the table still holds that dialogue.
    /// </summary>
    public static bool DialogueDue(PlayerSaveDataNx? pSave, int pLevel, int pDialogueCount)
    {
        if (pSave is null || pSave.mCutsceneIx < 0 || pSave.mCutsceneIx >= pDialogueCount) return false;
        // With mCutsceneIx 2 and a table of 5 dialogues, level 20 is due and level 21 is not,
        // unless the ending flag is set, which makes dialogue 2 due at any level. At index 5 the
        // table is used up and the check above answers false, flag or not.
        return pLevel == pSave.mCutsceneIx * VillageDialogues.LevelsPerDialogue || pSave.mPlayerStats.mShowGameEndingCutscene;
    }

    private void StartDialogue(PlayerSaveDataNx pSave)
    {
        AllowShowingRepairPanel(false);
        Element(UIIDs.PanelStory)?.SetActive(true);
        VillageStoryPanel.FadeDialog(true, 0.3f, 0.1f);
        mCutsceneScript?.InitiateCutScene(pSave.mCutsceneIx);
        pSave.mPlayerStats.mShowGameEndingCutscene = false;
        // Counted and saved when the dialogue starts, not when it ends, so leaving halfway does
        // not bring it back on the next visit. InitiateCutScene needs the index from before this
        // step.
        pSave.mCutsceneIx++;
        SaveGameManager.SetSaveData(pSave);
        SaveGameManager.Save();
    }

    /// <summary>Gives the village back after a dialogue: the menu bar slides in, and with it the counters and the repair panel.</summary>
    private void OnDialogueEnded(bool pStartsGame) => VillageMenuPanelEntry(true, 0.3f, 0.6f);

    private void FadeOutOtherMusic()
    {
        // The music of the last level is known only by the name in the save. With none stored,
        // just the three fixed tracks below are faded.
        var aLast = Save?.mPlayerStats.mLastGameMusicStr;
        if (!string.IsNullOrEmpty(aLast)) AudioManager.Fade(aLast, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicMenu, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicMap, 0.5f, true);
        AudioManager.Fade(SoundIds.MusicVictory, 0.5f, true);
    }

    protected override void OnDestroyed()
    {
        // Takes back what OnStarted set, so the spawner does not keep this screen's sprite source
        // after it is gone.
        RuneSpawner.SetSpriteSourceWithoutBoard(null);
        if (mHandler is not null)
        {
            GameEventManagerNx.RemoveHandler(VillageBuilding.MouseEnterEvent, mHandler);
            GameEventManagerNx.RemoveHandler(VillageButton.MouseLeaveEvent, mHandler);
            mHandler = null;
        }
        StopRollingSound(pOnlyIfStillOurs: true);
        // Cleared only while it still points here, as another screen may have put itself in
        // sInstance before this one is destroyed.
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    private static PlayerSaveDataNx? Save => GameManagerNx.GetPlayStats()?.mPlrSaveData;

    /// <summary>A repair level as stored, read within 0 .. 2 (a hand-edited save may hold anything).</summary>
    public static int ClampLevel(int pLevel) => Math.Clamp(pLevel, 0, MaxRepairLevel);

    /// <summary>
    /// Paints the slots from the saved repair levels, so it has to run again after a level changes.
    /// Without save data only the repair table is fetched and the images stay as they are.
    /// </summary>
    public void UpdateBuildings()
    {
        aTowerRepairData = TowerRepairManager.GetTowerRepairData();
        var aSave = Save;
        if (aSave is null) return;
        var aChanged = false;
        if (aSave.mBuildingsRepairLevel is null)
        {
            aSave.mBuildingsRepairLevel = new List<int>();
            aChanged = true;
        }
        // A list shorter than the slots is filled up with level 0, so the loop below can index it
        // by slot: 3 saved levels for 5 slots gain two zeros. Extra entries are kept, and the save
        // is written only if something was added.
        while (aSave.mBuildingsRepairLevel.Count < mVillageBuildings.Length)
        {
            aSave.mBuildingsRepairLevel.Add(0);
            aChanged = true;
        }
        if (aChanged)
        {
            SaveGameManager.SetSaveData(aSave);
            SaveGameManager.Save();
        }
        for (var k = 0; k < mVillageBuildings.Length; k++)
        {
            var aSlot = mVillageBuildings[k];
            if (aSlot is null) continue;
            var aLevel = ClampLevel(aSave.mBuildingsRepairLevel[k]);
            var aBuilding = BuildingOf(k);
            if (aBuilding is not null) aBuilding.RepairLevel = aLevel;
            // The level is already clamped, so the last arm means level 2. An image array too
            // short for the slot gives no sprite.
            var aSprite = aLevel switch
            {
                0 => k < RepairLevelZeroImages.Length ? RepairLevelZeroImages[k] : null,
                1 => k < RepairLevelOneImages.Length ? RepairLevelOneImages[k] : null,
                _ => SpriteTransparent,
            };
            var aImage = aSlot.GetComponent<Image>();
            if (aImage is not null) aImage.Sprite = aSprite;
            var aButton = aBuilding?.BuildingButton;
            if (aButton is not null)
            {
                // The button takes the slot's size and sprite, so the tint that Highlight puts on
                // its image follows the building's picture.
                RectTransform.Of(aButton.Object).SizeDelta = RectTransform.Of(aSlot).SizeDelta;
                var aButtonImage = aButton.Object.GetComponent<Image>();
                if (aButtonImage is not null) aButtonImage.Sprite = aSprite;
                if (k < aCurrentImages.Length) aCurrentImages[k] = aButton.Object;
            }
            // This writes into the manager's own list, not a copy, so DisplayRepairPanel finds the
            // name when it fetches the table again.
            if (k < aTowerRepairData.Count && string.IsNullOrEmpty(aTowerRepairData[k].mBuildingName)) aTowerRepairData[k].mBuildingName = aSlot.Name;
        }
    }

    /// <summary>Slides the menu bar in (to <see cref="mPosEnd"/>.y) or out; once it is in, the repair panel may open.</summary>
    public void VillageMenuPanelEntry(bool pFadeIn, float pTimer, float pDelay)
    {
        var aBar = Element(UIIDs.VillageMenuPanel);
        AudioManager.PlaySfx(SoundIds.MenuBarSlidesIn);
        // Restarts the wait in Step, so the counters hold still for mWaitLimit seconds after each
        // call, the slide's delay included.
        mWaitTime = 0f;
        if (aBar is null) return;
        aBar.SetActive(true);
        var aRect = RectTransform.Of(aBar);
        if (pFadeIn) Object.SetActive(true);
        var aTo = new Vector2(aRect.AnchoredPosition.X, pFadeIn ? mPosEnd.Y : mPosStart.Y);
        var aTween = aRect.TweenAnchoredPositionTo(aTo, pTimer).SetDelay(pDelay).SetEase(pFadeIn ? Ease.OutQuad : Ease.InQuad);
        // Permission comes only when the slide has ended, 0.9 s after a call with 0.3 and 0.6,
        // while sliding out withdraws it at once. The callback goes through _mInstance, so it does
        // nothing when no screen is alive any more.
        if (pFadeIn) aTween.OnComplete(static () => AllowShowingRepairPanel(true));
        else AllowShowingRepairPanel(false);
    }

    protected override void Step()
    {
        var aDt = Time.DeltaTime;
        if (mCutsceneScript is null || !mCutsceneScript.CutsceneRunning())
            ScreenMusic.Keep(Runtime, SoundIds.MusicVillage, ref mPlayingCounter, aDt);
        var aBar = Element(UIIDs.VillageMenuPanel);
        if (aBar is not null && aBar.ActiveInHierarchy)
        {
            // The wait advances only while the bar is active in the scene, and stops at the limit.
            if (mWaitTime < mWaitLimit) mWaitTime = Math.Min(mWaitTime + aDt, mWaitLimit);
            if (mWaitTime >= mWaitLimit) UpdateResources();
        }
        if (Runtime.Input.GetKeyDown(Key.F1)) GenMiscHelpers.TakeScreenshot(ScreenshotPrefix);
    }

    /// <summary>One frame of the four counters rolling to the saved stock, and the rolling sound while any moves.</summary>
    public void UpdateResources()
    {
        var aSave = Save;
        var aMoved = false;
        var aDt = Time.DeltaTime;
        for (var r = 0; r < ResourceCount; r++)
        {
            var aSaved = aSave is not null && r < aSave.mResources.Count ? aSave.mResources[r] : 0;
            var aLabel = mCounterLabels[r];
            if (aSaved != mCurCount[r])
            {
                mCurCount[r] = aSaved;
                // A new target starts the roll from the value shown, not from the old target: at
                // 100 on the way to 120, a saved 40 gives a distance of -60.
                mDiffCount[r] = (int)(aSaved - mShownCount[r]);
                if (aLabel is not null)
                {
                    aLabel.Object.TweenScale(new Vector3(1.2f, 1.2f, 1f), 0.1f).SetEase(Ease.OutQuad);
                    aLabel.Object.TweenScale(Vector3.One, 0.1f).SetDelay(0.15f).SetEase(Ease.InQuad);
                }
                aMoved = true;
            }
            if (mShownCount[r] == mCurCount[r])
            {
                // Landed on the value exactly: the label shows it (the label keeps a value it already shows).
                ShowCount(r, mCurCount[r]);
                continue;
            }
            var aUp = mShownCount[r] < mCurCount[r];
            // Each frame adds a fixed share of the whole distance, so a roll lasts about one
            // second whatever its size: from 0 to 120, a frame of 1/60 s adds 2. Past the target
            // the direction no longer matches the sign of the distance, and the other branch takes
            // over. A change of 1 goes there directly, without rolling.
            if ((aUp && mDiffCount[r] >= 2) || (!aUp && mDiffCount[r] <= -2))
            {
                ShowCount(r, (int)mShownCount[r]);
                // Past the target, the next frame settles on it.
                mShownCount[r] += mDiffCount[r] * aDt;
                aMoved = true;
            }
            else
            {
                // Set to the target itself, which is what lets the exact comparison above hold on
                // later frames.
                mShownCount[r] = mCurCount[r];
                ShowCount(r, mCurCount[r]);
            }
        }
        // One looped source serves all four counters. If no source comes back, the field stays
        // null and the next moving frame tries again.
        if (aMoved && mCounterUpdateSfx is null)
        {
            mCounterUpdateSfx = AudioManager.PlaySfxLooped(SoundIds.ScoreScroll);
            mCounterUpdateClip = mCounterUpdateSfx?.Clip;
        }
        else if (!aMoved && mCounterUpdateSfx is not null)
        {
            StopRollingSound(pOnlyIfStillOurs: false);
        }
    }

    /// <summary>The value a counter label shows now (for the tests and the screenshots).</summary>
    public float ShownCount(int pResource) => mShownCount[pResource];

    private void ShowCount(int pResource, int pValue)
    {
        var aLabel = mCounterLabels[pResource];
        if (aLabel is null || mLabelValue[pResource] == pValue) return;
        mLabelValue[pResource] = pValue;
        // Written into the label's own buffer in the invariant culture: no string per value, whatever the stock.
        aLabel.SetNumber(pValue);
    }

    /// <summary>
    /// Stops the rolling sound once and drops its source. With <paramref name="pOnlyIfStillOurs"/> (the screen's end)
    /// the source is stopped only while it still loops the rolling sound, so a later play on the pooled source is never cut.
    /// </summary>
    private void StopRollingSound(bool pOnlyIfStillOurs)
    {
        var aSource = mCounterUpdateSfx;
        // Dropped before any return, so a second call finds null and the next roll asks for a new
        // source.
        mCounterUpdateSfx = null;
        if (aSource is null || !aSource.Alive) return;
        var aStillOurs = aSource.IsPlaying && aSource.Loop && ReferenceEquals(aSource.Clip, mCounterUpdateClip);
        if (pOnlyIfStillOurs && !aStillOurs) return;
        // The stop goes by sound id, not by source, hence the check that our source still plays
        // that clip.
        if (aStillOurs) AudioManager.StopMusicSfx(SoundIds.ScoreScroll);
    }

    /// <summary>
    /// Takes a UIIDs value. An id without a case below only plays the click.
    /// </summary>
    public void OnButtonPress(int pButtonID)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
        switch ((UIIDs)pButtonID)
        {
            case UIIDs.MainMenuBtn:
                Leave("MainMenu");
                break;
            case UIIDs.AchievementsBtn:
                Element(UIIDs.AchievementsPanel)?.GetComponent<PanelAchievements>()?.Fade(true, 0.3f, 0.2f);
                break;
            case UIIDs.MapBtn:
                Leave("LevelMap");
                break;
            case UIIDs.PlayBtn:
                ActivateLevelStatsPanel();
                break;
            case UIIDs.StartBtn:
                Leave(SceneSwitch.GameScene);
                Element(UIIDs.LevelInfoPanel)?.GetComponent<LevelInfoPanel>()?.Fade(false, 0.2f, 0f);
                break;
        }
    }

    private void Leave(string pScene)
    {
        // The fade's 0.3 and 0.2 add up to the 0.5 the scene switch is delayed by; change them
        // together to keep the two in line.
        Element(UIIDs.FadeToBlackPanel)?.GetComponent<PanelFadeToBlack>()?.FadeToBlackForNextScene(0.3f, 0.2f);
        StartRoutine(EnqueueSceneSwitchDelayed(pScene, 0.5f));
    }

    public IEnumerator EnqueueSceneSwitchDelayed(string pSceneToSwitchTo, float pDelay) => SceneSwitch.Delayed(pSceneToSwitchTo, pDelay);

    public static void AllowShowingRepairPanel(bool pAllow)
    {
        if (_mInstance is { } aScreen) aScreen.mAllowDisplayRepairPanel = pAllow;
    }

    public void ActivateLevelStatsPanel() => LevelInfoPanel.Show(Element(UIIDs.LevelInfoPanel));

    /// <summary>A tap or click on a building opens its panel (a touch screen has no hover).</summary>
    public void OnClickTowerBuilding(int pBuildingID, string pBuildingName)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
        // A tap comes here directly and is not counted in mMouseOverCount, so even the first one
        // opens the panel.
        Highlight(pBuildingID);
        DisplayRepairPanel(pBuildingID, pBuildingName);
    }

    public void GameManagerEventHandler(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case VillageBuilding.MouseEnterEvent:
                mMouseOverCount++;
                if (mMouseOverCount == 1) return; // the pointer already over a building when the screen starts
                // Expects the array VillageBuilding sends, id first and name second. An event
                // without an int in front is dropped.
                if (pEvent.mEventData is not object[] { Length: > 0 } aData || aData[0] is not int aBuilding) return;
                Highlight(aBuilding);
                DisplayRepairPanel(aBuilding, aData.Length > 1 ? aData[1] as string ?? string.Empty : string.Empty);
                break;
            case VillageButton.MouseLeaveEvent:
                // Fade ignores the call when the panel is hidden or already closing, so this event
                // may come at any time and repeatedly.
                Panel?.Fade(false, 0.1f, 0f);
                break;
        }
    }

    private void Highlight(int pBuilding)
    {
        // The previous slot is dimmed first, so entering the same building again still ends at
        // 0.2. An index out of range dims the old slot, lights nothing and leaves aPrevBuildingIx
        // as it was.
        if (aPrevBuildingIx >= 0 && aPrevBuildingIx < aCurrentImages.Length) SetHighlight(aCurrentImages[aPrevBuildingIx], 0.05f);
        if (pBuilding < 0 || pBuilding >= aCurrentImages.Length) return;
        SetHighlight(aCurrentImages[pBuilding], 0.2f);
        aPrevBuildingIx = pBuilding;
    }

    private static void SetHighlight(SceneObject? pObject, float pAlpha)
    {
        var aImage = pObject?.GetComponent<Image>();
        if (aImage is not null) aImage.Color = aImage.Color with { A = pAlpha };
    }

    private TowerRepairPanel? Panel => Element(UIIDs.RepairPanel)?.GetComponent<TowerRepairPanel>();

    public void DisplayRepairPanel(int pBuildingID, string pBuildingName = "")
    {
        if (!mAllowDisplayRepairPanel) return;
        var aSave = Save;
        if (aSave is null || pBuildingID < 0 || pBuildingID >= mVillageBuildings.Length) return;
        aTowerRepairData = TowerRepairManager.GetTowerRepairData();
        // Relies on UpdateBuildings having made the level list. A slot past its end counts as
        // level 0.
        var aLevel = pBuildingID < aSave.mBuildingsRepairLevel.Count ? ClampLevel(aSave.mBuildingsRepairLevel[pBuildingID]) : 0;
        var aPanel = Panel;
        if (aPanel is null) return;
        var aSlot = mVillageBuildings[pBuildingID];
        if (aSlot is not null) RectTransform.Of(aPanel.Object).AnchoredPosition = RectTransform.Of(aSlot).AnchoredPosition;
        // The panel ignores this while an earlier fade-in is still running, but the steps below go
        // on, so a quick move to another building changes place and text without a second
        // animation.
        aPanel.Fade(true, 0.2f, 0.1f);
        var aRecord = pBuildingID < aTowerRepairData.Count ? aTowerRepairData[pBuildingID] : null;
        // A slot without a record shows its name and cannot be repaired.
        var aCosts = aRecord is not null && aLevel <= 1 ? aRecord.CostsFrom(aLevel) : new long[ResourceCount];
        var aName = aRecord is not null ? GenMiscHelpers.GetTranslatedText(aRecord.mBuildingName) : aSlot?.Name ?? string.Empty;
        var aLevelForPanel = aRecord is null ? MaxRepairLevel : aLevel;
        if (!aPanel.LoadRepairData(aName, aLevelForPanel, aCosts, mPlrResourcesCount) || aPanel.RepairButton is null) return;
        // Without this the listeners of buildings shown earlier would fire too, and one click
        // would repair several. When LoadRepairData returns false the old listener stays, but the
        // button is not interactive then. The new listener captures aCosts, so the price spent is
        // the one shown.
        aPanel.RepairButton.OnClick.RemoveAllListeners();
        aPanel.RepairButton.OnClick.AddListener(() => OnClickRepairButton(pBuildingID, aCosts));
    }

    /// <summary>Repairs building <paramref name="pBuildingID"/> one level, spending <paramref name="pResourcesCount"/>, and saves.</summary>
    public void OnClickRepairButton(int pBuildingID, long[] pResourcesCount)
    {
        var aSave = Save;
        if (aSave is null) return;
        // The level is read from the save again, as the listener was made earlier. A building
        // already at level 2 gains no level and costs nothing.
        if (pBuildingID >= 0 && pBuildingID < aTowerRepairData.Count && pBuildingID < aSave.mBuildingsRepairLevel.Count
            && ClampLevel(aSave.mBuildingsRepairLevel[pBuildingID]) < MaxRepairLevel)
        {
            aSave.mBuildingsRepairLevel[pBuildingID] = ClampLevel(aSave.mBuildingsRepairLevel[pBuildingID]) + 1;
            for (var r = 0; r < ResourceCount && r < aSave.mResources.Count; r++)
            {
                var aCost = r < pResourcesCount.Length ? Math.Clamp(pResourcesCount[r], 0, int.MaxValue) : 0;
                // The subtraction runs in long and is floored at 0: 500 - 300 leaves 200, 200 -
                // 300 leaves 0. As the cost is never negative, the result fits the cast to int.
                aSave.mResources[r] = (int)Math.Max(0, aSave.mResources[r] - aCost);
                // Keeps the panel's copy in step, or the next panel would judge costs by the stock
                // from before the repair.
                mPlrResourcesCount[r] = aSave.mResources[r];
            }
            AudioManager.PlaySfx(SoundIds.MagicBuildingRepair);
            AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
            GenLog.Log($"{ClassName}: building {pBuildingID} repaired to level {aSave.mBuildingsRepairLevel[pBuildingID]}.");
        }
        Panel?.Fade(false, 0.3f, 0.2f);
        BuildingOf(pBuildingID)?.ShowRepairParticles();
        SaveGameManager.SetSaveData(aSave);
        SaveGameManager.Save();
        // Runs after the level has changed, as it picks the sprites from the saved levels.
        UpdateBuildings();
    }

    /// <summary>
    /// Null for an index out of range, an empty slot or a slot without the component, so callers go
    /// through a null check.
    /// </summary>
    private VillageBuilding? BuildingOf(int pSlot) =>
        pSlot >= 0 && pSlot < mVillageBuildings.Length ? mVillageBuildings[pSlot]?.GetComponentInChildren<VillageBuilding>(true) : null;

    /// <summary>
    /// Null when the array is shorter than the id or the entry is unset. Callers chain on it with a
    /// null check, so a scene may lack an element.
    /// </summary>
    private SceneObject? Element(UIIDs pId) => (int)pId < mUIElements.Length ? mUIElements[(int)pId] : null;
}
