using Norvex;

namespace ArtGen;

/// <summary>
/// The pipe puzzle's sheet "Minigames/Pipe" at one pixel per world unit: the pieces drawn from their channel masks
/// (set 0 normal: dark copper pipes; set 1 connected: the same pipes with the channel lit cyan), indexed by id with
/// index 15 for the fixed cross; the four glow outlines of the base shapes (straight, elbow, tee, end cap); the board
/// square, a clear sprite, the inventory slot, the board's and the inventory's backgrounds and the win spark.
/// Every piece is drawn from <see cref="PipeShapes.MaskOf"/>, so a piece shows channels exactly in its open cells.
/// </summary>
internal static class PipeArt
{
    public const string SheetName = PipeArtNames.SheetPath;
    public const string ManifestPath = PipeArtNames.SheetPath + ".json";

    public const int Piece = PipeArtNames.PieceSize, Square = PipeArtNames.SquareSize, Third = Piece / 3;

    private static readonly Rgb Outline = Rgb.Hex(0x120A06);
    private static readonly Rgb CopperLight = Rgb.Hex(0xD98A4A);
    private static readonly Rgb CopperDark = Rgb.Hex(0x7A3E1A);
    private static readonly Rgb ChannelDark = Rgb.Hex(0x2A1A12);
    private static readonly Rgb ChannelLit = Rgb.Hex(0x5CF2FF);
    private static readonly Rgb IronLight = Rgb.Hex(0x9AA4B2);
    private static readonly Rgb IronDark = Rgb.Hex(0x4A525E);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb StoneTop = Rgb.Hex(0x3A4256);
    private static readonly Rgb StoneBottom = Rgb.Hex(0x262C3B);
    private static readonly Rgb SlotTop = Rgb.Hex(0x54402E);
    private static readonly Rgb SlotBottom = Rgb.Hex(0x3A2A1E);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);

    public static Atlas Draw()
    {
        var aSheet = new Atlas(SheetName, 1200, 1.0);
        for (var aLit = 0; aLit < 2; aLit++)
        {
            var aSet = aLit == 0 ? PipeArtNames.SetNormal : PipeArtNames.SetConnected;
            var aFrames = new string[PipeShapes.FixedSpriteIndex + 1];
            for (var i = 0; i <= PipeShapes.FixedSpriteIndex; i++)
            {
                var aId = i == PipeShapes.FixedSpriteIndex ? PipeShapes.FixedId : i;
                aFrames[i] = aSheet.Add($"pipe_{(aLit == 0 ? "n" : "c")}{i}", PieceCanvas(aId, aLit == 1));
            }
            aSheet.AddSet(aSet, aFrames);
        }
        var aGlows = new string[PipeShapes.BaseMasks.Length];
        for (var k = 0; k < aGlows.Length; k++) aGlows[k] = aSheet.Add($"pipe_glow{k}", GlowCanvas(PipeShapes.BaseMasks[k]));
        aSheet.AddSet(PipeArtNames.SetGlow, aGlows);
        aSheet.AddSingle(PipeArtNames.SetSquare, SquareCanvas(StoneTop, StoneBottom));
        aSheet.AddSingle(PipeArtNames.SetSlot, SquareCanvas(SlotTop, SlotBottom));
        aSheet.AddSingle(PipeArtNames.SetClear, new SpriteCanvas(4, 4));
        aSheet.AddSingle(PipeArtNames.SetBoardBackground, Panel(Rgb.Hex(0x1B2030), Rgb.Hex(0x7A5A34)));
        aSheet.AddSingle(PipeArtNames.SetInventoryBackground, Panel(Rgb.Hex(0x24180F), Rgb.Hex(0x8A6A3C)));
        aSheet.AddSingle(PipeArtNames.SetSpark, Spark());
        return aSheet;
    }

    /// <summary>The arms of a mask: the centre hub and a bar from the centre to each open side cell, of the given half width.</summary>
    private static Shape Arms(int[] pMask, double pHalf, double pHub)
    {
        const double C = Piece / 2.0;
        var aParts = new List<Shape>();
        if (pMask[4] > 0) aParts.Add(new Circle(C, C, pHub));
        if (pMask[1] > 0) aParts.Add(new Rect(C - pHalf, 0, C + pHalf, C));
        if (pMask[3] > 0) aParts.Add(new Rect(0, C - pHalf, C, C + pHalf));
        if (pMask[5] > 0) aParts.Add(new Rect(C, C - pHalf, Piece, C + pHalf));
        if (pMask[7] > 0) aParts.Add(new Rect(C - pHalf, C, C + pHalf, Piece));
        return new Union(aParts);
    }

    private static SpriteCanvas PieceCanvas(int pId, bool pLit)
    {
        var aCanvas = new SpriteCanvas(Piece, Piece);
        var aMask = PipeShapes.MaskOf(pId);
        if (aMask.All(static v => v <= 0)) return aCanvas;
        const double C = Piece / 2.0;
        var aFixed = pId == PipeShapes.FixedId;
        var aEnd = pId is >= PipeShapes.FirstEndPointId and <= PipeShapes.LastEndPointId;
        var (aLight, aDark) = aFixed ? (IronLight, IronDark) : (CopperLight, CopperDark);
        aCanvas.Fill(Arms(aMask, 10, 11), Outline);
        aCanvas.Fill(Arms(aMask, 8, 9), ShapeKit.Diagonal(aLight, aDark, 0, 0, Piece));
        aCanvas.Fill(Arms(aMask, 3.5, 4.5), pLit ? ChannelLit : ChannelDark);
        if (pLit) aCanvas.Glow(C, C, 16, ChannelLit, 0.35, 2.0);
        // Flanges where a pipe meets the square's edge.
        if (aMask[1] > 0) aCanvas.Fill(new Rect(C - 10, 0, C + 10, 3), aDark);
        if (aMask[3] > 0) aCanvas.Fill(new Rect(0, C - 10, 3, C + 10), aDark);
        if (aMask[5] > 0) aCanvas.Fill(new Rect(Piece - 3, C - 10, Piece, C + 10), aDark);
        if (aMask[7] > 0) aCanvas.Fill(new Rect(C - 10, Piece - 3, C + 10, Piece), aDark);
        if (aEnd)
        {
            // An end point is a valve: a gold ring round the hub.
            aCanvas.Fill(ShapeKit.Ring(C, C, 14, 9), Outline);
            aCanvas.Fill(ShapeKit.Ring(C, C, 12.5, 9.5), Gold);
            aCanvas.Fill(new Circle(C, C, 5), pLit ? ChannelLit : ChannelDark);
        }
        if (aFixed)
        {
            // Rivets on the fixed cross.
            foreach (var (aX, aY) in new[] { (C - 5, C - 5), (C + 5, C - 5), (C - 5, C + 5), (C + 5, C + 5) })
                aCanvas.Fill(new Circle(aX, aY, 1.6), White, 0.6);
        }
        return aCanvas;
    }

    /// <summary>A soft white halo round a base shape's arms, turned in the game by the piece's angle.</summary>
    private static SpriteCanvas GlowCanvas(int[] pMask)
    {
        var aCanvas = new SpriteCanvas(Piece, Piece);
        for (var i = 0; i < 4; i++) aCanvas.Fill(Arms(pMask, 15 - 2 * i, 17 - 2 * i), White, 0.18);
        return aCanvas;
    }

    private static SpriteCanvas SquareCanvas(Rgb pTop, Rgb pBottom)
    {
        var aCanvas = new SpriteCanvas(Square, Square);
        aCanvas.Fill(new RoundRect(1, 1, Square - 1, Square - 1, 6), Outline);
        aCanvas.Fill(new RoundRect(3, 3, Square - 3, Square - 3, 5), ShapeKit.Vertical(pTop, pBottom, 3, Square - 3));
        aCanvas.Fill(new RoundRect(5, 5, Square - 5, 9, 2), White, 0.08);
        return aCanvas;
    }

    private static SpriteCanvas Panel(Rgb pFloor, Rgb pRim)
    {
        const int Size = 96;
        var aCanvas = new SpriteCanvas(Size, Size);
        aCanvas.Fill(new RoundRect(0, 0, Size, Size, 14), Outline);
        aCanvas.Fill(new RoundRect(3, 3, Size - 3, Size - 3, 12), pRim);
        aCanvas.Fill(new RoundRect(8, 8, Size - 8, Size - 8, 8), pFloor);
        return aCanvas;
    }

    private static SpriteCanvas Spark()
    {
        var aCanvas = new SpriteCanvas(32, 32);
        aCanvas.Glow(16, 16, 16, White, 1.0, 1.6);
        return aCanvas;
    }
}
