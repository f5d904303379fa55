using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Meta.Tower;
using Norvex;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The hidden-object win dialog: it fades in, reveals the stars, counts the score and a gold figure of 100 up, and on
/// the first press of OK shows the door panel, where star essences fly into the current tower section's fill bar and
/// the lock shakes (the section is not full) or opens; then it closes (once) and raises "StartFadeOutMiniGame".
/// </summary>
public sealed class UIWinDialog : HOGWinDialogBase
{
    public enum UIIDs
    {
        MainDialog = 0, Score = 1, WoodNum = 2, IronNum = 3, StoneNum = 4, GoldNum = 5, StarBase = 6, WoodImg = 7, IronImg = 8,
        StoneImg = 9, GoldImg = 10, TextScore = 11, TextTitle = 12, ImgBgStar1 = 13, ImgStar1 = 14, ImgStar2 = 15, ImgStar3 = 16,
        ImgBgStar2 = 17, PsysTrophyStars = 18, ObjTrophyDisplay = 19, ObjDoorDisplay = 20, ButtonOK = 21,
    }

    public enum State
    {
        WaitStateChange = 0, FadingIn = 1, StarAnim = 2, ScoreAnim = 3, WoodAnim = 4, IronAnim = 5, StoneAnim = 6, GoldAnim = 7, Idle = 8, DisplayDoor = 9,
    }

    /// <summary>The gold figure shown (counted up and down, never granted).</summary>
    public const int GoldShown = 100;

    public State mState = State.FadingIn;
    public State mNextState = State.FadingIn;
    public float mShownWood, mShownIron, mShownStone, mShownGold;
    public int mCurWood, mCurIron, mCurStone, mCurGold;
    public int mDiffWood, mDiffIron, mDiffStone, mDiffGold;
    public int mScoreNum, mWoodNum, mIronNum, mStoneNum, mGoldNum;

    private bool mClosing;
    private Routine? mDoorRoutine;

    // The counts' steps, made once: a method group handed over each frame would make a new delegate each time.
    private readonly Action<float> mUpdateScore, mUpdateWood, mUpdateIron, mUpdateStone;
    private readonly Action mBeginGold, mBeginIron, mBeginStone;

    public UIWinDialog()
    {
        mUpdateScore = UpdateScore;
        mUpdateWood = UpdateWood;
        mUpdateIron = UpdateIron;
        mUpdateStone = UpdateStone;
        mBeginGold = BeginUpdateGold;
        mBeginIron = BeginUpdateIron;
        mBeginStone = BeginUpdateStone;
    }

    protected override int MainDialogId => (int)UIIDs.MainDialog;
    protected override int BgStar1Id => (int)UIIDs.ImgBgStar1;
    protected override int BgStar2Id => (int)UIIDs.ImgBgStar2;
    protected override int TitleId => (int)UIIDs.TextTitle;
    protected override int FirstStarId => (int)UIIDs.ImgStar1;
    protected override int ScoreLabelId => (int)UIIDs.Score;
    protected override int ScoreCaptionId => (int)UIIDs.TextScore;
    protected override int ScoreTarget => mScoreNum;

    /// <summary>Opens the dialog with the level's stars and score.</summary>
    public void Show(int pStarsTotal, int pScoreTotal, float pFadeTime)
    {
        StartDialog(pStarsTotal, pFadeTime);
        mFadeTimer += 0.1f;
        mScoreNum = pScoreTotal;
        mGoldNum = GoldShown;
    }

    protected override void OnEnabled()
    {
        var aStats = GameManagerNx.GetPlayStats();
        var aLevel = GameManagerNx.GetCurrentLevel();
        var aLevels = aStats?.mPlrSaveData?.mPlayerStats?.mLevelStats;
        if (aStats is null || aLevels is null || aLevel < 0 || aLevel >= aLevels.Count) return;
        var aRecord = aLevels[aLevel];
        mScoreNum = aStats.mScore;
        mWoodNum = aRecord.mCountWoodCollected;
        mIronNum = aRecord.mCountIronCollected;
        mStoneNum = aRecord.mCountStoneCollected;
        mGoldNum = GoldShown;
        StartDialog((int)aStats.mStars, 0.5f);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        StopRoutine(mDoorRoutine);
        mDoorRoutine = null;
    }

