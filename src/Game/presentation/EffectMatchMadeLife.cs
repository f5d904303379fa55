/*
 * Drives a floating text with two helpers: EffectColourFade times the fade-in, the show and the
 * fade-out, and EffectDrift moves and turns the object. LifeCycle starts it, Step passes the
 * label's colour through the fade each frame and acts on the outcome, and FixedStep drifts while
 * mState is neither None nor Finished. Init resets the fade and draws the drift again, so
 * SetSpeeds, which calls it, must come before SetText and LifeCycle.
 */
using System.Numerics;
using Engine;
using Engine.Pooling;
using Engine.UI;

namespace Game.Presentation;

/// <summary>
/// The "+1" or "-1" of a life or death rune: an interface text that fades in, shows, fades out and drifts, handed
/// back to the pool 0.1 s after its fade-out.
/// </summary>
public sealed class EffectMatchMadeLife : Component, IPoolable
{
    public enum State
    {
        None = 0,
        FadingIn = 1,
        Living = 2,
        FadingOut = 3,
        Finished = 4,
    }

    /// <summary>
    /// Zero by default, like the other two vectors, so without SetSpeeds the text turns but stays
    /// in place.
    /// </summary>
    public Vector3 VelocityMin;
    public Vector3 Acceleration;
    public Vector3 VelocityMax;
    public float LifeTime = 0.6f;
    public float mRotSpeedMin = 128f;
    public float mRotSpeedMax = 256f;
    public float mRotation = 1f;
    public float mRotSpeed;
    public float mAlpha;
    public Label? mTMesh;
    public SceneObject? mTform;
    public State mState;

    private EffectDrift mDrift;
    private EffectColourFade mFade;

    public bool mIsFadingIn => mFade.mIsFadingIn;
    public bool mIsFadingOut => mFade.mIsFadingOut;
    public bool mIsShowing => mFade.mIsShowing;
    public float mFadeOutTime => mFade.mFadeOutTime;

    protected override void OnCreated()
    {
        if (mTMesh is null) Init();
    }

    public void OnSpawned() => Init();

    public void OnDespawned() { }

    /// <summary>Clears the fades, white colours, no spin, alpha 0, state None; fetches the text and makes the drift draw.</summary>
    public void Init()
    {
        mFade.Reset();
        // Undoes a mirroring left by an earlier use of the pooled object.
        mRotation = 1f;
        mRotSpeed = 0f;
        mAlpha = 0f;
        mState = State.None;
        mTMesh = GetComponent<Label>() ?? Object.GetComponentInChildren<Label>(pIncludeInactive: true);
        mTform = Object;
        mDrift.mRotation = mRotation;
        mDrift.Draw(Runtime, mRotSpeedMin, mRotSpeedMax, VelocityMin, VelocityMax);
        mRotSpeed = mDrift.mRotSpeed;
    }

    public void SetText(string pText, bool pReverse)
    {
        if (mTMesh is null) Init();
        if (mTMesh is not null) mTMesh.Text = pText;
        if (!pReverse) return;
        mDrift.Reverse();
        mRotation = mDrift.mRotation;
    }

    public void SetSpeeds(Vector3 pFallingSpeed, Vector3 pFallingSpeedMax, Vector3 pAcceleration)
    {
        VelocityMin = pFallingSpeed;
        VelocityMax = pFallingSpeedMax;
        Acceleration = pAcceleration;
        Init();
    }

    /// <summary>
    /// The life must be above 0, because the fade-out starts only when a show runs out. With 0.2,
    /// 0.6 and 0.3 the show ends at about 0.8 seconds, the text is clear at 1.1 and the object is
    /// due back in the pool at 1.2.
    /// </summary>
    public void LifeCycle(float pFadeInTime, float pLife, float pFadeOutTime)
    {
        Fade(true, pFadeInTime);
        mFade.mFadeOutTime = pFadeOutTime;
        mFade.mLifeTime = pLife;
    }

    public void Fade(bool pFadeIn, float pTimer)
    {
        if (pFadeIn) Object.SetActive(true);
        var aColour = mTMesh?.Color ?? Engine.Color.White;
        // A fade-out is refused unless a fade-in or a show is under way, so asking twice neither
        // restarts it nor touches mState.
        if (!mFade.Begin(pFadeIn, pTimer, aColour)) return;
        mState = pFadeIn ? State.FadingIn : State.FadingOut;
        // Clears the text at once, so it is not drawn at its old alpha before the next Step.
        if (pFadeIn && mTMesh is not null) mTMesh.Color = mFade.mStartColor;
    }

    protected override void Step()
    {
        // Without a label the fade runs on white, so the object is still handed back on time.
        var aColour = mTMesh?.Color ?? Engine.Color.White;
        var aOutcome = mFade.Step(Time.DeltaTime, ref aColour);
        if (mTMesh is not null) mTMesh.Color = aColour;
        mAlpha = aColour.A;
        if (mState == State.FadingIn && mFade.mIsShowing) mState = State.Living;
        switch (aOutcome)
        {
            case EffectColourFade.Outcome.LifeOver:
                var aOut = mFade.mFadeOutTime;
                Fade(false, aOut);
                Runtime.Pool.Despawn(Object, aOut + 0.1f);
                break;
            case EffectColourFade.Outcome.FadedOut:
                mState = State.Finished;
                Object.SetActive(false);
                break;
        }
    }

    protected override void FixedStep()
    {
        if (mState is State.None or State.Finished) return;
        mDrift.Step(Object, Acceleration, Time.FixedDeltaTime);
    }
}
