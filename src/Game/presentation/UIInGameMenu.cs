using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Presentation;

/// <summary>
/// The pause menu's panel (resume, options, stop playing): it fades its canvas group in while its dialog box grows
/// from half size with an overshoot, and fades out while the box shrinks back, switching the panel off when the fade
/// is over (or destroying it, when told to). A fade-in during a fade-out takes over: the panel stays on.
/// </summary>
public sealed class UIInGameMenu : Component, Fadeable
{
    public enum UIIDs
    {
        /// <summary>The dialog box that is scaled.</summary>
        MainDialog = 0,
    }

    private static readonly Vector3 sHalfSize = new(0.5f, 0.5f, 1f);

    /// <summary>Set in the scene, indexed by <see cref="UIIDs"/>.</summary>
    public SceneObject?[] mUIObjects = Array.Empty<SceneObject?>();

    public bool mIsFadingOut;
    public bool mDieOnFadeout;
    public float mFadeTimer;

    private TweenHandle mAlphaTween;
    private TweenHandle mScaleTween;

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        pTimer = FrameTimers.Seconds(pTimer);
        pDelay = FrameTimers.Seconds(pDelay);
        mAlphaTween.Cancel();
        mScaleTween.Cancel();
        var aGroup = Group;
        var aDialog = MainDialog;
        if (pFadeIn)
        {
            mIsFadingOut = false;
            Object.SetActive(true);
            mAlphaTween = aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            if (aDialog is null) return;
            aDialog.LocalScale = sHalfSize;
            mScaleTween = aDialog.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
            return;
        }
        mAlphaTween = aGroup.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        if (aDialog is not null) mScaleTween = aDialog.TweenScale(sHalfSize, pTimer).SetDelay(pDelay);
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
    }

    public void ToogleDieOnFadeout(bool pDieOnFadeOut) => mDieOnFadeout = pDieOnFadeOut;

    protected override void Step()
    {
        if (!mIsFadingOut) return;
        mFadeTimer -= Time.DeltaTime;
        if (!FrameTimers.RunOut(mFadeTimer)) return;
        mIsFadingOut = false;
        Object.SetActive(false);
        if (mDieOnFadeout) SceneObject.Destroy(Object, 0.001f);
    }

    private SceneObject? MainDialog
    {
        get
        {
            var aObjects = mUIObjects;
            var aDialog = aObjects is { Length: > 0 } ? aObjects[(int)UIIDs.MainDialog] : null;
            return aDialog.IsAlive() ? aDialog : null;
        }
    }

    private CanvasGroup Group
    {
        get
        {
            var aGroup = GetComponent<CanvasGroup>();
            if (aGroup is not null) return aGroup;
            GenLog.LogError($"{nameof(UIInGameMenu)} on {Name}: the panel has no canvas group; one is added.");
            return Object.AddComponent<CanvasGroup>();
        }
    }
}
