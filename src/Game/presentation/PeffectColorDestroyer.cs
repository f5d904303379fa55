/*
 * Flies a pooled bolt through a caller's list of local positions and returns it to the pool after
 * a set time. OnSpawned clears the path state, so MoveOnPath2 and SetTimer only take effect when
 * called after it. Step then runs two independent countdowns: one ends the life, the other starts
 * a tween for each path point. Reaching the last point does not despawn the bolt, and a spent
 * lifetime does not stop the path.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Pooling;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>
/// A colour bolt: it follows an arc from the clear-all rune to one rune of that colour, point by point, then stops
/// emitting and goes back to the pool. Its smoke and rune systems stop emitting at the end of a life; a reused bolt
/// has their emission back at its spawn.
/// </summary>
public sealed class PeffectColorDestroyer : Component, IPoolable
{
    public SceneObject? ObjSmoke;
    public SceneObject? ObjRandomRune;
    public SceneObject? ObjCircularRune;
    public TrailRenderer? mTrailRenderer;

    public float mLifetime;
    public float mFadeOutTime;
    public int mPathIx;
    public float mTimer;
    public float mPathTimer;
    public Vector3[]? mPath;
    public bool mStartArc;
    public ParticleSystem? mPsys1;
    public ParticleSystem? mPsys2;
    public ParticleSystem? mPsys3;

    /// <summary>
    /// NaN marks a rate not recorded yet; OnSpawned then leaves the system's emission as it is.
    /// </summary>
    private float mRate1 = float.NaN;
    private float mRate2 = float.NaN;

    public void OnSpawned()
    {
        Init();
        if (mPsys1 is null && ObjSmoke is not null)
        {
            mPsys1 = ParticleKit.Of(ObjSmoke);
            // Read only when the system is first found, before Step sets it to 0; a later reading
            // would record that 0.
            mRate1 = mPsys1?.EmissionRate ?? 0f;
        }
        if (mPsys2 is null && ObjRandomRune is not null)
        {
            mPsys2 = ParticleKit.Of(ObjRandomRune);
            mRate2 = mPsys2?.EmissionRate ?? 0f;
        }
        mPsys3 ??= ParticleKit.Of(ObjCircularRune);
        if (mPsys1 is not null && float.IsFinite(mRate1)) mPsys1.EmissionRate = mRate1;
        if (mPsys2 is not null && float.IsFinite(mRate2)) mPsys2.EmissionRate = mRate2;
        mPsys1?.Play();
        mPsys2?.Play();
        mPsys3?.Play();
        mTrailRenderer?.Clear();
    }

    public void OnDespawned()
    {
        mPsys1?.Stop();
        mPsys2?.Stop();
        mPsys3?.Stop();
    }

    /// <summary>Resets the path state.</summary>
    public void Init()
    {
        mPathTimer = 0f;
        mStartArc = false;
        mLifetime = 0f;
        mFadeOutTime = 0f;
        mPathIx = 0;
        mTimer = 0f;
    }

    public void MoveOnPath2(Vector3[] pPath, float pTimer, float pDelay)
    {
        mPath = pPath;
        mPathIx = 1;
        // Divided by points, not moves: 5 points over 1 s give 0.2 s each, so the four moves from
        // index 1 take 0.8 s.
        mPathTimer = pPath.Length > 0 ? pTimer / pPath.Length : 0f;
        // A point with a NaN coordinate gets no tween, but its share of time still passes.
        if (pPath.Length > 1 && IsPoint(pPath[1]))
        {
            var aTween = Object.TweenMoveLocal(pPath[1], mPathTimer);
            if (pDelay > 0.0001f) aTween.SetDelay(pDelay);
        }
        mStartArc = true;
        mTimer = mPathTimer + pDelay;
    }

    public void SetTimer(float pMoveTime, float pMoveDelay, float pFadeOutDelay)
    {
        // A sum of zero or less never enters Step's countdown, so no despawn is requested.
        mLifetime = pMoveTime + pMoveDelay;
        mFadeOutTime = pFadeOutDelay;
    }

    public void SetColor(Color pCol)
    {
        // Systems found here are not stored: a filled field would make OnSpawned skip recording
        // the rate.
        ParticleKit.Tint(mPsys1 ?? ParticleKit.Of(ObjSmoke), pCol);
        ParticleKit.Tint(mPsys2 ?? ParticleKit.Of(ObjRandomRune), pCol);
        ParticleKit.Tint(mPsys3 ?? ParticleKit.Of(ObjCircularRune), pCol);
        if (mTrailRenderer is null) return;
        mTrailRenderer.StartColor = pCol;
        mTrailRenderer.EndColor = pCol;
    }

    private static bool IsPoint(Vector3 pPoint) => !float.IsNaN(pPoint.X) && !float.IsNaN(pPoint.Y) && !float.IsNaN(pPoint.Z);

    protected override void Step()
    {
        var aDt = Time.DeltaTime;
        if (mLifetime > 0f)
        {
            mLifetime -= aDt;
            if (mLifetime <= 0f)
            {
                Runtime.Pool.Despawn(Object, mFadeOutTime);
                if (mPsys1 is not null)
                {
                    mPsys1.EmissionRate = 0f;
                    if (mPsys2 is not null) mPsys2.EmissionRate = 0f;
                }
            }
        }
        if (!mStartArc) return;
        mTimer -= aDt;
        // Waits for the tween as well as the timer, so moves do not overlap.
        if (mTimer > 0f || Object.IsTweening) return;
        if (mPath is not null && mPathIx < mPath.Length - 1)
        {
            mPathIx++;
            if (IsPoint(mPath[mPathIx])) Object.TweenMoveLocal(mPath[mPathIx], mPathTimer);
            mTimer = mPathTimer;
        }
        else
        {
            mStartArc = false;
            mTimer = 0f;
        }
    }
}
