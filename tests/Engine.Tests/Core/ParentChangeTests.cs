/*
 * Moves sprites between two parents and checks child order, world places and draw commands. Scene
 * builds the same start for each case: five sprites under Left, an empty Right that is turned and
 * doubled, and a few frames already drawn. The theory picks one change by name, checks it at once,
 * then compares the commands the running host drew with those of a build from nothing. The second
 * comparison, two frames later, covers frames in which nothing moves any more.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Drawing.DrawingFixture;

namespace Engine.Tests.Core;

/// <summary>
/// An object that changes its parent keeps its local place (or its world place when asked), leaves its old parent's
/// children in order and joins the end of the new one's, and is drawn where a fresh build draws it, also when it or
/// its old parent moved in the same frame before anything read their world places.
/// </summary>
public sealed class ParentChangeTests
{
    /// <summary>
    /// Left only shifts, while Right also turns and scales, so a local place kept under the wrong
    /// parent gives a clearly different world place.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Host = new TestHost();
            SpawnCamera(Host);
            var aSheet = AddRuneSheet(Host);
            Left = new SceneObject("Left") { LocalPosition = new Vector3(-120f, 10f, 0f) };
            Right = new SceneObject("Right") { LocalPosition = new Vector3(90f, -30f, 0f), LocalScale = new Vector3(2f, 2f, 1f) };
            Right.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            // Sprite i sits at local (10 * i, 5), which under Left is world (-120 + 10 * i, 15).
            // The order equals the index, so the sprites have a fixed drawing order.
            for (var i = 0; i < 5; i++) Sprites.Add(SpawnSprite(Host, $"S{i}", aSheet.Get(i % 3)!, new Vector2(10f * i, 5f), pOrder: i, pParent: Left));
            Template = new Prefab("Pooled", o => o.AddComponent<SpriteRenderer>().Sprite = aSheet.Get(1));
            // Frames drawn before the change give the drawing system something to keep, which the
            // change must then bring up to date.
            Host.Step(3);
        }

        public TestHost Host { get; }
        public SceneObject Left { get; }
        public SceneObject Right { get; }
        public List<SpriteRenderer> Sprites { get; } = new();
        public Prefab Template { get; }
        public DrawingSystem Drawing => Host.Runtime.Drawing;

        /// <summary>
        /// Gives the commands as they come out with nothing carried over: kept commands are dropped
        /// and world keeping is off for this one build. Keeping is switched on again afterwards, so
        /// that later frames of the same scene still test it.
        /// </summary>
        public DrawCommand[] BuiltAfresh()
        {
            Drawing.ForgetKeptCommands();
            Drawing.KeepsWorld = false;
            Drawing.BuildFrame();
            Drawing.KeepsWorld = true;
            return Drawing.Frame.Commands.ToArray();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The children's names in list order, so that one string comparison covers both membership and
    /// order.
    /// </summary>
    private static string Names(SceneObject pParent) => string.Join(' ', pParent.Children.Select(static c => c.Name));

    /// <summary>Changes, each with the children lists and the places it must give (world places worked out by hand).</summary>
    public static TheoryData<string> Changes() =>
    [
        "first child out", "middle child out", "last child out", "moved then reparented", "old parent moved then reparented",
        "reparented keeping the world place while moved", "to the root and back", "pooled copies in turn",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_reparented_object_keeps_its_place_and_its_siblings_order_and_is_drawn_as_a_fresh_build_draws_it(string pChange)
    {
        using var aScene = new Scene();
        var (aLeft, aRight, aS) = (aScene.Left, aScene.Right, aScene.Sprites.Select(static s => s.Object).ToArray());
        switch (pChange)
        {
            case "first child out":
                aS[0].SetParent(aRight);
                Assert.Equal("S1 S2 S3 S4", Names(aLeft));
                Assert.Equal("S0", Names(aRight));
                // Right turned 90 degrees and doubled: local (0, 5) lands at (90 - 10, -30).
                AssertNear(new Vector2(80f, -30f), Flat(aS[0].Position));
                break;
            // Two neighbours leave one after the other and must arrive in that order. S2 at local
            // (20, 5) is doubled to (40, 10), turned to (-10, 40) and moved by (90, -30) to (80,
            // 10).
            case "middle child out":
                aS[2].SetParent(aRight);
                aS[3].SetParent(aRight);
                Assert.Equal("S0 S1 S4", Names(aLeft));
                Assert.Equal("S2 S3", Names(aRight));
                AssertNear(new Vector2(80f, 10f), Flat(aS[2].Position));
                break;
            // Goes out and comes back with nothing read in between. Its local (40, 5) is
            // unchanged, so under Left it is at (-80, 15) again.
            case "last child out":
                aS[4].SetParent(aRight);
                aS[4].SetParent(aLeft);
                Assert.Equal("S0 S1 S2 S3 S4", Names(aLeft));
                AssertNear(new Vector2(-80f, 15f), Flat(aS[4].Position));
                break;
            // The new local place must survive the change of parent: (4, 6) is doubled to (8, 12),
            // turned to (-12, 8) and ends at (78, -22).
            case "moved then reparented":
                aS[1].LocalPosition = new Vector3(4f, 6f, 0f);
                aS[1].SetParent(aRight);
                Assert.Equal(new Vector3(4f, 6f, 0f), aS[1].LocalPosition);
                AssertNear(new Vector2(78f, -22f), Flat(aS[1].Position));
                break;
            // Left moves before and after S3 leaves, with no read in between. The moves must not
            // touch S3, whose (30, 5) lands at (80, 30) under Right, but S4 has to follow Left to
            // its last place.
            case "old parent moved then reparented":
                aLeft.LocalPosition = new Vector3(-60f, 0f, 0f);
                aS[3].SetParent(aRight);
                aLeft.LocalPosition = new Vector3(-50f, 0f, 0f);
                Assert.Equal("S0 S1 S2 S4", Names(aLeft));
                AssertNear(new Vector2(80f, 30f), Flat(aS[3].Position));
                AssertNear(new Vector2(-50f + 40f, 5f), Flat(aS[4].Position));
                break;
            case "reparented keeping the world place while moved":
                // Nothing reads a world place after this move, so SetParent must work from the new
                // one: (-100 + 20, 20 + 5) is (-80, 25).
                aLeft.LocalPosition = new Vector3(-100f, 20f, 0f);
                aS[2].SetParent(aRight, pWorldPositionStays: true);
                AssertNear(new Vector2(-80f, 25f), Flat(aS[2].Position));
                // Read a second time, since the first read must not alter the place that the
                // second one gives.
                AssertNear(new Vector2(-80f, 25f), Flat(aS[2].Position));
                break;
            // Without a parent the local (10, 5) is the world place. Coming back counts as joining
            // anew, so S1 ends up last and not in its old slot.
            case "to the root and back":
                aS[1].SetParent(null);
                AssertNear(new Vector2(10f, 5f), Flat(aS[1].Position));
                aS[1].SetParent(aLeft);
                Assert.Equal("S0 S2 S3 S4 S1", Names(aLeft));
                break;
            case "pooled copies in turn":
                var aPool = aScene.Host.Runtime.Pool;
                // The copies stand at x = 0, 7, 14 and 21; the second and the fourth are parked
                // below, which leaves two under Left.
                var aCopies = Enumerable.Range(0, 4).Select(i => aPool.Spawn(aScene.Template, new Vector3(i * 7f, 0f, 0f), aLeft)).ToArray();
                aScene.Host.Step();
                aPool.Despawn(aCopies[1]);
                aPool.Despawn(aCopies[3]);
                aLeft.LocalPosition += new Vector3(5f, 0f, 0f);
                var aAgain = aPool.Spawn(aScene.Template, new Vector3(30f, 40f, 0f), aRight);
                Assert.Same(aCopies[3], aAgain); // the newest parked copy comes first
                Assert.Equal("S0 S1 S2 S3 S4 Pooled Pooled", Names(aLeft));
                Assert.Same(aCopies[2], aLeft.Children[^1]);
                // Spawn takes a world place: the copy is at (30, 40) although Right is turned and
                // doubled.
                AssertNear(new Vector2(30f, 40f), Flat(aAgain.Position));
                break;
        }
        aScene.Host.Step();
        // Must be copied before BuiltAfresh, which builds the frame again.
        var aDrawn = aScene.Drawing.Frame.Commands.ToArray();
        var aFresh = aScene.BuiltAfresh();
        Assert.Equal(aFresh.Length, aDrawn.Length);
        for (var i = 0; i < aFresh.Length; i++) Assert.True(aFresh[i].Equals(aDrawn[i]), $"{pChange}: command {i} ({aDrawn[i].Owner?.Name})");
        // The commands were just rebuilt, so these two frames run with keeping on again and must
        // still agree with a fresh build.
        aScene.Host.Step(2);
        aDrawn = aScene.Drawing.Frame.Commands.ToArray();
        aFresh = aScene.BuiltAfresh();
        for (var i = 0; i < aFresh.Length; i++) Assert.True(aFresh[i].Equals(aDrawn[i]), $"{pChange}, frames on: command {i} ({aDrawn[i].Owner?.Name})");
    }

    private static Vector2 Flat(Vector3 pPoint) => new(pPoint.X, pPoint.Y);
}
