/*
 * Runs a sprite effect as a small timed state machine: Fade starts a fade and its timer, and Step
 * counts the timer down, moving from fading in to living to fading out and asking the pool to take
 * the object back. Meanwhile FixedStep moves and spins the object through an EffectDrift. A spawn
 * leaves the state at None, so nothing runs until Fade is called. SetSpeeds draws the drift again,
 * so it must come before a mirroring SetSprite, whose sideways flip would otherwise be lost.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Pooling;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>
/// A drifting, spinning sprite that fades in, lives and fades out. No effect of the game spawns it; it is kept with
/// the family. Its drift is drawn at its first spawn only (a reused copy drifts as it did before).
/// </summary>
public sealed class EffectMatchMade : Component, IPoolable
{
    public enum State
    {
        None = 0,
        FadingIn = 1,
        Living = 2,
        FadingOut = 3,
        Finished = 4,
    }

    public Vector3 VelocityMin = new(-40f, 60f, 0f);
    /// <summary>
    /// Subtracted from the velocity, so a positive Y pulls down: with 120, an upward start of 60 to
    /// 140 turns into a fall after about 0.5 to 1.17 seconds.
    /// </summary>
    public Vector3 Acceleration = new(0f, 120f, 0f);
    public Vector3 VelocityMax = new(40f, 140f, 0f);
    public float LifeTime = 10f;
    public float mRotSpeedMin = 128f;
    public float mRotSpeedMax = 256f;
    public float mRotation = 1f;
    public float mRotSpeed;

    public SpriteRenderer? mRenderer;
    public SceneObject? mTform;
    public float mFadeTimer;
    public State mState;

    private EffectDrift mDrift;
    private bool mInitialised;

    public void OnSpawned()
    {
        if (!mInitialised) Init();
    }

    public void OnDespawned() => mState = State.None;

    /// <summary>Fetches the renderer and transform and makes the drift draw.</summary>
    public void Init()
    {
        mInitialised = true;
        mRenderer = GetComponent<SpriteRenderer>();
        mTform = Object;
        // Set here because the draw leaves it alone; a new drift holds 0, which would stop the
        // spin.
        mDrift.mRotation = mRotation;
        mDrift.Draw(Runtime, mRotSpeedMin, mRotSpeedMax, VelocityMin, VelocityMax);
        mRotSpeed = mDrift.mRotSpeed;
    }

    public void SetSprite(Sprite? pSpr, bool pReverse)
    {
        if (!mInitialised) Init();
        if (mRenderer is not null) mRenderer.Sprite = pSpr;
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

    public void Fade(bool pFadeIn, float pTimer)
    {
        if (!mInitialised) Init();
        mFadeTimer = pTimer;
        if (pFadeIn)
        {
            mState = State.FadingIn;
            // Full alpha comes at 0.8 of the time, before the growth ends; the state follows
            // mFadeTimer, not the tweens.
            mRenderer?.TweenAlphaTo(1f, 0.8f * pTimer);
            Object.LocalScale = new Vector3(0.1f, 0.1f, 1f);
            Object.TweenScale(new Vector3(0.35f, 0.35f, 1f), pTimer).SetEase(Ease.InQuad);
        }
        else
        {
            mState = State.FadingOut;
            mRenderer?.TweenAlphaTo(0f, 0.9f * pTimer);
            Object.TweenScale(new Vector3(0.1f, 0.1f, 1f), pTimer).SetEase(Ease.OutQuad);
        }
    }

    protected override void Step()
    {
        if (mState is State.None or State.Finished) return;
        mFadeTimer -= Time.DeltaTime;
        if (mFadeTimer > 0f) return;
        switch (mState)
        {
            case State.FadingIn:
                mState = State.Living;
                mFadeTimer = LifeTime;
                break;
            case State.Living:
                Fade(false, 0.5f);
                // Fade has just set a 0.5 second fade-out, so the delay leaves 0.02 seconds for it
                // to finish.
                Runtime.Pool.Despawn(Object, 0.52f);
                break;
            case State.FadingOut:
                mState = State.Finished;
                break;
        }
    }

    protected override void FixedStep()
    {
        if (mState is State.None or State.Finished) return;
        mDrift.Step(Object, Acceleration, Time.FixedDeltaTime);
    }
}
