namespace Norvex;

/// <summary>
/// The pipe puzzle's sheet and its sets, shared by the game and the art generator: sets 0 (normal) and 1 (connected)
/// indexed by piece id with 15 for the fixed piece, the glow outlines, the squares, the backgrounds and the spark.
/// </summary>
public static class PipeArtNames
{
    public const string SheetPath = "Minigames/Pipe";

    /// <summary>Pixel sizes of a piece and of a square (one pixel per world unit).</summary>
    public const int PieceSize = 66, SquareSize = 68;

    public const string SetNormal = "pipe/normal", SetConnected = "pipe/connected", SetGlow = "pipe/glow";
    public const string SetSquare = "pipe/square", SetSlot = "pipe/slot", SetClear = "pipe/clear";
    public const string SetBoardBackground = "pipe/board_bg", SetInventoryBackground = "pipe/inventory_bg", SetSpark = "pipe/spark";
}
