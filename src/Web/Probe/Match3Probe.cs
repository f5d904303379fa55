using System.Runtime.InteropServices.JavaScript;
using System.Globalization;
using System.Text;
using Game.Match3;
using Web.Browser;

namespace Web.Probe;

/// <summary>
/// What the browser tests read and set up of a match-3 level: the swap the hint would show, the runes, the play
/// states; a rune turned special, the fireworks, a level set of their own and a test play handed over.
/// </summary>
public static partial class ProbeExports
{
    /// <summary>
    /// "hint": the first line-making swap as "x1 y1 x2 y2" (columns and rows), or "" when there is none;
    /// "runes": the rune id on every square, a row per line ("." for none); "state": the referee's, board's and
    /// spawner's states and whether input is on; "squares": the type of every square (its number), a row per line; "effects": the effects queued and both hold counters, as
    /// "queued N holds FALL/MATCH"; "fireworks": the fireworks records queued; "powers": "trident STATE MANA shuffle STATE MANA";
    /// "game": the game manager's state ("GamePlay", "Paused", ...). Anything else gives "".
    /// </summary>
    [JSExport]
    public static string Match3Probe(string pQuery) => pQuery switch
    {
        "hint" => RuneSwapAndMatch.FindMatchForPlayer() is [var aFrom, var aTo] ? $"{aFrom.mX} {aFrom.mY} {aTo.mX} {aTo.mY}" : string.Empty,
        "runes" => Runes(),
        "squares" => Squares(),
        "state" => $"{Match3Manager.GetPlayState()} {BoardManager.GetBoardState()} {RuneSpawner.GetState()} input {(InputHandlerNx._mInstance is { mPauseInput: false } ? "on" : "off")}",
        "effects" => string.Create(CultureInfo.InvariantCulture,
            $"queued {RuneEffectsHandler._mInstance?.mEffects.Count ?? 0} holds {RuneSpawner.GetAutoGlyphDropHolds()}/{RuneSwapAndMatch.GetAutoMatchHolds()}"),
        "powers" => Powers(),
        "game" => Norvex.GameManagerNx.GetGameState().ToString(),
        "fireworks" => (RuneEffectsHandler._mInstance?.mEffects.Count(static e => e.mType == RuneEffectsHandler.EffectType.SpawnRowColDestroyers) ?? 0)
            .ToString(CultureInfo.InvariantCulture),
        _ => string.Empty,
    };

    /// <summary>
    /// Gives the rune at rest on the square (row, column) the id <paramref name="pRuneId"/> and its pictures, as if
    /// it had been placed there so: a special rune the level lists, set up where a test needs it. False when the
    /// square holds no rune at rest or the spawner has no pictures for the id.
    /// </summary>
    [JSExport]
    public static bool Match3TurnRune(int pRow, int pColumn, int pRuneId)
    {
        var aSpawner = RuneSpawner._mInstance;
        var aGrid = BoardManager.GetBoardGrid();
        if (aSpawner is null || aGrid is null || pRow is < 0 or >= BoardManager.Rows || pColumn is < 0 or >= BoardManager.Columns) return false;
        if (aGrid[pRow, pColumn]?.mRune is not { mRuneData.mState: Game.Match3.Rune.State.Normal } aRune) return false;
        var aFrames = aSpawner.mSpritesNormalRunes.GetValueOrDefault(pRuneId) ?? aSpawner.mSpritesSpecialRunes.GetValueOrDefault(pRuneId);
        if (aFrames is null) return false;
        aRune.mRuneData.mRuneID = pRuneId;
        aRune.SetModifiers(0);
        aRune.SetSprites(aFrames, aSpawner.mSpritesRuneShines.GetValueOrDefault(0), null);
        return true;
    }

    /// <summary>
    /// Starts the end-of-level fireworks on the board in play, as the referee does when a level is won with them (a
    /// test play leaves the level as soon as it is won, before its fireworks). False without a board.
    /// </summary>
    [JSExport]
    public static bool Match3Fireworks()
    {
        if (RuneEffectsHandler._mInstance is null) return false;
        Match3EventHandler.EnqueueEvent("GameEndFireworks", new object?[] { Match3Manager.WinDelay, Game.PlayerData.PlayStatsManagerNx.GetPlayStats() });
        return true;
    }

    /// <summary>
    /// Hands the game a level set under a resource path (a name of letters, digits, "_", "-" and "/"), where a test
    /// play can find it; false when the text is not a level set or the game is not running.
    /// </summary>
    [JSExport]
    public static bool AddLevelSet(string pPath, string pText)
    {
        var aHost = BrowserHost.Current;
        if (aHost is null || !IsSetPath(pPath)) return false;
        try
        {
            LevelSetFile.Read(pText, pPath, out var aFaults);
            if (aFaults > 0) return false;
        }
        catch (Exception aEx)
        {
            aHost.Runtime.Console.Error($"ProbeExports.AddLevelSet(): [{pPath}] is not a level set: {aEx.Message}");
            return false;
        }
        aHost.Fixtures.Add(pPath + ".json", pText);
        return true;
    }

    /// <summary>
    /// Hands a test play of a level of the shipped set over to the game, as the level editor's play button does (the
    /// game starts again from its logos and goes into the level); false when the game is not running or has no such level.
    /// </summary>
    [JSExport]
    public static bool BeginTestPlay(int pLevel, int pDifficulty, string pLevelSet) =>
        BrowserHost.Current is { } aHost
        && Game.Scenes.EditorTestPlay.Begin(aHost.Runtime, pLevelSet.Length == 0 ? ShippedLevelSet : pLevelSet, pLevel, pDifficulty);

    private const string ShippedLevelSet = "Levels/LevelSet1";

    /// <summary>Folders and a name of letters, digits, "_" and "-", joined by "/".</summary>
    private static bool IsSetPath(string pPath) =>
        pPath.Length is > 0 and <= 128 && pPath.Split('/').All(static p => p.Length > 0 && p.All(static c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'));

    private static string Powers()
    {
        var aInput = InputHandlerNx._mInstance;
        var aTrident = aInput?.mTridentPower;
        var aShuffle = aInput?.mShufflePower;
        return string.Create(CultureInfo.InvariantCulture,
            $"trident {aTrident?.mPowerState.ToString() ?? "none"} {aTrident?.mManaFill ?? 0f:0.00} shuffle {aShuffle?.mPowerState.ToString() ?? "none"} {aShuffle?.mManaFill ?? 0f:0.00}");
    }

    private static string Squares() =>
        BoardText(static s => s is null ? null : (int)s.mType);

    private static string Runes() =>
        BoardText(static s => s?.mRune is { } aRune ? aRune.mRuneData.mRuneID : null);

    /// <summary>A number of every square of the board grid, a row per line, "." where it has none.</summary>
    private static string BoardText(Func<Square?, int?> pCell)
    {
        var aGrid = BoardManager.GetBoardGrid();
        if (aGrid is null) return string.Empty;
        var aText = new StringBuilder();
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                if (x > 0) aText.Append(' ');
                aText.Append(pCell(aGrid[y, x]) is { } aValue ? aValue.ToString(CultureInfo.InvariantCulture) : ".");
            }
            aText.Append('\n');
        }
        return aText.ToString();
    }
}
