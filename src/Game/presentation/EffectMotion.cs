using System.Numerics;
using Engine;
using Engine.Drawing;
using Game.Framework;

namespace Game.Presentation;

/// <summary>
/// The drift of the tossed and drifting effect sprites: a spin and a velocity drawn between a minimum and a maximum,
/// moved in world axes each physics step while the velocity falls by the acceleration. Draws come from the cosmetic
/// random stream, so the looks never change play.
/// </summary>
internal struct EffectDrift
{
    /// <summary>Degrees per second.</summary>
    public float mRotSpeed;

    /// <summary>1, or -1 when mirrored.</summary>
    public float mRotation;

    public Vector3 mVelocity;

    /// <summary>The drift draw: two uniform numbers in [0, 1], one for the spin and one for the velocity.</summary>
    public void Draw(Runtime pRuntime, float pRotMin, float pRotMax, Vector3 pVelocityMin, Vector3 pVelocityMax)
    {
        var aRandom = EffectRehearsal.CosmeticOf(pRuntime);
        var aR1 = aRandom.Range(0f, 1f);
        var aR2 = aRandom.Range(0f, 1f);
        mRotSpeed = aR1 * pRotMax + (1f - aR1) * pRotMin;
        mVelocity = aR2 * pVelocityMax + (1f - aR2) * pVelocityMin;
    }

    /// <summary>Mirrors the drift: the turn reverses and so does the sideways speed.</summary>
    public void Reverse()
    {
        mRotation = -1f;
        mVelocity.X = -mVelocity.X;
    }

    /// <summary>One physics step of <paramref name="pDeltaTime"/>.</summary>
    public void Step(SceneObject pObject, Vector3 pAcceleration, float pDeltaTime)
    {
        // An effect at the root of the scene (as the pool spawns them) has its world position as its local one: moved
        // there, its world matrix is not worked out again here only to read back the position it was given.
        if (pObject.Parent is null) pObject.LocalPosition += mVelocity * pDeltaTime;
        else pObject.Position += mVelocity * pDeltaTime;
        mVelocity -= pAcceleration * pDeltaTime;
        var aEuler = pObject.LocalEulerAngles;
        aEuler.Z += pDeltaTime * mRotSpeed * mRotation;
        pObject.LocalEulerAngles = aEuler;
    }

    /// <summary>
    /// The same physics step on a place and a turn held aside (an effect at the root of the scene that is not moved
    /// for now): the same numbers <see cref="Step"/> gives its object.
    /// </summary>
    public void Step(ref Vector3 pPosition, ref Vector3 pEuler, Vector3 pAcceleration, float pDeltaTime)
    {
        pPosition += mVelocity * pDeltaTime;
        mVelocity -= pAcceleration * pDeltaTime;
        pEuler.Z += pDeltaTime * mRotSpeed * mRotation;
    }
}

/// <summary>
/// The colour fade of the effect texts: fade in to full alpha, show for a life, fade out and switch the object off;
/// then the pool takes it back 0.1 s after the fade-out time.
/// </summary>
internal struct EffectColourFade
{
    public bool mIsFadingIn;
    public bool mIsFadingOut;
    public bool mIsShowing;
    public float mFadeTimer;
    public float mTotalFadeTime;
    public float mFadeOutTime;
    public float mLifeTime;
    public Color mStartColor;
    public Color mTargetColor;

    public void Reset()
    {
        mIsFadingIn = mIsFadingOut = mIsShowing = false;
        mFadeTimer = mTotalFadeTime = mFadeOutTime = mLifeTime = 0f;
        mStartColor = Color.White;
        mTargetColor = Color.White;
    }

    /// <summary>Starts a fade from <paramref name="pCurrent"/>; false when a fade-out was asked for while neither fading in nor showing.</summary>
    public bool Begin(bool pFadeIn, float pTimer, Color pCurrent)
    {
        if (pFadeIn)
        {
            mStartColor = pCurrent.WithAlpha(0f);
            mTargetColor = pCurrent.WithAlpha(1f);
            mIsFadingIn = true;
            mIsFadingOut = false;
            mIsShowing = false;
        }
        else
        {
            if (!mIsFadingIn && !mIsShowing) return false;
            mStartColor = pCurrent;
            mTargetColor = pCurrent.WithAlpha(0f);
            mIsFadingOut = true;
            mIsFadingIn = false;
            mIsShowing = false;
        }
        mFadeTimer = mTotalFadeTime = pTimer;
        return true;
    }

    /// <summary>What a frame of the fade asks of its owner.</summary>
    public enum Outcome
    {
        None,
        FadedOut,
        LifeOver,
    }

    /// <summary>One frame; writes the colour through <paramref name="pColour"/> while fading.</summary>
    public Outcome Step(float pDeltaTime, ref Color pColour)
    {
        if (mIsFadingIn || mIsFadingOut)
        {
            mFadeTimer -= pDeltaTime;
            if (mFadeTimer > 0f)
            {
                var aF = mTotalFadeTime > 0f ? mFadeTimer / mTotalFadeTime : 0f;
                pColour = Color.Lerp(mTargetColor, mStartColor, aF);
                return Outcome.None;
            }
            pColour = mTargetColor;
            if (mIsFadingIn)
            {
                mIsFadingIn = false;
                if (mLifeTime > 0f)
                {
                    mIsShowing = true;
                    mFadeTimer = mLifeTime;
                }
                return Outcome.None;
            }
            mIsFadingOut = false;
            return Outcome.FadedOut;
        }
        if (!mIsShowing) return Outcome.None;
        mFadeTimer -= pDeltaTime;
        return mFadeTimer > 0f ? Outcome.None : Outcome.LifeOver;
    }
}
