/*
 * Checks the achievement sheet from three sides: the manifest on disk, the decoded picture, and
 * the sprites the game looks up by id text. The tests share one index rule built on the id list:
 * the earned medal of id i is sprite i, the panel follows the last earned medal, and the locked
 * medal of id i comes as far after the panel as i is from the start. With 14 ids that makes 0 to
 * 13 earned, 14 the panel and 15 to 28 locked. Changing the order of the ids or of the manifest's
 * sprites therefore breaks several tests at once.
 */
using System.Text.Json;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.PlayerData;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The achievement medals and the pop-up's panel as committed, and as the game reads them.</summary>
public sealed class AchievementArtTests
{
    /// <summary>The achievements in id order, as their id texts.</summary>
    private static readonly string[] sIds =
    [
        "TheJourneyBegins", "BlastFinger", "LearningTheRopes", "SevenInOne", "WellBegun", "Scoricidal", "TenMarksTheSpot",
        "HalfWayMark", "MasterBlaster", "TheSecondComing", "Victory", "MrMatcher", "MasterMatcher", "GrandmasterMatcher",
    ];

    private static string ManifestFile => Path.Combine(BoardArtFiles.ResourcesFolder, "Ui", "Achievements.json");

    private static (string Name, string File, int Width, int Height, List<BoardArtFiles.SpriteRect> Sprites) Manifest()
    {
        using var aDocument = JsonDocument.Parse(File.ReadAllText(ManifestFile));
        var aRoot = aDocument.RootElement;
        // The list is built here, while the document is still open: a lazy query would read the
        // JSON after its disposal and throw.
        var aSprites = aRoot.GetProperty("sprites").EnumerateArray().Select(s => new BoardArtFiles.SpriteRect(s.GetProperty("name").GetString()!,
            s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(), s.GetProperty("width").GetInt32(), s.GetProperty("height").GetInt32())).ToList();
        return (aRoot.GetProperty("name").GetString()!, aRoot.GetProperty("file").GetString()!, aRoot.GetProperty("width").GetInt32(),
            aRoot.GetProperty("height").GetInt32(), aSprites);
    }

    [Fact]
    public void The_sheet_holds_one_medal_per_achievement_in_id_order_and_the_panel_inside_its_picture()
    {
        var (aName, aFile, aWidth, aHeight, aSprites) = Manifest();
        Assert.Equal("Ui/Achievements", aName);
        Assert.Equal("Ui/Achievements.png", aFile);
        var aPicture = BoardArtFiles.Decode(aFile);
        // Ties the manifest's size to the real picture, so the bounds check below holds for the
        // pixels too.
        Assert.Equal((aWidth, aHeight), (aPicture.Width, aPicture.Height));
        // The earned medals, the panel, then each medal locked ("_Locked" after its id text).
        Assert.Equal([.. sIds, AchievementArt.PanelSprite, .. sIds.Select(static i => i + "_Locked")], aSprites.Select(static s => s.Name));
        foreach (var aSprite in aSprites)
        {
            // Right and bottom edges are exclusive, so a sprite may end exactly at the picture's
            // width or height.
            Assert.True(aSprite.X >= 0 && aSprite.Y >= 0 && aSprite.X + aSprite.Width <= aWidth && aSprite.Y + aSprite.Height <= aHeight, aSprite.Name);
        }
        // Medals are drawn at least as large as they are shown, so none is enlarged on screen.
        Assert.All(aSprites.Take(sIds.Length), static s => Assert.True(s.Width >= AchievementPopUp.PictureSize && s.Height >= AchievementPopUp.PictureSize, s.Name));
        // Skips the 14 earned medals and the panel, which leaves the locked ones.
        Assert.All(aSprites.Skip(sIds.Length + 1), static s => Assert.True(s.Width >= AchievementPopUp.PictureSize && s.Height >= AchievementPopUp.PictureSize, s.Name));
        var aPanel = aSprites[sIds.Length];
        // The panel must match exactly, where a medal only has a minimum size.
        Assert.Equal((AchievementPopUp.PanelSize.X, AchievementPopUp.PanelSize.Y), ((float)aPanel.Width, (float)aPanel.Height));
    }

