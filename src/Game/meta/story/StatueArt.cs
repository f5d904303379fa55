using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Json;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// The statue figure's art, read from the manifest "Ui/StatueArt.json" (written with the sheet "Ui/Statue" by
/// tools/ArtGen): the figure's size, each piece's box in it (in figure units, y downwards, piece order) with its
/// picture and its glow (the glow is the picture's box grown by <see cref="Art.GlowPad"/> on every side), and the
/// sparkle's particle picture. The first use in a runtime files the sheet in its sprite library. A missing or broken
/// manifest is logged once and gives a plain figure of stacked boxes without pictures.
/// </summary>
internal static class StatueArt
{
    public const string ManifestPath = "Ui/StatueArt";

    /// <summary>One piece: its box in the figure and its two pictures (null without art).</summary>
    public sealed record Piece(string Name, RectF Box, Sprite? Base, Sprite? Glow);

    /// <summary>The figure: its size in figure units, the pieces in piece order, the glow's margin and the sparkle's picture.</summary>
    public sealed record Art(Vector2 Size, IReadOnlyList<Piece> Pieces, float GlowPad, Sprite? Sparkle);

    // ---------------------------------------------------------------- the manifest's shape

    internal sealed class SpriteBox
    {
        public int x;
        public int y;
        public int width;
        public int height;
    }

    internal sealed class SheetInfo
    {
        public string name = string.Empty;
        public int width;
        public int height;
    }

    internal sealed class PieceInfo
    {
        public string name = string.Empty;
        public int left;
        public int top;
        public int width;
        public int height;
        public SpriteBox? picture;
        public SpriteBox? glow;
    }

    internal sealed class ManifestFile
    {
        public SheetInfo? sheet;
        public int figureWidth;
        public int figureHeight;
        public int glowPad;
        public SpriteBox? sparkle;
        public PieceInfo[]? pieces;
    }

    private static Runtime? sRuntime;
    private static Art? sArt;

    static StatueArt() => StaticState.Register(static () =>
    {
        sRuntime = null;
        sArt = null;
    });

    /// <summary>The art of the running runtime, read at its first use.</summary>
    public static Art Load()
    {
        var aRuntime = Runtime.Current;
        if (sArt is not null && ReferenceEquals(sRuntime, aRuntime)) return sArt;
        sRuntime = aRuntime;
        sArt = aRuntime is null ? Plain("there is no runtime") : Read(aRuntime);
        return sArt;
    }

    private static Art Read(Runtime pRuntime)
    {
        var aText = pRuntime.Resources.LoadText(ManifestPath);
        if (aText is null) return Plain($"the manifest \"{ManifestPath}\" is missing");
        if (!JsonRecords.TryRead(aText, StoryJsonContext.Default.ManifestFile, out var aFile, out var aError))
            return Plain($"the manifest \"{ManifestPath}\" is broken ({aError})");
        var aSheet = aFile.sheet;
        var aPieces = aFile.pieces ?? [];
        if (aSheet is null || aSheet.name.Length == 0 || aSheet.width <= 0 || aSheet.height <= 0 || aFile.figureWidth <= 0 || aFile.figureHeight <= 0)
            return Plain($"the manifest \"{ManifestPath}\" gives no sheet or no figure size");
        if (aPieces.Length != StatueFigure.PieceCount)
            return Plain($"the manifest \"{ManifestPath}\" has {aPieces.Length} pieces, not {StatueFigure.PieceCount}");

        // The rectangles in file order: each piece's picture and glow, then the sparkle.
        var aFrames = new List<SpriteFrameData>(aPieces.Length * 2 + 1);
        foreach (var aPiece in aPieces)
        {
            Frame(aFrames, aPiece.name + "_base", aPiece.picture);
            Frame(aFrames, aPiece.name + "_glow", aPiece.glow);
        }
        Frame(aFrames, "sparkle", aFile.sparkle);
        var aSprites = pRuntime.Drawing.Sprites.AddSheet(new SpriteSheetData(aSheet.name, aSheet.name, aSheet.width, aSheet.height, aFrames));

        var aList = new Piece[aPieces.Length];
        for (var i = 0; i < aPieces.Length; i++)
        {
            var aPiece = aPieces[i];
            aList[i] = new Piece(aPiece.name, new RectF(aPiece.left, aPiece.top, aPiece.width, aPiece.height),
                aSprites.Get(2 * i), aSprites.Get(2 * i + 1));
        }
        return new Art(new Vector2(aFile.figureWidth, aFile.figureHeight), aList, aFile.glowPad, aSprites.Get(2 * aPieces.Length));
    }

    private static void Frame(List<SpriteFrameData> pFrames, string pName, SpriteBox? pBox) =>
        pFrames.Add(new SpriteFrameData(pName, pBox?.x ?? 0, pBox?.y ?? 0, Math.Max(1, pBox?.width ?? 1), Math.Max(1, pBox?.height ?? 1)));

    /// <summary>The stand-in figure: the pieces as equal boxes stacked from the foot (piece 0) to the top, without pictures.</summary>
    private static Art Plain(string pWhy)
    {
        GenLog.LogError($"StatueArt: {pWhy}; the statue is drawn as plain boxes.");
        const float aWidth = 200f, aBand = 40f;
        var aPieces = new Piece[StatueFigure.PieceCount];
        for (var i = 0; i < aPieces.Length; i++)
        {
            aPieces[i] = new Piece($"piece{i}", new RectF(0f, (aPieces.Length - 1 - i) * aBand, aWidth, aBand), null, null);
        }
        return new Art(new Vector2(aWidth, aBand * aPieces.Length), aPieces, 0f, null);
    }
}
