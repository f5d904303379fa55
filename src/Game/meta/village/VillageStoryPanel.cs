/*
 * Fades the village dialogue box with alpha and scale tweens, while a separate countdown decides
 * when the panel goes inactive. Static callers reach the most recently created panel through
 * FadeDialog, which does nothing if that panel is no longer alive. A fade-out only starts the
 * tweens and arms the flag and timer; Step later finishes it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Meta.Village;

/// <summary>The fade of the village dialogue box: in from 0.8 scale, out to 0.85, and the panel switched off when the fade-out ends.</summary>
public sealed class VillageStoryPanel : Component
{
    private static VillageStoryPanel? sInstance;

    static VillageStoryPanel() => StaticState.Register(static () => sInstance = null);

    public static VillageStoryPanel? _mInstance => sInstance is not null && sInstance.Alive ? sInstance : null;

    /// <summary>The dialogue box, with a canvas group.</summary>
    public SceneObject? Dialog;

    public bool mIsFadingOut;
    public float mFadeTimer;

    private TweenHandle mAlphaTween, mScaleTween;

    protected override void OnCreated() => sInstance = this;

    public static void FadeDialog(bool pFadeIn, float pTimer, float pDelay) => _mInstance?.FadeInfoPanel(pFadeIn, pTimer, pDelay);

    /// <summary>Whether the panel is shown and not fading out.</summary>
    public bool IsShown => Object.ActiveInHierarchy && !mIsFadingOut;

    public void FadeInfoPanel(bool pFadeIn, float pTimer, float pDelay)
    {
        var aGroup = Dialog?.GetComponent<CanvasGroup>();
        // Both earlier tweens are cancelled first, so a reversed fade does not compete with them
        // over alpha and scale.
        mAlphaTween.Cancel();
        mScaleTween.Cancel();
        if (pFadeIn)
        {
            // Disarms a pending fade-out; otherwise Step would switch the panel off during the new
            // fade-in.
            mIsFadingOut = false;
            Object.SetActive(true);
            if (aGroup is not null) mAlphaTween = aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            if (Dialog is null) return;
            // The scale snaps to 0.8 at once, even when a delay holds back the tween.
            Dialog.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            mScaleTween = Dialog.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(Ease.OutQuad);
            return;
        }
        if (aGroup is not null) mAlphaTween = aGroup.TweenAlphaTo(0f, pTimer).SetDelay(pDelay).SetEase(Ease.InQuad);
        if (Dialog is not null) mScaleTween = Dialog.TweenScale(new Vector3(0.85f, 0.85f, 1f), pTimer).SetDelay(pDelay).SetEase(Ease.InQuad);
        mIsFadingOut = true;
        // Includes the delay: 0.3 s after a 0.1 s delay counts down from 0.4.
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
}
