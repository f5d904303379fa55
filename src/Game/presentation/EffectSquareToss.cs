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
/// <para>
/// A toss at the root of the scene (or under the effects service, unmoved at the scene's origin) that has fallen out
/// of sight for good (falling, below the lowest the main camera can show by more than a quarter of a view's height,
/// whatever its turn) flies on in a place and a turn held aside while its object stays where it was: its pictures there
/// are culled as they would be further down, and the object's matrix is not worked out again in every step and every
/// frame. The object gets its place and turn back when the camera could see the place it was left at again, when the
/// object above it moves, at the end of its life and when it is taken back to the pool: the same numbers as if it had
/// moved.
/// </para>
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

    /// <summary>
    /// The share of the view's height a toss must lie below the lowest the camera shows before it flies on aside: the
    /// camera may move between the physics step that checks and the frame's draw (a shake moves it a few units).
    /// </summary>
    internal const float SightMargin = 0.25f;

    /// <summary>False: the toss always moves its object (the full path, for tests that compare the two).</summary>
    internal bool mRestsOutOfSight = true;

    private EffectDrift mDrift;
    private bool mInitialised;

    /// <summary>Out of sight for good: the flight goes on in <see cref="mAsidePosition"/> and <see cref="mAsideTurn"/>.</summary>
    private bool mOutOfSight;

    private Vector3 mAsidePosition;
    private Vector3 mAsideTurn;

    /// <summary>How far its pictures reach from its place at any turn; NaN until needed in a flight.</summary>
    private float mReach = float.NaN;

    /// <summary>True while the flight goes on aside, its object left where it went out of sight (tests).</summary>
    internal bool IsOutOfSight => mOutOfSight;

    /// <summary>Where the flight has got to: its object's place, or the one held aside (tests).</summary>
    internal Vector3 Place => mOutOfSight ? mAsidePosition : Object.LocalPosition;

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

    public void OnDespawned() => BackInSight();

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
        BackInSight();
        mReach = float.NaN;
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
        BackInSight();
        mReach = float.NaN;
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
                BackInSight();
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
        if (mOutOfSight)
        {
            if (HasPlainPlace())
            {
                mDrift.Step(ref mAsidePosition, ref mAsideTurn, Acceleration, Time.FixedDeltaTime);
                mFallingSpeed = mDrift.mVelocity;
                // Its pictures are still drawn (and culled) where the object was left, above the flight's place: while
                // that place is out of sight, so is the flight's.
                if (!IsBelowSight(Object.LocalPosition.Y)) BackInSight();
                return;
            }
            // The object it hangs under moved: it moves its own object again from this step.
            BackInSight();
        }
        mDrift.Step(Object, Acceleration, Time.FixedDeltaTime);
        mFallingSpeed = mDrift.mVelocity;
        // Only a living toss goes aside (its fade-out moves its object again to the end), only one that can never rise
        // again (falling, and slowed, if at all, upwards), and only one whose held place is its object's local one.
        if (mRestsOutOfSight && mState == State.Living && mFallingSpeed.Y <= 0f && Acceleration.Y >= 0f
            && HasPlainPlace() && IsBelowSight(Object.LocalPosition.Y))
        {
            mOutOfSight = true;
            mAsidePosition = Object.LocalPosition;
            mAsideTurn = Object.LocalEulerAngles;
        }
    }

    /// <summary>
    /// True when its local place is its place in the world, with the same numbers: at the root of the scene, or under an
    /// object (the effects service) that sits unmoved at the scene's origin, where a move of its world position gives
    /// its local one exactly.
    /// </summary>
    private bool HasPlainPlace()
    {
        var aParent = Object.Parent;
        return aParent is null || (aParent.WorldMatrix == Matrix3x2.Identity && aParent.Position.Z == 0f);
    }

    /// <summary>
    /// True when pictures at most <see cref="mReach"/> from a place at height <paramref name="pY"/> lie more than
    /// <see cref="SightMargin"/> of the view's height below the lowest the main camera shows at any turn.
    /// </summary>
    private bool IsBelowSight(float pY)
    {
        var aCamera = Runtime.Drawing.MainCamera;
        var aCentre = 0f;
        var aHalfHeight = CameraView.DefaultHalfHeight;
        var aAspect = CameraView.DefaultAspect;
        if (aCamera is not null)
        {
            aCentre = aCamera.Object.Position.Y;
            aHalfHeight = aCamera.OrthographicSize;
            aAspect = aCamera.Aspect;
        }
        // The corner of the box, turned straight down, is the lowest it can show.
        var aLowest = aCentre - aHalfHeight * MathF.Sqrt(1f + aAspect * aAspect) - 2f * SightMargin * aHalfHeight;
        if (!(pY < aLowest)) return false;
        if (float.IsNaN(mReach)) mReach = Reach();
        return pY + mReach < aLowest;
    }

    /// <summary>How far the corners of its pictures' boxes lie from its place: its pictures stay within that at any turn.</summary>
    private float Reach()
    {
        var aAt = Object.Position;
        var aReach = ReachOf(mRenderer, aAt);
        return mTopRenderer is not null && mTopRenderer.Enabled ? MathF.Max(aReach, ReachOf(mTopRenderer, aAt)) : aReach;
    }

    private static float ReachOf(SpriteRenderer? pRenderer, Vector3 pAt)
    {
        if (pRenderer is null || pRenderer.Sprite is null) return 0f;
        var aBox = pRenderer.Bounds;
        var aDx = MathF.Max(MathF.Abs(aBox.X - pAt.X), MathF.Abs(aBox.X + aBox.Width - pAt.X));
        var aDy = MathF.Max(MathF.Abs(aBox.Y - pAt.Y), MathF.Abs(aBox.Y + aBox.Height - pAt.Y));
        return MathF.Sqrt(aDx * aDx + aDy * aDy);
    }

    /// <summary>Gives the object the place and turn the flight has reached aside, and moves it from then on.</summary>
    private void BackInSight()
    {
        if (!mOutOfSight) return;
        mOutOfSight = false;
        Object.LocalPosition = mAsidePosition;
        Object.LocalEulerAngles = mAsideTurn;
    }
}