    [Fact]
    public void Every_two_medals_differ_in_light_and_dark_at_a_quarter_of_their_size_so_they_tell_apart_without_colour()
    {
        var (_, aFile, _, _, aSprites) = Manifest();
        var aPicture = BoardArtFiles.Decode(aFile);
        // 24 x 24 blocks of luminance: a medal drawn at 96 pixels shows each block as 4 x 4 pixels.
        var aLooks = aSprites.Take(sIds.Length).Select(s => Blocks(aPicture, s, 24)).ToList();
        // Compares each pair once: 14 medals make 91 pairs.
        for (var a = 0; a < aLooks.Count; a++)
        {
            for (var b = a + 1; b < aLooks.Count; b++)
            {
                // Absolute differences, so that lighter blocks cannot cancel darker ones in the
                // mean.
                var aDifference = aLooks[a].Zip(aLooks[b], static (x, y) => Math.Abs(x - y)).Average();
                Assert.True(aDifference >= 0.03, $"{sIds[a]} and {sIds[b]} differ by {aDifference:0.000} in mean luminance per block");
            }
        }
    }

    [Fact]
    public void The_game_carries_the_manifest_not_the_picture_and_finds_every_medal_by_its_id_text()
    {
        var aAssembly = typeof(GameResources).Assembly;
        Assert.Contains("Ui/Achievements.json", aAssembly.GetManifestResourceNames());
        Assert.DoesNotContain("Ui/Achievements.png", aAssembly.GetManifestResourceNames());

        using var aHost = new TestHost();
        // The provider has to be added before the first lookup, which otherwise finds no manifest
        // and gives null.
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(aAssembly));
        var aRects = Manifest().Sprites;
        for (var i = 0; i < sIds.Length; i++)
        {
            var aSprite = AchievementArt.Picture(sIds[i]);
            Assert.NotNull(aSprite);
            Assert.Equal("Ui/Achievements", aSprite!.Texture.Name);
            Assert.Equal((float)aRects[i].X, aSprite.Rect.X);
            Assert.Equal((float)aRects[i].Y, aSprite.Rect.Y);
            var aLocked = AchievementArt.LockedPicture(sIds[i]);
            Assert.NotNull(aLocked);
            Assert.Equal((float)aRects[sIds.Length + 1 + i].X, aLocked!.Rect.X);
            Assert.Equal((float)aRects[sIds.Length + 1 + i].Y, aLocked.Rect.Y);
        }
        Assert.NotNull(AchievementArt.Panel());
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void Without_the_manifest_there_are_no_pictures_and_one_error_says_so()
    {
        using var aHost = new TestHost();

        Assert.Null(AchievementArt.Picture("BlastFinger"));
        Assert.Null(AchievementArt.Panel());

        // Two failed lookups, yet a single error: the failure is reported once, not at each call.
        Assert.Equal(1, aHost.ErrorsContaining("Ui/Achievements"));
    }

    /// <summary>The sprite's luminance (0 to 1, clear pixels black) averaged over a grid of blocks.</summary>
    private static double[] Blocks(BoardArtFiles.Picture pPicture, BoardArtFiles.SpriteRect pRect, int pGrid)
    {
        var aSums = new double[pGrid * pGrid];
        var aCounts = new int[pGrid * pGrid];
        for (var y = 0; y < pRect.Height; y++)
        {
            for (var x = 0; x < pRect.Width; x++)
            {
                // Four bytes a pixel, row by row across the whole sheet, so the row stride is the
                // picture's width and not the sprite's.
                var i = ((pRect.Y + y) * pPicture.Width + pRect.X + x) * 4;
                var aAlpha = pPicture.Rgba[i + 3] / 255.0;
                // The weights add up to 1, so opaque white gives 1; multiplying by alpha makes
                // clear pixels count as black whatever colour they store.
                var aLuminance = (0.2126 * pPicture.Rgba[i] + 0.7152 * pPicture.Rgba[i + 1] + 0.0722 * pPicture.Rgba[i + 2]) / 255.0 * aAlpha;
                // Integer division picks the block row before it is multiplied by the grid, so the
                // order matters. In a sprite 96 pixels square with a grid of 24, pixel (95, 95)
                // gives row 23 and column 23: 23 * 24 + 23 = 575, the last block.
                var aBlock = y * pGrid / pRect.Height * pGrid + x * pGrid / pRect.Width;
                aSums[aBlock] += aLuminance;
                aCounts[aBlock]++;
            }
        }
        // A sprite smaller than the grid leaves blocks without pixels; dividing those by 1 keeps
        // them 0 instead of NaN.
        for (var b = 0; b < aSums.Length; b++) aSums[b] /= Math.Max(1, aCounts[b]);
        return aSums;
    }
}
