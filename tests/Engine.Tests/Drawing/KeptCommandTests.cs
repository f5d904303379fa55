/*
 * Checks that a sprite's kept draw command and the set of live draw sources follow each change to
 * what they depend on. Each test builds its own host, steps it until the state has settled,
 * changes something, steps again and reads the frame through the runtime's drawing. The first test
 * compares commands with those of a newly spawned twin, while the others check command and source
 * counts, and one also checks a screen position.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Drawing.DrawingFixture;

namespace Engine.Tests.Drawing;

/// <summary>
/// A sprite renderer draws the command of its last frame again while nothing it is made from changed, and sources
/// with nothing to draw stay out of the frame's walk: both must never show a stale picture.
/// </summary>
public sealed class KeptCommandTests
{
    /// <summary>
    /// Each name selects a case in the switch of the test below; "nothing" has none, so it checks
    /// plain reuse. A name added here needs a case there, or it repeats "nothing".
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing", "object moves", "parent turns", "parent scales", "colour", "alpha", "sprite", "flip x", "flip y",
        "draw size", "fill", "blend", "material", "camera moves", "camera zooms", "screen resized", "mask moves",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_any_change_the_sprite_draws_what_a_fresh_renderer_in_its_place_draws(string pChange)
    {
        using var aHost = new TestHost();
        var aCamera = SpawnCamera(aHost);
        var aSheet = AddRuneSheet(aHost);
        var aParent = new SceneObject("Parent") { LocalPosition = new Vector3(-40f, 10f, 0f) };
        var aRenderer = SpawnSprite(aHost, "rune", aSheet.Get(1)!, new Vector2(100f, 50f), pParent: aParent);
        var aMaskObject = new SceneObject("Mask") { LocalPosition = new Vector3(60f, 60f, 0f) };
        var aMask = aMaskObject.AddComponent<SpriteMask>();
        // Set before the first steps, so the kept command is already made with the mask and only
        // the mask's later move can make it stale.
        if (pChange == "mask moves") aRenderer.Mask = aMask;
        aHost.Step(3); // the command is kept from here on

        switch (pChange)
        {
            case "object moves": aRenderer.Object.LocalPosition = new Vector3(90f, 45f, 0f); break;
            case "parent turns": aParent.LocalEulerAngles = new Vector3(0f, 0f, 30f); break;
            case "parent scales": aParent.LocalScale = new Vector3(2f, 0.5f, 1f); break;
            case "colour": aRenderer.Color = new Color(0.2f, 0.4f, 0.6f, 1f); break;
            case "alpha": aRenderer.Alpha = 0.3f; break;
            // Frame 1 starts at x = 56 on the sheet and frame 2 at x = 112, so a stale command
            // would differ in its source rectangle.
            case "sprite": aRenderer.Sprite = aSheet.Get(2); break;
            case "flip x": aRenderer.FlipX = true; break;
            case "flip y": aRenderer.FlipY = true; break;
            case "draw size": aRenderer.DrawSize = new Vector2(20f, 80f); break;
            case "fill": aRenderer.Fill = new FillSettings(FillMethod.Horizontal, 0.5f); break;
            case "blend": aRenderer.Blend = BlendMode.Additive; break;
            case "material": aRenderer.Material = Material.Grey; break;
            // This case and the next two touch neither the renderer nor its parent: only the view
            // changes.
            case "camera moves": aCamera.Object.LocalPosition = new Vector3(25f, -15f, 0f); break;
            case "camera zooms": aCamera.OrthographicSize *= 2f; break;
            case "screen resized": aHost.Runtime.Drawing.SetScreenSize(800f, 600f); break;
            case "mask moves": aMaskObject.LocalPosition = new Vector3(90f, 40f, 0f); break;
        }
        // Spawned after the change, the twin has no earlier command to reuse. It shares the
        // parent, so the parent's turn or scale reaches both, and it takes the local position as
        // it is now. Alpha isn't copied by itself; that case relies on Color carrying it.
        var aTwin = SpawnSprite(aHost, "twin", aRenderer.Sprite!, new Vector2(aRenderer.Object.LocalPosition.X, aRenderer.Object.LocalPosition.Y), pParent: aParent);
        aTwin.Color = aRenderer.Color;
        aTwin.FlipX = aRenderer.FlipX;
        aTwin.FlipY = aRenderer.FlipY;
        aTwin.DrawSize = aRenderer.DrawSize;
        aTwin.Fill = aRenderer.Fill;
        aTwin.Blend = aRenderer.Blend;
        aTwin.Material = aRenderer.Material;
        aTwin.Mask = aRenderer.Mask;
        aHost.Step();

        var aFrame = aHost.Runtime.Drawing.Frame;
        Assert.Equal(2, aFrame.Count);
        var aKept = aFrame[0].Owner == aRenderer ? aFrame[0] : aFrame[1];
        var aFresh = aFrame[0].Owner == aTwin ? aFrame[0] : aFrame[1];
        // Drawing order isn't assumed above, so this makes sure that the two commands compared
        // come from different renderers.
        Assert.NotEqual(aKept.Owner, aFresh.Owner);
        AssertSameDrawing(aFresh, aKept);
    }

    [Fact]
    public void A_sprite_that_leaves_the_screen_and_comes_back_is_culled_then_drawn_again()
    {
        using var aHost = new TestHost();
        SpawnCamera(aHost);
        var aRenderer = SpawnSprite(aHost, "rune", AddRuneSheet(aHost).Get(1)!, new Vector2(100f, 50f));
        aHost.Step(2);
        Assert.Equal(1, aHost.Runtime.Drawing.Frame.Count);

        aRenderer.Object.LocalPosition = new Vector3(5000f, 0f, 0f);
        // The second step runs with nothing changed, so the sprite must also stay culled.
        aHost.Step(2);
        Assert.Equal(0, aHost.Runtime.Drawing.Frame.Count);

        aRenderer.Object.LocalPosition = new Vector3(100f, 50f, 0f);
        // A single step: the sprite must be back in the first frame after its return.
        aHost.Step();
        Assert.Equal(1, aHost.Runtime.Drawing.Frame.Count);
        // The top-left corner: 755 = 683 + 100 - 28 and 306 = 384 - 50 - 28, with 28 half of the
        // 56-wide sprite, which fits a 1366 x 768 screen at one unit per pixel.
        AssertNear(new Vector2(755f, 306f), ScreenPoint(aHost.Runtime.Drawing.Frame[0], 0f, 0f));
    }

    [Fact]
    public void Sprites_without_a_picture_or_fully_clear_and_empty_texts_stay_out_of_the_walk_until_they_can_draw()
    {
        using var aHost = new TestHost();
        SpawnCamera(aHost);
        var aSprite = AddRuneSheet(aHost).Get(1)!;
        var aDrawing = aHost.Runtime.Drawing;
        var aRenderer = SpawnSprite(aHost, "rune", aSprite, new Vector2(0f, 0f));
        var aText = aHost.Spawn<TextRenderer>("label");
        aHost.Step();
        Assert.Equal(1, aDrawing.LiveSourceCount); // the empty text is not visited

        // The steps build on each other, so their order matters. Live counts the sources in the
        // walk, Drawn the commands in the frame; the text "7" adds one to both.
        var aSteps = new (Action Change, int Live, int Drawn)[]
        {
            (() => aRenderer.Sprite = null, 0, 0),
            (() => aRenderer.Sprite = aSprite, 1, 1),
            (() => aRenderer.Alpha = 0f, 0, 0),
            (() => aRenderer.Alpha = 0.5f, 1, 1),
            (() => aText.Text = "7", 2, 2),
            (() => aRenderer.Enabled = false, 1, 1),
            (() => aRenderer.Alpha = 0f, 1, 1), // blank while disabled
            (() => aRenderer.Enabled = true, 1, 1), // enabled, still blank
            (() => aRenderer.Alpha = 1f, 2, 2),
            (() => aRenderer.Object.SetActive(false), 1, 1),
            (() => aRenderer.Object.SetActive(true), 2, 2),
            (() => aText.Text = "", 1, 1),
        };
        for (var i = 0; i < aSteps.Length; i++)
        {
            aSteps[i].Change();
            aHost.Step();
            Assert.True(aSteps[i].Live == aDrawing.LiveSourceCount, $"step {i}: {aDrawing.LiveSourceCount} live sources, expected {aSteps[i].Live}");
            Assert.True(aSteps[i].Drawn == aDrawing.Frame.Count, $"step {i}: {aDrawing.Frame.Count} commands, expected {aSteps[i].Drawn}");
        }

        // The text is already empty, so the sprite is the last live source and destroying it must
        // bring the count to 0.
        SceneObject.Destroy(aRenderer.Object);
        aHost.Step();
        Assert.Equal(0, aDrawing.LiveSourceCount);
    }
}
