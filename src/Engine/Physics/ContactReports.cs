using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A contact between two solid (non-trigger) colliders, as one side sees it. On an exit the other collider may be
/// disabled or destroyed already (that is why the contact ended).
/// </summary>
public readonly struct Collision2D
{
    internal Collision2D(Collider2D pSelf, Collider2D pOther, Vector2 pNormal)
    {
        Self = pSelf;
        Other = pOther;
        Normal = pNormal;
    }

    /// <summary>The receiver's own collider (on the receiver's object).</summary>
    public Collider2D Self { get; }

    /// <summary>The collider on the other side of the contact.</summary>
    public Collider2D Other { get; }

    public SceneObject OtherObject => Other.Object;

    /// <summary>
    /// Unit direction of least overlap, pointing from <see cref="Self"/> towards <see cref="Other"/>, as found the last
    /// time the pair was tested while touching.
    /// </summary>
    public Vector2 Normal { get; }
}

/// <summary>
/// Receives contacts between solid colliders on its object. Both sides of a pair are told, every receiver component
/// on each side's object that is enabled and active.
/// </summary>
public interface ICollisionReceiver2D
{
    void OnCollisionEnter2D(Collision2D pCollision);

    void OnCollisionExit2D(Collision2D pCollision) { }
}

/// <summary>Receives contacts of pairs where at least one collider is a trigger.</summary>
public interface ITriggerReceiver2D
{
    void OnTriggerEnter2D(Collider2D pOther);

    /// <summary>Called in every physics step after the enter while the pair keeps overlapping.</summary>
    void OnTriggerStay2D(Collider2D pOther) { }

    void OnTriggerExit2D(Collider2D pOther) { }
}

/// <summary>The result of a ray cast. <see cref="Collider"/> is null when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D pCollider, Vector2 pPoint, Vector2 pNormal, float pDistance)
    {
        Collider = pCollider;
        Point = pPoint;
        Normal = pNormal;
        Distance = pDistance;
    }

    public Collider2D? Collider { get; }

    /// <summary>Where the ray enters the collider (the ray's origin when it starts inside).</summary>
    public Vector2 Point { get; }

    /// <summary>Unit outward normal of the surface hit; the reverse of the direction when the ray starts inside.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the origin along the ray; 0 when the ray starts inside.</summary>
    public float Distance { get; }

    public bool Hit => Collider is not null;

    public SceneObject? Object => Collider?.Object;
}
