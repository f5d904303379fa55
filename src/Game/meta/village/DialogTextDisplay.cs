using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;

namespace Game.Meta.Village;

/// <summary>
/// Shows one line of a village dialogue: the speaker's portrait and name, and the line typed out about one character
/// per frame in the conversation text (or, for narration without speaker and portrait, in the big text). The player's
/// name replaces the name placeholders; the texts are plain (no markup).
/// </summary>
public sealed class DialogTextDisplay : Component
{
    public enum UIIDs
    {
        PanelDlg = 0,
        ImgSpeaker = 1,
        TextSpeakerName = 2,
        TextConversation = 3,
        TextPressToContinue = 4,
        TextBig = 5,
        ImgSpeakerFrame = 6,
    }

    /// <summary>The pause between two typed characters: shorter than a frame, so one character per frame.</summary>
    public const float CharacterDelay = 0.005f;

    private static DialogTextDisplay? sInstance;

    static DialogTextDisplay() => StaticState.Register(static () => sInstance = null);

    public static DialogTextDisplay? _mInstance => sInstance is not null && sInstance.Alive ? sInstance : null;

    public SceneObject?[] mUIObjects = new SceneObject?[7];
    public Sprite? TransparentSprite;
    public Vector2 TextPosSmall, TextPosBig;

    public int mTextDisplayedIx = -1;
    public string mPlrName = string.Empty;
    public bool mDialogueEnd;

    /// <summary>
    /// The line being typed, whole (the placeholders filled, broken into lines that fit its label), and how many of
    /// its characters show.
    /// </summary>
    public string mCurrentText = string.Empty;
    public int mCharsShown;

    private Routine? mTyping;

    // One wait object for every typed character: the typing makes no garbage while it runs.
    private static readonly WaitSeconds sCharacterWait = Wait.Seconds(CharacterDelay);

    /// <summary>The text being typed, whole (see <see cref="mCurrentText"/>).</summary>
    public string CurrentText => mCurrentText;

    protected override void OnCreated() => sInstance = this;

    protected override void OnStarted() => mPlrName = PlayerNameText.CurrentName();

    public static void DisplayText(DlgDataKv pDlgData, float pTimer, float pDelay) => _mInstance?._DisplayText(pDlgData, pTimer, pDelay);

    public static void FadeText(bool pFadeIn, float pTimer, float pDelay) => _mInstance?._FadeInfo(pFadeIn, pTimer, pDelay);

    public static bool GetDialogueEnd() => _mInstance?.mDialogueEnd ?? true;

    public static void SetDialogueEnd(bool pDlgEnd)
    {
        if (_mInstance is { } aDisplay) aDisplay.mDialogueEnd = pDlgEnd;
    }

    public void _DisplayText(DlgDataKv pLine, float pTimer, float pDelay)
    {
        var aImage = Obj(UIIDs.ImgSpeaker)?.GetComponent<Image>();
        if (aImage is not null) aImage.Sprite = pLine.mSpeakerImg ?? TransparentSprite;
        var aFrame = Obj(UIIDs.ImgSpeakerFrame)?.GetComponent<CanvasGroup>();
        if (aFrame is not null) aFrame.Alpha = pLine.mSpeakerImg is not null ? 1f : 0f;
        SetText(UIIDs.TextSpeakerName, Translate(pLine.mSpeakerName));
        StopRoutine(mTyping);
        mDialogueEnd = false;
        mCharsShown = 0;
        mTyping = StartRoutine(TextTypingAnim(pLine, pTimer, pDelay));
    }

    /// <summary>The translation of a term (the term itself, logged once, when it has none); "" for an empty term.</summary>
    public static string Translate(string? pTerm) => string.IsNullOrEmpty(pTerm) ? string.Empty : GenMiscHelpers.GetTranslatedText(pTerm);

    private IEnumerator TextTypingAnim(DlgDataKv pLine, float pTimer, float pDelay)
    {
        if (pDelay > 0f) yield return Wait.Seconds(pDelay);
        SetText(UIIDs.TextConversation, string.Empty);
        SetText(UIIDs.TextBig, string.Empty);
        _FadeInfo(true, pTimer, 0f);
        mTextDisplayedIx = pLine.mSpeakerImg is null && string.IsNullOrEmpty(pLine.mSpeakerName) ? (int)UIIDs.TextBig : (int)UIIDs.TextConversation;
        var aLabel = mUIObjects[mTextDisplayedIx]?.GetComponent<Label>();
        // Broken at spaces to the label's width once per line (labels break only at line feeds), then typed.
        var aText = StoryText.Wrapped(aLabel, PlayerNameText.Fill(Translate(pLine.mSpeechText), mPlrName));
        mCurrentText = aText;
        mCharsShown = 0;
        if (aLabel is not null) aLabel.Text = string.Empty;
        mDialogueEnd = false;
        for (var i = 1; i <= aText.Length; i++)
        {
            if (mDialogueEnd) break;
            // The label copies the first i characters into its own buffer: no substring per frame.
            aLabel?.SetText(aText.AsSpan(0, i));
            mCharsShown = i;
            yield return sCharacterWait;
        }
        if (aLabel is not null) aLabel.Text = aText;
        mCharsShown = aText.Length;
        mDialogueEnd = true;
        mTyping = null;
    }

    public void _FadeInfo(bool pFadeIn, float pTimer, float pDelay)
    {
        var t = 0.9f * pTimer;
        var aPanel = Obj(UIIDs.PanelDlg);
        var aElement = mTextDisplayedIx >= 0 && mTextDisplayedIx < mUIObjects.Length ? mUIObjects[mTextDisplayedIx] : null;
        var aHome = mTextDisplayedIx == (int)UIIDs.TextBig ? TextPosBig : TextPosSmall;
        if (pFadeIn)
        {
            var aGroup = aPanel?.GetComponent<CanvasGroup>();
            if (aGroup is not null)
            {
                aGroup.Alpha = 0.5f;
                aGroup.TweenAlphaTo(1f, t).SetDelay(pDelay);
            }
            if (aPanel is not null)
            {
                aPanel.LocalScale = new Vector3(0.95f, 0.9f, 1f);
                aPanel.TweenScale(Vector3.One, t).SetDelay(pDelay).SetEase(Ease.OutQuad);
            }
            if (mTextDisplayedIx < 1 || aElement is null) return;
            aElement.GetComponent<Label>()?.TweenAlphaTo(1f, t).SetDelay(pDelay);
            RectTransform.Of(aElement).AnchoredPosition = aHome;
            return;
        }
        if (mTextDisplayedIx <= 0) return;
        aPanel?.TweenScale(new Vector3(0.95f, 0.9f, 1f), t).SetDelay(pDelay).SetEase(Ease.InQuad);
        if (aElement is null) return;
        aElement.GetComponent<Label>()?.TweenAlphaTo(0f, t).SetDelay(pDelay);
        var aTo = mTextDisplayedIx is (int)UIIDs.TextBig or (int)UIIDs.TextConversation ? aHome + new Vector2(20f, 0f) : new Vector2(20f, 0f);
        RectTransform.Of(aElement).TweenAnchoredPositionTo(aTo, t).SetDelay(pDelay);
    }

    private SceneObject? Obj(UIIDs pId) => (int)pId < mUIObjects.Length ? mUIObjects[(int)pId] : null;

    private void SetText(UIIDs pId, string pText)
    {
        var aLabel = Obj(pId)?.GetComponent<Label>();
        if (aLabel is not null) aLabel.Text = pText;
    }
}
