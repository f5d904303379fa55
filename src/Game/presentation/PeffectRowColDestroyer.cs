using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Engine.Pooling;
using Engine.Tweening;
using Game.Framework;
using Game.Match3;

namespace Game.Presentation;

/// <summary>
/// A row or column arrow. It lives <c>mLifetime</c> seconds, or until the board says its effect ended
/// ("StopVisualEffectRowCol" with its <see cref="mEffectID"/>), or until its collider, when it has one, touches another
/// collider: then it stops where it is and raises "ShowVfxSparks" with its position. It listens on the bus of the
/// board that was live at its spawn, from the spawn to the despawn.
/// </summary>
public sealed class PeffectRowColDestroyer : Component, IPoolable, ITriggerReceiver2D
{
    public enum Direction
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    /// <summary>The smoke's emission while the arrow flies.</summary>
    public const float SmokeRate = 20f;

    public SceneObject? ObjSmoke;

    /// <summary>Four sprites: up, down, left, right.</summary>
    public Sprite?[] mArrows = [];

    public int mEffectID = -1;
    public float mLifetime;
    public float mFadeOutTime;

    /// <summary>The trail (set in the scene).</summary>
    public TrailRenderer? mTrailRenderer;

    private ParticleSystem? mSmoke;
    private SpriteRenderer? mRenderer;
    private GameEventHandler? mHandler;
    private Match3EventHandler? mBus;
    private PolygonCollider2D? mCollider;
    private RectF mColliderBounds;
    private Collider2D? mIgnored;

    /// <summary>The bus it listens on now (tests), or null.</summary>
    internal Match3EventHandler? ListeningBus => mBus;

    public void OnSpawned()
    {
        mRenderer ??= GetComponent<SpriteRenderer>();
        mSmoke ??= ParticleKit.Of(ObjSmoke);
        Listen(Match3EventHandler._mInstance);
        mRenderer?.TweenAlphaTo(1f, 0.1f);
        if (mSmoke is null) return;
        // Parked, the arrow's systems were switched off with it: every flight starts its smoke again.
        mSmoke.EmissionRate = SmokeRate;
        mSmoke.Play();
    }

    public void OnDespawned()
    {
        // A parked arrow stays registered on its bus (its handler ignores every stop while it has no flight): taking the
        // handler off and on again at every flight made the bus copy the name's handler array twice per arrow.
        // The trigger stays on the pooled arrow, switched off, for its next flight that wants one.
        if (mCollider is not null && mCollider.Alive)
        {
            if (mIgnored is not null && mIgnored.Alive) Runtime.Physics.IgnoreCollision(mCollider, mIgnored, false);
            mCollider.Enabled = false;
        }
        mIgnored = null;
        mTrailRenderer?.Clear();
        mEffectID = -1;
        mLifetime = 0f;
    }

    protected override void OnDestroyed() => Listen(null);

    /// <summary>Moves its handler to <paramref name="pBus"/> (none for null).</summary>
    private void Listen(Match3EventHandler? pBus)
    {
        if (ReferenceEquals(pBus, mBus)) return;
        mHandler ??= RuneEffectEventHandler;
        if (mBus is not null && mBus.Alive) mBus.Bus.RemoveHandler("StopVisualEffectRowCol", mHandler);
        mBus = pBus;
        if (pBus is not null && pBus.Alive) pBus.Bus.AddHandler("StopVisualEffectRowCol", mHandler);
    }

    /// <summary>
    /// Gives this flight a trigger shaped as <paramref name="pBounds"/> (local units) that does not touch
    /// <paramref name="pIgnore"/> (the source square's collider, when there is one). The trigger is made at the
    /// arrow's first flight that wants one and kept with the pooled arrow; its outline is set again only when the
    /// bounds differ from the last flight's.
    /// </summary>
    internal PolygonCollider2D UseCollider(RectF pBounds, Collider2D? pIgnore)
    {
        if (mCollider is null || !mCollider.Alive)
        {
            mCollider = Object.AddComponent<PolygonCollider2D>();
            mCollider.IsTrigger = true;
            mColliderBounds = RectF.Empty;
        }
        if (mColliderBounds != pBounds)
        {
            Span<Vector2> aCorners =
            [
                new(pBounds.X, pBounds.Y), new(pBounds.X + pBounds.Width, pBounds.Y),
                new(pBounds.X + pBounds.Width, pBounds.Y + pBounds.Height), new(pBounds.X, pBounds.Y + pBounds.Height),
            ];
            mCollider.SetPoints(aCorners);
            mColliderBounds = pBounds;
        }
        mCollider.Enabled = true;
        if (pIgnore is not null && pIgnore.Alive)
        {
            Runtime.Physics.IgnoreCollision(mCollider, pIgnore);
            mIgnored = pIgnore;
        }
        return mCollider;
    }

    public void SetTimer(float pMoveTime, float pFadeOutDelay)
    {
        mLifetime = pMoveTime;
        mFadeOutTime = pFadeOutDelay;
    }

    public void DirectionSetter(Direction pDirection)
    {
        var aIx = (int)pDirection;
        if (aIx is < 0 or > 3 || aIx >= mArrows.Length) return;
        mRenderer ??= GetComponent<SpriteRenderer>();
        if (mRenderer is not null) mRenderer.Sprite = mArrows[aIx];
    }

    public void ToggleTrail(bool pEnable)
    {
        if (mTrailRenderer is not null) mTrailRenderer.Enabled = pEnable;
    }

    public void SetColor(Color pCol)
    {
        mSmoke ??= ParticleKit.Of(ObjSmoke);
        ParticleKit.Tint(mSmoke, pCol);
    }

    public void RuneEffectEventHandler(GameEventNx pEvent)
    {
        if (pEvent.mEventType == "StopVisualEffectRowCol" && pEvent.mEventData is int aId && aId == mEffectID && mLifetime > 0f) mLifetime = 0.001f;
    }

    protected override void Step()
    {
        if (mLifetime <= 0f) return;
        mLifetime -= Time.DeltaTime;
        if (mLifetime > 0f) return;
        Runtime.Pool.Despawn(Object, mFadeOutTime);
        mRenderer?.TweenAlphaTo(0f, mFadeOutTime);
        if (mSmoke is not null) mSmoke.EmissionRate = 0f;
    }

    public void OnTriggerEnter2D(Collider2D pOther)
    {
        if (mLifetime <= 0f) return;
        mLifetime = 0.001f;
        if (mCollider is not null) mCollider.Enabled = false;
        Runtime.Tweens.CancelAll(Object);
        mTrailRenderer?.Clear();
        if (mBus is not null && mBus.Alive) mBus._EnqueueEvent("ShowVfxSparks", Object.Position);
    }
}
