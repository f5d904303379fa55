using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// The cutscene scene's driver. One second after the scene starts it plays the group of lines the preference
/// "CutsceneToPlay" names (1 when it is missing): line after line, each for its own delay or
/// <see cref="TextDisplayTime"/>, or, with a voice-over, for the clip's length and 1.5 s more. A click (the input
/// watcher's "CutsceneButtonPress") ends the current line at the next frame. Each line's actions run as "ExecuteAction"
/// events, those marked "before" as the line shows and those marked "after" as it ends. After the last line the
/// screen fades to black and the game begins ("BeginGame" 0.4, group 0) or the credits follow (any other group).
/// </summary>
public sealed class CutsceneHandler : Component
{
    public const string ButtonPressEvent = "CutsceneButtonPress";
    public const string ExecuteActionEvent = "ExecuteAction";
    public const string ContinueTerm = "Dlg_Continue";
    public const string CreditsScene = "Credits";
    public const float BeginGameDelay = 0.4f;
    public const float VoiceOverTail = 1.5f;

    private const string ClassName = nameof(CutsceneHandler);

    /// <summary>Default seconds per line.</summary>
    public float TextDisplayTime = 4f;

    /// <summary>The object carrying the line text's <see cref="FadeTmProText"/>.</summary>
    public SceneObject? mTextMesh;

    /// <summary>The object carrying the scene's <see cref="PanelFadeToBlack"/>.</summary>
    public SceneObject? mFader;

    public FadeTmProText? mTextSpeakerName;
    public FadeTmProText? mTextContinue;

    /// <summary>The speaker's portrait.</summary>
    public Image? mImgSpeaker;

    /// <summary>The dialogue box.</summary>
    public CanvasGroup? mDialogBase;

    /// <summary>The background picture.</summary>
    public Engine.Drawing.SpriteRenderer? mBackground;

    public float mTimer;
    public bool mIsCutsceneDisplaying;
    public bool mIsCutsceneEnded;
    public int mCutsceneGroup;
    public int mCutsceneIx = -1;
    public CutsceneDataMain.CutsceneData? mCutsceneDataCurrent;
    public FadeTmProText? mTextFader;
    public string mVoiceOverLast = string.Empty;

    private readonly GameEventHandler mOnEvent;
    private readonly System.Action mShowContinue;

    public CutsceneHandler()
    {
        mOnEvent = OnEvent;
        mShowContinue = ShowContinue;
    }

    protected override void OnStarted()
    {
        mTextFader = mTextMesh?.GetComponent<FadeTmProText>();
        GameEventManagerNx.AddHandler(ButtonPressEvent, mOnEvent);
        mTimer = 1f;
        mFader?.GetComponent<PanelFadeToBlack>()?.Fade(false, 0.3f, 1f);
        AudioManager.Fade(SoundIds.MusicMenu, 0.5f, true);
        AudioManager.PlayMusic(SoundIds.MusicCutscene);
        AudioManager.Fade(SoundIds.MusicCutscene, AudioManager.MusicFadeInTime, false);
        Runtime.Preferences.SetInt(PanelFadeToBlack.FadeInFromBlackPref, 0);
    }

    protected override void OnDestroyed() => GameEventManagerNx.RemoveHandler(ButtonPressEvent, mOnEvent);

