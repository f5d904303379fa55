/*
 * Checks the point queries of the physics world against a plain search that is simple enough to
 * reason about. For each kind of Change the test builds the same scene, queries it so that
 * anything kept between calls is filled in, applies the change and then compares both answers over
 * a grid of points and several layer masks. Build, Apply and ByLookingAtEach are the three parts
 * of that: the scene, the one change made to it and the expected answer. A new kind of change
 * needs an enum value and a branch in Apply; the test data picks up the value by itself.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>
/// The point queries keep what they learnt of the colliders between calls: after every kind of change that can move a
/// collider, change its shape, switch it or add one, the next query answers as a look at every collider in creation
/// order does (each registered, switched-on collider on a layer of the mask whose shape, brought up to date now,
/// contains the point).
/// </summary>
public sealed class PhysicsPointListTests
{
    private const int OtherLayer = 6;

    public enum Change
    {
        /// <summary>
        /// Leaves the scene as built, to check that repeated queries agree when nothing has
        /// changed.
        /// </summary>
        None,
        ObjectMoved,
        ParentMoved,
        GrandparentScaled,
        ParentTurned,
        BoxResized,
        OffsetMoved,
        CircleGrown,
        PolygonReshaped,
        LayerChanged,
        ColliderSwitchedOff,
        ColliderSwitchedOn,
        ObjectDeactivated,
        ParentActivated,
        ObjectDestroyed,
        ColliderDestroyed,
        ColliderAdded,
        Reparented,
        ReparentedKeepingWorld,
        MovedAndBack,
    }

    private sealed class Scene
    {
        public required SceneObject Grandparent;
        public required SceneObject Parent;
        public required SceneObject Hidden;
        public required BoxCollider2D Root;
        public required BoxCollider2D Child;
        public required CircleCollider2D Circle;
        public required PolygonCollider2D Polygon;
        public required BoxCollider2D OnOther;
        public required BoxCollider2D Off;
        public required BoxCollider2D InHidden;
    }

    /// <summary>
    /// The shapes are laid over each other around the origin so that many points lie in several at
    /// once, which makes the order of the answer matter. An object initializer runs from top to
    /// bottom, so the order of its lines is the creation order that the queries must keep.
    /// </summary>
    private static Scene Build()
    {
        var aGrandparent = new SceneObject("Grandparent");
        var aParent = new SceneObject("Parent", aGrandparent);
        aParent.LocalPosition = new Vector3(40, 0, 0);
        var aHidden = new SceneObject("Hidden");
        var aScene = new Scene
        {
            Grandparent = aGrandparent,
            Parent = aParent,
            Hidden = aHidden,
            Root = Box("Root", 0, 0, 60, 60),
            Child = Box("Child", 0, 10, 30, 30, aParent),
            Circle = Circle("Circle", -20, -20, 15),
            Polygon = Polygon("Polygon", new Vector2(0, 0), new Vector2(50, 0), new Vector2(0, 50)),
            OnOther = Box("OnOther", 10, 10, 40, 40),
            Off = Box("Off", -10, 0, 50, 50),
            InHidden = Box("InHidden", 5, 5, 40, 40, aHidden),
        };
        aScene.OnOther.Object.Layer = OtherLayer;
        // Off and InHidden start out of play, each for a different reason: one has its own switch
        // off, the other sits under an inactive parent. ColliderSwitchedOn and ParentActivated
        // bring them back.
        aScene.Off.Enabled = false;
        aHidden.SetActive(false);
        return aScene;
    }

    private static void Apply(Change pChange, Scene pScene)
    {
        // There is no default branch, so a Change value without a case would pass as if it were
        // None.
        switch (pChange)
        {
            case Change.ObjectMoved:
                pScene.Root.Object.LocalPosition = new Vector3(25, -5, 0);
                break;
            case Change.ParentMoved:
                pScene.Parent.LocalPosition = new Vector3(-30, 5, 0);
                break;
            case Change.GrandparentScaled:
                // Reaches Child two levels up, without touching its own object or its parent: its
                // centre goes from (40, 10) to (80, 5).
                pScene.Grandparent.LocalScale = new Vector3(2, 0.5f, 1);
                break;
            case Change.ParentTurned:
                pScene.Parent.LocalEulerAngles = new Vector3(0, 0, 45);
                break;
            case Change.BoxResized:
                pScene.Child.Size = new Vector2(80, 8);
                break;
            case Change.OffsetMoved:
                pScene.Root.Offset = new Vector2(-30, 20);
                break;
            case Change.CircleGrown:
                pScene.Circle.Radius = 45;
                break;
            case Change.PolygonReshaped:
                pScene.Polygon.SetPoints([new Vector2(-50, -50), new Vector2(0, -50), new Vector2(-50, 0)]);
                break;
            case Change.LayerChanged:
                // One collider joins layer 0 and another leaves it, so the answers for both
                // single-layer masks have to change.
                pScene.OnOther.Object.Layer = 0;
                pScene.Circle.Object.Layer = OtherLayer;
                break;
            case Change.ColliderSwitchedOff:
                pScene.Root.Enabled = false;
                break;
            case Change.ColliderSwitchedOn:
                pScene.Off.Enabled = true;
                break;
            case Change.ObjectDeactivated:
                pScene.Parent.SetActive(false);
                break;
            case Change.ParentActivated:
                pScene.Hidden.SetActive(true);
                break;
            case Change.ObjectDestroyed:
                SceneObject.Destroy(pScene.Circle.Object);
                break;
            case Change.ColliderDestroyed:
                pScene.Polygon.DestroySelf();
                break;
            case Change.ColliderAdded:
                Box("Added", 0, 0, 200, 10);
                break;
            case Change.Reparented:
                pScene.Root.Object.SetParent(pScene.Parent);
                break;
            case Change.ReparentedKeepingWorld:
                // Moving the parent from (40, 0) to (10, 10) afterwards must carry the circle
                // along by (-30, 10), so its centre ends at (-50, -10) if the new parent was taken
                // up with the world position kept.
                pScene.Parent.LocalScale = new Vector3(3, 3, 1);
                pScene.Circle.Object.SetParent(pScene.Parent, true);
                pScene.Parent.LocalPosition = new Vector3(10, 10, 0);
                break;
            case Change.MovedAndBack:
                pScene.Root.Object.LocalPosition = new Vector3(100, 100, 0);
                // Reading Bounds brings the shape up to date at (100, 100). The way back then has
                // to be noticed too, although the position is the same as at the last query.
                _ = pScene.Root.Bounds;
                pScene.Root.Object.LocalPosition = Vector3.Zero;
                break;
        }
    }

    /// <summary>The answer of a look at every collider: those that contain the point, in creation order.</summary>
    private static List<Collider2D> ByLookingAtEach(IEnumerable<Collider2D> pMade, Vector2 pPoint, int pLayerMask)
    {
        var aFound = new List<Collider2D>();
        foreach (var aCollider in pMade.OrderBy(static c => c.mCreationIndex))
        {
            // Also drops colliders that were destroyed, which the test deliberately leaves among
            // those it passes in.
            if (!aCollider.mRegistered || !aCollider.IsActiveAndEnabled) continue;
            // A mask has one bit per layer: 1 << 6 is 64, and a collider on layer 0 has bit 1, so
            // 64 & 1 is 0 and it is passed over.
            if (pLayerMask != PhysicsWorld.AllLayers && (pLayerMask & (1 << aCollider.Object.Layer)) == 0) continue;
            // Read before mHasShape is tested, so that the test sees the shape as it is now and
            // not as it was before the change.
            var aBounds = aCollider.Bounds;
            if (!aCollider.mHasShape) continue;
            // The bounds are widened by the tolerance so that a point right on the edge is left to
            // the exact shape test.
            if (aBounds.Expanded(Geometry2D.PointTolerance).Contains(pPoint) && aCollider.ContainsPoint(pPoint)) aFound.Add(aCollider);
        }
        return aFound;
    }

    private static readonly int[] sMasks = [PhysicsWorld.AllLayers, 1 << 0, 1 << OtherLayer];

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_point_queries_answer_as_a_look_at_every_collider(Change pChange)
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        var aScene = Build();
        aHost.Step();
        var aResults = new List<Collider2D>();
        // Asked before the change, so that what the queries keep is in place when it comes.
        for (var aRound = 0; aRound < 2; aRound++)
        {
            foreach (var aMask in sMasks) aPhysics.OverlapPointAll(new Vector2(5, 5), aResults, aMask);
        }

        Apply(pChange, aScene);
        // After the other changes no step is run, so the queries have to notice them by
        // themselves.
        if (pChange == Change.ObjectDestroyed) aHost.Step();

        // Taken after the change, so that the collider made by ColliderAdded is among those looked
        // at.
        var aMade = aHost.Runtime.AllComponents.OfType<Collider2D>().ToList();
        // Puts the circle and the polygon back if destruction removed them from the list, so the
        // search itself has to rule them out.
        aMade.AddRange(new Collider2D[] { aScene.Circle, aScene.Polygon }.Where(c => !aMade.Contains(c)));
        var aHits = 0;
        // 6.25 is exact in binary, so the loop reaches 100 and gives 33 values per axis, or 33 *
        // 33 * 3 = 3267 comparisons for each change.
        for (var x = -100f; x <= 100f; x += 6.25f)
        {
            for (var y = -100f; y <= 100f; y += 6.25f)
            {
                var aPoint = new Vector2(x, y);
                foreach (var aMask in sMasks)
                {
                    var aExpected = ByLookingAtEach(aMade, aPoint, aMask);
                    // The list is reused from point to point, so the comparison also fails if
                    // results of an earlier query are left in it.
                    aPhysics.OverlapPointAll(aPoint, aResults, aMask);
                    Assert.True(aExpected.SequenceEqual(aResults),
                        $"{pChange} at {aPoint} mask {aMask}: expected [{string.Join(", ", aExpected.Select(static c => c.Name))}], got [{string.Join(", ", aResults.Select(static c => c.Name))}]");
                    // The single query must give the first collider in creation order, or null
                    // where none contains the point.
                    Assert.Same(aExpected.FirstOrDefault(), aPhysics.OverlapPoint(aPoint, aMask));
                    aHits += aExpected.Count;
                }
            }
        }
        // Two empty answers agree as well, so at least one point has to have hit something.
        Assert.True(aHits > 0);
    }

    public static TheoryData<Change> Changes() => new(Enum.GetValues<Change>());
}
