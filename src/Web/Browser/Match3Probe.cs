using System.Runtime.InteropServices.JavaScript;
using System.Text;
using Game.Match3;

namespace Web.Browser;

/// <summary>What the browser tests read of a match-3 level: the swap the hint would show, the runes, the play states.</summary>
public static partial class HostExports
{
    /// <summary>
    /// "hint": the first line-making swap as "x1 y1 x2 y2" (columns and rows), or "" when there is none;
    /// "runes": the rune id on every square, a row per line ("." for none); "state": the referee's, board's and
    /// spawner's states and whether input is on. Anything else gives "".
    /// </summary>
    [JSExport]
    public static string Match3Probe(string pQuery) => pQuery switch
    {
        "hint" => RuneSwapAndMatch.FindMatchForPlayer() is [var aFrom, var aTo] ? $"{aFrom.mX} {aFrom.mY} {aTo.mX} {aTo.mY}" : string.Empty,
        "runes" => Runes(),
        "state" => $"{Match3Manager.GetPlayState()} {BoardManager.GetBoardState()} {RuneSpawner.GetState()} input {(InputHandlerNx._mInstance is { mPauseInput: false } ? "on" : "off")}",
        _ => string.Empty,
    };

    /// <summary>
    /// Hands a test play of a level of the shipped set over to the game, as the level editor's play button does (the
    /// game starts again from its logos and goes into the level); false when the game is not running or has no such level.
    /// </summary>
    [JSExport]
    public static bool BeginTestPlay(int pLevel, int pDifficulty) =>
        BrowserHost.Current is { } aHost && Game.Scenes.EditorTestPlay.Begin(aHost.Runtime, ShippedLevelSet, pLevel, pDifficulty);

    private const string ShippedLevelSet = "Levels/LevelSet1";

    private static string Runes()
    {
        var aGrid = BoardManager.GetBoardGrid();
        if (aGrid is null) return string.Empty;
        var aText = new StringBuilder();
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                if (x > 0) aText.Append(' ');
                aText.Append(aGrid[y, x]?.mRune is { } aRune ? aRune.mRuneData.mRuneID.ToString(System.Globalization.CultureInfo.InvariantCulture) : ".");
            }
            aText.Append('\n');
        }
        return aText.ToString();
    }
}
