/*
 * Drives a pooled text label through a colour fade and an optional scale pulse. LifeCycle starts
 * the fade-in and stores the life and fade-out times; Step then advances the fade held in mFade
 * each frame and acts on the outcome it reports. When the life is over, Step starts the fade-out
 * and books the return to the pool. SizeCycle only arms the pulse, which the same Step runs beside
 * the fade.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Pooling;

namespace Game.Presentation;

/// <summary>
/// A praise text in the world: it shows the translation of <see cref="TextKey"/>, fades in, shows, fades out and goes
/// back to the pool 0.1 s after its fade-out; a size cycle may pulse it meanwhile.
/// </summary>
public sealed class EffectTextMeshText : Component, IPoolable
{
    /// <summary>The translation term; empty when the text is fixed.</summary>
    public string TextKey = string.Empty;

    public TextRenderer? mTMesh;
    public bool mIsSizeCycle;
    public float mSizeCycleDelay;
    public float mSizeCycleTimer;
    public float mSizeCycleTotalTime;
    public float mSizeCycleAccu;
    public Vector3 mSizeCycleScaleOrig;

    /// <summary>The delay value that marks the base scale as stored.</summary>
    private const float BaseStored = -99f;

    private EffectColourFade mFade;

    public bool mIsFadingIn => mFade.mIsFadingIn;
    public bool mIsFadingOut => mFade.mIsFadingOut;
    public bool mIsShowing => mFade.mIsShowing;
    public float mFadeTimer => mFade.mFadeTimer;
    public float mFadeOutTime => mFade.mFadeOutTime;
    public float mLifeTime => mFade.mLifeTime;
    public float mTotalFadeTime => mFade.mTotalFadeTime;
    public Color mStartColor => mFade.mStartColor;
    public Color mTargetColor => mFade.mTargetColor;

    protected override void OnCreated()
    {
        mTMesh = GetComponent<TextRenderer>();
        mFade.Reset();
    }

    public void OnSpawned()
    {
        // With an empty key the label keeps the text it already has.
        if (TextKey.Length == 0 || mTMesh is null) return;
        mTMesh.Text = Runtime.Localization.Text(TextKey);
    }

    public void OnDespawned() => Init();

    /// <summary>Clears every fade and the size cycle; both colours white.</summary>
    public void Init()
    {
        mFade.Reset();
        mIsSizeCycle = false;
        mSizeCycleDelay = mSizeCycleTimer = mSizeCycleTotalTime = mSizeCycleAccu = 0f;
    }

    public void LifeCycle(float pFadeInTime, float pLife, float pFadeOutTime)
    {
        Fade(true, pFadeInTime);
        mFade.mFadeOutTime = pFadeOutTime;
        mFade.mLifeTime = pLife;
    }

    public void SizeCycle(float pDuration, float pDelay)
    {
        mIsSizeCycle = true;
        mSizeCycleDelay = pDelay;
        mSizeCycleTimer = 0f;
        mSizeCycleTotalTime = pDuration;
        mSizeCycleAccu = 0f;
    }

    public void Fade(bool pFadeIn, float pTimer)
    {
        if (pFadeIn) Object.SetActive(true);
        var aColour = mTMesh?.Color ?? Color.White;
        if (!mFade.Begin(pFadeIn, pTimer, aColour)) return;
        // The start colour is applied at once, so the text does not keep its former colour until
        // the next Step.
        if (pFadeIn && mTMesh is not null) mTMesh.Color = mFade.mStartColor;
    }

    protected override void Step()
    {
        var aDt = Time.DeltaTime;
        // Without a renderer white stands in, so the fade's timing and the despawn still run.
        var aColour = mTMesh?.Color ?? Color.White;
        var aOutcome = mFade.Step(aDt, ref aColour);
        if (mTMesh is not null && mTMesh.Color != aColour) mTMesh.Color = aColour;
        if (aOutcome == EffectColourFade.Outcome.LifeOver)
        {
            var aOut = mFade.mFadeOutTime;
            Fade(false, aOut);
            // The delay outlasts the fade-out, so the FadedOut branch can switch the object off
            // first.
            Runtime.Pool.Despawn(Object, aOut + 0.1f);
        }
        else if (aOutcome == EffectColourFade.Outcome.FadedOut)
        {
            Object.SetActive(false);
            return;
        }
        if (mIsSizeCycle) StepSizeCycle(aDt);
    }

    private void StepSizeCycle(float pDeltaTime)
    {
        if (mSizeCycleDelay > 0f)
        {
            mSizeCycleDelay -= pDeltaTime;
            if (mSizeCycleDelay > 0f) return;
        }
        // True once per cycle: a delay of 0.3 stepped by 0.2 goes 0.1, then -0.1, which is above
        // -99, so the scale is stored and the marker blocks later steps from storing a pulsed
        // scale.
        if (mSizeCycleDelay > BaseStored)
        {
            mSizeCycleScaleOrig = Object.LocalScale;
            mSizeCycleDelay = BaseStored;
        }
        // One full sine over the total time: with 2 s, 0.5 s in gives +1, so an x scale of 1
        // becomes 1.1; at 1.5 s it is 0.9.
        var aWave = MathF.Sin(2f * MathF.PI * mSizeCycleAccu / mSizeCycleTotalTime);
        Object.LocalScale = mSizeCycleScaleOrig + new Vector3(0.1f, 0.1f, 1f) * aWave;
        mSizeCycleAccu += pDeltaTime;
        mSizeCycleTimer += pDeltaTime;
        if (mSizeCycleTimer < mSizeCycleTotalTime) return;
        mIsSizeCycle = false;
        // The last step rarely lands exactly on the sine's end, so the stored scale is put back.
        Object.LocalScale = mSizeCycleScaleOrig;
    }
}
