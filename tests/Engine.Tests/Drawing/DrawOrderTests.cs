/*
 * Checks the draw list that a frame builds: which renderers get into it, and that they are sorted
 * by pass, sorting layer, order within the layer and creation. The smaller tests spawn sprites,
 * step the host and compare the names drawn with an expected list. The largest one reads the
 * frame's commands directly and builds the same frame again with SortsBySource off, to compare the
 * list sorted by source with one sorted command by command. Broken is a source that fails
 * half-way, used to see that its failure does not spread.
 */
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
        // The highest order of all in the rearmost layer: it must still be drawn first, because
        // the layer is compared before the order.
        SpawnSprite(aHost, "back", aSprite, Vector2.Zero, "Background", pOrder: 100);
        SpawnSprite(aHost, "low", aSprite, Vector2.Zero, "Default", pOrder: -2);
        SpawnSprite(aHost, "tie-b", aSprite, Vector2.Zero, "Default", pOrder: 3);
        SpawnSprite(aHost, "tie-c", aSprite, Vector2.Zero, "Default", pOrder: 3);
        // By layer and order this sprite would come first of all; only its pass puts it last, even
        // after Effects.
        var aUi = SpawnSprite(aHost, "overlay", aSprite, Vector2.Zero, "Background", pOrder: -100);
        aUi.Pass = RenderPass.Interface;
        // The lowest order an int can hold, and front still follows the whole Default layer. A
        // sort key made by arithmetic on the orders could overflow here.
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

        // Swaps the two layers without touching a renderer, so the next frame has to notice the
        // change in the layer list itself.
        aHost.Runtime.Drawing.SortingLayers.Configure(new[] { "Foreground", "Default" });
        aHost.Step();
        Assert.Equal(new[] { "b", "a" }, DrawnNames(aHost));

        // Both sprites now share a layer, so the order decides: a is drawn last with 1 and first
        // with -1.
        aA.SortingLayerName = "Foreground";
        aA.SortingOrder = 1;
        aHost.Step();
        Assert.Equal(new[] { "b", "a" }, DrawnNames(aHost));
        aA.SortingOrder = -1;
        aHost.Step();
        Assert.Equal(new[] { "a", "b" }, DrawnNames(aHost));
    }

    /// <summary>
    /// The 40 sprites share orders 0 to 2 and the 300 share 0 to 6, so ties are plentiful and the
    /// order of making has to settle them.
    /// </summary>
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
                // A pick may hit the same sprite twice or give it the order it already has, so at
                // most five sprites change in a frame.
                for (var i = 0; i < 5; i++) aRenderers[aRandom.Next(pSprites)].SortingOrder = aRandom.Next(pOrders);
            }
            aHost.Step();

            // By order, then by the order of making.
            var aExpected = Enumerable.Range(0, pSprites).OrderBy(i => aRenderers[i].SortingOrder).ThenBy(static i => i).Select(static i => $"s{i}");
            Assert.Equal(aExpected, DrawnNames(aHost));
        }
    }

    /// <summary>
    /// Sources of many pictures (particle systems, a trail) among sprites, in both passes and three layers, with the
    /// number of pictures, the orders, the layers, the pass and what is switched on changing from frame to frame: the
    /// list must be sorted by pass, layer, order and the order of making, each source's pictures together in the
    /// order it added them, and the same as a list whose every command is sorted on its own.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Many_picture_sources_coming_going_and_reordered_are_sorted_every_frame(int pSeed)
    {
        // The seed feeds both the host and the local Random, so a failing case can be replayed
        // with the same changes.
        using var aHost = new TestHost((ulong)pSeed);
        SpawnCamera(aHost);
        var aSprite = AddRuneSheet(aHost).Get(0)!;
        string[] aLayers = ["Background", "Default", "Effects"];
        var aRandom = new Random(pSeed);
        var aSources = new List<Renderer>();
        // Sources 1, 5, 9, 13, 17 and 21 are particle systems, 6 is the trail and the other 17 are
        // sprites. Three layers and two orders give only six combinations, so several sources tie
        // and fall back on creation.
        for (var i = 0; i < 24; i++)
        {
            var aLayer = aLayers[i % 3];
            if (i % 4 == 1)
            {
                aSources.Add(aHost.Spawn<ParticleSystem>($"p{i}", p =>
                {
                    p.SortingLayerName = aLayer;
                    p.SortingOrder = i % 2;
                    // With no steady emission, the number of particles is left to the Emit calls
                    // below. A lifetime of half a second, about 30 frames, lets them die again
                    // within the 60 frames of the test.
                    p.EmissionRate = 0f;
                    p.StartLifetime = 0.5f;
                    p.StartSpeed = 30f;
                    p.Sprite = aSprite;
                }));
            }
            else if (i == 6)
            {
                aSources.Add(aHost.Spawn<TrailRenderer>("trail", t => t.SortingLayerName = aLayer));
            }
            else
            {
                aSources.Add(SpawnSprite(aHost, $"s{i}", aSprite, new Vector2(i * 20f - 200f, 0f), aLayer, pOrder: i % 2));
            }
        }
        var aDrawing = aHost.Runtime.Drawing;
        var aBusyFrames = 0;
        for (var aFrame = 0; aFrame < 60; aFrame++)
        {
            // One of the six systems (every fourth source from the second) lets out a few particles in every frame.
            ((ParticleSystem)aSources[1 + 4 * (aFrame % 6)]).Emit(1 + aFrame % 7);
            // Makes zero to three random changes, so some frames keep all settings while others
            // change several at once.
            for (var k = aRandom.Next(4); k > 0; k--)
            {
                var aSource = aSources[aRandom.Next(aSources.Count)];
                switch (aRandom.Next(6))
                {
                    case 0: aSource.SortingOrder = aRandom.Next(-1, 2); break;
                    case 1: aSource.SortingLayerName = aLayers[aRandom.Next(3)]; break;
                    case 2: aSource.Enabled = !aSource.Enabled; break;
                    case 3: aSource.Pass = aSource.Pass == RenderPass.World ? RenderPass.Interface : RenderPass.World; break;
                    case 4: aSource.Object.LocalPosition += new Vector3(3f, 1f, 0f); break;
                    default:
                        if (aSource is ParticleSystem aSystem) aSystem.Emit(aRandom.Next(1, 12));
                        else if (aSource is TrailRenderer) aSource.Object.LocalPosition += new Vector3(25f, 10f, 0f);
                        break;
                }
            }
            aHost.Step();

            var aFrameList = aDrawing.Frame;
            // Copied because BuildFrame runs again further down, and this first list is needed
            // then for the comparison.
            var aCommands = aFrameList.Commands.ToArray();
            var aOrder = aFrameList.Order.ToArray();
            // Each command carries the index at which it was added. Sorted, the indexes must be
            // exactly 0 to n - 1, which shows that sorting neither lost nor doubled a command.
            Assert.Equal(Enumerable.Range(0, aCommands.Length), aOrder.Order());
            for (var i = 1; i < aCommands.Length; i++)
            {
                var aBefore = aCommands[i - 1].Owner as DrawSource;
                var aAfter = aCommands[i].Owner as DrawSource;
                Assert.NotNull(aBefore);
                Assert.NotNull(aAfter);
                // Neighbours from one source have the same key throughout, so only the index at
                // which they were added can tell whether they kept their order.
                if (ReferenceEquals(aBefore, aAfter))
                {
                    Assert.True(aOrder[i - 1] < aOrder[i], $"frame {aFrame}: {aAfter.Object.Name}'s pictures out of their order");
                    continue;
                }
                // The layer comes from the command, where it is a resolved index, and the rest
                // from the source. The creation index tells tied sources apart, so the comparison
                // can be strict. It also catches a source whose pictures are split up: in a run A,
                // B, A one of the two comparisons must fail.
                var aKeyBefore = (aBefore.Pass, aCommands[i - 1].Layer, aBefore.SortingOrder, aBefore.mCreationIndex);
                var aKeyAfter = (aAfter.Pass, aCommands[i].Layer, aAfter.SortingOrder, aAfter.mCreationIndex);
                Assert.True(aKeyBefore.CompareTo(aKeyAfter) < 0, $"frame {aFrame}: {aBefore.Object.Name} {aKeyBefore} drawn before {aAfter.Object.Name} {aKeyAfter}");
            }
            // Counts the frames in which at least two particle systems drew; the check after the
            // loop fails if that was too rare for the test to mean much.
            if (aCommands.Select(static c => c.Owner).OfType<ParticleSystem>().Distinct().Count() >= 2) aBusyFrames++;

            // Builds again without a step, so nothing has moved between the two lists. The flag is
            // set back at once so that the next frame sorts by source again.
            aDrawing.SortsBySource = false;
            aDrawing.BuildFrame();
            aDrawing.SortsBySource = true;
            var aEach = aDrawing.Frame.Commands.ToArray();
            Assert.Equal(aEach.Length, aCommands.Length);
            for (var i = 0; i < aEach.Length; i++) Assert.True(aEach[i].Equals(aCommands[i]), $"frame {aFrame}: command {i} differs from the one sorted on its own");
        }
        Assert.True(aBusyFrames > 30, $"two systems or more drawn in {aBusyFrames} of 60 frames only");
    }

    [Fact]
    public void An_unknown_layer_draws_in_Default_and_is_logged_once()
    {
        using var aHost = new TestHost();
        var aSprite = AddRuneSheet(aHost).Get(0)!;
        SpawnSprite(aHost, "fg", aSprite, Vector2.Zero, "Foreground");
        SpawnSprite(aHost, "lost", aSprite, Vector2.Zero, "NoSuchLayer", pOrder: 5);
        SpawnSprite(aHost, "bg", aSprite, Vector2.Zero, "Background");

        // Draws three frames, so a message logged per frame would be found three times.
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
        // Half of the 56-unit width is 28, so the left edge is at 684 here, just past 683, while
        // the sprite at 710 has it at 682.
        var aOff = SpawnSprite(aHost, "off", aSprite, new Vector2(712f, 0f));
        var aZero = SpawnSprite(aHost, "zero-scale", aSprite, Vector2.Zero);
        // A zero scale on one axis leaves the sprite with no area, although it is enabled and has
        // a sprite and full alpha.
        aZero.Object.LocalScale = new Vector3(0f, 1f, 1f);
        // Under an inactive parent.
        var aParent = new SceneObject("parent");
        SpawnSprite(aHost, "child", aSprite, Vector2.Zero, pParent: aParent);
        // Only the parent is switched off; the child's own flag is not touched, so it must be left
        // out on its parent's account.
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

        // Three frames, yet a single hook failure is expected below, so the failure must not be
        // counted anew in each frame.
        aHost.Step(3);

        // The rectangle that broken had added before it threw is missing too, so a failing source
        // leaves nothing behind in the list.
        Assert.Equal(new[] { "before", "after" }, DrawnNames(aHost));
        Assert.Equal(1, aHost.Runtime.HookFailures);
    }

    /// <summary>
    /// Adds one command and only then throws. A source that threw at once could not show what
    /// becomes of commands already added.
    /// </summary>
    private sealed class Broken : DrawSource
    {
        protected internal override void CollectCommands(DrawContext pContext)
        {
            pContext.Add(new DrawCommand { Kind = DrawKind.Rect, Color = Color.White, Transform = Matrix3x2.Identity });
            throw new InvalidOperationException("broken on purpose");
        }
    }
}