    protected override void Step()
    {
        if (mIsCutsceneEnded) return;
        var aDelta = Time.DeltaTime;
        if (!mIsCutsceneDisplaying)
        {
            mTimer -= aDelta;
            if (!FrameTimers.RunOut(mTimer)) return;
            var aPrefs = Runtime.Preferences;
            BeginDisplayCutscene(aPrefs.HasKey(GameSceneLoader.CutsceneToPlayPref) ? aPrefs.GetInt(GameSceneLoader.CutsceneToPlayPref) : 1);
            return;
        }
        mTimer -= aDelta;
        if (!FrameTimers.RunOut(mTimer)) return;

        if (mCutsceneDataCurrent is { } aEnding)
        {
            foreach (var aAction in aEnding.mActions) ExecuteAction(aAction, false);
        }
        if (mCutsceneIx < CutsceneDataMain.GetCutsceneDataSize(mCutsceneGroup) - 1)
        {
            if (mCutsceneIx == -1)
            {
                if (mBackground is not null) mBackground.Sprite = CutsceneDataMain.GetCutsceneDataGroup(mCutsceneGroup)?.mCutsceneBG;
                mDialogBase?.TweenAlphaTo(1f, 0.3f);
            }
            mCutsceneIx++;
            mTimer = TextDisplayTime;
            Runtime.Console.Info("Displaying Cutscene");
            mCutsceneDataCurrent = CutsceneDataMain.GetCutsceneData(mCutsceneGroup, mCutsceneIx);
            if (mCutsceneDataCurrent is { } aLine && aLine.mTimeDelay > float.Epsilon) mTimer = aLine.mTimeDelay;
            StartRoutine(DisplayCutsceneDataCurrent());
            return;
        }

        mIsCutsceneDisplaying = false;
        mIsCutsceneEnded = true;
        mFader?.GetComponent<PanelFadeToBlack>()?.Fade(true, 0.3f, 0f);
        if (mCutsceneGroup > 0) GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { CreditsScene });
        else GameEventManagerNx.EnqueueEvent("BeginGame", BeginGameDelay);
    }

    /// <summary>Starts showing group <paramref name="pCutsGroupIx"/> from its first line (at the next frame).</summary>
    public void BeginDisplayCutscene(int pCutsGroupIx)
    {
        Runtime.Console.Info("Begin Display Cutscene");
        mIsCutsceneDisplaying = true;
        mCutsceneGroup = pCutsGroupIx;
        mCutsceneIx = -1;
        mTimer = 0f;
    }

    /// <summary>
    /// Raises "ExecuteAction" {name, data, object} when the action's text is "before_NAME" (<paramref name="pBefore"/>
    /// true) or "after_NAME" (false); the name is the text up to the next "_". Anything else is ignored.
    /// </summary>
    public static void ExecuteAction(CutsceneDataMain.Action? pAction, bool pBefore)
    {
        if (ActionName(pAction?.mAction, pBefore) is not { } aName) return;
        GameEventManagerNx.EnqueueEvent(ExecuteActionEvent, new object?[] { aName, pAction!.mActionData, pAction.mActionObj });
    }

    /// <summary>The name of an action text for the given moment, or null when the text is not for it.</summary>
    internal static string? ActionName(string? pAction, bool pBefore)
    {
        if (string.IsNullOrEmpty(pAction)) return null;
        var aFirst = pAction.IndexOf('_');
        if (aFirst < 0) return null;
        var aPrefix = pBefore ? "before" : "after";
        if (!pAction.AsSpan(0, aFirst).SequenceEqual(aPrefix)) return null;
        var aEnd = pAction.IndexOf('_', aFirst + 1);
        var aName = aEnd < 0 ? pAction[(aFirst + 1)..] : pAction[(aFirst + 1)..aEnd];
        return aName.Length == 0 ? null : aName;
    }

    /// <summary>
    /// The translation of <paramref name="pStr"/>, or the term itself when it has none; the player's name put in for
    /// its placeholder.
    /// </summary>
    public string GetLocalizedTextIfPossible(string pStr) => StoryText.Localized(pStr);

    /// <summary>Shows the current line: speaker, portrait, text, continue prompt, voice-over, "before" actions.</summary>
    public IEnumerator DisplayCutsceneDataCurrent()
    {
        var aNameChanged = false;
        var aPortraitChanged = false;
        if (mCutsceneDataCurrent is { } aLine)
        {
            var aSpeaker = GetLocalizedTextIfPossible(aLine.mSpeaker);
            if (mTextSpeakerName is not null && aSpeaker != mTextSpeakerName.GetText())
            {
                mTextSpeakerName.Fade(false, 0.1f);
                aNameChanged = true;
            }
            if (mImgSpeaker is not null && !ReferenceEquals(mImgSpeaker.Sprite, aLine.mSpeakerImg))
            {
                mImgSpeaker.TweenAlphaTo(0f, 0.1f);
                aPortraitChanged = true;
            }
        }
        mTextContinue?.Fade(false, 0.1f);
        mTextFader?.Fade(false, 0.1f);
        yield return Wait.Seconds(0.1f);

        if (mCutsceneDataCurrent is not { } aShown) yield break;
        StoryText.SetWrapped(mTextFader, GetLocalizedTextIfPossible(aShown.mTextID));
        mTextFader?.Fade(true, 0.3f);
        mTextContinue?.SetText(GetLocalizedTextIfPossible(ContinueTerm));
        if (aNameChanged && mTextSpeakerName is not null)
        {
            mTextSpeakerName.SetText(GetLocalizedTextIfPossible(aShown.mSpeaker));
            mTextSpeakerName.Fade(true, 0.1f);
        }
        if (aPortraitChanged && mImgSpeaker is not null)
        {
            mImgSpeaker.Sprite = aShown.mSpeakerImg;
            mImgSpeaker.TweenAlphaTo(1f, 0.1f);
        }
        Invoke(2f, mShowContinue);

        if (mVoiceOverLast.Length > 0) AudioManager.StopMusicSfx(mVoiceOverLast);
        if (!string.IsNullOrEmpty(aShown.mVoiceover))
        {
            AudioManager.PlayMusic(aShown.mVoiceover);
            mVoiceOverLast = aShown.mVoiceover;
            var aLength = AudioManager.GetAudioLength(aShown.mVoiceover);
            // A clip of unknown or no length would cut the line to a blink; the line keeps its own time then.
            if (aLength > 0f && float.IsFinite(aLength)) mTimer = aLength + VoiceOverTail;
            else GenLog.LogWarning($"{ClassName}.DisplayCutsceneDataCurrent(): the voice-over \"{aShown.mVoiceover}\" has no known length; the line keeps its display time.");
        }

        foreach (var aAction in aShown.mActions) ExecuteAction(aAction, true);
    }

    private void ShowContinue() => mTextContinue?.Fade(true, 0.3f);

    private void OnEvent(GameEventNx pEvent)
    {
        if (pEvent.mEventType == ButtonPressEvent && mIsCutsceneDisplaying) mTimer = 0f;
    }
}
