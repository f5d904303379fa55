using System.Collections;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Meta;

namespace Game.Meta.Story;

/// <summary>
/// The end scene's final choice: under a glowing light three headings appear one after another (a click cuts the
/// first two short; the third stays as the question), then the choices; the chosen outcome is told with its
/// voice-over and a burst of light, and a click (or 120 s) leads to the credits. "GodRoom" plays until a choice is
/// taken, again 20 s after it ends.
/// </summary>
public sealed class EndSceneHandler : Component
{
    public enum EndSceneState
    {
        None = 0,
        Loading = 1,
        Heading = 2,
        ShowingHeading = 3,
        Choices = 4,
        FinalDialog = 5,
        End = 6,
    }

    /// <summary>Headings shown before the choices.</summary>
    public const int HeadingCount = 3;

    /// <summary>Seconds the outcome waits for a click before the scene goes on.</summary>
    public const float FinalDialogTime = 120f;

    public const string CreditsScene = "Credits";

    private const string ClassName = nameof(EndSceneHandler);

    public Image? mGodGlow;
    public FadeTmProText? mHeadingText;
    public CanvasGroup? mChoiceButtons;
    public FadeTmProText?[] mChoicesText = [];
    public CanvasGroup? mFinalDialogBox;
    public FadeTmProText? mOutcomeText;
    public FadeTmProText? mAnywhereContinue;
    public PanelFadeToBlack? mMainFader;
    public string[] mHeadingTextLoc = [];
    public string[] mChoicesTextLoc = [];
    public string[] mOutcomeTextLoc = [];
    public string mAnywhereContTextLoc = string.Empty;
    public ParticleSystem? mWinPsys;
    public string[] mOutcomeStrs = [];

    public EndSceneState mState;
    public float mStateTimer;
    public int mHeaderIx;
    public float mPlayingCounterMusic = 1f;
    public bool mMusicStopped;
    public string mVoiceOver = string.Empty;

    protected override void OnStarted()
    {
        mMainFader?.Fade(false, 0.3f, 0.2f);
        SetState(EndSceneState.Loading, 0.5f);
        CheckContent();
    }

    /// <summary>Logs each choice that has no outcome term or no voice-over entry; such a choice tells no outcome.</summary>
    private void CheckContent()
    {
        for (var i = 0; i < mChoicesTextLoc.Length; i++)
        {
            if (i >= mOutcomeTextLoc.Length || string.IsNullOrEmpty(mOutcomeTextLoc[i]) || i >= mOutcomeStrs.Length)
                GenLog.LogError($"{ClassName}: choice {i} (\"{mChoicesTextLoc[i]}\") has no outcome term or voice-over entry; it goes straight on to the prompt.");
        }
    }

    private void SetState(EndSceneState pState, float pTimer)
    {
        mState = pState;
        mStateTimer = pTimer;
    }

    protected override void Step()
    {
        var aDelta = Time.DeltaTime;
        if (!mMusicStopped) ScreenMusic.Keep(Runtime, SoundIds.MusicGodRoom, ref mPlayingCounterMusic, aDelta);

        mStateTimer -= aDelta;
        var aRunOut = FrameTimers.RunOut(mStateTimer);
        switch (mState)
        {
            case EndSceneState.Loading:
                if (!aRunOut) break;
                mGodGlow?.TweenAlphaTo(1f, 0.8f).SetDelay(0.2f);
                SetState(EndSceneState.Heading, 0.6f);
                break;
            case EndSceneState.Heading:
                if (!aRunOut) break;
                if (mHeaderIx < mHeadingTextLoc.Length) StoryText.SetWrapped(mHeadingText, StoryText.Localized(mHeadingTextLoc[mHeaderIx]));
                mHeadingText?.Fade(true, 0.6f);
                AudioManager.PlaySfx(SoundIds.MagicDust);
                mHeaderIx++;
                SetState(EndSceneState.ShowingHeading, 6f);
                break;
            case EndSceneState.ShowingHeading:
                if (mHeaderIx >= HeadingCount)
                {
                    SetState(EndSceneState.Choices, 0.7f);
                    break;
                }
                if (!aRunOut && !CutsceneInputHandler.SkipPressed(Runtime.Input)) break;
                mHeadingText?.Fade(false, 0.4f);
                SetState(EndSceneState.Heading, 0.4f);
                break;
            case EndSceneState.Choices:
                if (!aRunOut) break;
                ShowChoices();
                SetState(EndSceneState.None, 0f);
                break;
            case EndSceneState.FinalDialog:
                if (!aRunOut && !CutsceneInputHandler.SkipPressed(Runtime.Input)) break;
                if (mVoiceOver.Length > 0) AudioManager.Fade(mVoiceOver, 0.2f, true);
                if (mFinalDialogBox is { } aBox) aBox.TweenAlphaTo(0f, 0.5f).OnComplete(() => aBox.Object.SetActive(false));
                mMainFader?.Fade(true, 0.2f, 0.4f);
                SetState(EndSceneState.End, 0f);
                break;
            case EndSceneState.End:
                StartRoutine(ExitWithDelay(0.5f));
                SetState(EndSceneState.None, 0f);
                break;
        }
    }

