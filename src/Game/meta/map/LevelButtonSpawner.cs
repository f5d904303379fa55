using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Norvex;
using Game.PlayerData;

namespace Game.Meta.Map;

/// <summary>
/// The levels dialog of the map: ten area pages side by side, ten level buttons each (stars and open levels as of the
/// screen's start), paging between the areas, and the choice of an open level, which becomes the current level, is
/// saved and opens the level information dialog. A level is open when it is at most one past the furthest level won
/// and the level set holds it.
/// </summary>
public sealed class LevelButtonSpawner : Component
{
    private const string ClassName = nameof(LevelButtonSpawner);

    public Prefab? MainLevelPanel;
    public Prefab? EachLevelTemplate;
    public CanvasGroup? AllLevelsPanel;
    public SceneObject? DialogBase;
    public MapMenu? MapMenuObj;
    public Ease AnimationType = Ease.InBack;

    /// <summary>The area name terms; replaced by their translations when the dialog is built.</summary>
    public string[] MainLevelNames = new string[MapMenu.AreaCount];

    public Label? MainLevelText;
    public Button?[] mScrollButtons = Array.Empty<Button?>();
    public int aScrollLength = 752;
    public int aCurrentMainLevel;
    public bool mIsFadingOut;
    public float mFadeTimer;

    private bool mBuilt;
    private TweenHandle mAlphaTween, mScaleTween, mPageTween;

    /// <summary>The level buttons by level index, as built.</summary>
    public readonly List<LevelButton> mLevelButtons = new();

    /// <summary>The area whose page is built next; <see cref="MapMenu.AreaCount"/> once every page is built.</summary>
    private int mNextPage = MapMenu.AreaCount;

    protected override void OnStarted() => Build();

    /// <summary>Builds the ten pages once per visit (the scene's first start of the spawner), or those still waiting.</summary>
    public void Build()
    {
        BeginBuild();
        while (BuildNextPage()) { }
    }

    /// <summary>
    /// Starts the build of the ten pages once per visit: the old pages go, the area names are translated and the
    /// title is set; the pages follow one a call of <see cref="BuildNextPage"/> (the map calls it once a frame while
    /// the screen fades in), or all that are left at once when the dialog opens (<see cref="Build"/>).
    /// </summary>
    public void BeginBuild()
    {
        if (mBuilt) return;
        mBuilt = true;
        var aChildren = Object.Children;
        for (var i = aChildren.Count - 1; i >= 0; i--) SceneObject.Destroy(aChildren[i]);
        mLevelButtons.Clear();
        mNextPage = 0;
        for (var i = 0; i < MainLevelNames.Length; i++) MainLevelNames[i] = GenMiscHelpers.GetTranslatedText(MainLevelNames[i]);
        SetTitle();
    }

    /// <summary>Builds the next page of the build begun by <see cref="BeginBuild"/>; true while more pages wait.</summary>
    public bool BuildNextPage()
    {
        if (mNextPage >= MapMenu.AreaCount) return false;
        SpawnLevels(mNextPage++);
        return mNextPage < MapMenu.AreaCount;
    }

    /// <summary>Whether level <paramref name="pLevel"/> is open for the furthest level won <paramref name="pCompleted"/> in a set of <paramref name="pTotalLevels"/>.</summary>
    public static bool IsOpen(int pLevel, int pCompleted, int pTotalLevels) => pLevel <= pCompleted + 1 && pLevel < pTotalLevels;

    /// <summary>The stars a level button shows: the saved stars of a won level the set holds, else 0.</summary>
    public static int StarsOf(PlayerStatsToSave pStats, int pLevel, int pTotalLevels)
    {
        if (pLevel >= pTotalLevels || pLevel > pStats.mCountLevelsCompleted || pLevel >= pStats.mLevelStats.Count) return 0;
        return pStats.mLevelStats[pLevel]?.mStars ?? 0;
    }

    /// <summary>Builds the page of area <paramref name="pMainLevel"/>.</summary>
    public void SpawnLevels(int pMainLevel)
    {
        if (MainLevelPanel is null || EachLevelTemplate is null)
        {
            GenLog.LogError($"{ClassName}.SpawnLevels(): the page or the level-button template is not set; area {pMainLevel + 1} has no page.");
            return;
        }
        var aPage = MainLevelPanel.Instantiate(Object);
        var aParent = aPage.Children.Count > 0 && aPage.Children[0].Children.Count > 0 ? aPage.Children[0].Children[0] : aPage;
        var aOld = aParent.Children;
        for (var i = aOld.Count - 1; i >= 0; i--) SceneObject.Destroy(aOld[i]);
        var aStats = GameManagerNx.GetPlayStats();
        var aSave = aStats?.mPlrSaveData;
        var aLifetime = aSave?.mPlayerStats ?? new PlayerStatsToSave();
        var aTotal = GameManagerNx.GetTotalLevels();
        for (var i = 0; i < MapMenu.AreaCount; i++)
        {
            var aLevel = MapMenu.AreaCount * pMainLevel + i;
            var aOpen = IsOpen(aLevel, aLifetime.mCountLevelsCompleted, aTotal);
            var aButtonObject = EachLevelTemplate.Instantiate(aParent);
            aButtonObject.Name = "Level" + (aLevel + 1).ToString(CultureInfo.InvariantCulture);
            var aLevelButton = aButtonObject.GetComponent<LevelButton>();
            aLevelButton?.SetupLevel(aLevel, StarsOf(aLifetime, aLevel, aTotal), aOpen);
            if (aLevelButton is not null) mLevelButtons.Add(aLevelButton);
            var aButton = aButtonObject.GetComponent<Button>();
            if (aButton is null) continue;
            aButton.Interactable = aOpen;
            if (aOpen) aButton.OnClick.AddListener(() => ChooseLevel(aLevel));
        }
    }

