using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Presentation;

/// <summary>
/// The level-lost dialog of the level scenes: a pulsing background, a box that spins in and a label that names why
/// the level was lost. <see cref="Life"/> seconds after its fade-in has ended it raises "StartFadeOutMiniGame" (the
/// float 0) on the general bus, once per fade-in; it does not fade itself then. The dialog object carries the canvas
/// group that fades.
/// </summary>
public sealed class UILoseDialog : Component, Fadeable
{
    public const string StartFadeOutMiniGameEvent = "StartFadeOutMiniGame";

    private static readonly object sZero = 0f;

    public enum UIIDs
    {
        BGImg = 0,
        TextBG = 1,
        TextTitle = 2,
    }

    public enum State
    {
        Start = 0,
        FadingIn = 1,
        FadingOut = 2,
        Idle = 3,
        End = 4,
    }

    /// <summary>The dialog's parts, indexed by <see cref="UIIDs"/> (set in the scene).</summary>
    public SceneObject?[] mUIObjects = Array.Empty<SceneObject?>();

    /// <summary>Seconds the dialog stays, after its fade-in, before it raises its event.</summary>
    public float Life = 5f;

    internal bool mIsFadingOut;
    internal bool mDieOnFadeout;
    internal float mFadeTimer;
    internal Image? mBgImg;
    internal Color mBgImgCol;
    internal float mBgImgTimerAccu;
    internal State mState = State.Start;

    protected override void OnStarted() => RememberBackground();

    /// <summary>
    /// The reason label shows the translation of <paramref name="pText"/> (the term itself when it has none). An empty
    /// term leaves the label's own text, as for a level played without a limit.
    /// </summary>
    public void Setup(string pText)
    {
        if (string.IsNullOrEmpty(pText)) return;
        var aLabel = Part(UIIDs.TextTitle)?.GetComponent<Label>();
        if (aLabel is null)
        {
            GenLog.LogError($"UILoseDialog.Setup(): the dialog has no reason label; \"{pText}\" is not shown.");
            return;
        }
        aLabel.Text = GenMiscHelpers.GetTranslatedText(pText);
    }

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        pTimer = FrameTimers.Seconds(pTimer);
        pDelay = FrameTimers.Seconds(pDelay);
        var aBox = Part(UIIDs.TextBG);
        Runtime.Tweens.CancelAll(Object);
        if (aBox is not null) Runtime.Tweens.CancelAll(aBox);
        if (pFadeIn)
        {
            LevelEndSounds.Play(LevelEndSounds.StatsFadeIn);
            Object.SetActive(true);
            RememberBackground();
            Group.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            if (aBox is not null)
            {
                aBox.LocalScale = new Vector3(0.2f, 0.2f, 1f);
                aBox.LocalEulerAngles = Vector3.Zero;
                aBox.TweenScale(Vector3.One, 0.95f * pTimer).SetDelay(pDelay).SetEase(Ease.InQuad);
                aBox.TweenRotate(new Vector3(0f, 0f, 361f), pTimer).SetDelay(pDelay).SetEase(Ease.InQuad);
            }
            mIsFadingOut = false;
            mState = State.FadingIn;
        }
        else
        {
            LevelEndSounds.Play(LevelEndSounds.StatsFadeOut);
            Group.TweenAlphaTo(0f, 0.9f * pTimer).SetDelay(pDelay);
            aBox?.TweenScale(new Vector3(0.1f, 0.1f, 1f), pTimer).SetDelay(pDelay).SetEase(Ease.OutQuad);
            mIsFadingOut = true;
            mState = State.FadingOut;
        }
        mFadeTimer = pTimer + pDelay;
    }

    public void ToogleDieOnFadeout(bool pDieOnFadeout) => mDieOnFadeout = pDieOnFadeout;

    protected override void Step()
    {
        var aDelta = Time.DeltaTime;
        mBgImgTimerAccu += aDelta;
        if (mBgImg is not null) mBgImg.Color = mBgImgCol with { A = mBgImgCol.A + 0.1f * MathF.Sin(4f * mBgImgTimerAccu) };
        if (mIsFadingOut)
        {
            mFadeTimer -= aDelta;
            if (!FrameTimers.RunOut(mFadeTimer)) return;
            mIsFadingOut = false;
            Object.SetActive(false);
            if (mDieOnFadeout) SceneObject.Destroy(Object, 0.001f);
            return;
        }
        switch (mState)
        {
            case State.FadingIn:
                mFadeTimer -= aDelta;
                if (!FrameTimers.RunOut(mFadeTimer)) break;
                mState = State.Idle;
                mFadeTimer = Life;
                break;
            case State.Idle:
                mFadeTimer -= aDelta;
                if (!FrameTimers.RunOut(mFadeTimer)) break;
                mState = State.FadingOut;
                GameEventManagerNx.EnqueueEvent(StartFadeOutMiniGameEvent, sZero);
                break;
        }
    }

    /// <summary>The background image and its colour, taken once (the pulse works from that colour).</summary>
    private void RememberBackground()
    {
        if (mBgImg is not null) return;
        mBgImg = Part(UIIDs.BGImg)?.GetComponent<Image>();
        if (mBgImg is not null) mBgImgCol = mBgImg.Color;
    }

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();

    private SceneObject? Part(UIIDs pId)
    {
        var aIndex = (int)pId;
        return aIndex < mUIObjects.Length && mUIObjects[aIndex].IsAlive() ? mUIObjects[aIndex] : null;
    }
}
