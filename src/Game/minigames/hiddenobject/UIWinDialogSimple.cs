/*
 * Runs a win dialog as a small state machine on top of its base class, which gets the widget ids
 * and score target through the overrides. Show stores the totals, then Step moves each frame from
 * the fade-in through the stars, if there are any, and the score to Idle, with short waits
 * between. A press can start the fade-out in any state, and Step checks for that before anything
 * else.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The simple hidden-object win dialog: stars and score only; any press closes it with "WinDialogExitGame", and the
/// scene interface then fades to black. Its sounds play only with an initialised audio service.
/// </summary>
public sealed class UIWinDialogSimple : HOGWinDialogBase
{
    /// <summary>
    /// The overrides below cast these numbers to int and hand them to the base class as widget ids,
    /// so a changed value points the dialog at another widget.
    /// </summary>
    public enum UIIDs
    {
        MainDialog = 0, Score = 1, StarBase = 2, TextScore = 3, TextTitle = 4, ImgBgStar1 = 5, ImgStar1 = 6, ImgStar2 = 7, ImgStar3 = 8, ImgBgStar2 = 9,
    }

    public enum State
    {
        WaitStateChange = 0, FadingIn = 1, StarAnim = 2, ScoreAnim = 3, Idle = 4,
    }

    public State mState = State.FadingIn;
    public State mNextState = State.FadingIn;
    public int mScoreTotal;

    protected override int MainDialogId => (int)UIIDs.MainDialog;
    protected override int BgStar1Id => (int)UIIDs.ImgBgStar1;
    protected override int BgStar2Id => (int)UIIDs.ImgBgStar2;
    protected override int TitleId => (int)UIIDs.TextTitle;
    protected override int FirstStarId => (int)UIIDs.ImgStar1;
    protected override int ScoreLabelId => (int)UIIDs.Score;
    protected override int ScoreCaptionId => (int)UIIDs.TextScore;
    protected override int ScoreTarget => mScoreTotal;
    protected override bool SoundsNeedService => true;

    public void Show(int pStarsTotal, int pScoreTotal, float pFadeTime)
    {
        StartDialog(pStarsTotal, pFadeTime);
        // Comes after StartDialog and lengthens the FadingIn countdown by 0.1 s.
        mFadeTimer += 0.1f;
        mScoreTotal = pScoreTotal;
    }

    public override void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        if (pFadeIn)
        {
            // A sound that throws is only logged, so the dialog still fades in.
            try
            {
                Sound("sfx_level_stats_fadein");
            }
            catch (Exception aEx)
            {
                GenLog.LogWarning($"UIWinDialogSimple.Fade(): the fade-in sound failed: {aEx.Message}");
            }
            FadeInCommon(pTimer, pDelay);
            return;
        }
        StopScrollSound();
        Sound("sfx_level_stats_fadeout");
        // Transparency ends before the shrink: with OnClick's 0.3 s, alpha reaches 0 at 0.27 s and
        // the scale ends at 0.3 s, as does mFadeTimer.
        GetComponent<CanvasGroup>()?.TweenAlphaTo(0f, 0.9f * pTimer).SetDelay(pDelay);
        Ui(MainDialogId)?.TweenScale(new Vector3(0.5f, 0.5f, 1f), pTimer).SetDelay(pDelay).SetEase(Ease.InBack);
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
    }

    /// <summary>Any press: the dialog fades out and the scene is told to leave.</summary>
    public void OnClick(int pId)
    {
        Sound("ui_button_click_big");
        Fade(false, 0.3f, 0f);
        GameEventManagerNx.EnqueueEvent("WinDialogExitGame", "windialog");
    }

    private void WaitFor(float pSeconds, State pNext)
    {
        mState = State.WaitStateChange;
        mStateChangeTimer = pSeconds;
        mNextState = pNext;
    }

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
                // Reloads the timer for the state just entered; ScoreAnim counts this value down,
                // so mStateChangeTimer2 sets how long the score animates.
                mStateChangeTimer = mStateChangeTimer2;
                break;
            case State.FadingIn:
                mFadeTimer -= aDt;
                if (mFadeTimer > 0f) break;
                // Without stars, StarAnim is skipped and the score starts straight away.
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
                mStateChangeTimer -= aDt;
                // Runs before the timer check, so the score is also updated in the state's last
                // frame.
                UpdateScore(aDt);
                if (mStateChangeTimer <= 0f) WaitFor(0.105f, State.Idle);
                break;
        }
        // Each break above leaves only the switch, so decorations keep moving during waits and in
        // Idle.
        StepDecorations(aDt);
    }
}
