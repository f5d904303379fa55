using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using Game.Minigames.Jigsaw;
using Web.Browser;

namespace Web.Probe;

/// <summary>What the browser tests read of a jigsaw level: its state, and the drag a player would make next.</summary>
public static partial class ProbeExports
{
    /// <summary>
    /// "state": "init 0|1 over 0|1 won 0|1 finished 0|1 placed N held I moves M" (I is -1 when no piece is held);
    /// "next": the next drag a player would make, "fromX fromY toX toY" in canvas pixels ("" when no piece is left or
    /// there is no board); "glow": the alpha of the picture's glow copy. Anything else, or no board, gives "".
    /// </summary>
    [JSExport]
    public static string JigsawProbe(string pQuery)
    {
        var aHost = BrowserHost.Current;
        var aBoard = JigsawBoardManager.mInstance;
        if (aHost is null || aBoard is null || !aBoard.Alive) return string.Empty;
        var aPuzzle = aBoard.ActivePuzzle;
        switch (pQuery)
        {
            case "state":
                var aState = aBoard.GetGameState();
                var aPieces = aPuzzle?.mPuzzle;
                return string.Create(CultureInfo.InvariantCulture,
                    $"init {(aBoard.mInit ? 1 : 0)} over {(aState.mIsGameOver ? 1 : 0)} won {(aState.mPlayerWon ? 1 : 0)} finished {(aState.mIsFinished ? 1 : 0)} placed {aPieces?.PlacedCount ?? 0} held {aPieces?.CurrentPiece?.Index ?? -1} moves {aState.mMovesMade}");
            case "next":
                return JigsawBot.TryAim(aBoard, aHost.Runtime, out var aFrom, out var aTo)
                    ? string.Create(CultureInfo.InvariantCulture, $"{aFrom.X:0.##} {aFrom.Y:0.##} {aTo.X:0.##} {aTo.Y:0.##}")
                    : string.Empty;
            case "glow":
                return (aPuzzle?.mGlowImg?.Alpha ?? 0f).ToString("0.###", CultureInfo.InvariantCulture);
            default:
                return string.Empty;
        }
    }
}
