using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// A pop-up panel. Fading in raises the alpha of the panel's canvas group from 0 to 1 and pops its main dialog from
/// half size to full size with an overshoot; fading out does the reverse and then switches the panel's object off
/// (or destroys it). <see cref="mUIObjects"/> names the object with the canvas group (<see cref="UIIDs.DialogBase"/>,
/// normally the panel's own object) and the dialog that is scaled (<see cref="UIIDs.MainDialog"/>, optional).
/// <para>
/// Each fade replaces the panel's own running fade: a fade-in during a fade-out stops the fade-out's tweens and its
/// pending switch-off, so the panel ends shown; a fade-out during a fade-in stops the fade-in's tweens, so the panel
/// ends hidden. Tweens that others started on the same objects are left alone.
/// </para>
/// </summary>
public sealed class FadeCanvasGroupPanel : Component, Fadeable
{
    public enum UIIDs
    {
        DialogBase = 0,
        MainDialog = 1,
    }

    private static readonly Vector3 sHalfSize = new(0.5f, 0.5f, 1f);

    /// <summary>Set in the scene, indexed by <see cref="UIIDs"/>; may hold only <see cref="UIIDs.DialogBase"/> (then no scale pop).</summary>
    public SceneObject?[] mUIObjects = Array.Empty<SceneObject?>();

    /// <summary>A fade-out is counting down to the switch-off.</summary>
    internal bool mIsFadingOut;

    /// <summary>Destroy the panel's object after a fade-out instead of only switching it off.</summary>
    internal bool mDieOnFadeout;

    /// <summary>Seconds left of the running fade.</summary>
    internal float mFadeTimer;

    /// <summary>The panel counts as fully shown.</summary>
    internal bool mFadedIn;

    private TweenHandle mAlphaTween;
    private TweenHandle mScaleTween;

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        pTimer = FrameTimers.Seconds(pTimer);
        pDelay = FrameTimers.Seconds(pDelay);
        if (pFadeIn) FadeIn(pTimer, pDelay);
        else FadeOut(pTimer, pDelay);
    }

    /// <summary>Shows or hides the panel at once, without animation. The fade countdown is not touched.</summary>
    public void Toggle(bool pShow)
    {
        var aBase = GetElement(UIIDs.DialogBase);
        var aMain = GetElement(UIIDs.MainDialog);
        if (pShow)
        {
            StopOwnTweens();
            mIsFadingOut = false;
            mFadedIn = true;
            if (aBase is not null)
            {
                aBase.SetActive(true);
                GroupOf(aBase).Alpha = 1f;
            }
            Object.SetActive(true);
            if (aMain is not null) aMain.LocalScale = Vector3.One;
            return;
        }
        if (aBase is null)
        {
            ReportNoBase("Toggle");
            return;
        }
        if (!aBase.ActiveInHierarchy) return;
        StopOwnTweens();
        mIsFadingOut = false;
        mFadedIn = false;
        GroupOf(aBase).Alpha = 0f;
        if (aMain is not null) aMain.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Object.SetActive(false);
    }

    public void ToogleDieOnFadeout(bool pDieOnFadeOut) => mDieOnFadeout = pDieOnFadeOut;

    protected override void Step()
    {
        if (mIsFadingOut)
        {
            mFadeTimer -= Time.DeltaTime;
            if (!FrameTimers.RunOut(mFadeTimer)) return;
            mFadeTimer = 0f;
            mIsFadingOut = false;
            Object.SetActive(false);
            if (mDieOnFadeout) SceneObject.Destroy(Object, 0.001f);
        }
        else if (mFadeTimer > 0f)
        {
            mFadeTimer -= Time.DeltaTime;
            if (!FrameTimers.RunOut(mFadeTimer)) return;
            mFadeTimer = 0f;
            mFadedIn = true;
        }
    }

    private void FadeIn(float pTimer, float pDelay)
    {
        if (mFadedIn) return;
        StopOwnTweens();
        mIsFadingOut = false;
        var aBase = GetElement(UIIDs.DialogBase);
        if (aBase is not null)
        {
            aBase.SetActive(true);
            var aGroup = GroupOf(aBase);
            aGroup.Alpha = 0f;
            mAlphaTween = aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
        }
        // A fade-out switched the panel's own object off; it comes back with the base, whichever of them is the parent.
        Object.SetActive(true);
        var aMain = GetElement(UIIDs.MainDialog);
        if (aMain is not null)
        {
            aMain.LocalScale = sHalfSize;
            mScaleTween = aMain.TweenScale(Vector3.One, 0.95f * pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
        }
        mFadeTimer = pTimer + pDelay;
        // A fade of no length is over at once (the countdown would never run and the panel never count as shown).
        if (mFadeTimer <= 0f) mFadedIn = true;
    }

    private void FadeOut(float pTimer, float pDelay)
    {
        var aBase = GetElement(UIIDs.DialogBase);
        if (aBase is null)
        {
            ReportNoBase("Fade");
            return;
        }
        if (!aBase.ActiveInHierarchy) return;
        StopOwnTweens();
        mFadedIn = false;
        mAlphaTween = GroupOf(aBase).TweenAlphaTo(0f, 0.9f * pTimer).SetDelay(pDelay);
        var aMain = GetElement(UIIDs.MainDialog);
        if (aMain is not null) mScaleTween = aMain.TweenScale(sHalfSize, pTimer).SetDelay(pDelay).SetEase(Ease.OutQuad);
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
    }

    private void StopOwnTweens()
    {
        mAlphaTween.Cancel();
        mScaleTween.Cancel();
    }

    private SceneObject? GetElement(UIIDs pId)
    {
        var aObjects = mUIObjects;
        var aIndex = (int)pId;
        if (aObjects is null || aIndex >= aObjects.Length) return null;
        var aObject = aObjects[aIndex];
        return aObject.IsAlive() ? aObject : null;
    }

    private CanvasGroup GroupOf(SceneObject pBase)
    {
        var aGroup = pBase.GetComponent<CanvasGroup>();
        if (aGroup is not null) return aGroup;
        GenLog.LogError($"FadeCanvasGroupPanel on {Name}: the dialog base {pBase.Name} has no canvas group; one is added.");
        return pBase.AddComponent<CanvasGroup>();
    }

    private void ReportNoBase(string pOperation) =>
        GenLog.LogError($"FadeCanvasGroupPanel.{pOperation}() on {Name}: mUIObjects has no DialogBase; nothing is done.");
}
