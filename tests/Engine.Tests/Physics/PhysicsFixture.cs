/*
 * Builds ready-made colliders, compares vectors with a tolerance and supplies two components that
 * physics tests hang on objects. Each builder creates a new SceneObject for its collider and
 * returns the collider, through whose Object the tests reach the rest. Mover changes the position
 * ahead of the physics step, and ContactJournal then notes the reports of that same frame.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    public static BoxCollider2D Box(string pName, float pX, float pY, float pWidth, float pHeight, SceneObject? pParent = null)
    {
        var aObject = new SceneObject(pName, pParent);
        // Relative to the parent when one is given, and a world position otherwise.
        aObject.LocalPosition = new Vector3(pX, pY, 0f);
        var aBox = aObject.AddComponent<BoxCollider2D>();
        aBox.Size = new Vector2(pWidth, pHeight);
        return aBox;
    }

    public static CircleCollider2D Circle(string pName, float pX, float pY, float pRadius)
    {
        var aObject = new SceneObject(pName);
        aObject.LocalPosition = new Vector3(pX, pY, 0f);
        var aCircle = aObject.AddComponent<CircleCollider2D>();
        aCircle.Radius = pRadius;
        return aCircle;
    }

    public static PolygonCollider2D Polygon(string pName, params Vector2[] pPoints)
    {
        // The object stays at the origin, so the points given are world positions until a test
        // moves it.
        var aPolygon = new SceneObject(pName).AddComponent<PolygonCollider2D>();
        aPolygon.SetPoints(pPoints);
        return aPolygon;
    }

    public static void AssertNear(Vector2 pExpected, Vector2 pActual, float pTolerance = 1e-3f)
    {
        // Compares the distance between the two points, not each coordinate by itself.
        Xunit.Assert.True(Vector2.Distance(pExpected, pActual) <= pTolerance, $"expected {pExpected}, got {pActual}");
    }

    public static void AssertBounds(float pMinX, float pMinY, float pMaxX, float pMaxY, Bounds2D pBounds)
    {
        AssertNear(new Vector2(pMinX, pMinY), pBounds.Min);
        AssertNear(new Vector2(pMaxX, pMaxY), pBounds.Max);
    }
}

/// <summary>Writes every contact report its object receives as "frame object kind event other".</summary>
internal sealed class ContactJournal : Component, ICollisionReceiver2D, ITriggerReceiver2D
{
    /// <summary>
    /// Starts as a list of its own; tests replace it with a shared one before the first step.
    /// </summary>
    public List<string> Lines = new();
    /// <summary>
    /// Normal of the latest enter only, pointing from this object towards the other. Exits leave it
    /// as it was.
    /// </summary>
    public Vector2 LastNormal;

    public void OnCollisionEnter2D(Collision2D pCollision)
    {
        LastNormal = pCollision.Normal;
        Write("collision enter", pCollision.Other);
    }

    public void OnCollisionExit2D(Collision2D pCollision) => Write("collision exit", pCollision.Other);
    public void OnTriggerEnter2D(Collider2D pOther) => Write("trigger enter", pOther);
    public void OnTriggerStay2D(Collider2D pOther) => Write("trigger stay", pOther);
    public void OnTriggerExit2D(Collider2D pOther) => Write("trigger exit", pOther);

    /// <summary>
    /// Name is that of the object carrying the journal, giving for example "17 A collision enter
    /// B".
    /// </summary>
    private void Write(string pWhat, Collider2D pOther) => Lines.Add($"{Time.FrameCount} {Name} {pWhat} {pOther.Name}");
}

/// <summary>Moves its object by a fixed amount in every step (before the physics step of the frame).</summary>
internal sealed class Mover : Component
{
    public Vector2 PerFrame;

    /// <summary>
    /// Adds to the local position, so after n steps the object has moved n times PerFrame from
    /// where it was placed.
    /// </summary>
    protected internal override void Step() => Object.LocalPosition += new Vector3(PerFrame, 0f);
}
