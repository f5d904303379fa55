/*
 * Checks how the sprite library turns sheet data into sprites and how a sprite reads pixels from
 * its sheet's texture. Each test adds a sheet to a fresh host, then looks sprites up by sheet,
 * name or index and reads the console's counts to see that bad input was reported. The counts run
 * up over a whole test, so the order of the calls matters to them.
 */
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Drawing;

public sealed class SpriteLibraryTests
{
    [Fact]
    public void A_sheet_keeps_its_sprites_in_file_order_and_leaves_out_rectangles_that_do_not_fit()
    {
        using var aHost = new TestHost();
        var aLibrary = aHost.Runtime.Drawing.Sprites;
        // On a sheet 64 wide, "outside" would run from x 48 to 80, and "empty" has no width. Each
        // is dropped with one error, and the indexes count just the sprites that were kept.
        var aSheet = aLibrary.AddSheet(new SpriteSheetData("Modifiers/mod_bomb", "Modifiers/mod_bomb", 64, 32, new[]
        {
            new SpriteFrameData("b", 32, 0, 32, 32, 0.5f, 0f),
            new SpriteFrameData("a", 0, 0, 32, 32),
            new SpriteFrameData("outside", 48, 0, 32, 32),
            new SpriteFrameData("empty", 0, 0, 0, 32),
        }, PixelsPerUnit: 2f));

        Assert.Equal(new[] { "b", "a" }, aSheet.Sprites.Select(s => s.Name));
        Assert.Equal(2, aHost.Console.ErrorCount);
        var aFirst = aLibrary.GetSprite("Modifiers/mod_bomb")!;
        Assert.Equal(new RectF(32f, 0f, 32f, 32f), aFirst.Rect);
        Assert.Equal(new System.Numerics.Vector2(16f, 16f), aFirst.Size); // 2 pixels per unit
        Assert.Equal(new RectF(-8f, 0f, 16f, 16f), aFirst.LocalBounds); // pivot at the bottom middle
        Assert.Same(aSheet.Get(1), aLibrary.GetSprite("Modifiers/mod_bomb", "a"));
        Assert.Same(aSheet.Get(1), aLibrary.GetSprite("Modifiers/mod_bomb", 1));

        var aCopy = aLibrary.GetSprites("Modifiers/mod_bomb")!;
        aCopy[0] = null!;
        Assert.NotNull(aSheet.Get(0)); // callers get their own array

        Assert.Null(aLibrary.GetSprites("nope"));
        // The sheet holds two sprites, so index 5 gives null and does not throw, as an unknown
        // sheet does.
        Assert.Null(aLibrary.GetSprite("Modifiers/mod_bomb", 5));
        Assert.Same(aSheet.Texture, aHost.Runtime.Drawing.Textures.Get(aSheet.Texture.Id));
    }

    [Fact]
    public void A_pixel_of_a_sprite_is_read_from_the_texture_data_and_without_data_reads_white()
    {
        using var aHost = new TestHost();
        var aSheet = aHost.Runtime.Drawing.Sprites.AddSheet(new SpriteSheetData("Runes/r", "Runes/r", 4, 2, new[]
        {
            new SpriteFrameData("left", 0, 0, 2, 2),
            new SpriteFrameData("right", 2, 0, 2, 2),
        }));
        var aRight = aSheet.Get(1)!;
        // No pixels have been set yet, so the read falls back to white and leaves one warning.
        Assert.Equal(Color.White, aRight.GetPixel(1, 1));
        Assert.Equal(1, aHost.Console.WarningCount);

        var aPixels = new byte[4 * 2 * 4];
        // Pixel (3, 1): bottom-right corner of the image, the right sprite's (1, 1).
        aPixels[(1 * 4 + 3) * 4 + 0] = 255;
        // Four bytes a pixel and four pixels a row put pixel (3, 1) at byte 28, with red first and
        // alpha last, at 31. The right sprite starts at x 2, so its own (1, 1) is that pixel.
        aPixels[(1 * 4 + 3) * 4 + 3] = 128;
        Assert.True(aSheet.Texture.SetPixels(aPixels));
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), aRight.GetPixel(1, 1));
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), aSheet.Texture.GetPixel(99, 99)); // clamped to the edge

        // A 4 x 2 texture takes 32 bytes; any other length, such as 3, is refused with false and
        // an error.
        Assert.False(aSheet.Texture.SetPixels(new byte[3]));
        Assert.Equal(1, aHost.Console.ErrorCount);
    }
}
