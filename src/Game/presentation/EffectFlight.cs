using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Pooling;
using Engine.Tweening;
using Game.Framework;

namespace Game.Presentation;

/// <summary>
/// A collect flight (the star essence to its counter, the rune-lock filler to its lock square): it grows in, waits,
/// flies to its target on a sideways swing in the physics step, then shrinks away and goes back to the pool 0.4 s
/// after its fade-out. A flight of no distance or no time lands in its first physics step after the start delay.
/// </summary>
public abstract class EffectFlight : Component, IPoolable
{
    public enum State
    {
        None = 0,
        BeginFadeIn = 1,
        FadingIn = 2,
        Living = 3,
        FadingOut = 4,
        Finished = 5,
    }

    /// <summary>One full turn and a hair over four, whatever the flight time.</summary>
    public const float TurnsDegrees = 1440.36f;

    /// <summary>The distance below which the filler's swing shrinks in proportion.</summary>
    public const float FullSwingDistance = 384f;

    public Vector3 mTarget;
    public float mCurveMagnitude = 10f;
    public SceneObject? mTform;
    public bool mIsMoving;
    public Vector3 mStartPos;

    /// <summary>The velocity.</summary>
    public Vector3 mDpos;

    public float mMoveTimeTotal;
    public float mMoveTimer;
    public State mState;
    public float mFadeTimer;
    public float mDelay;

    /// <summary>-1 or 1: the side of the swing.</summary>
    public int mDirX = 1;

    public ParticleSystem? mPsys;
    public SpriteAnimSimpleNx? mSpriteAnim;
    public SceneObject? mTransform;

    /// <summary>Degrees per second.</summary>
    public Vector3 mRotPerUpdate;

    private bool mInitialised;
    private SpriteRenderer? mRenderer;

    /// <summary>The scale the flight grows to.</summary>
    protected abstract float FullScale { get; }

    /// <summary>Whether the scale tween waits for the fade's delay.</summary>
    protected abstract bool ScaleAfterDelay { get; }

    /// <summary>Whether its particles play from the spawn on.</summary>
    protected abstract bool PlaysParticles { get; }

    /// <summary>The swing: sideways in x (else in y) and its size.</summary>
    protected abstract bool SwingAlongX { get; }

    protected abstract float SwingSize { get; }

    /// <summary>Whether it turns while it flies.</summary>
    protected abstract bool Turns { get; }

    /// <summary>The end of the flight: the target reached.</summary>
    protected abstract void OnLanded();

    /// <summary>The start of the fade-out once the flight has landed.</summary>
    protected abstract void OnLiving();

    public void OnSpawned() => Init();

    public void OnDespawned()
    {
        mIsMoving = false;
        mState = State.None;
    }

