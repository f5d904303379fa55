/*
 * Checks the draw command that one sprite renderer leaves in the frame after its colour, size,
 * rotation, fill or mask has been set. MakeRune builds a host with a camera and a single rune, a
 * test changes the renderer, and Only steps the host and returns the one command of the new frame.
 * ScreenPoint then carries a corner of the unit square through that command, so expected positions
 * are screen pixels with y running down. Command tests need a step between a change and its
 * assertions, while the visibility test reads the renderer directly.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Drawing.DrawingFixture;

namespace Engine.Tests.Drawing;

/// <summary>
/// What a sprite renderer puts into the list, on the reference screen with the camera at the origin: world (x, y)
/// lands on screen (683 + x, 384 - y). Frame 1 of the rune sheet is a 56 x 56 square at (56, 0) of the image.
/// </summary>
public sealed class SpriteCommandTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do through their
    /// using variable. The rune's square spans world x 72 to 128 and y 22 to 78, from which the
    /// numbers below are worked out.
    /// </summary>
    private static (TestHost Host, SpriteRenderer Renderer) MakeRune()
    {
        var aHost = new TestHost();
        SpawnCamera(aHost);
        var aSprite = AddRuneSheet(aHost).Get(1)!;
        return (aHost, SpawnSprite(aHost, "rune", aSprite, new Vector2(100f, 50f)));
    }

    /// <summary>
    /// Steps first, so the command reflects everything set since the last step. The count is
    /// checked before the index, so a missing or extra command fails here.
    /// </summary>
    private static DrawCommand Only(TestHost pHost)
    {
        pHost.Step();
        Assert.Equal(1, pHost.Runtime.Drawing.Frame.Count);
        return pHost.Runtime.Drawing.Frame[0];
    }

    [Fact]
    public void A_sprite_maps_its_source_rectangle_onto_its_world_square_with_colour_blend_and_material()
    {
        var (aHost, aRenderer) = MakeRune();
        using var _ = aHost;
        aRenderer.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        aRenderer.Blend = BlendMode.Additive;
        aRenderer.Material = Material.Grey;

        var aCommand = Only(aHost);

        Assert.Equal(DrawKind.Sprite, aCommand.Kind);
        Assert.Equal(aHost.Runtime.Drawing.Textures.Find("Sprites/Runes/rune_01")!.Id, aCommand.TextureId);
        Assert.Equal(new RectF(56f, 0f, 56f, 56f), aCommand.SourceRect);
        AssertNear(new Vector2(755f, 306f), ScreenPoint(aCommand, 0f, 0f)); // top-left: world (72, 78)
        AssertNear(new Vector2(811f, 362f), ScreenPoint(aCommand, 1f, 1f)); // bottom-right: world (128, 22)
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.8f), aCommand.Color);
        Assert.Equal(BlendMode.Additive, aCommand.Blend);
        Assert.Equal(MaterialKind.Grey, aCommand.Material);
        Assert.False(aCommand.HasClip);
        Assert.Equal(FillMethod.None, aCommand.Fill.Method);
        // Bounds are world units with y up, so they start at the lower left corner (72, 22),
        // whereas a command starts at the top left.
        Assert.Equal(RectF.FromMinMax(72f, 22f, 128f, 78f), aRenderer.Bounds);
    }

    [Fact]
    public void Flips_scale_rotation_and_a_draw_size_change_where_the_corners_land()
    {
        var (aHost, aRenderer) = MakeRune();
        using var _ = aHost;

        aRenderer.FlipX = true;
        var aFlipped = Only(aHost);
        AssertNear(new Vector2(811f, 306f), ScreenPoint(aFlipped, 0f, 0f)); // the image's left edge shows on the right
        // The mirroring sits in the transform alone; the source rectangle keeps its corner and its
        // positive width.
        Assert.Equal(new RectF(56f, 0f, 56f, 56f), aFlipped.SourceRect);

        aRenderer.FlipX = false;
        // A draw size replaces the sprite's own 56 x 56 around the same centre: world x 44 to 156
        // and y 36 to 64.
        aRenderer.DrawSize = new Vector2(112f, 28f);
        var aSized = Only(aHost);
        AssertNear(new Vector2(683f + 44f, 384f - 64f), ScreenPoint(aSized, 0f, 0f));
        AssertNear(new Vector2(683f + 156f, 384f - 36f), ScreenPoint(aSized, 1f, 1f));

        // Null brings back the sprite's own size. Scale 2 then gives a half side of 56, so after
        // the turn the image's top-left corner is at world (44, -6), screen (727, 390).
        aRenderer.DrawSize = null;
        aRenderer.Object.LocalScale = new Vector3(2f, 2f, 1f);
        aRenderer.Object.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var aTurned = Only(aHost);
        // Turned a quarter counter-clockwise: the image's top-left corner is now at the lower left.
        AssertNear(new Vector2(683f + 100f - 56f, 384f - 50f + 56f), ScreenPoint(aTurned, 0f, 0f));
    }

    /// <summary>
    /// A quarter from the right keeps the last 14 of 56 pixels, starting at 56 + 42 = 98; half from
    /// the bottom starts at y 28, as source y runs down. An amount of 7 counts as full. The origin
    /// travels as an int because the method decides which enum it belongs to.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, (int)OriginHorizontal.Left, 56f, 0f, 14f, 56f)]
    [InlineData(FillMethod.Horizontal, 0.25f, (int)OriginHorizontal.Right, 98f, 0f, 14f, 56f)]
    [InlineData(FillMethod.Vertical, 0.5f, (int)OriginVertical.Bottom, 56f, 28f, 56f, 28f)]
    [InlineData(FillMethod.Vertical, 0.75f, (int)OriginVertical.Top, 56f, 0f, 56f, 42f)]
    [InlineData(FillMethod.Horizontal, 7f, (int)OriginHorizontal.Left, 56f, 0f, 56f, 56f)]
    public void Straight_fills_cut_the_source_and_the_square_alike(FillMethod pMethod, float pAmount, int pOrigin,
        float pX, float pY, float pW, float pH)
    {
        var (aHost, aRenderer) = MakeRune();
        using var _ = aHost;
        aRenderer.Fill = new FillSettings(pMethod, pAmount, pOrigin);

        var aCommand = Only(aHost);

        Assert.Equal(new RectF(pX, pY, pW, pH), aCommand.SourceRect);
        // The drawn part stays where that part of the full sprite was: top-left of world (72, 78) + the cut.
        AssertNear(new Vector2(755f + (pX - 56f), 306f + pY), ScreenPoint(aCommand, 0f, 0f));
        // One source pixel covers one screen pixel here, so the cut can be added straight to the
        // uncut corner: the right-hand quarter runs from x 797 to 811.
        AssertNear(new Vector2(755f + (pX - 56f) + pW, 306f + pY + pH), ScreenPoint(aCommand, 1f, 1f));
        // The cut is already in the source and the transform; a fill left in the command would ask
        // for a second one.
        Assert.Equal(FillMethod.None, aCommand.Fill.Method);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_radial_fill_reaches_the_backend()
    {
        var (aHost, aRenderer) = MakeRune();
        using var _ = aHost;
        // Only demands exactly one command, so the empty case steps the host itself and checks for
        // none.
        aRenderer.Fill = FillSettings.Horizontal(0f);
        aHost.Step();
        Assert.Equal(0, aHost.Runtime.Drawing.Frame.Count);

        // A dial cannot be expressed as a smaller rectangle, so the settings travel with the
        // command and the source stays whole.
        aRenderer.Fill = FillSettings.Radial360(0.3f, Origin360.Top);
        var aCommand = Only(aHost);
        Assert.Equal(FillSettings.Radial360(0.3f, Origin360.Top), aCommand.Fill);
        Assert.Equal(new RectF(56f, 0f, 56f, 56f), aCommand.SourceRect);

        aRenderer.Fill = FillSettings.Radial360(1f);
        Assert.Equal(FillMethod.None, Only(aHost).Fill.Method); // a full dial needs no clip
    }

    [Fact]
    public void A_mask_cuts_an_upright_sprite_and_clips_a_turned_one()
    {
        var (aHost, aRenderer) = MakeRune();
        using var _ = aHost;
        // A bar window over the right half of the rune: x from 100 to 128.
        var aMask = aHost.Spawn<SpriteMask>("mask", m =>
        {
            // With pivot x 0 the window starts at the mask's position and runs 28 to the right. It
            // is 100 high, y 0 to 100, so the rune's top and bottom are not cut.
            m.Size = new Vector2(28f, 100f);
            m.Pivot = new Vector2(0f, 0.5f);
            m.Object.LocalPosition = new Vector3(100f, 50f, 0f);
        });
        aRenderer.Mask = aMask;

        var aCut = Only(aHost);
        // The right half begins 28 pixels into the frame, at 56 + 28 = 84, and at screen x 683 +
        // 100 = 783.
        Assert.Equal(new RectF(84f, 0f, 28f, 56f), aCut.SourceRect);
        AssertNear(new Vector2(783f, 306f), ScreenPoint(aCut, 0f, 0f));
        Assert.False(aCut.HasClip);

        aRenderer.FlipX = true;
        var aFlipped = Only(aHost);
        Assert.Equal(new RectF(56f, 0f, 28f, 56f), aFlipped.SourceRect); // the image's left half shows on the right
        AssertNear(new Vector2(811f, 306f), ScreenPoint(aFlipped, 0f, 0f));

        // The mask's scale moves its edge, as a mana bar's does.
        aMask.Object.LocalScale = new Vector3(0.5f, 1f, 1f);
        aRenderer.FlipX = false;
        // Half of 28 leaves a window from x 100 to 114, so 14 source pixels remain.
        Assert.Equal(new RectF(84f, 0f, 14f, 56f), Only(aHost).SourceRect);

        // A smaller rectangle cannot follow an upright window once the sprite is turned, so the
        // source stays whole and the window goes along as a clip in screen pixels.
        aRenderer.Object.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var aClipped = Only(aHost);
        Assert.True(aClipped.HasClip);
        Assert.Equal(new RectF(56f, 0f, 56f, 56f), aClipped.SourceRect);
        Assert.Equal(783f, aClipped.Clip.X, 3);
        Assert.Equal(14f, aClipped.Clip.Width, 3);

        // Outside the window: nothing.
        aRenderer.Object.LocalEulerAngles = Vector3.Zero;
        // The window now starts at x 300, while the upright rune ends at 128.
        aMask.Object.LocalPosition = new Vector3(300f, 50f, 0f);
        aHost.Step();
        Assert.Equal(0, aHost.Runtime.Drawing.Frame.Count);
    }

    [Fact]
    public void The_visibility_test_uses_the_camera_box()
    {
        var (aHost, aRenderer) = MakeRune();
        using var _ = aHost;
        Assert.True(aRenderer.IsVisible);
        // Centred at -720 the rune ends at -692, still left of the view's edge at -683. Moving the
        // camera to -100 puts that edge at -783 and the rune inside it, with no step needed in
        // between.
        aRenderer.Object.LocalPosition = new Vector3(-720f, 0f, 0f);
        Assert.False(aRenderer.IsVisible);
        aHost.Runtime.Drawing.MainCamera!.Object.LocalPosition = new Vector3(-100f, 0f, 0f);
        Assert.True(aRenderer.IsVisible);
        aRenderer.Enabled = false;
        Assert.False(aRenderer.IsVisible);
    }
}
