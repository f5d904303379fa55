using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Norvex;
using Game.Match3;

namespace Game.Meta.Map;

/// <summary>
/// The level information dialog shown before a level: the level's number, its goal with up to four targets and its
/// limit. It builds itself every time it is shown (<see cref="Show"/>), also while it is still fading out. For a
/// current level the set has no record of, it shows the heading only, keeps its start buttons off and logs once.
/// </summary>
public sealed class LevelInfoPanel : Component
{
    private const string ClassName = nameof(LevelInfoPanel);

    public enum UIObjIDs
    {
        TextMovesLeft = 0,
        TextMovesLeftNo = 1,
        TextGoldLeftNo = 2,
        TextIronLeftNo = 3,
        TextWoodLeftNo = 4,
        TextStoneLeftNo = 5,
        ImgResource1 = 6,
        ImgResource2 = 7,
        ImgResource3 = 8,
        ImgResource4 = 9,
        PanelRes1 = 10,
        PanelRes2 = 11,
        PanelRes3 = 12,
        PanelRes4 = 13,
        LoseCondition = 14,
        WinCondition = 15,
        DialogBox = 16,
        LoseParamText = 17,
        LoseParamNumber = 18,
        PanelHeading = 19,
    }

    /// <summary>The number of target slots.</summary>
    public const int SlotCount = 4;

    public const string TermClearAllTiles = "LvlDlg_ClearAllTiles";
    public const string TermMatchRunes = "LvlDlg_MatchRunes";
    public const string TermCollectObjects = "LvlDlg_CollectObjects";
    public const string TermMakeScore = "LvlDlg_MakeScore";
    public const string TermMoves = "UI_Moves";
    public const string TermTimeLeft = "UI_Time_Left";

    /// <summary>Set in the scene, indexed by <see cref="UIObjIDs"/>.</summary>
    public List<SceneObject?> UIObjs = Enumerable.Repeat<SceneObject?>(null, 20).ToList();

    /// <summary>The picture of a tile, for the clear-all-tiles goal.</summary>
    public Sprite? TileSprite;

    /// <summary>The buttons that start the level shown; off while the level has no record.</summary>
    public Button?[] StartButtons = Array.Empty<Button?>();

    /// <summary>The rune targets of the level shown, in the order the record lists them.</summary>
    public readonly Dictionary<int, int> mRunesCountToWin = new();

    public int mWinCondVal;
    public bool mIsFadingOut;
    public float mFadeTimer;

    private readonly List<int> mRuneOrder = new();
    private LevelData? mRecord;
    private TweenHandle mAlphaTween, mScaleTween;
    private readonly HashSet<int> mReportedMissing = new();
    private readonly HashSet<int> mReportedTooMany = new();

    /// <summary>The record of the level shown (null when the set has none).</summary>
    public LevelData? ShownRecord => mRecord;

    /// <summary>
    /// Shows the dialog on <paramref name="pObject"/>: activates it, which builds it, or, when it is still active (a
    /// fade-out running), builds it again at once.
    /// </summary>
    public static void Show(SceneObject? pObject)
    {
        if (pObject is null) return;
        if (pObject.ActiveSelf)
        {
            pObject.GetComponent<LevelInfoPanel>()?.Rebuild();
            return;
        }
        pObject.SetActive(true);
    }

    protected override void OnEnabled() => Rebuild();

    /// <summary>Builds the dialog for the current level and fades it in.</summary>
    public void Rebuild()
    {
        var aLevel = GameManagerNx.GetCurrentLevel();
        SetLabel(UIObjIDs.PanelHeading, LevelButton.Heading(aLevel + 1));
        mRunesCountToWin.Clear();
        mRuneOrder.Clear();
        InitWinStats();
        InitInternal();
    }

    /// <summary>Reads the current level's record and fills the goal.</summary>
    public void InitWinStats()
    {
        var aLevel = GameManagerNx.GetCurrentLevel();
        mRecord = LevelDataMananger.GetLevelData(GameManagerNx.GetLevelFilePath(), GameManagerNx.GetCurDifficulty(), aLevel);
        mWinCondVal = 0;
        foreach (var aButton in StartButtons)
        {
            if (aButton is not null) aButton.Interactable = mRecord is not null;
        }
        if (mRecord is null)
        {
            SetLabel(UIObjIDs.WinCondition, string.Empty);
            if (mReportedMissing.Add(aLevel))
                GenLog.LogWarning($"{ClassName}.InitWinStats(): the level set \"{GameManagerNx.GetLevelFilePath()}\" has no level {aLevel + 1}; the dialog shows no goal and cannot start it.");
            return;
        }
        string? aGoal = null;
        switch (mRecord.mWinningCond)
        {
            case GameWinningCondition.CLEAR_ALL_TILES:
                mWinCondVal = CountTilesToClear(mRecord);
                aGoal = TermClearAllTiles;
                break;
            case GameWinningCondition.MATCH_RUNES:
            case GameWinningCondition.MAKE_RUNE_FALL:
                var aIds = mRecord.mWinningRunes ?? Array.Empty<int>();
                var aCounts = mRecord.mWinningRuneNumber ?? Array.Empty<int>();
                for (var k = 0; k < aIds.Length; k++)
                {
                    var aCount = k < aCounts.Length ? aCounts[k] : 0;
                    if (!mRunesCountToWin.ContainsKey(aIds[k])) mRuneOrder.Add(aIds[k]);
                    mRunesCountToWin[aIds[k]] = aCount;
                    mWinCondVal += aCount;
                }
                aGoal = mRecord.mWinningCond == GameWinningCondition.MATCH_RUNES ? TermMatchRunes : TermCollectObjects;
                break;
            case GameWinningCondition.REACH_SCORE:
                aGoal = TermMakeScore;
                break;
        }
        if (aGoal is not null) SetLabel(UIObjIDs.WinCondition, GenMiscHelpers.GetTranslatedText(aGoal));
    }

