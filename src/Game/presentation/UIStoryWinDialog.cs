using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;

namespace Game.Presentation;

/// <summary>
/// The level-won dialog of the "Game" scene. <see cref="Show"/> opens it; when its fade-in ends it reads the level's
/// story beat and, in turn, reveals the statue piece the level yields (through the <see cref="YavraDisplayer"/> of its
/// piece panel), types out the beat's story text, then opens the score panel, spins in up to three stars and counts
/// the score up, and about 6.85 s after the score panel opened closes itself by raising "WinDialogFinished" (once
/// per showing; a click in the star or score states raises it at once). A click during the piece reveal speeds the
/// statue up; a click during the story cuts it short. The dialog object carries the canvas group that fades.
/// </summary>
public sealed class UIStoryWinDialog : Component, Fadeable
{
    public const string WinDialogFinishedEvent = "WinDialogFinished";

    /// <summary>The high-score line: a new best, or the stored best before its value.</summary>
    public const string TermNewHighscore = "UI_NewHighscoreCAPS", TermHighscore = "UI_Highscore";

    /// <summary>Seconds of one star's spin.</summary>
    public const float StarSpinTime = 0.55f;

    /// <summary>The time scale a click gives the statue figure during the piece reveal.</summary>
    public const float FastStatueTimeScale = 0.25f;

    public enum UIIDs
    {
        DialogBase = 0,
        MainDialog = 1,
        PanelStory = 2,
        TextTMPHighscore = 3,
        TextTMPStory = 4,
        TextScore = 5,
        TextScoreNum = 6,
        TextTitle = 7,
        ImgBgStar1 = 8,
        ImgBgStar2 = 9,
        ImgBgGlow = 10,
        ImgStar1 = 11,
        ImgStar2 = 12,
        ImgStar3 = 13,
        PanelScoreDisplay = 14,
        PanelGotPieceDisplay = 15,
        PanelButton = 16,
        ImagePanelButtonLine = 17,
    }

    public enum State
    {
        WaitStateChange = 0,
        FadingIn = 1,
        DisplayPieceBegin = 2,
        DisplayPieceDo = 3,
        DisplayPieceEnd = 4,
        DisplayStoryBegin = 5,
        DisplayStoryDo = 6,
        DisplayStoryEnd = 7,
        StarScoreAnimBegin = 8,
        StarAnim = 9,
        ScoreAnim = 10,
        Idle = 11,
    }

    private static readonly object sNoPayload = string.Empty;
    private static readonly WaitSeconds sWait005 = new(0.05f);
    private static readonly WaitSeconds sWait01 = new(0.1f);
    private static readonly WaitSeconds sWait025 = new(0.25f);
    private static readonly WaitSeconds sWait03 = new(0.3f);
    private static readonly WaitSeconds sWait05 = new(0.5f);
    private static readonly WaitSeconds sWait12 = new(1.2f);
    private static readonly Vector3 sHalfSize = new(0.5f, 0.5f, 1f);

    /// <summary>The dialog's parts, indexed by <see cref="UIIDs"/> (set in the scene).</summary>
    public SceneObject?[] mUIObjects = Array.Empty<SceneObject?>();

    /// <summary>Set in the scene: reveal a statue piece after every win.</summary>
    public bool mTestMode;

    internal bool mIsFadingOut;
    internal bool mDieOnFadeout;
    internal float mFadeTimer;
    internal float mStarAnimTimer;
    internal bool mStarAnimActive;
    internal int mAnimatingStar = 99;
    internal int mStarsTotal;
    internal float mStateChangeTimer;
    internal float mStateChangeTimer2;
    internal State mState = State.FadingIn;
    internal State mNextState = State.FadingIn;
    internal float mShownScore;
    internal int mCurScore;
    internal int mDiffScore;
    internal float mCounterTime = 2f;
    internal float mIconAnimTime;
    internal float mIconAnimTimeAccu;
    internal SceneObject? mIconTform;
    internal int mScoreTotal;
    internal SceneObject? mStarTform;
    internal float mRotateScale = 1f;
    internal SceneObject? mTitleTform;
    internal float mTitleTime;
    internal AudioSource? mScrollingSfx;
    internal int mLevel = -1;
    internal bool mSkipStoryDisplay;
    internal Vector3 mMainDialogOldScale = Vector3.One;
    internal bool mIsExiting;

