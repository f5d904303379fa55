using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Pooling;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>
/// The tossed picture of a cleared square's layers or of a rune that fell out of the board: a base sprite and an
/// optional top sprite that fly off with a drift, fade and go back to the pool. <see cref="SetSpeeds"/> makes the drift
/// anew and so forgets a top sprite and a mirroring that <see cref="SetSprite"/> set before it.
/// </summary>
public sealed class EffectSquareToss : Component, IPoolable
{
    public enum State
    {
        None = 0,
        FadingIn = 1,
        Living = 2,
        FadingOut = 3,
        Finished = 4,
    }

    /// <summary>The second sprite layer (set in the scene).</summary>
    public SceneObject? TopObj;

    public Vector3 FallingSpeed = new(60f, 150f, 0f);
    public Vector3 Acceleration = new(0f, 900f, 0f);
    public Vector3 FallingSpeedMax = new(160f, 320f, 0f);
    public float LifeTime = 10f;
    public float mRotSpeedMin = 128f;
    public float mRotSpeedMax = 256f;

    public SpriteRenderer? mRenderer;
    public SceneObject? mTform;
    public SpriteRenderer? mTopRenderer;
    public SceneObject? mTformTop;
    public bool mTopSpriteToo;
    public float mFadeTimer;
    public float mRotation = 1f;
    public float mRotSpeed;
    public Vector3 mFallingSpeed;
    public State mState;

    private EffectDrift mDrift;
    private bool mInitialised;

    protected override void OnCreated()
    {
        if (!mInitialised) Init();
    }

    public void OnSpawned()
    {
        if (!mInitialised)
        {
            Init();
            return;
        }
        mFadeTimer = 0f;
        mState = State.None;
        InitData();
    }

    public void OnDespawned() { }

    /// <summary>Fetches both renderers and transforms, then <see cref="InitData"/>.</summary>
    public void Init()
    {
        mInitialised = true;
        mRenderer = GetComponent<SpriteRenderer>();
        mTform = Object;
        mTformTop = TopObj;
        mTopRenderer = TopObj?.GetComponent<SpriteRenderer>();
        InitData();
    }

    /// <summary>The drift draw from the falling speeds, no rotation, no top sprite, timer 0, turning forwards.</summary>
    public void InitData()
    {
        mDrift.mRotation = 1f;
        mDrift.Draw(Runtime, mRotSpeedMin, mRotSpeedMax, FallingSpeed, FallingSpeedMax);
        mRotSpeed = mDrift.mRotSpeed;
        mFallingSpeed = mDrift.mVelocity;
        Object.LocalEulerAngles = Vector3.Zero;
        mTopSpriteToo = false;
        mFadeTimer = 0f;
        mRotation = 1f;
    }

    public void Reset()
    {
        mFadeTimer = 0f;
        mState = State.None;
        InitData();
    }

    public void SetSprite(Sprite? pSpr, Sprite? pTopSpr, bool pReverse)
    {
        if (!mInitialised) Init();
        if (mRenderer is not null) mRenderer.Sprite = pSpr;
        if (pTopSpr is not null && mTopRenderer is not null)
        {
            mTopRenderer.Enabled = true;
            mTopRenderer.Sprite = pTopSpr;
            mTopSpriteToo = true;
        }
        else if (mTopRenderer is not null)
        {
            mTopRenderer.Enabled = false;
        }
        if (!pReverse) return;
        mDrift.Reverse();
        mRotation = mDrift.mRotation;
        mFallingSpeed = mDrift.mVelocity;
    }

    public void SetSpeeds(Vector3 pFallingSpeed, Vector3 pFallingSpeedMax, Vector3 pAcceleration)
    {
        FallingSpeed = pFallingSpeed;
        FallingSpeedMax = pFallingSpeedMax;
        Acceleration = pAcceleration;
        Init();
    }

    public void Fade(bool pFadeIn, float pTimer)
    {
        mFadeTimer = pTimer;
        mState = pFadeIn ? State.FadingIn : State.FadingOut;
        var aAlpha = pFadeIn ? 1f : 0f;
        mRenderer?.TweenAlphaTo(aAlpha, 0.9f * pTimer);
        if (mTopSpriteToo) mTopRenderer?.TweenAlphaTo(aAlpha, 0.9f * pTimer);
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
                Fade(false, 0.2f);
                Runtime.Pool.Despawn(Object, 0.21f);
                break;
            case State.FadingOut:
                Runtime.Pool.Despawn(Object, 0.02f);
                mState = State.Finished;
                break;
        }
    }

    protected override void FixedStep()
    {
        if (mState is State.None or State.Finished) return;
        mDrift.mVelocity = mFallingSpeed;
        mDrift.mRotation = mRotation;
        mDrift.Step(Object, Acceleration, Time.FixedDeltaTime);
        mFallingSpeed = mDrift.mVelocity;
    }
}