    private void ShowChoices()
    {
        if (mChoiceButtons is not null)
        {
            mChoiceButtons.Object.SetActive(true);
            mChoiceButtons.TweenAlphaTo(1f, 0.6f);
        }
        for (var i = 0; i < mChoicesText.Length; i++)
        {
            if (mChoicesText[i] is not { } aLabel) continue;
            if (i < mChoicesTextLoc.Length) aLabel.SetText(StoryText.Localized(mChoicesTextLoc[i]));
            aLabel.Fade(true, 0.3f);
        }
    }

    /// <summary>The choice buttons' click: tells the outcome of choice <paramref name="pCIx"/>.</summary>
    public void ChoiceTaken(int pCIx)
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickBig);
        mMusicStopped = true;
        if (mChoiceButtons is { } aButtons)
        {
            aButtons.Interactable = false;
            aButtons.TweenAlphaTo(0f, 0.3f).OnComplete(() => aButtons.Object.SetActive(false));
        }
        mHeadingText?.Fade(false, 0.3f);
        if (mFinalDialogBox is { } aBox)
        {
            aBox.Object.SetActive(true);
            aBox.TweenAlphaTo(1f, 0.6f);
        }
        StartRoutine(ShowOutcomeText(pCIx));
    }

    /// <summary>The outcome 0.35 s after the choice (with its light and voice-over), the prompt 0.35 s after that.</summary>
    public IEnumerator ShowOutcomeText(int pCIx)
    {
        var aHasOutcome = pCIx >= 0 && pCIx < mOutcomeTextLoc.Length && pCIx < mOutcomeStrs.Length && !string.IsNullOrEmpty(mOutcomeTextLoc[pCIx]);
        mVoiceOver = aHasOutcome ? mOutcomeStrs[pCIx] ?? string.Empty : string.Empty;
        yield return Wait.Seconds(0.35f);
        if (aHasOutcome)
        {
            StoryText.SetWrapped(mOutcomeText, StoryText.Localized(mOutcomeTextLoc[pCIx]));
            mOutcomeText?.Fade(true, 0.5f);
            mWinPsys?.Play(true);
            if (mVoiceOver.Length > 0) AudioManager.PlayMusic(mVoiceOver, false, 0.4f);
            AudioManager.PlaySfx(SoundIds.Magic01);
        }
        else
        {
            GenLog.LogError($"{ClassName}.ShowOutcomeText(): choice {pCIx} has no outcome; the prompt follows.");
        }
        yield return Wait.Seconds(0.35f);
        mAnywhereContinue?.SetText(StoryText.Localized(mAnywhereContTextLoc));
        mAnywhereContinue?.Fade(true, 0.5f);
        SetState(EndSceneState.FinalDialog, FinalDialogTime);
    }

    /// <summary>Asks for the credits <paramref name="pDelay"/> seconds from now.</summary>
    public IEnumerator ExitWithDelay(float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { CreditsScene });
    }
}
