using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Drawing.DrawingFixture;

namespace Engine.Tests.Drawing;

public sealed class DrawOrderTests
{
    [Fact]
    public void The_list_is_sorted_by_layer_then_order_then_creation_whatever_the_order_of_making()
    {
        using var aHost = new TestHost();
        var aSprite = AddRuneSheet(aHost).Get(0)!;
        SpawnSprite(aHost, "fx", aSprite, Vector2.Zero, "Effects", pOrder: -5);
        SpawnSprite(aHost, "tie-a", aSprite, Vector2.Zero, "Default", pOrder: 3);
        SpawnSprite(aHost, "back", aSprite, Vector2.Zero, "Background", pOrder: 100);
        SpawnSprite(aHost, "low", aSprite, Vector2.Zero, "Default", pOrder: -2);
        SpawnSprite(aHost, "tie-b", aSprite, Vector2.Zero, "Default", pOrder: 3);
        SpawnSprite(aHost, "tie-c", aSprite, Vector2.Zero, "Default", pOrder: 3);
        var aUi = SpawnSprite(aHost, "overlay", aSprite, Vector2.Zero, "Background", pOrder: -100);
        aUi.Pass = RenderPass.Interface;
        SpawnSprite(aHost, "front", aSprite, Vector2.Zero, "Foreground", pOrder: int.MinValue);

        aHost.Step();

        Assert.Equal(new[] { "back", "low", "tie-a", "tie-b", "tie-c", "front", "fx", "overlay" }, DrawnNames(aHost));
        var aFrame = aHost.Runtime.Drawing.Frame;
        Assert.Equal(aHost.Runtime.Drawing.SortingLayers.IndexOf("Effects"), aFrame[6].Layer);
        Assert.Equal(RenderPass.Interface, aFrame[7].Pass);
    }

    [Fact]
    public void Changing_an_order_or_the_layer_list_resorts_the_next_frame()
    {
        using var aHost = new TestHost();
        var aSprite = AddRuneSheet(aHost).Get(0)!;
        var aA = SpawnSprite(aHost, "a", aSprite, Vector2.Zero, "Default");
        SpawnSprite(aHost, "b", aSprite, Vector2.Zero, "Foreground");
        aHost.Step();
        Assert.Equal(new[] { "a", "b" }, DrawnNames(aHost));

        aHost.Runtime.Drawing.SortingLayers.Configure(new[] { "Foreground", "Default" });
        aHost.Step();
        Assert.Equal(new[] { "b", "a" }, DrawnNames(aHost));

        aA.SortingLayerName = "Foreground";
        aA.SortingOrder = 1;
        aHost.Step();
        Assert.Equal(new[] { "b", "a" }, DrawnNames(aHost));
        aA.SortingOrder = -1;
        aHost.Step();
        Assert.Equal(new[] { "a", "b" }, DrawnNames(aHost));
    }

    [Theory]
    [InlineData(40, 3)]
    [InlineData(300, 7)]
    public void Orders_changing_while_the_number_of_commands_stays_give_the_sorted_list_every_frame(int pSprites, int pOrders)
    {
        using var aHost = new TestHost();
        var aSprite = AddRuneSheet(aHost).Get(0)!;
        var aRenderers = Enumerable.Range(0, pSprites).Select(i => SpawnSprite(aHost, $"s{i}", aSprite, Vector2.Zero)).ToArray();
        var aRandom = new Random(7);
        for (var aFrame = 0; aFrame < 12; aFrame++)
        {
            // Every other frame keeps the orders (the list is the same as before); the others change a few of them.
            if (aFrame % 2 == 1)
            {
                for (var i = 0; i < 5; i++) aRenderers[aRandom.Next(pSprites)].SortingOrder = aRandom.Next(pOrders);
            }
            aHost.Step();

            // By order, then by the order of making.
            var aExpected = Enumerable.Range(0, pSprites).OrderBy(i => aRenderers[i].SortingOrder).ThenBy(static i => i).Select(static i => $"s{i}");
            Assert.Equal(aExpected, DrawnNames(aHost));
        }
    }

    [Fact]
    public void An_unknown_layer_draws_in_Default_and_is_logged_once()
    {
        using var aHost = new TestHost();
        var aSprite = AddRuneSheet(aHost).Get(0)!;
        SpawnSprite(aHost, "fg", aSprite, Vector2.Zero, "Foreground");
        SpawnSprite(aHost, "lost", aSprite, Vector2.Zero, "NoSuchLayer", pOrder: 5);
        SpawnSprite(aHost, "bg", aSprite, Vector2.Zero, "Background");

        aHost.Step(3);

        Assert.Equal(new[] { "bg", "lost", "fg" }, DrawnNames(aHost));
        Assert.Single(aHost.Console.Lines, l => l.Text.Contains("NoSuchLayer"));
    }

    [Fact]
    public void Disabled_inactive_destroyed_transparent_spriteless_and_offscreen_renderers_are_left_out()
    {
        using var aHost = new TestHost();
        SpawnCamera(aHost);
        var aSprite = AddRuneSheet(aHost).Get(0)!;
        SpawnSprite(aHost, "shown", aSprite, Vector2.Zero);
        SpawnSprite(aHost, "disabled", aSprite, Vector2.Zero).Enabled = false;
        SpawnSprite(aHost, "inactive", aSprite, Vector2.Zero).Object.SetActive(false);
        SceneObject.Destroy(SpawnSprite(aHost, "destroyed", aSprite, Vector2.Zero).Object);
        SpawnSprite(aHost, "clear", aSprite, Vector2.Zero).Alpha = 0f;
        SpawnSprite(aHost, "empty", aSprite, Vector2.Zero).Sprite = null;
        // The camera shows x in [-683, 683]: a 56-wide square at 710 still reaches in, one at 712 does not.
        SpawnSprite(aHost, "edge", aSprite, new Vector2(710f, 0f));
        var aOff = SpawnSprite(aHost, "off", aSprite, new Vector2(712f, 0f));
        var aZero = SpawnSprite(aHost, "zero-scale", aSprite, Vector2.Zero);
        aZero.Object.LocalScale = new Vector3(0f, 1f, 1f);
        // Under an inactive parent.
        var aParent = new SceneObject("parent");
        SpawnSprite(aHost, "child", aSprite, Vector2.Zero, pParent: aParent);
        aParent.SetActive(false);

        aHost.Step();

        Assert.Equal(new[] { "shown", "edge" }, DrawnNames(aHost));
        Assert.False(aOff.IsVisible);
        Assert.True(aHost.Runtime.FindObject("edge")!.GetComponent<SpriteRenderer>()!.IsVisible);
    }

    [Fact]
    public void A_renderer_that_throws_while_drawing_is_logged_once_and_the_others_still_draw()
    {
        using var aHost = new TestHost();
        var aSprite = AddRuneSheet(aHost).Get(0)!;
        SpawnSprite(aHost, "before", aSprite, Vector2.Zero);
        aHost.Spawn<Broken>("broken");
        SpawnSprite(aHost, "after", aSprite, Vector2.Zero);

        aHost.Step(3);

        Assert.Equal(new[] { "before", "after" }, DrawnNames(aHost));
        Assert.Equal(1, aHost.Runtime.HookFailures);
    }

    private sealed class Broken : DrawSource
    {
        protected internal override void CollectCommands(DrawContext pContext)
        {
            pContext.Add(new DrawCommand { Kind = DrawKind.Rect, Color = Color.White, Transform = Matrix3x2.Identity });
            throw new InvalidOperationException("broken on purpose");
        }
    }
}