    /// <summary>The level's story beat, read when the fade-in ends.</summary>
    internal StoryInGameData.StoryData? mBeat;

    internal readonly StoryTypewriter mTypewriter = new();

    /// <summary>The number the score label shows (its text is made again only when it changes).</summary>
    private int mScoreShown = int.MinValue;
    private bool mReportedNoStatue;

    private readonly Action mButtonOn;
    private readonly Action mButtonOff;

    public UIStoryWinDialog()
    {
        mButtonOn = () => SetButtonInteractable(true);
        mButtonOff = () => SetButtonInteractable(false);
    }

    protected override void OnCreated()
    {
        if (Part(UIIDs.MainDialog) is { } aMain) mMainDialogOldScale = aMain.LocalScale;
    }

    protected override void OnDestroyed()
    {
        try
        {
            if (AudioManager.IsInitialized()) AudioManager.StopMusicSfx(LevelEndSounds.ScoreScroll);
        }
        catch (Exception)
        {
            // The audio service may already be going down with the scene; the sound goes with it.
        }
    }

    /// <summary>The state of the showing.</summary>
    public State CurrentState => mState;

    /// <summary>The statue figure of the piece panel, or null.</summary>
    public YavraDisplayer? Displayer => Part(UIIDs.PanelGotPieceDisplay)?.GetComponent<YavraDisplayer>();

    // ---------------------------------------------------------------- showing

    /// <summary>Opens the dialog for a won level (from any state: routines stopped, tweens cancelled, panels hidden).</summary>
    public void Show(int pStarsTotal, int pScoreTotal, float pFadeTime, int pLevel, int pHighScore)
    {
        mIsExiting = false;
        // The panels hide only while the dialog is active; it shows nothing until its fade-in raises the alpha.
        if (!Object.ActiveSelf)
        {
            Group.Alpha = 0f;
            Object.SetActive(true);
        }
        StopAllRoutines();
        StopScrollingSfx();
        Runtime.Tweens.CancelAll(Object);
        if (Part(UIIDs.MainDialog) is { } aShrinking) Runtime.Tweens.CancelAll(aShrinking);
        HidePanel(UIIDs.PanelStory);
        HidePanel(UIIDs.PanelScoreDisplay);
        HidePanel(UIIDs.PanelGotPieceDisplay);
        HidePanel(UIIDs.PanelButton);
        SetButtonInteractable(false);
        if (Part(UIIDs.ImagePanelButtonLine)?.GetComponent<Image>() is { } aLine)
        {
            Runtime.Tweens.CancelAll(aLine.Object);
            aLine.Alpha = 0f;
        }

        SetScoreText(int.MinValue);
        SetText(UIIDs.TextTMPHighscore, HighscoreLine(pScoreTotal, pHighScore));

        mShownScore = 0f;
        mCurScore = 0;
        for (var i = 0; i < 3; i++)
        {
            var aStar = Part(UIIDs.ImgStar1 + i);
            if (aStar is null) continue;
            Runtime.Tweens.CancelAll(aStar);
            aStar.LocalEulerAngles = Vector3.Zero;
            if (aStar.GetComponent<CanvasGroup>() is { } aGroup) aGroup.Alpha = 0f;
        }
        mStarAnimActive = false;
        mAnimatingStar = 99;
        mIconAnimTime = 0f;
        mIconAnimTimeAccu = 0f;
        if (Part(UIIDs.TextScore) is { } aCaption) aCaption.LocalScale = Vector3.One;
        mSkipStoryDisplay = false;
        mTypewriter.Clear();

        Fade(true, pFadeTime, 0f);
        mFadeTimer = pFadeTime + 0.1f;
        if (Part(UIIDs.MainDialog) is { } aMain) aMain.LocalScale = mMainDialogOldScale;
        mTitleTform = Part(UIIDs.TextTitle);
        mStarsTotal = Math.Clamp(pStarsTotal, 0, 3);
        mScoreTotal = pScoreTotal;
        mLevel = pLevel;
        mBeat = null;
        mState = mNextState = State.FadingIn;
        SetText(UIIDs.TextTMPStory, string.Empty);

        if (AudioManager.IsInitialized())
        {
            AudioManager.PlayMusic(LevelEndSounds.VictoryMusic, false, 0f);
            AudioManager.Fade(LevelEndSounds.VictoryMusic, 0.5f, false);
        }
    }

