using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using System.Text;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Game.Match3;
using Game.Minigames;
using Web.Browser;

namespace Web.Probe;

/// <summary>
/// What the browser tests of the board games use: the live memory board read out (its state, and every card's place
/// on the screen with its picture), and the test bot of
/// the live board game (<see cref="IBoardBot"/>), stepped after every engine step until its level is decided.
/// </summary>
public static partial class ProbeExports
{
    /// <summary>
    /// "state": "playing|waiting moves M pairs P select yes|no"; "cards": one line a card in layout order,
    /// "x y w h picture up|down" with its screen rectangle in canvas pixels; "" without a memory board.
    /// </summary>
    [JSExport]
    public static string MemoryProbe(string pQuery)
    {
        if (BrowserHost.Current is not { } aHost || MemoryBoardManager.mInstance is not { } aBoard) return string.Empty;
        var aState = aBoard.GetGameState();
        if (pQuery == "state")
        {
            return string.Create(CultureInfo.InvariantCulture,
                $"{(aState.mIsGameOver ? "over" : aState.mIsPlaying ? "playing" : "waiting")} moves {aState.mMovesMade} pairs {aBoard.mMatchCount} select {(MemoryBoardManager.CanSelect() ? "yes" : "no")}");
        }
        if (pQuery != "cards") return string.Empty;
        var aView = aHost.Runtime.Drawing.GetView(RenderPass.World).WorldToScreenMatrix;
        var aText = new StringBuilder();
        foreach (var aCard in aBoard.Cards)
        {
            var aRect = aCard.mSprtRndrrBackImg?.Bounds.Transform(aView) ?? default;
            aText.Append(CultureInfo.InvariantCulture, $"{aRect.X:0.##} {aRect.Y:0.##} {aRect.Width:0.##} {aRect.Height:0.##} {aCard.mCardIndex} {(aCard.mIsFlipped ? "up" : "down")}\n");
        }
        return aText.ToString();
    }

    /// <summary>
    /// Enters level <paramref name="pLevel"/> of the set at <paramref name="pSet"/> (a shipped one or one handed over)
    /// at <paramref name="pDifficulty"/>, with a move limit, as the level map does; "" when it did, else the reason.
    /// </summary>
    [JSExport]
    public static string EnterLevel(string pSet, int pDifficulty, int pLevel)
    {
        if (BrowserHost.Current is null) return "the game has not started";
        if (!Norvex.GameManagerNx.IsInstantiated()) return "there is no game manager";
        if (!IsSetPath(pSet)) return $"\"{pSet}\" is not a resource path of a level set";
        LevelBotRun.PrepareProfile();
        LevelBotRun.Enter(pSet, pDifficulty, pLevel);
        return string.Empty;
    }

    /// <summary>Asks the scene's help panel for a board game's page, as the tutorial service does when that game begins; false without a panel.</summary>
    [JSExport]
    public static bool ShowHelpPage(string pGame)
    {
        if (BrowserHost.Current is not { } aHost) return false;
        var aPanel = aHost.Runtime.FindObject(MiniGameHelp.PanelName)?.GetComponent<MiniGameHelp>();
        aPanel?.ShowHelp(pGame);
        return aPanel is not null;
    }

    /// <summary>Lets the test bot of the board games play the next live board game until it is decided.</summary>
    [JSExport]
    public static bool RunBoardBot()
    {
        if (BrowserHost.Current is not { } aHost) return false;
        aHost.StartBoardBot();
        return true;
    }

    /// <summary>"none" (no bot started), "waiting" (for a board), "playing", "won" or "lost".</summary>
    [JSExport]
    public static string BoardBotState() => BrowserHost.Current?.BoardBotState ?? "none";
}

/// <summary>The board games' test bot on the page: a fresh bot per live board, stepped after every engine step until the game is over.</summary>
internal sealed class ProbeBoardBot
{
    private readonly Runtime mRuntime;
    private readonly InputEventQueue mInput;
    private object? mBoard;
    private IBoardBot? mBot;

    public ProbeBoardBot(Runtime pRuntime, InputEventQueue pInput)
    {
        mRuntime = pRuntime;
        mInput = pInput;
    }

    public string State { get; private set; } = "waiting";

    public void AfterStep()
    {
        if (State is "won" or "lost") return;
        if (MemoryBoardManager.mInstance is { Alive: true } aMemory)
        {
            if (!ReferenceEquals(aMemory, mBoard))
            {
                mBoard = aMemory;
                mBot = new MemoryBot(aMemory, mRuntime, pSeed: 1, pPointer: mInput);
                State = "playing";
            }
            var aGame = aMemory.GetGameState();
            if (aGame.mIsGameOver)
            {
                State = aGame.mPlayerWon ? "won" : "lost";
                mBot = null;
                return;
            }
        }
        mBot?.Step();
    }
}