    /// <summary>The number of squares of a record that still have to be cleared.</summary>
    public static int CountTilesToClear(LevelData pRecord)
    {
        var aCount = 0;
        foreach (var aSquare in pRecord.mSquareData ?? Array.Empty<SquareProps>())
        {
            if (HelpersGame.SquareIsUnFlipped((SquareType)aSquare.mSquareType)) aCount++;
        }
        return aCount;
    }

    /// <summary>Fades the dialog in and fills the limit and the target slots.</summary>
    public void InitInternal()
    {
        Fade(true, 0.5f, 0.2f);
        if (mRecord is not null)
        {
            switch (mRecord.mLoseCond)
            {
                case GameLoseCondition.MOVES:
                    SetLabel(UIObjIDs.LoseCondition, GenMiscHelpers.GetTranslatedText(TermMoves));
                    SetLabel(UIObjIDs.LoseParamNumber, ((int)LoseValue(0)).ToString(CultureInfo.InvariantCulture));
                    break;
                case GameLoseCondition.TIMED:
                    SetLabel(UIObjIDs.LoseCondition, GenMiscHelpers.GetTranslatedText(TermTimeLeft));
                    SetLabel(UIObjIDs.LoseParamNumber, TimeText((int)LoseValue(1)));
                    break;
            }
        }
        for (var j = 0; j < SlotCount; j++) Obj(UIObjIDs.PanelRes1 + j)?.SetActive(false);
        if (mRecord is null) return;
        if (mRuneOrder.Count > 0)
        {
            if (mRuneOrder.Count > SlotCount && mReportedTooMany.Add(GameManagerNx.GetCurrentLevel()))
                GenLog.LogWarning($"{ClassName}.InitInternal(): level {GameManagerNx.GetCurrentLevel() + 1} has {mRuneOrder.Count} rune targets; the first {SlotCount} are shown.");
            for (var j = 0; j < mRuneOrder.Count && j < SlotCount; j++)
            {
                var aFrames = RuneSpawner.GetRuneSpriteArray(mRuneOrder[j]);
                ShowSlot(j, mRunesCountToWin[mRuneOrder[j]], aFrames is { Length: > 0 } ? aFrames[0] : null);
            }
        }
        else if (mRecord.mWinningCond == GameWinningCondition.CLEAR_ALL_TILES)
        {
            ShowSlot(0, mWinCondVal, TileSprite);
        }
    }

    /// <summary>"mm:ss" of whole seconds.</summary>
    public static string TimeText(int pSeconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", pSeconds / 60, pSeconds % 60);

    private float LoseValue(int pIx) => mRecord!.TryGetLoseValue(pIx, out var aValue) ? aValue : 0f;

    private void ShowSlot(int pSlot, int pCount, Sprite? pSprite)
    {
        var aPanel = Obj(UIObjIDs.PanelRes1 + pSlot);
        if (aPanel is not null)
        {
            aPanel.SetActive(true);
            var aGroup = aPanel.GetComponent<CanvasGroup>();
            if (aGroup is not null) aGroup.Alpha = 1f;
        }
        SetLabel(UIObjIDs.TextGoldLeftNo + pSlot, pCount.ToString(CultureInfo.InvariantCulture));
        var aImage = Obj(UIObjIDs.ImgResource1 + pSlot)?.GetComponent<Image>();
        // Without a picture the template's image stays.
        if (aImage is not null && pSprite is not null) aImage.Sprite = pSprite;
    }

    /// <summary>The dialog's own buttons: 0 closes it.</summary>
    public void OnButtonClick(int pButtonID)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        if (pButtonID == 0) Fade(false, 0.2f, 0f);
    }

    /// <summary>Fades the dialog in or out; a fade-in cancels a pending deactivation.</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        var aGroup = GetComponent<CanvasGroup>();
        var aBox = Obj(UIObjIDs.DialogBox);
        mAlphaTween.Cancel();
        mScaleTween.Cancel();
        if (pFadeIn)
        {
            mIsFadingOut = false;
            AudioManager.PlaySfx(SoundIds.DialogAppearsWhoosh);
            Object.SetActive(true);
            if (aGroup is not null) mAlphaTween = aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            if (aBox is null) return;
            aBox.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            mScaleTween = aBox.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
            return;
        }
        AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh);
        if (aGroup is not null) mAlphaTween = aGroup.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        if (aBox is not null) mScaleTween = aBox.TweenScale(new Vector3(0.5f, 0.5f, 1f), pTimer).SetDelay(pDelay);
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
    }

    protected override void Step()
    {
        if (!mIsFadingOut) return;
        mFadeTimer -= Time.DeltaTime;
        if (!FrameTimers.RunOut(mFadeTimer)) return;
        mIsFadingOut = false;
        Object.SetActive(false);
    }

    private SceneObject? Obj(UIObjIDs pId)
    {
        var aIx = (int)pId;
        return aIx < UIObjs.Count ? UIObjs[aIx] : null;
    }

    private void SetLabel(UIObjIDs pId, string pText)
    {
        var aLabel = Obj(pId)?.GetComponent<Label>();
        if (aLabel is not null) aLabel.Text = pText;
    }
}