    /// <summary>
    /// The highscore line: the new-highscore text when the score beats the stored best (a stored best of 0 or none, -1,
    /// included), the stored best as "{caption}: {best}" when it is positive and not beaten, else nothing.
    /// </summary>
    public static string HighscoreLine(int pScoreTotal, int pHighScore)
    {
        if (pScoreTotal > pHighScore) return GenMiscHelpers.GetTranslatedText(TermNewHighscore);
        if (pHighScore > 0)
            return string.Format(CultureInfo.InvariantCulture, "{0}: {1}", GenMiscHelpers.GetTranslatedText(TermHighscore), pHighScore);
        return string.Empty;
    }

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        pTimer = FrameTimers.Seconds(pTimer);
        pDelay = FrameTimers.Seconds(pDelay);
        if (pFadeIn)
        {
            try
            {
                LevelEndSounds.Play(LevelEndSounds.StatsFadeIn);
            }
            catch (Exception)
            {
                // A failing sound never keeps the dialog from opening.
            }
            mIsFadingOut = false;
            Object.SetActive(true);
            Group.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
        }
        else
        {
            if (!Object.ActiveInHierarchy) return;
            StopScrollingSfx();
            LevelEndSounds.Play(LevelEndSounds.StatsFadeOut);
            Group.TweenAlphaTo(0f, 0.9f * pTimer).SetDelay(pDelay);
            Part(UIIDs.MainDialog)?.TweenScale(sHalfSize, 0.95f * pTimer).SetDelay(pDelay).SetEase(Ease.InBack);
            mIsFadingOut = true;
        }
        mFadeTimer = pTimer + pDelay;
    }

    public void ToogleDieOnFadeout(bool pDieOnFadeOut) => mDieOnFadeout = pDieOnFadeOut;

    /// <summary>The dialog's click (its box and its continue button); the id is not used.</summary>
    public void OnClick(int pId)
    {
        LevelEndSounds.Play(LevelEndSounds.ButtonClickBig);
        if (mState <= State.DisplayPieceEnd)
        {
            Displayer?.SetTimeScale(FastStatueTimeScale);
        }
        else if (mState <= State.DisplayStoryEnd)
        {
            mSkipStoryDisplay = true;
        }
        else if (!mIsExiting)
        {
            Finish();
            StopScrollingSfx();
        }
    }

    // ---------------------------------------------------------------- per frame

    protected override void Step()
    {
        var aDelta = Time.DeltaTime;
        if (mIsFadingOut)
        {
            mFadeTimer -= aDelta;
            if (FrameTimers.RunOut(mFadeTimer))
            {
                mIsFadingOut = false;
                Object.SetActive(false);
                if (mDieOnFadeout) SceneObject.Destroy(Object, 0.001f);
                return;
            }
        }
        StepLooks(aDelta);
        switch (mState)
        {
            case State.WaitStateChange:
                if (!CountDown(aDelta)) break;
                mState = mNextState;
                mStateChangeTimer = mStateChangeTimer2;
                break;
            case State.FadingIn:
                mFadeTimer -= aDelta;
                if (!FrameTimers.RunOut(mFadeTimer)) break;
                ChooseFirstStep();
                break;
            case State.DisplayPieceBegin:
                if (!CountDown(aDelta)) break;
                mState = State.DisplayPieceDo;
                StartRoutine(ObjectiveAchievedDisplay());
                break;
            case State.DisplayPieceEnd:
                if (!CountDown(aDelta)) break;
                Enter(mBeat is { mShowOnLevel: not -1 } ? State.DisplayStoryBegin : State.DisplayStoryEnd, 0.1f);
                break;
            case State.DisplayStoryBegin:
                if (!CountDown(aDelta)) break;
                mState = State.DisplayStoryDo;
                StartRoutine(StoryDisplay(mBeat ?? StoryInGameData.GetStoryData(mLevel)));
                break;
            case State.DisplayStoryEnd:
                if (!CountDown(aDelta)) break;
                Enter(State.StarScoreAnimBegin, 1f);
                StartRoutine(ScoreDisplay());
                break;
            case State.StarScoreAnimBegin:
                if (!CountDown(aDelta)) break;
                if (mStarsTotal <= 0)
                {
                    BeginUpdateScore();
                    break;
                }
                mAnimatingStar = 0;
                mState = State.StarAnim;
                AnimateStar(0, 0.35f);
                break;
            case State.StarAnim:
                StepStar(aDelta);
                break;
            case State.ScoreAnim:
                if (!CountDown(aDelta))
                {
                    mShownScore += mDiffScore * aDelta;
                    SetScoreText((int)mShownScore);
                    break;
                }
                SetScoreText(mCurScore);
                mState = State.WaitStateChange;
                mStateChangeTimer = 0.105f;
                mNextState = State.Idle;
                break;
        }
    }

    /// <summary>The title's breathing, the box's slow growth after the story began and the score caption's pulse.</summary>
    private void StepLooks(float pDelta)
    {
        mTitleTime += pDelta;
        if (mTitleTform.IsAlive())
        {
            var aBreath = 1f + 0.1f * MathF.Sin(mTitleTime);
            mTitleTform!.LocalScale = new Vector3(aBreath, aBreath, 1f);
        }
        if (mState > State.DisplayStoryBegin && Part(UIIDs.MainDialog) is { } aMain) aMain.LocalScale *= 1.00005f;
        if (mIconAnimTime > 0f)
        {
            mIconAnimTime -= pDelta;
            mIconAnimTimeAccu += 16f * pDelta;
            var aPulse = 0.9f + 0.1f * MathF.Sin(mIconAnimTimeAccu);
            if (mIconTform.IsAlive()) mIconTform!.LocalScale = new Vector3(aPulse, aPulse, 1f);
            if (mIconAnimTime <= 0f)
            {
                if (mIconTform.IsAlive()) mIconTform!.LocalScale = Vector3.One;
                mIconAnimTimeAccu = 0f;
                if (mScrollingSfx is not null || AudioManager.IsPlaying(LevelEndSounds.ScoreScroll)) StopScrollingSfx();
            }
        }
    }

    /// <summary>At the end of the fade-in: the piece reveal, the story, or straight to the score, by the level's beat.</summary>
    private void ChooseFirstStep()
    {
        var aBeat = mBeat = StoryInGameData.GetStoryData(mLevel);
        var aWantsPiece = mTestMode || aBeat.mPieceFound;
        if (aWantsPiece && Displayer is null)
        {
            if (!mReportedNoStatue) GenLog.LogError("UIStoryWinDialog: the piece panel has no statue figure; the piece reveal is left out.");
            mReportedNoStatue = true;
            aWantsPiece = false;
        }
        if (aWantsPiece) Enter(State.DisplayPieceBegin, 0.1f);
        else Enter(aBeat.mShowOnLevel != -1 ? State.DisplayStoryBegin : State.DisplayStoryEnd, 0.1f);
    }

    private void Enter(State pState, float pTimer)
    {
        mState = pState;
        mStateChangeTimer = pTimer;
    }

    /// <summary>Counts the state's timer down; true when it has run out.</summary>
    private bool CountDown(float pDelta)
    {
        mStateChangeTimer -= pDelta;
        return FrameTimers.RunOut(mStateChangeTimer);
    }

    // ---------------------------------------------------------------- stars and score

    /// <summary>Spins star <paramref name="aStarNum"/> (0 to 2) in over about <paramref name="pFadeTime"/> seconds.</summary>
    internal void AnimateStar(int aStarNum, float pFadeTime)
    {
        mStarTform = Part(UIIDs.ImgStar1 + aStarNum);
        mRotateScale = -135f / pFadeTime;
        mStarAnimTimer = StarSpinTime;
        mStarAnimActive = true;
        LevelEndSounds.Play(LevelEndSounds.StarAppears);
        var aStar = mStarTform;
        if (aStar is null) return;
        aStar.LocalScale = new Vector3(0.1f, 0.1f, 1f);
        aStar.GetComponent<CanvasGroup>()?.TweenAlphaTo(1f, 0.8f * pFadeTime);
        aStar.TweenScale(new Vector3(1.1f, 1.1f, 1f), 0.96f * pFadeTime).SetEase(Ease.InQuad);
        aStar.TweenScale(Vector3.One, 0.2f * pFadeTime).SetDelay(pFadeTime).SetEase(Ease.OutQuad);
        aStar.LocalEulerAngles = new Vector3(0f, 0f, 135f);
    }

    private void StepStar(float pDelta)
    {
        if (mStarAnimActive)
        {
            if (mStarTform.IsAlive()) mStarTform!.LocalEulerAngles += new Vector3(0f, 0f, mRotateScale * pDelta);
            mStarAnimTimer -= pDelta;
            if (!FrameTimers.RunOut(mStarAnimTimer)) return;
            if (mStarTform.IsAlive()) mStarTform!.LocalEulerAngles = Vector3.Zero;
            mStarAnimActive = false;
            return;
        }
        if (mAnimatingStar + 1 >= mStarsTotal)
        {
            BeginUpdateScore();
            return;
        }
        mAnimatingStar++;
        AnimateStar(mAnimatingStar, 0.35f);
    }

    /// <summary>Starts the count-up (with its looping sound unless the dialog is exiting) after a wait of 0.1 s.</summary>
    internal void BeginUpdateScore()
    {
        mCurScore = mScoreTotal;
        mIconAnimTime = mCounterTime;
        mDiffScore = (int)((mScoreTotal - mShownScore) / mCounterTime);
        mIconTform = Part(UIIDs.TextScore);
        mStateChangeTimer2 = mCounterTime;
        if (!mIsExiting && AudioManager.IsInitialized()) mScrollingSfx = AudioManager.PlaySfxLooped(LevelEndSounds.ScoreScroll);
        mState = State.WaitStateChange;
        mStateChangeTimer = 0.1f;
        mNextState = State.ScoreAnim;
    }

    /// <summary>Stops the count-up's looping sound.</summary>
    internal void StopScrollingSfx()
    {
        if (AudioManager.IsInitialized()) AudioManager.StopMusicSfx(LevelEndSounds.ScoreScroll);
        var aSource = mScrollingSfx;
        mScrollingSfx = null;
        // The source may have been handed to another sound since: only the count-up's own clip is stopped.
        if (aSource is not null && aSource.Alive && aSource.IsPlaying && aSource.Clip?.Id == LevelEndSounds.ScoreScroll) aSource.Stop();
    }

    private void SetScoreText(int pValue)
    {
        if (pValue == mScoreShown) return;
        mScoreShown = pValue;
        if (Part(UIIDs.TextScoreNum)?.GetComponent<Label>() is not { } aLabel) return;
        // The count-up shows a new number every frame: written as characters, no string made for it.
        if (pValue == int.MinValue) aLabel.Text = string.Empty;
        else aLabel.SetNumber(pValue);
    }

    /// <summary>Raises "WinDialogFinished" for this showing.</summary>
    private void Finish()
    {
        mIsExiting = true;
        GameEventManagerNx.EnqueueEvent(WinDialogFinishedEvent, sNoPayload);
    }

    // ---------------------------------------------------------------- routines

    /// <summary>The statue piece: the panel opens, the figure plays the newest piece's animation, the panel closes.</summary>
    internal IEnumerator ObjectiveAchievedDisplay()
    {
        yield return null;
        var aFound = StoryInGameData.GetPieceFoundNumber(mLevel);
        var aDisplayer = Displayer;
        var aPanel = PanelOf(UIIDs.PanelGotPieceDisplay);
        aDisplayer?.ToogleYavras(false);
        aPanel?.Fade(true, 0.3f, 0f);
        LevelEndSounds.Play(LevelEndSounds.DialogAppears);
        yield return sWait025;
        if (aDisplayer.IsAlive())
        {
            aDisplayer!.DisplayYavra(aFound - 1);
            while (aDisplayer.IsAlive() && !aDisplayer.IsFinished()) yield return sWait005;
        }
        yield return sWait12;
        if (aDisplayer.IsAlive()) aDisplayer!.FadeYavras(false, 0.2f);
        aPanel?.Fade(false, 0.3f, 0f);
        LevelEndSounds.Play(LevelEndSounds.DialogDisappears);
        yield return sWait03;
        Enter(State.DisplayPieceEnd, 0.2f);
    }

    /// <summary>The story text of the beat, typed out, held <c>mTimeDelay</c> seconds (a click cuts both short).</summary>
    internal IEnumerator StoryDisplay(StoryInGameData.StoryData pStoryData)
    {
        var aPanel = PanelOf(UIIDs.PanelStory);
        aPanel?.Fade(true, 0.3f, 0f);
        LevelEndSounds.Play(LevelEndSounds.DialogAppears);
        yield return sWait03;

        var aLabel = Part(UIIDs.TextTMPStory)?.GetComponent<Label>();
        if (aLabel is not null)
        {
            aLabel.Color = aLabel.Color with { A = 0f };
            var aText = GenMiscHelpers.GetTranslatedText(pStoryData.mTextID ?? string.Empty);
            aLabel.Text = StoryTypewriter.Wrap(aText, Runtime.Drawing.Fonts.Get(aLabel.FontName), aLabel.FontSize, aLabel.Rect.Rect.Width);
        }
        yield return null;

        FadeButtonIn(1f);
        if (aLabel is not null) mTypewriter.Begin(aLabel);
        else mTypewriter.Clear();
        mSkipStoryDisplay = false;
        while (!mSkipStoryDisplay && !mTypewriter.Finished)
        {
            if (mTypewriter.Step(Time.DeltaTime)) LevelEndSounds.Play(LevelEndSounds.TypewriterKeypress);
            yield return null;
        }
        mTypewriter.Push();

        var aHold = pStoryData.mTimeDelay;
        while (!mSkipStoryDisplay && !FrameTimers.RunOut(aHold))
        {
            aHold -= Time.DeltaTime;
            yield return null;
            mTypewriter.Keep();
        }

        FadeButtonOut();
        aPanel?.Fade(false, 0.1f, 0.1f);
        LevelEndSounds.Play(LevelEndSounds.DialogDisappears);
        Enter(State.DisplayStoryEnd, 0.35f);
    }

    /// <summary>The score panel, the continue button, a hold of about 6 s and the automatic close.</summary>
    internal IEnumerator ScoreDisplay()
    {
        var aPanel = PanelOf(UIIDs.PanelScoreDisplay);
        aPanel?.Fade(true, 0.3f, 0f);
        LevelEndSounds.Play(LevelEndSounds.DialogAppears);
        yield return null;
        PanelOf(UIIDs.PanelButton)?.Fade(true, 0.3f, 1f);
        yield return sWait01;
        TweenUnderline(1f, 0.3f, 0f, mButtonOn);
        for (var i = 0; i < 120; i++) yield return sWait005;
        yield return sWait05;
        FadeButtonOut();
        aPanel?.Fade(false, 0.1f, 0.1f);
        yield return sWait025;
        if (!mIsExiting) Finish();
    }

    private void FadeButtonIn(float pDelay)
    {
        PanelOf(UIIDs.PanelButton)?.Fade(true, 0.3f, pDelay);
        TweenUnderline(1f, 0.3f, pDelay, mButtonOn);
    }

    private void FadeButtonOut()
    {
        TweenUnderline(0f, 0.1f, 0f, mButtonOff);
        PanelOf(UIIDs.PanelButton)?.Fade(false, 0.1f, 0f);
    }

    private void TweenUnderline(float pAlpha, float pTime, float pDelay, Action pDone)
    {
        var aLine = Part(UIIDs.ImagePanelButtonLine)?.GetComponent<Image>();
        if (aLine is null)
        {
            pDone();
            return;
        }
        aLine.TweenAlphaTo(pAlpha, pTime).SetDelay(pDelay).OnComplete(pDone);
    }

    private void SetButtonInteractable(bool pOn)
    {
        if (Part(UIIDs.PanelButton)?.GetComponent<CanvasGroup>() is { } aGroup) aGroup.Interactable = pOn;
    }

    // ---------------------------------------------------------------- parts

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    private SceneObject? Part(UIIDs pId)
    {
        var aIndex = (int)pId;
        return aIndex < mUIObjects.Length && mUIObjects[aIndex].IsAlive() ? mUIObjects[aIndex] : null;
    }

    private FadeCanvasGroupPanel? PanelOf(UIIDs pId) => Part(pId)?.GetComponent<FadeCanvasGroupPanel>();

    private void HidePanel(UIIDs pId)
    {
        var aPanel = Part(pId);
        if (aPanel is null) return;
        Runtime.Tweens.CancelAll(aPanel);
        aPanel.GetComponent<FadeCanvasGroupPanel>()?.Toggle(false);
    }

    private void SetText(UIIDs pId, string pText)
    {
        if (Part(pId)?.GetComponent<Label>() is { } aLabel) aLabel.Text = pText;
    }
}
