using Game.Editors;

namespace ArtGen;

/// <summary>
/// The match-3 editor's sheet <see cref="EditorArtNames.SheetPath"/> at one pixel per world unit: for every square
/// kind, in the order of its number, the board's own base, middle and cover layers painted into one picture, so a
/// grid cell and a palette button show the square as the board shows it at rest. BLOCKED, which the board leaves
/// empty, is drawn as a dark walled-off stone with a bar across, in the board's tile style.
/// </summary>
internal static class EditorArt
{
    public const string ManifestPath = EditorArtNames.SheetPath + ".json";

    private const int Size = SquareArt.Size;
    private const double C = Size / 2.0;

    public static Atlas Draw()
    {
        if (EditorArtNames.PictureSize != Size) throw new InvalidOperationException("The editor's picture size must equal the board's square size.");
        var aSheet = new Atlas(EditorArtNames.SheetPath, 512, 1.0);
        var aFrames = new string[SquareArt.Kinds.Length];
        for (var t = 0; t < SquareArt.Kinds.Length; t++)
        {
            var (aName, aBase, aMiddle, aCover) = SquareArt.Kinds[t];
            aFrames[t] = aSheet.Add("editor_square_" + aName.ToLowerInvariant(), Flatten(aBase, aMiddle, aCover) ?? Blocked());
        }
        aSheet.AddSet(EditorArtNames.SetSquares, aFrames);
        return aSheet;
    }

    /// <summary>The kind's layers painted back to front into one picture; null for a kind with no layer at all.</summary>
    private static SpriteCanvas? Flatten(string? pBase, string? pMiddle, string? pCover)
    {
        SpriteCanvas? aPicture = null;
        foreach (var aLayer in new[] { pBase, pMiddle, pCover })
        {
            if (aLayer is null) continue;
            aPicture ??= new SpriteCanvas(Size, Size);
            aPicture.PaintOver(SquareArt.Layer(aLayer));
        }
        return aPicture;
    }

    /// <summary>A closed square: a dark stone tile with a recessed face and a bar from corner to corner.</summary>
    private static SpriteCanvas Blocked()
    {
        var aCanvas = new SpriteCanvas(Size, Size);
        aCanvas.Fill(new RoundRect(1, 1, Size - 1, Size - 1, 6), Rgb.Hex(0x0C0D12));
        aCanvas.Fill(new RoundRect(3, 3, Size - 3, Size - 3, 5), ShapeKit.Diagonal(Rgb.Hex(0x4A4E58), Rgb.Hex(0x262830), 3, 3, Size - 6));
        aCanvas.Fill(new RoundRect(9, 9, Size - 9, Size - 9, 3), Rgb.Hex(0x14161C), 0.85);
        aCanvas.Fill(new Capsule(14, 14, Size - 14, Size - 14, 3.2), Rgb.Hex(0x8A4A3A));
        aCanvas.Fill(new Capsule(14, Size - 14, Size - 14, 14, 3.2), Rgb.Hex(0x8A4A3A));
        aCanvas.Fill(new Circle(C, C, 4.5), Rgb.Hex(0x5A2A20));
        return aCanvas;
    }
}
