using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using Game.Minigames.Jigsaw;
using Web.Browser;

namespace Web.Probe;

/// <summary>What the browser tests read of a jigsaw level: its state, and the drag a player would make next.</summary>
public static partial class ProbeExports
{
    /// <summary>
    /// Enters level <paramref name="pLevel"/> of the level set at <paramref name="pSet"/> (shipped, or handed over before
    /// with <c>AddLevelSet</c>) in the level scene as the level map does, with a move limit, under the current profile
    /// (made when there is none): a normal play, which stays in the scene to the level's end, where a test play leaves
    /// at game over. "" when it did, else the reason.
    /// </summary>
    [JSExport]
    public static string EnterLevel(string pSet, int pDifficulty, int pLevel)
    {
        if (BrowserHost.Current is null) return "the game has not started";
        if (!Norvex.GameManagerNx.IsInstantiated()) return "there is no game manager";
        if (!IsSetPath(pSet)) return $"\"{pSet}\" is not a resource path of a level set";
        Game.Match3.LevelBotRun.PrepareProfile();
        Game.Match3.LevelBotRun.Enter(pSet, pDifficulty, pLevel);
        return string.Empty;
    }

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