    /// <summary>The choice of open level <paramref name="pLevel"/>: saved as the current level, then the information dialog.</summary>
    public void ChooseLevel(int pLevel)
    {
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is not null)
        {
            aStats.mPlrSaveData.mCurLevel = pLevel;
            SaveGameManager.SetSaveData(aStats.mPlrSaveData);
            SaveGameManager.Save();
        }
        GameManagerNx.UpdateCurrentLevel(pLevel);
        Fade(false, 0.3f, 0.2f);
        MapMenuObj?.OnButtonClick((int)MapMenu.UIIDs.PlayBtn);
    }

    /// <summary>Opens the dialog at area <paramref name="pLevelNumber"/> (bound to the area buttons).</summary>
    public void OnClickMainLevelButton(int pLevelNumber)
    {
        Build();
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
        Fade(true, 0.3f, 0.2f);
        mPageTween.Cancel();
        var aPosition = Object.LocalPosition;
        Object.LocalPosition = aPosition with { X = aPosition.X + aScrollLength * (aCurrentMainLevel - pLevelNumber) };
        aCurrentMainLevel = pLevelNumber;
        SetTitle();
    }

    public void OnScrollLeft() => Page(-1);

    public void OnScrollRight() => Page(1);

    private void Page(int pBy)
    {
        var aTarget = aCurrentMainLevel + pBy;
        if (aTarget < 0 || aTarget >= MapMenu.AreaCount) return;
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
        aCurrentMainLevel = aTarget;
        var aTo = Object.LocalPosition - new Vector3(aScrollLength * pBy, 0f, 0f);
        mPageTween = Object.TweenMoveLocal(aTo, 0.3f).SetEase(AnimationType);
        SetTitle();
        DisableScrollButtonTimed(0.32f);
    }

    /// <summary>The dialog's close button.</summary>
    public void OnClickClosePanel()
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        Fade(false, 0.3f, 0.2f);
    }

    /// <summary>Makes the paging buttons non-interactive for <paramref name="pTimer"/> seconds.</summary>
    public void DisableScrollButtonTimed(float pTimer)
    {
        if (mScrollButtons.Length == 0 || !(pTimer > 0f)) return;
        foreach (var aButton in mScrollButtons)
        {
            if (aButton is not null) aButton.Interactable = false;
        }
        StartRoutine(EnableButtonAfterTime(pTimer));
    }

    public IEnumerator EnableButtonAfterTime(float pTime)
    {
        yield return Wait.Seconds(pTime);
        foreach (var aButton in mScrollButtons)
        {
            if (aButton is not null) aButton.Interactable = true;
        }
    }

    /// <summary>
    /// Fades the dialog in or out. A fade-in cancels a pending deactivation, so a dialog reopened while it fades out
    /// stays open.
    /// </summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        var aPanel = AllLevelsPanel;
        mAlphaTween.Cancel();
        mScaleTween.Cancel();
        if (pFadeIn)
        {
            mIsFadingOut = false;
            AudioManager.PlaySfx(SoundIds.DialogAppearsWhoosh);
            if (aPanel is null) return;
            aPanel.Object.SetActive(true);
            mAlphaTween = aPanel.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            if (DialogBase is null) return;
            DialogBase.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            mScaleTween = DialogBase.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
            return;
        }
        AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh);
        if (aPanel is null) return;
        mAlphaTween = aPanel.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        if (DialogBase is not null) mScaleTween = DialogBase.TweenScale(new Vector3(0.5f, 0.5f, 1f), pTimer).SetDelay(pDelay).SetEase(Ease.InBack);
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
    }

    protected override void Step()
    {
        if (!mIsFadingOut) return;
        mFadeTimer -= Time.DeltaTime;
        if (!FrameTimers.RunOut(mFadeTimer)) return;
        mIsFadingOut = false;
        AllLevelsPanel?.Object.SetActive(false);
    }

    /// <summary>The area title: "{name} ({heading})", the heading with the 1-based area number.</summary>
    private void SetTitle()
    {
        if (MainLevelText is null) return;
        var aName = aCurrentMainLevel < MainLevelNames.Length ? MainLevelNames[aCurrentMainLevel] : string.Empty;
        MainLevelText.Text = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", aName, LevelButton.Heading(aCurrentMainLevel + 1));
    }
}
