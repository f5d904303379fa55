namespace Web.Tests.Browser;

/// <summary>
/// The time a change takes to show: from now, each animation frame notes the time after the game's own work of the
/// frame (the note is asked for while the game runs, so its frame callback comes after the game's), until a condition
/// holds; then the end of the last frame before it and the end of the first frame it holds in are known.
/// </summary>
internal static class FrameNotes
{
    /// <summary>Starts noting until <paramref name="pCondition"/> (a JavaScript function of no arguments) returns true.</summary>
    public static Task StartAsync(GamePage pGame, string pCondition) =>
        pGame.Page.EvaluateAsync(@"c => {
            const test = new Function('return (' + c + ')();');
            const w = window.frameNote = { before: -1, first: -1 };
            const tick = () => {
                const t = performance.now();
                if (test()) { w.first = t; return; }
                w.before = t;
                requestAnimationFrame(tick);
            };
            requestAnimationFrame(tick);
        }", pCondition);

    /// <summary>
    /// Waits for the condition: the end of its first frame (<c>performance.now()</c>) and the end of the frame before.
    /// </summary>
    public static async Task<(double First, double Before)> WaitAsync(GamePage pGame, int pSeconds = 60)
    {
        await Match3Page.WaitForAsync(pGame, "() => window.frameNote.first >= 0", pSeconds);
        return (await pGame.Page.EvaluateAsync<double>("() => window.frameNote.first"), await pGame.Page.EvaluateAsync<double>("() => window.frameNote.before"));
    }

    /// <summary>The page's clock now (ms since the navigation began).</summary>
    public static Task<double> NowAsync(GamePage pGame) => pGame.Page.EvaluateAsync<double>("() => performance.now()");
}