    /// <summary>Fetches its parts, clear white sprite, no motion, state None, and draws the side of the swing.</summary>
    public virtual void Init()
    {
        mInitialised = true;
        mTform = Object;
        mTransform = Object;
        mPsys ??= ParticleKit.Of(Object);
        mSpriteAnim ??= GetComponent<SpriteAnimSimpleNx>();
        mRenderer ??= GetComponent<SpriteRenderer>();
        if (mRenderer is not null) mRenderer.Color = new Color(1f, 1f, 1f, 0f);
        mStartPos = Vector3.Zero;
        mDpos = Vector3.Zero;
        mMoveTimer = mMoveTimeTotal = mFadeTimer = mDelay = 0f;
        mState = State.None;
        mIsMoving = false;
        var aDir = EffectRehearsal.CosmeticOf(Runtime).Range(-1, 1);
        mDirX = aDir == 0 ? 1 : aDir;
        if (PlaysParticles) mPsys?.Play();
    }

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        if (!pFadeIn)
        {
            mFadeTimer = pTimer;
            mState = State.FadingOut;
            Object.TweenAlphaTo(0f, 0.9f * pTimer).SetDelay(pDelay);
            mPsys?.Stop();
            return;
        }
        if (!mInitialised) Init();
        Object.SetActive(true);
        mState = State.BeginFadeIn;
        mFadeTimer = pTimer;
        mDelay = pDelay;
    }

    public void BeginMovement(Vector3 pTarget, float pTime, float pDelay)
    {
        mTarget = pTarget;
        mStartPos = Object.Position;
        SetFlight(pTarget - mStartPos, pTime);
        mMoveTimer = -pDelay;
    }

    /// <summary>Velocity, spin and total time for a flight of <paramref name="pDistance"/> in <paramref name="pTime"/>; nothing to fly when either is zero.</summary>
    protected void SetFlight(Vector3 pDistance, float pTime)
    {
        var aLands = !(pTime > 0f) || pDistance == Vector3.Zero || !float.IsFinite(pTime);
        mMoveTimeTotal = aLands ? 0f : pTime;
        mDpos = aLands ? Vector3.Zero : pDistance / pTime;
        mRotPerUpdate = new Vector3(0f, 0f, aLands ? 0f : TurnsDegrees / pTime);
    }

    protected override void Step()
    {
        switch (mState)
        {
            case State.BeginFadeIn:
                Object.Position = mStartPos;
                Object.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
                var aScale = Object.TweenScale(new Vector3(FullScale, FullScale, FullScale), mFadeTimer).SetEase(Ease.OutBack);
                if (ScaleAfterDelay) aScale.SetDelay(mDelay);
                Object.TweenAlphaTo(1f, mFadeTimer).SetDelay(mDelay);
                mFadeTimer += mDelay;
                mState = State.FadingIn;
                break;
            case State.FadingIn:
                mFadeTimer -= Time.DeltaTime;
                if (mFadeTimer > 0f) break;
                mIsMoving = true;
                mState = State.Living;
                break;
            case State.Living:
                if (mIsMoving) break;
                mState = State.FadingOut;
                OnLiving();
                break;
            case State.FadingOut:
                mFadeTimer -= Time.DeltaTime;
                if (mFadeTimer > 0f) break;
                mState = State.Finished;
                Runtime.Pool.Despawn(Object, 0.4f);
                break;
        }
    }

    protected override void FixedStep()
    {
        if (!mIsMoving) return;
        var aDt = Time.FixedDeltaTime;
        mMoveTimer += aDt;
        if (mMoveTimer <= 0f) return;
        if (mSpriteAnim is not null && !mSpriteAnim.IsAnimating()) mSpriteAnim.StartAnimating();
        if (mMoveTimer >= mMoveTimeTotal)
        {
            mIsMoving = false;
            Object.Position = mTarget;
            Object.LocalEulerAngles = Vector3.Zero;
            OnLanded();
            return;
        }
        var aPos = mStartPos + mDpos * mMoveTimer;
        var aSwing = MathF.Sin(MathF.PI * mMoveTimer / mMoveTimeTotal) * SwingSize * mDirX;
        if (SwingAlongX) aPos.X += aSwing;
        else aPos.Y += aSwing;
        Object.Position = aPos;
        if (!Turns) return;
        var aEuler = Object.LocalEulerAngles;
        aEuler.Z += mRotPerUpdate.Z * aDt;
        Object.LocalEulerAngles = aEuler;
    }
}

/// <summary>A star essence flying from its square to the HUD's counter; on arrival it raises "StarEssenceGained" on the general bus.</summary>
public sealed class EffectStarEssence : EffectFlight
{
    protected override float FullScale => 0.4f;
    protected override bool ScaleAfterDelay => false;
    protected override bool PlaysParticles => true;
    protected override bool SwingAlongX => true;
    protected override float SwingSize => mCurveMagnitude;
    protected override bool Turns => true;

    protected override void OnLanded() => GameEventManagerNx.EnqueueEvent("StarEssenceGained", "");

    protected override void OnLiving()
    {
        Fade(false, 0.3f, 0.1f);
        mSpriteAnim?.FinishAnimating();
    }
}
