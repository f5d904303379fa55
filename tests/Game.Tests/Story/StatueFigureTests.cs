/*
 * Checks how the statue figure is laid out, what becomes of it without its art, and whether the
 * committed sheet and its manifest agree with what the game shows. A StatueRig builds the panel
 * with the figure in it, and the layout test measures world rectangles and reads the console for
 * problems. The sheet test first reads the JSON and the picture itself and checks sizes, alpha and
 * overlaps there. Only then does it build a rig, to compare the loaded sprites with the same
 * numbers.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.UI;
using Game.Meta.Story;
using Game.Tests.Content;
using Xunit;

namespace Game.Tests.Story;

public sealed class StatueFigureTests
{
    /// <summary>
    /// The figure's size in its own units. The manifest must state the same size, and every piece's
    /// box must lie within it.
    /// </summary>
    private const float FigureWidth = 240f, FigureHeight = 440f;

    private static IEnumerable<string> Problems(StatueRig pRig) =>
        pRig.Host.Console.Lines.Where(static l => l.Channel is ConsoleChannel.Warning or ConsoleChannel.Error).Select(static l => l.Text);

    [Theory]
    [InlineData(300f, 400f)]
    [InlineData(800f, 200f)]
    [InlineData(120f, 120f)]
    public void The_figure_is_centred_in_the_panel_as_large_as_fits_and_holds_ten_hidden_pieces(float pWidth, float pHeight)
    {
        using var aRig = new StatueRig(pWidth, pHeight);

        Assert.Empty(Problems(aRig));
        Assert.Same(aRig.Statue, aRig.Panel.GetComponent<YavraDisplayer>());
        var aPanel = RectTransform.Of(aRig.Panel).WorldRect;
        var aFrame = RectTransform.Of(aRig.Panel.Find(StatueFigure.FrameName)!).WorldRect;
        // The smaller ratio keeps the figure whole: for 300 by 400 it is min(1.25, 0.909), giving
        // a frame of about 218 by 400. Height decides in all three cases.
        var aFit = MathF.Min(pWidth / FigureWidth, pHeight / FigureHeight);
        Assert.Equal(FigureWidth * aFit, aFrame.Width, 1e-3f);
        Assert.Equal(FigureHeight * aFit, aFrame.Height, 1e-3f);
        Assert.Equal(aPanel.Center.X, aFrame.Center.X, 1e-3f);
        Assert.Equal(aPanel.Center.Y, aFrame.Center.Y, 1e-3f);

        Assert.Equal(StatueFigure.PieceCount, aRig.Statue.mObjs!.Length);
        Assert.Equal(aRig.Statue.mObjs.Select(static o => o!.GetComponent<YavraParts>()), aRig.Parts);
        foreach (var aPart in aRig.Parts)
        {
            var aBox = RectTransform.Of(aPart.Object).WorldRect;
            Assert.InRange(aBox.X, aFrame.X - 1e-3f, aFrame.XMax);
            Assert.InRange(aBox.XMax, aFrame.X, aFrame.XMax + 1e-3f);
            Assert.InRange(aBox.Y, aFrame.Y - 1e-3f, aFrame.YMax);
            Assert.InRange(aBox.YMax, aFrame.Y, aFrame.YMax + 1e-3f);
            // A hidden piece keeps its sprites and is only clear, so showing it is a matter of
            // alpha.
            Assert.Equal(0f, aPart.Base!.Color.A);
            Assert.Equal(0f, aPart.Glow!.Color.A);
            Assert.NotNull(aPart.Base.Sprite);
            Assert.NotNull(aPart.Glow.Sprite);
            Assert.Equal(RenderPass.Interface, aPart.mPsys!.Pass);
            Assert.False(aPart.mPsys.IsPlaying);
        }
    }

    [Fact]
    public void Without_its_art_the_figure_is_plain_boxes_logged_once_and_its_animation_still_ends()
    {
        using var aRig = new StatueRig(pWithArt: false);

        var aError = Assert.Single(Problems(aRig));
        Assert.Contains("StatueArt: the manifest \"Ui/StatueArt\" is missing", aError, StringComparison.Ordinal);
        Assert.Equal(StatueFigure.PieceCount, aRig.Parts.Count);
        Assert.All(aRig.Parts, static p => Assert.Null(p.Base!.Sprite));

        aRig.Statue.DisplayYavra(4);
        // The animation ends at 6.5 s, so 6.6 s is just past it.
        aRig.Host.StepSeconds(6.6f);
        Assert.True(aRig.Statue.IsFinished());
    }

    [Fact]
    public void The_committed_sheet_holds_ten_drawn_pieces_that_join_into_one_figure_and_the_game_reads_them()
    {
        using var aDocument = JsonDocument.Parse(File.ReadAllText(Path.Combine(BoardArtFiles.ResourcesFolder, "Ui", "StatueArt.json")));
        var aRoot = aDocument.RootElement;
        var aPicture = BoardArtFiles.Decode(aRoot.GetProperty("file").GetString()!);
        Assert.Equal("Ui/Statue", aRoot.GetProperty("name").GetString());
        Assert.Equal(aRoot.GetProperty("width").GetInt32(), aPicture.Width);
        Assert.Equal(aRoot.GetProperty("height").GetInt32(), aPicture.Height);
        Assert.Equal(FigureWidth, aRoot.GetProperty("figureWidth").GetInt32());
        Assert.Equal(FigureHeight, aRoot.GetProperty("figureHeight").GetInt32());
        var aPad = aRoot.GetProperty("glowPad").GetInt32();
        var aSprites = aRoot.GetProperty("sprites").EnumerateArray().ToDictionary(static s => s.GetProperty("name").GetString()!, static s => s);

        RectF Rect(JsonElement pBox) => new(pBox.GetProperty("x").GetInt32(), pBox.GetProperty("y").GetInt32(),
            pBox.GetProperty("width").GetInt32(), pBox.GetProperty("height").GetInt32());
        // Counts the pixels with an alpha over 200. The right and bottom edges are left out, so a
        // 10 by 10 box gives at most 100.
        int Opaque(RectF pRect)
        {
            var aCount = 0;
            for (var y = (int)pRect.Y; y < (int)pRect.YMax; y++)
            {
                for (var x = (int)pRect.X; x < (int)pRect.XMax; x++) aCount += aPicture.Alpha(x, y) > 200 ? 1 : 0;
            }
            return aCount;
        }

        var aPieces = aRoot.GetProperty("pieces").EnumerateArray().ToList();
        Assert.Equal(StatueFigure.PieceCount, aPieces.Count);
        var aBoxes = new List<RectF>();
        var aOnSheet = aSprites.Values.Select(Rect).ToList();
        // A picture and a glow for each piece, and the one sparkle: 2 * 10 + 1 = 21.
        Assert.Equal(2 * StatueFigure.PieceCount + 1, aOnSheet.Count);
        Assert.True(aSprites.ContainsKey("sparkle"));
        foreach (var aPiece in aPieces)
        {
            // This box is the piece's place in the figure, whereas Rect gives a place on the
            // sheet; only their sizes can be compared.
            var aBox = new RectF(aPiece.GetProperty("left").GetInt32(), aPiece.GetProperty("top").GetInt32(),
                aPiece.GetProperty("width").GetInt32(), aPiece.GetProperty("height").GetInt32());
            var aName = aPiece.GetProperty("name").GetString()!;
            var aOwn = Rect(aSprites[aName + "_picture"]);
            var aGlow = Rect(aSprites[aName + "_glow"]);
            Assert.True(aBox.X >= 0 && aBox.Y >= 0 && aBox.XMax <= FigureWidth && aBox.YMax <= FigureHeight, $"{aBox} is outside the figure");
            Assert.Equal(aBox.Size, aOwn.Size);
            // The glow has the pad on both sides, hence twice: with a pad of 8, a 50 by 60 picture
            // has a glow of 66 by 76.
            Assert.Equal(aBox.Size + new Vector2(2 * aPad), aGlow.Size);
            // A solid picture with a clear rim, and a glow that reaches beyond the picture's outline.
            Assert.True(Opaque(aOwn) > 0.4f * aOwn.Width * aOwn.Height, $"{aName} is mostly clear");
            Assert.Equal(0, aPicture.Alpha((int)aOwn.X, (int)aOwn.Y));
            Assert.Equal(0, aPicture.Alpha((int)aGlow.X, (int)aGlow.Y));
            // The sample lies in the middle column, just past half the pad, so in the rim above
            // the picture. It must be tinted but not solid.
            Assert.True(aPicture.Alpha((int)aGlow.Center.X, (int)aGlow.Y + aPad / 2 + 1) is > 0 and < 200, $"{aName}: no soft glow above it");
            aBoxes.Add(aBox);
        }
        foreach (var aRect in aOnSheet) Assert.True(aRect.X >= 0 && aRect.Y >= 0 && aRect.XMax <= aPicture.Width && aRect.YMax <= aPicture.Height);
        for (var i = 0; i < aOnSheet.Count; i++)
        {
            // Starting j at i + 1 tests each pair once. Where two rectangles overlapped, one
            // sprite would show part of another.
            for (var j = i + 1; j < aOnSheet.Count; j++) Assert.False(aOnSheet[i].Overlaps(aOnSheet[j]), $"sheet rectangles {i} and {j} overlap");
        }

        // One figure: every piece touches another, and all of them are joined through such touches.
        var aJoined = new HashSet<int> { 0 };
        // Passes repeat until one adds nothing. If 1 touches only 2, and 2 touches 0, the first
        // pass skips 1 and adds 2, the second adds 1 and the third ends the loop. Touching is
        // judged by the boxes, not by the drawn pixels.
        for (var aGrew = true; aGrew;)
        {
            aGrew = false;
            for (var i = 0; i < aBoxes.Count; i++)
            {
                if (!aJoined.Contains(i) && aJoined.Any(j => aBoxes[i].Overlaps(aBoxes[j]))) aGrew = aJoined.Add(i);
            }
        }
        Assert.Equal(aBoxes.Count, aJoined.Count);

        using var aRig = new StatueRig();
        // The names are compared in order first, since the loop below pairs manifest entry i with
        // part i.
        Assert.Equal(aPieces.Select(static p => p.GetProperty("name").GetString()), aRig.Parts.Select(static p => p.Object.Name));
        for (var i = 0; i < aPieces.Count; i++)
        {
            var aSprite = aRig.Parts[i].Base!.Sprite!;
            Assert.Equal("Ui/Statue", aSprite.Texture.Name);
            var aName = aPieces[i].GetProperty("name").GetString()!;
            Assert.Equal(Rect(aSprites[aName + "_picture"]), aSprite.Rect);
            Assert.Equal(Rect(aSprites[aName + "_glow"]), aRig.Parts[i].Glow!.Sprite!.Rect);
        }
    }
}
