using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The cells of a board grid as one flat run over the grid's own memory. The grids are [row, column] arrays of
/// <see cref="BoardManager.Rows"/> x <see cref="BoardManager.Columns"/>, stored row after row, so cell (y, x) is at
/// y * <see cref="BoardManager.Columns"/> + x; reads and writes through the run are reads and writes of the grid.
/// <para>The passes that walk a whole grid every frame use it: on the browser's interpreter an element of a
/// two-dimensional array costs several times what an element of a one-dimensional run does. Everywhere else the
/// grids are used as they are.</para>
/// </summary>
internal static class BoardCells
{
    /// <summary>The cells of a grid.</summary>
    public const int Count = BoardManager.Rows * BoardManager.Columns;

    private static bool sReportedShape;

    static BoardCells() => StaticState.Register(static () => sReportedShape = false);

    /// <summary>The squares of the grid, row after row; empty for a grid of another shape (logged once).</summary>
    public static Span<Square?> Of(Square?[,] pGrid) => Cells(pGrid);

    /// <summary>The runes of the grid, row after row; empty for a grid of another shape (logged once).</summary>
    public static Span<Rune?> Of(Rune?[,] pGrid) => Cells(pGrid);

    // Only for sealed element types (as Square and Rune are): an array of them is always of exactly that type, so a
    // write through the run can never store an element the array's real type would refuse.
    private static Span<T> Cells<T>(T[,] pGrid)
    {
        if (pGrid.Length != Count || pGrid.GetLength(1) != BoardManager.Columns)
        {
            if (!sReportedShape)
            {
                GenLog.LogError($"BoardCells: a board grid of {pGrid.GetLength(0)} x {pGrid.GetLength(1)} instead of {BoardManager.Rows} x {BoardManager.Columns}; the passes over it are skipped.");
                sReportedShape = true;
            }
            return Span<T>.Empty;
        }
        return MemoryMarshal.CreateSpan(ref Unsafe.As<byte, T>(ref MemoryMarshal.GetArrayDataReference(pGrid)), Count);
    }
}
