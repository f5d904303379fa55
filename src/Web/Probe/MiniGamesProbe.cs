using System.Runtime.InteropServices.JavaScript;
using Game.Minigames;
using Web.Browser;

namespace Web.Probe;

/// <summary>What the browser tests of the "MiniGames" scene use: the running level's move limit set, to lose it on purpose.</summary>
public static partial class ProbeExports
{
    /// <summary>Gives the "MiniGames" host's level the move limit <paramref name="pMoves"/>; false without a host.</summary>
    [JSExport]
    public static bool MiniGamesMoveLimit(int pMoves)
    {
        if (BrowserHost.Current is null || MiniGameManager._mInstance is not { } aHost) return false;
        aHost.mMaxMoves = pMoves;
        return true;
    }
}
