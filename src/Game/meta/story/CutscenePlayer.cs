using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Drawing;
using Engine.UI;
using Engine.Tweening;
using Engine.Video;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// Plays a video cutscene group of its scene-set table on an interface surface, with its music in the Music mixer
/// group (so the options' music volume applies), and shows and hides the subtitle line the group's animation asks for
/// ("OnShowText" with the line index, "OnHideText"), each with a 0.3 s alpha ramp (at once with
/// <see cref="mSkipFast"/>). The animation enters its subtitle state in the frame the video starts.
/// </summary>
public sealed class CutscenePlayer : Component
{
    /// <summary>The name of a group animation's state that carries the subtitle events.</summary>
    public const string SubtitleState = "Subtitles";

    public const string ShowTextEvent = "OnShowText";
    public const string HideTextEvent = "OnHideText";

    /// <summary>Seconds of a subtitle's fade in or out.</summary>
    public const float TextFadeTime = 0.3f;

    private const string ClassName = nameof(CutscenePlayer);

    /// <summary>A scripted action of a line (carried with the line; the player does not run it).</summary>
    public sealed class Action
    {
        public string mAction = string.Empty;
        public string mActionData = string.Empty;
    }

    /// <summary>One subtitle line; only <see cref="mTextID"/> is read.</summary>
    public sealed class DialogLine
    {
        public string mTextID = string.Empty;
        public string mSpeaker = string.Empty;
        public string mVoiceover = string.Empty;
        public Action[] mActions = [];
    }

    /// <summary>One video cutscene: its clip, its subtitle animation and its lines.</summary>
    public sealed class CutsceneDataGroup
    {
        public VideoClip? mVideoClip;
        public AnimationController? mCutsceneAnim;
        public DialogLine[] mSceneDialogs = [];
    }

    /// <summary>The surface the video is drawn on (set in the scene).</summary>
    public VideoSurface? image;

    /// <summary>The subtitle label (set in the scene).</summary>
    public Label? mText;

    /// <summary>The cutscene groups (set in the scene).</summary>
    public CutsceneDataGroup[]? Cutscenes;

    /// <summary>Subtitle fades finish at once.</summary>
    public bool mSkipFast;

    /// <summary>The group playing; -1 before any.</summary>
    public int mCurrentCutsceneIx = -1;

    private readonly Action<AnimationEvent> mOnShow;
    private readonly Action<AnimationEvent> mOnHide;
    private readonly Action<float> mApplyAlpha;
    private TweenHandle mTextTween;
    private AnimationController? mListening;

    public CutscenePlayer()
    {
        mOnShow = e => OnShowText(e.IntParameter);
        mOnHide = _ => OnHideText();
        mApplyAlpha = SetTextAlpha;
    }

    /// <summary>
    /// An animation clip carrying the subtitle events of a cue table: "OnShowText" (line index) at each cue's start
    /// and "OnHideText" at its end; the clip lasts <paramref name="pLength"/> seconds.
    /// </summary>
    public static AnimationClip SubtitleClip(string pName, float pLength, IReadOnlyList<(float Show, float Hide)> pCues)
    {
        var aClip = new AnimationClip(pName, pLength);
        for (var i = 0; i < pCues.Count; i++)
        {
            aClip.AddEvent(pCues[i].Show, ShowTextEvent, i);
            aClip.AddEvent(pCues[i].Hide, HideTextEvent);
        }
        return aClip;
    }

    /// <summary>Plays group <paramref name="pIx"/>; nothing without a table or for an index past its end.</summary>
    public void Play(int pIx)
    {
        var aGroups = Cutscenes;
        if (aGroups is null || pIx < 0 || pIx >= aGroups.Length) return;
        mCurrentCutsceneIx = pIx;
        var aGroup = aGroups[pIx];
        if (aGroup is null || (aGroup.mVideoClip is null && aGroup.mCutsceneAnim is null)) return;
        StartRoutine(PlayVideoOnRawImage(aGroup.mVideoClip));
    }

    /// <summary>Plays the clip on the surface with its music; the group's animation follows it.</summary>
    public IEnumerator PlayVideoOnRawImage(VideoClip? pClip)
    {
        var aPlayer = GetComponent<VideoPlayer>() ?? Object.AddComponent<VideoPlayer>();
        var aSource = GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();
        aSource.Group ??= Runtime.Audio.Mixer.FindGroup(Norvex.GameManagerNx.MusicMixerGroup);
        aPlayer.AudioOutput = aSource;
        if (pClip is null)
        {
            // Without a clip the player would never become ready: the group ends at once.
            GenLog.LogWarning($"{ClassName}.PlayVideoOnRawImage(): cutscene group {mCurrentCutsceneIx} has no video clip; it ends at once.");
            yield break;
        }
        aPlayer.Clip = pClip;
        aPlayer.Prepare();
        while (!aPlayer.IsPrepared)
        {
            Runtime.Console.Info("Preparing Video");
            yield return Wait.NextFrame;
        }
        Runtime.Console.Info("Done Preparing Video");
        if (image is not null) image.Player = aPlayer;
        aPlayer.Play();
        ListenTo(CurrentGroup?.mCutsceneAnim);
        while (aPlayer.IsPlaying) yield return Wait.NextFrame;
        Runtime.Console.Info("Done Playing Video");
    }

    private CutsceneDataGroup? CurrentGroup =>
        Cutscenes is { } aGroups && mCurrentCutsceneIx >= 0 && mCurrentCutsceneIx < aGroups.Length ? aGroups[mCurrentCutsceneIx] : null;

    /// <summary>Hooks the subtitle events of the group's animation and starts its subtitle state.</summary>
    private void ListenTo(AnimationController? pAnim)
    {
        if (mListening is not null)
        {
            mListening.RemoveEventHandler(ShowTextEvent, mOnShow);
            mListening.RemoveEventHandler(HideTextEvent, mOnHide);
        }
        mListening = pAnim;
        if (pAnim is null) return;
        pAnim.AddEventHandler(ShowTextEvent, mOnShow);
        pAnim.AddEventHandler(HideTextEvent, mOnHide);
        pAnim.Play(SubtitleState);
    }

    protected override void OnDestroyed() => ListenTo(null);

    /// <summary>Shows line <paramref name="pTextID"/> of the group playing; nothing past its lines.</summary>
    public void OnShowText(int pTextID)
    {
        var aLines = CurrentGroup?.mSceneDialogs;
        if (aLines is null || aLines.Length == 0 || pTextID < 0 || pTextID >= aLines.Length || mText is null) return;
        SetTextAlpha(0f);
        mText.Text = StoryText.Wrapped(mText, StoryText.Localized(aLines[pTextID]?.mTextID ?? string.Empty));
        Ramp(1f);
    }

    /// <summary>Hides the subtitle.</summary>
    public void OnHideText() => Ramp(0f);

    private void Ramp(float pTo)
    {
        if (mText is null) return;
        mTextTween.Cancel();
        if (mSkipFast)
        {
            SetTextAlpha(pTo);
            return;
        }
        var aFrom = pTo > 0f ? 0f : 1f;
        mTextTween = Object.TweenValue(aFrom, pTo, TextFadeTime, mApplyAlpha);
    }

    private void SetTextAlpha(float pAlpha)
    {
        if (mText is not null) mText.Color = mText.Color with { A = pAlpha };
    }
}
