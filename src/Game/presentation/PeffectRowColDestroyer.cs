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

    /// <summary>The bus it listens on now (tests), or null.</summary>
    internal Match3EventHandler? ListeningBus => mBus;

    public void OnSpawned()
    {
        mRenderer ??= GetComponent<SpriteRenderer>();
        mSmoke ??= ParticleKit.Of(ObjSmoke);
        Listen(Match3EventHandler._mInstance);
        mRenderer?.TweenAlphaTo(1f, 0.1f);
        if (mSmoke is not null) mSmoke.EmissionRate = SmokeRate;
    }

    public void OnDespawned()
    {
        Listen(null);
        if (GetComponent<PolygonCollider2D>() is { } aCollider) aCollider.DestroySelf();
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
        if (GetComponent<PolygonCollider2D>() is { } aCollider) aCollider.Enabled = false;
        Runtime.Tweens.CancelAll(Object);
        mTrailRenderer?.Clear();
        if (mBus is not null && mBus.Alive) mBus._EnqueueEvent("ShowVfxSparks", Object.Position);
    }
}
