using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Json;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// The statue figure's art, read from the manifest "Ui/StatueArt.json" (written with the sheet "Ui/Statue" by
/// tools/ArtGen): the sheet's sprite rectangles, the figure's size and each piece's box in it (in figure units, y
/// downwards, piece order). A piece's picture is the sprite "&lt;name&gt;_picture", its glow "&lt;name&gt;_glow" (the
/// picture's box grown by <see cref="Art.GlowPad"/> on every side); the sparkle's particle is "sparkle". The first use in a runtime files the sheet in its sprite library. A missing or broken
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
        public string name = string.Empty;
        public int x;
        public int y;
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
    }

    internal sealed class ManifestFile
    {
        public string name = string.Empty;
        public int width;
        public int height;
        public SpriteBox?[]? sprites;
        public int figureWidth;
        public int figureHeight;
        public int glowPad;
        public PieceInfo?[]? pieces;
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
        var aPieces = aFile.pieces ?? [];
        if (string.IsNullOrEmpty(aFile.name) || aFile.width <= 0 || aFile.height <= 0 || aFile.figureWidth <= 0 || aFile.figureHeight <= 0)
            return Plain($"the manifest \"{ManifestPath}\" gives no sheet or no figure size");
        if (aPieces.Length != StatueFigure.PieceCount)
            return Plain($"the manifest \"{ManifestPath}\" has {aPieces.Length} pieces, not {StatueFigure.PieceCount}");

        var aFrames = new List<SpriteFrameData>();
        foreach (var aBox in aFile.sprites ?? [])
        {
            if (aBox is not null) aFrames.Add(new SpriteFrameData(aBox.name ?? string.Empty, aBox.x, aBox.y, Math.Max(1, aBox.width), Math.Max(1, aBox.height)));
        }
        var aSheet = pRuntime.Drawing.Sprites.AddSheet(new SpriteSheetData(aFile.name, aFile.name, aFile.width, aFile.height, aFrames));
        Sprite? Find(string pSprite)
        {
            var aSprite = aSheet.Find(pSprite);
            if (aSprite is null) GenLog.LogError($"StatueArt: the manifest \"{ManifestPath}\" has no sprite \"{pSprite}\"; that part is drawn without it.");
            return aSprite;
        }

        var aList = new Piece[aPieces.Length];
        for (var i = 0; i < aPieces.Length; i++)
        {
            var aPiece = aPieces[i] ?? new PieceInfo();
            aPiece.name ??= $"piece{i}";
            aList[i] = new Piece(aPiece.name, new RectF(aPiece.left, aPiece.top, aPiece.width, aPiece.height),
                Find(aPiece.name + "_picture"), Find(aPiece.name + "_glow"));
        }
        return new Art(new Vector2(aFile.figureWidth, aFile.figureHeight), aList, aFile.glowPad, Find("sparkle"));
    }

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
