/*
 * Compares two ways a canvas finds the element under a point: HitTest, which uses candidates kept
 * between frames, and HitTestByWalk, which goes through the tree and serves as the reference. One
 * test applies a long series of changes to a single scene and compares both answers over a grid of
 * points after each. The other reads the HitWalks counter to show which changes make the canvas
 * search for its candidates again.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>
/// The canvas keeps the pointer's candidates (the elements whose graphic may catch it, with the masks above them)
/// between frames: after every kind of change its answer must be the one a walk of the whole tree gives, at every point.
/// </summary>
public sealed class KeptHitCandidatesTests
{
    // A grid over the elements and past them, a little off the round numbers so no point sits on an edge.
    private static readonly Vector2[] sPoints = MakePoints();

    /// <summary>
    /// Gives 25 columns by 17 rows, 425 points, from (-329.7, -210.2) to (330.3, 209.8). Both steps
    /// are exact in binary, so the sums do not drift and the last column and row are included.
    /// </summary>
    private static Vector2[] MakePoints()
    {
        var aPoints = new List<Vector2>();
        for (var x = -330f; x <= 330f; x += 27.5f)
        {
            for (var y = -210f; y <= 210f; y += 26.25f) aPoints.Add(new Vector2(x + 0.3f, y - 0.2f));
        }
        return aPoints.ToArray();
    }

    [Fact]
    public void The_kept_candidates_answer_as_a_walk_of_the_whole_tree_after_each_kind_of_change()
    {
        using var aUi = new UiFixture();
        // Left and Right lie in the panel and Inner in Right, so a change to the panel reaches
        // three levels down. Overlay is the panel's later sibling and overlaps Right, which makes
        // the drawing order matter.
        var aPanel = aUi.Add<Image>("Panel", new Vector2(-40f, 10f), new Vector2(420f, 300f));
        var aLeft = aUi.Add<Image>("Left", new Vector2(-100f, 0f), new Vector2(160f, 120f), aPanel.Object);
        var aRight = aUi.Add<Image>("Right", new Vector2(90f, 20f), new Vector2(160f, 160f), aPanel.Object);
        var aInner = aUi.Add<Image>("Inner", new Vector2(10f, -10f), new Vector2(60f, 60f), aRight.Object);
        var aOverlay = aUi.Add<Image>("Overlay", new Vector2(150f, -60f), new Vector2(200f, 90f));
        // A second root canvas keeps candidates of its own, so the changes also show whether one
        // canvas is disturbed by what happens in the other.
        var aSecondRoot = new SceneObject("Second").AddComponent<Canvas>();
        var aOnSecond = aUi.Add<Image>("OnSecond", new Vector2(-200f, 100f), new Vector2(100f, 100f), aSecondRoot.Object);
        // These three are filled in by entries of the list below and used by later ones, so the
        // entries cannot be reordered or removed freely: disabling the mask, for example, needs
        // the entry that adds it.
        Canvas? aNested = null;
        CanvasGroup? aGroup = null;
        RectMask? aMask = null;
        (string Name, Action Change)[] aChanges =
        [
            ("nothing", () => { }),
            ("an element moved", () => aLeft.Object.LocalPosition = new Vector3(-60f, 40f, 0f)),
            ("a parent moved", () => aPanel.Object.LocalPosition = new Vector3(20f, -30f, 0f)),
            ("a rectangle resized", () => aRight.Rect.SizeDelta = new Vector2(240f, 90f)),
            ("a parent turned and scaled", () =>
            {
                // The turn is not undone later, and the scale lasts until the panel is scaled to
                // nothing and then to one. The entries in between thus run on rectangles that are
                // turned and stretched.
                aPanel.Object.LocalEulerAngles = new Vector3(0f, 0f, 25f);
                aPanel.Object.LocalScale = new Vector3(1.3f, 0.8f, 1f);
            }),
            ("an element switched off", () => aRight.Object.SetActive(false)),
            ("and on again", () => aRight.Object.SetActive(true)),
            ("a graphic disabled", () => aOverlay.Enabled = false),
            ("and enabled", () => aOverlay.Enabled = true),
            ("a graphic no longer a raycast target", () => aRight.RaycastTarget = false),
            ("and a target again", () => aRight.RaycastTarget = true),
            ("a group that does not block", () =>
            {
                // The group sits on Right, so it governs Inner as well for as long as Inner is
                // Right's child.
                aGroup = aRight.Object.AddComponent<CanvasGroup>();
                aGroup.BlocksRaycasts = false;
            }),
            ("the group blocks, not interactable", () =>
            {
                // Blocking is restored while interaction is taken away, to show whether an element
                // that cannot be used is still hit in the same way by both searches.
                aGroup!.BlocksRaycasts = true;
                aGroup.Interactable = false;
            }),
            ("the group disabled", () => aGroup!.Enabled = false),
            ("the group enabled and interactable", () =>
            {
                aGroup!.Enabled = true;
                aGroup.Interactable = true;
            }),
            ("a mask on the panel", () => aMask = aPanel.Object.AddComponent<RectMask>()),
            ("the panel's rectangle, the mask, shrunk", () => aPanel.Rect.SizeDelta = new Vector2(200f, 140f)),
            ("the mask disabled", () => aMask!.Enabled = false),
            ("and enabled", () => aMask!.Enabled = true),
            ("a new element on top", () => aUi.Add<Image>("New", new Vector2(0f, 0f), new Vector2(90f, 300f), aPanel.Object)),
            ("a sibling moved to the front", () => aLeft.Object.SetAsLastSibling()),
            ("a sibling moved to the back", () => aLeft.Object.SetSiblingIndex(0)),
            ("an element moved to another parent", () => aInner.Object.SetParent(aOverlay.Object, false)),
            ("an element moved out of the canvases", () => aInner.Object.SetParent(null, true)),
            ("and back", () => aInner.Object.SetParent(aLeft.Object, false)),
            ("a nested canvas", () => aNested = aRight.Object.AddComponent<Canvas>()),
            ("the nested canvas disabled", () => aNested!.Enabled = false),
            ("and enabled", () => aNested!.Enabled = true),
            ("the nested canvas removed", () => aNested!.DestroySelf()),
            ("a graphic removed", () => aLeft.DestroySelf()),
            ("a graphic added where one was removed", () => aLeft.Object.AddComponent<Image>()),
            ("an element destroyed", () => SceneObject.Destroy(aOverlay.Object)),
            ("a parent scaled to nothing", () => aPanel.Object.LocalScale = new Vector3(0f, 1f, 1f)),
            ("and back", () => aPanel.Object.LocalScale = Vector3.One),
            ("the second canvas's element switched off", () => aOnSecond.Object.SetActive(false)),
            ("a whole canvas switched off", () => aSecondRoot.Object.SetActive(false)),
            ("and its element on while it is off", () => aOnSecond.Object.SetActive(true)),
            ("and the canvas on", () => aSecondRoot.Object.SetActive(true)),
        ];
        // Changes add up, each applied to the scene the earlier ones left. The comparison after
        // one change also fills the candidates that the next could leave stale, which is why every
        // step is checked and not just the final scene.
        foreach (var (aName, aChange) in aChanges)
        {
            aChange();
            aUi.Host.Step();
            // The nested canvas takes part from the entry that adds it until it is removed; the
            // pattern is false both for null and for a component no longer alive.
            foreach (var aCanvas in new[] { aUi.Canvas, aSecondRoot }.Concat(aNested is { Alive: true } ? [aNested] : []))
            {
                // A canvas that is off is not compared. It is checked again once it is back on,
                // including after its element was switched on in the meantime.
                if (!aCanvas.IsActiveAndEnabled) continue;
                foreach (var aPoint in sPoints)
                {
                    var aWalked = aCanvas.HitTestByWalk(aPoint);
                    var aKept = aCanvas.HitTest(aPoint);
                    // The two answers must be the same object, or both null where nothing is hit.
                    // The message names the change, the canvas and the point, since one assertion
                    // serves them all.
                    Assert.True(ReferenceEquals(aWalked, aKept),
                        $"after \"{aName}\", {aCanvas.Name} at {aPoint}: kept {aKept?.Name ?? "none"}, walked {aWalked?.Name ?? "none"}");
                }
            }
        }
    }

    /// <summary>The walk for the candidates is made again after a change of what it walks, not after a move, a resize or a new look.</summary>
    [Fact]
    public void Moves_sizes_and_looks_keep_the_candidates_and_a_switch_finds_them_again()
    {
        using var aUi = new UiFixture();
        var aImage = aUi.Add<Image>("Image", new Vector2(0f, 0f), new Vector2(100f, 100f));
        aUi.Host.Step();
        // This first query makes the candidates, so the count read next is a settled starting
        // point.
        aUi.Canvas.HitTest(Vector2.Zero);
        var aWalks = aUi.Canvas.HitWalks;
        for (var i = 0; i < 10; i++)
        {
            aImage.Object.LocalPosition = new Vector3(i * 7f, -i * 3f, 0f);
            aImage.Rect.SizeDelta = new Vector2(100f + i, 80f);
            aImage.Color = new Color(1f, i / 10f, 0f, 1f);
            aUi.Host.Step();
            // The point follows the image's centre. From i = 8 on, x is at least 56 and outside
            // the first rectangle, which reached 50 from the middle, so a hit needs the current
            // position and not a remembered one.
            Assert.Same(aImage.Object, aUi.Canvas.HitTest(new Vector2(i * 7f, -i * 3f)));
        }
        Assert.Equal(aWalks, aUi.Canvas.HitWalks);
        aImage.Object.SetActive(false);
        aUi.Host.Step();
        // This is where the last round left the centre, 9 * 7 and -9 * 3. The image was hit there
        // a moment ago, so null comes from switching it off.
        Assert.Null(aUi.Canvas.HitTest(new Vector2(63f, -27f)));
        // Only a rise is required, not an exact number of walks.
        Assert.True(aUi.Canvas.HitWalks > aWalks);
    }
}
