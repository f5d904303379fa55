/*
 * Checks the order in which overlapping world colliders count as on top, and that PointerRouter
 * picks its hovered object by the same order. Square puts colliders on one spot, so a point query
 * at the origin returns them together and only sorting order and creation order can tell them
 * apart.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Physics;
using Engine.Tests.Harness;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class TopmostFirstTests
{
    /// <summary>A square collider at the origin, with a renderer on the given layer and order when <paramref name="pOrder"/> is set.</summary>
    private static BoxCollider2D Square(TestHost pHost, string pName, int? pOrder, string pLayer = "Default")
    {
        // Filled inside the Build callback. The return below relies on Build having run that
        // callback before it comes back.
        BoxCollider2D? aCollider = null;
        pHost.Runtime.Build(() =>
        {
            var aObject = new SceneObject(pName);
            if (pOrder is { } aOrder)
            {
                var aRenderer = aObject.AddComponent<SpriteRenderer>();
                aRenderer.SortingLayerName = pLayer;
                aRenderer.SortingOrder = aOrder;
            }
            aCollider = aObject.AddComponent<BoxCollider2D>();
            aCollider.Size = new Vector2(10f, 10f);
        });
        return aCollider!;
    }

    [Fact]
    public void Query_results_sort_topmost_drawn_first_by_order_then_the_later_made_with_renderers_above_bare_colliders()
    {
        // The names tell the place in the sorted list and not the order of making: low-later is
        // made before low-earlier, and of two equal orders the one made last comes first.
        using var aHost = new TestHost();
        var aBare = Square(aHost, "bare", null);
        var aHigh = Square(aHost, "high", 5);
        var aLowLater = Square(aHost, "low-later", 1);
        var aLowEarlier = Square(aHost, "low-earlier", 1);
        aHost.Step();
        var aHits = new List<Collider2D>();
        aHost.Runtime.Physics.OverlapPointAll(Vector2.Zero, aHits);
        Assert.Equal(["bare", "high", "low-later", "low-earlier"], aHits.Select(static c => c.Object.Name)); // creation order

        // List.Sort doesn't keep the order of equal items, so the comparison has to settle ties by
        // itself.
        aHits.Sort(PointerRouter.TopmostFirst);

        Assert.Equal(["high", "low-earlier", "low-later", "bare"], aHits.Select(static c => c.Object.Name));
        Assert.Equal(0, PointerRouter.CompareTopmostFirst(aHigh, aHigh));
        Assert.True(PointerRouter.CompareTopmostFirst(aLowEarlier, aLowLater) < 0);
        Assert.True(PointerRouter.CompareTopmostFirst(aBare, aLowLater) > 0);
    }

    [Fact]
    public void The_router_picks_the_first_of_the_sorted_results_as_its_world_target()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Build(() => new SceneObject("Router").AddComponent<PointerRouter>());
        // The expected winner is made neither first nor last, so creation order alone can't
        // produce it.
        Square(aHost, "under", 1);
        Square(aHost, "over", 2);
        Square(aHost, "middle-later", 1);
        var aInput = new Engine.Input.ScriptedInput();
        aHost.Runtime.Input.Backend = aInput;
        aHost.Step();
        // Uses the view of the world pass, since the colliders stand in the world and not on a
        // canvas.
        var aAt = aHost.Runtime.Drawing.GetView(RenderPass.World).WorldToScreen(Vector2.Zero);
        aInput.MoveTo(aAt);
        aHost.Step();
        var aHits = new List<Collider2D>();
        aHost.Runtime.Physics.OverlapPointAll(Vector2.Zero, aHits);
        aHits.Sort(PointerRouter.TopmostFirst);
        Assert.Equal("over", aHits[0].Object.Name);
        Assert.Equal("over", PointerRouter.Instance!.Hovered?.Name);
    }
}