    public override void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        if (pFadeIn)
        {
            AudioManager.PlaySfx("sfx_dialog_appears_whoosh");
            FadeInCommon(pTimer, pDelay);
            return;
        }
        StopScrollSound();
        AudioManager.PlaySfx("sfx_dialog_disappears_whoosh");
        GetComponent<CanvasGroup>()?.TweenAlphaTo(0f, 0.9f * pTimer).SetDelay(pDelay).OnComplete(RemoveStars);
        Ui((int)UIIDs.PsysTrophyStars)?.GetComponentInChildren<Engine.Drawing.ParticleSystem>(true)
            ?.Stop(true, Engine.Drawing.ParticleStopBehavior.StopEmittingAndClear);
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
    }

    private void WaitFor(float pSeconds, State pNext)
    {
        mState = State.WaitStateChange;
        mStateChangeTimer = pSeconds;
        mNextState = pNext;
    }

    public void BeginUpdateGold() => BeginCount(ref mCurGold, ref mDiffGold, mShownGold, mGoldNum, Ui((int)UIIDs.GoldImg));
    public void BeginUpdateWood() => BeginCount(ref mCurWood, ref mDiffWood, mShownWood, mWoodNum, Ui((int)UIIDs.WoodImg));
    public void BeginUpdateIron() => BeginCount(ref mCurIron, ref mDiffIron, mShownIron, mIronNum, Ui((int)UIIDs.IronImg));
    public void BeginUpdateStone() => BeginCount(ref mCurStone, ref mDiffStone, mShownStone, mStoneNum, Ui((int)UIIDs.StoneImg));
    public void UpdateGold(float pDt) => UpdateCount(ref mShownGold, mCurGold, mDiffGold, (int)UIIDs.GoldNum, pDt);
    public void UpdateWood(float pDt) => UpdateCount(ref mShownWood, mCurWood, mDiffWood, (int)UIIDs.WoodNum, pDt);
    public void UpdateIron(float pDt) => UpdateCount(ref mShownIron, mCurIron, mDiffIron, (int)UIIDs.IronNum, pDt);
    public void UpdateStone(float pDt) => UpdateCount(ref mShownStone, mCurStone, mDiffStone, (int)UIIDs.StoneNum, pDt);

    protected override void Step()
    {
        var aDt = Time.DeltaTime;
        if (StepFadeOut(aDt)) return;
        switch (mState)
        {
            case State.WaitStateChange:
                mStateChangeTimer -= aDt;
                if (mStateChangeTimer > 0f) break;
                mState = mNextState;
                mStateChangeTimer = mStateChangeTimer2;
                break;
            case State.FadingIn:
                mFadeTimer -= aDt;
                if (mFadeTimer > 0f) break;
                if (mStarsTotal <= 0)
                {
                    BeginUpdateScore();
                    WaitFor(0.1f, State.ScoreAnim);
                    break;
                }
                mAnimatingStar = 0;
                mState = State.StarAnim;
                AnimateStar(0, StarTime);
                break;
            case State.StarAnim:
                if (!StepStars(aDt)) break;
                BeginUpdateScore();
                WaitFor(0.1f, State.ScoreAnim);
                break;
            case State.ScoreAnim:
                StepCount(aDt, mUpdateScore, mBeginGold, State.GoldAnim);
                break;
            case State.WoodAnim:
                StepCount(aDt, mUpdateWood, mBeginIron, State.IronAnim);
                break;
            case State.IronAnim:
                StepCount(aDt, mUpdateIron, mBeginStone, State.StoneAnim);
                break;
            case State.StoneAnim:
                StepCount(aDt, mUpdateStone, mBeginGold, State.GoldAnim);
                break;
            case State.GoldAnim:
                mStateChangeTimer2 = mCounterTime;
                mStateChangeTimer -= aDt;
                UpdateGold(aDt);
                if (mStateChangeTimer <= 0f) mState = State.Idle;
                break;
        }
        StepDecorations(aDt);
    }

    /// <summary>A count's frame: its number moves on, and when its time runs out the next count begins after 0.105 s.</summary>
    private void StepCount(float pDt, Action<float> pUpdate, Action pBeginNext, State pNext)
    {
        mStateChangeTimer -= pDt;
        pUpdate(pDt);
        if (mStateChangeTimer > 0f) return;
        pBeginNext();
        WaitFor(0.105f, pNext);
    }

    /// <summary>The OK button: the first press shows the door panel, a press while it shows closes the dialog.</summary>
    public void OnClick(int pId)
    {
        AudioManager.PlaySfx("ui_button_click_big");
        if (mState == State.DisplayDoor)
        {
            CloseDialog(pId);
            return;
        }
        mState = State.DisplayDoor;
        var aTower = TowerScrollData.GetTowerScrollData(GameManagerNx.GetCurrentLevel());
        mDoorRoutine = StartRoutine(DisplayStarEssenceCollection(aTower.mFillStart, aTower.mFillEnd));
    }

    /// <summary>Fades the dialog out and hands over to the play controller, once.</summary>
    public void CloseDialog(int pButtonID)
    {
        if (mClosing) return;
        mClosing = true;
        Fade(false, 0.5f, 0f);
        GameEventManagerNx.EnqueueEvent("StartFadeOutMiniGame", 0f);
    }

    private UIWindialogPanelDoor? Door() => Ui((int)UIIDs.ObjDoorDisplay)?.GetComponent<UIWindialogPanelDoor>();

    /// <summary>Star essences the door sequence sends into the bar.</summary>
    public const int StarEssences = 15;

    /// <summary>The door sequence: the trophy panel gives way to the door panel, the essences fill the bar, the lock shakes or opens, the dialog closes.</summary>
    public IEnumerator DisplayStarEssenceCollection(float aStartFill, float aEndFill)
    {
        var aTrophy = Ui((int)UIIDs.ObjTrophyDisplay);
        aTrophy?.GetComponent<UIWinDialogPanelTrophy>()?.StopParticles();
        aTrophy?.GetComponent<FadeCanvasGroupPanel>()?.Fade(false, 0.2f, 0f);
        AudioManager.PlaySfx("sfx_dialog_disappears_whoosh");
        Ui((int)UIIDs.ObjDoorDisplay)?.GetComponent<FadeCanvasGroupPanel>()?.Fade(true, 0.2f, 1f);
        AudioManager.PlaySfx("sfx_dialog_appears_whoosh", -1, 1f);
        var aDoor = Door();
        aDoor?.SetFill(aStartFill);
        if (aDoor is not null) StartRoutine(aDoor.MakeStarEssencesAhead(StarEssences, 2));
        yield return Wait.Seconds(2f);
        var aWait = aDoor?.SpawnStarEssence(StarEssences, 0f) ?? 0f;
        StartRoutine(CountDownGold(0f, 0f));
        yield return Wait.Seconds(aWait + 0.2f);
        aDoor?.SetFillAnimate(aEndFill, 0.7f, 0f);
        AudioManager.PlaySfx("sfx_fill_bar");
        yield return Wait.Seconds(0.7f);
        AudioManager.PlaySfx("sfx_magical_hit");
        yield return Wait.Seconds(0.5f);
        if (!TowerScrollData.FillsSection(aEndFill))
        {
            if (aDoor is not null) aDoor.StartRoutine(aDoor.LockShaker(2, 4f, 8, 0.01f, 1f));
            yield return Wait.Seconds(2.2f);
        }
        else
        {
            aDoor?.Unlock(1f, 0f, 0f);
            yield return Wait.Seconds(3f);
        }
        CloseDialog(0);
    }

    /// <summary>Counts the gold label down from the counted figure to 0, one a step of 0.01 s.</summary>
    public IEnumerator CountDownGold(float pTime, float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        var aStep = Wait.Seconds(0.01f);
        for (var aGold = mCurGold; aGold >= 0; aGold--)
        {
            SetNumber((int)UIIDs.GoldNum, aGold);
            yield return aStep;
        }
    }
}

/// <summary>The trophy panel of the win dialog.</summary>
public sealed class UIWinDialogPanelTrophy : Component
{
    public SceneObject? ObjPanelBase;
    public SceneObject? ObjParticleSystem;
    public Engine.Drawing.ParticleSystem? mPsys;

    protected override void OnCreated() => mPsys = ObjParticleSystem?.GetComponentInChildren<Engine.Drawing.ParticleSystem>(true);

    /// <summary>Stops the panel's particles, emitting none and clearing those alive.</summary>
    public void StopParticles()
    {
        mPsys ??= ObjParticleSystem?.GetComponentInChildren<Engine.Drawing.ParticleSystem>(true);
        mPsys?.Stop(true, Engine.Drawing.ParticleStopBehavior.StopEmittingAndClear);
    }
}
