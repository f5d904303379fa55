using System.Diagnostics;
using System.Globalization;
using Engine.UI;
using Web.Hosting;

namespace Engine.Bench;

/// <summary>
/// Where the draw of a busy cascade goes under the JIT: <c>-- draws</c> warms <see cref="BoardBenchmark.BusyCascade"/>,
/// then steps 20 of its cascades frame by frame and times, per frame, the draw list as the frame builds it, its two
/// encodings, and the same list built again at once (everything kept) and with every canvas walking its tree. Prints
/// the means per frame (us), the commands of the two passes, how many kept places the canvas 2D encoding went over one
/// by one in the frames whose places changed, and how often each canvas walked. It runs four times,
/// alternating a draw list that visits every live source every frame (nothing carried over from frame to frame) and
/// the list as the game builds it (the kept sources' commands carried over); then a settled board for 600 frames; then
/// the end-of-level fireworks, frame by frame, four times, alternating a list whose walked commands are sorted one by
/// one and the list as the game builds it (sorted a source at a time).
/// </summary>
public static class DrawBreakdown
{
    private const int Cascades = 20;

    public static void Run()
    {
        for (var i = 0; i < 4; i++) Run(pKeeps: i % 2 == 1);
        RunSettled();
        RunFireworks();
    }

    private const int FireworksRounds = 6;

    // The fireworks of the effects level: the list and its canvas 2D encoding per frame, mean, p99 and longest.
    private static void RunFireworks()
    {
        var aEffects = new EffectsBenchmark();
        aEffects.Setup();
        var aRuntime = aEffects.Runtime;
        var aDrawing = aRuntime.Drawing;
        var aEncoder = new DrawEncoder();
        var aTexts = new NoTexts();
        var aBuilds = new List<double>();
        var aEncodings = new List<double>();
        for (var aRun = 0; aRun < 4; aRun++)
        {
            var aBySource = aRun % 2 == 1;
            aDrawing.SortsBySource = aBySource;
            aBuilds.Clear();
            aEncodings.Clear();
            long aCommands = 0;
            for (var r = 0; r < FireworksRounds; r++)
            {
                Game.Match3.Match3EventHandler.EnqueueEvent("GameEndFireworks", new object?[] { 0.2f, Game.PlayerData.PlayStatsManagerNx.GetPlayStats() });
                for (var f = 0; f < EffectsBenchmark.FireworksFrames; f++)
                {
                    aRuntime.Step(pDraw: false);
                    aBuilds.Add(Time(aDrawing.BuildFrame));
                    aEncodings.Add(Time(() => aEncoder.Encode(aDrawing.Frame, aDrawing, aTexts)));
                    aCommands += aDrawing.Frame.Count;
                }
            }
            Console.WriteLine(aBySource ? "-- fireworks, sorted a source at a time" : "-- fireworks, every walked command sorted on its own");
            PrintSpread("draw list, as the frame builds it", aBuilds);
            PrintSpread("encoding, canvas 2D commands", aEncodings);
            Console.WriteLine($"commands per frame {aCommands / (double)aBuilds.Count:0.0}");
        }
        aDrawing.SortsBySource = true;
        aEffects.Cleanup();
    }

    private static void PrintSpread(string pName, List<double> pMicroseconds)
    {
        var aSorted = pMicroseconds.Order().ToArray();
        var aMean = aSorted.Average();
        Console.WriteLine($"{pName,-40} mean {aMean.ToString("0.00", CultureInfo.InvariantCulture)} us, p50 {aSorted[aSorted.Length / 2].ToString("0.00", CultureInfo.InvariantCulture)}, p99 {aSorted[aSorted.Length * 99 / 100].ToString("0.00", CultureInfo.InvariantCulture)}, longest {aSorted[^1].ToString("0.00", CultureInfo.InvariantCulture)}");
    }

    // The settled board of the busiest level for 600 frames: how many sources are carried over and how often the
    // carried block changes.
    private static void RunSettled()
    {
        using var aRuntime = BoardBenchmark.SettledBoard(pLevel: BoardBenchmark.BusiestLevel);
        aRuntime.StepFrames(60);
        var aDrawing = aRuntime.Drawing;
        long aCarried = 0, aLive = 0, aChanged = 0, aLast = aDrawing.Frame.KeptVersion;
        long aMoved = 0, aLastLayout = aDrawing.Frame.KeptLayoutVersion;
        double aBuild = 0;
        const int Frames = 600;
        for (var f = 0; f < Frames; f++)
        {
            aRuntime.Step(pDraw: false);
            aBuild += Time(aDrawing.BuildFrame);
            aCarried += aDrawing.KeptSourceCount;
            aLive += aDrawing.LiveSourceCount;
            if (aDrawing.Frame.KeptVersion != aLast) aChanged++;
            aLast = aDrawing.Frame.KeptVersion;
            if (aDrawing.Frame.KeptLayoutVersion != aLastLayout) aMoved++;
            aLastLayout = aDrawing.Frame.KeptLayoutVersion;
        }
        Console.WriteLine("-- settled board");
        Print("draw list, as the frame builds it", aBuild / Frames);
        Console.WriteLine($"live sources {aLive / (double)Frames:0.0}, carried over {aCarried / (double)Frames:0.0}, the carried block changed in {aChanged} of {Frames} frames, its places in {aMoved}");
    }

    private static void Run(bool pKeeps)
    {
        Console.WriteLine(pKeeps ? "-- kept sources carried over" : "-- every live source visited every frame");
        var aBoard = new BoardBenchmark();
        aBoard.SetupCascade();
        var aRuntime = aBoard.Runtime;
        var aDrawing = aRuntime.Drawing;
        aDrawing.KeepsWorld = pKeeps;
        var aEncoder = new DrawEncoder();
        var aFresh = new DrawEncoder { CarriesKeptRuns = false };
        var aTexts = new NoTexts();
        var aCanvases = new List<Canvas>();
        Canvas.GetCanvasesTopFirst(aRuntime, aCanvases);
        var aWalks = aCanvases.Select(static c => c.DrawWalks).ToArray();
        var aLayouts = aCanvases.Select(static c => c.LayoutWalks).ToArray();
        var aSwap = new Game.Match3.SquareInfo[2];
        double aBuild = 0, aQuads = 0, aCommands = 0, aFreshCommands = 0, aKept = 0, aWalked = 0, aLaidOut = 0;
        long aGoneOver = 0, aPlaces = 0;
        long aWorld = 0, aInterface = 0, aCarried = 0, aBlockChanged = 0, aLastVersion = -1, aPlacesChanged = 0, aLastLayout = -1;
        var aFrames = 0;
        for (var c = 0; c < Cascades; c++)
        {
            if (Game.Match3.RuneSwapAndMatch.FindMatchForPlayer(aSwap)) Game.Match3.RuneSwapAndMatch.BeginSwap(aSwap[0], aSwap[1]);
            for (var f = 0; f < BoardBenchmark.CascadeFrames; f++)
            {
                aRuntime.Step(pDraw: false);
                aBuild += Time(aDrawing.BuildFrame);
                aQuads += Time(() => aEncoder.EncodeQuads(aDrawing.Frame, aDrawing, aTexts));
                aCommands += Time(() => aEncoder.Encode(aDrawing.Frame, aDrawing, aTexts));
                aFreshCommands += Time(() => aFresh.Encode(aDrawing.Frame, aDrawing, aTexts));
                foreach (var aCommand in aDrawing.Frame.Added)
                {
                    if (aCommand.Pass == Drawing.RenderPass.World) aWorld++;
                    else aInterface++;
                }
                aCarried += aDrawing.KeptSourceCount;
                if (aDrawing.Frame.KeptVersion != aLastVersion) aBlockChanged++;
                aLastVersion = aDrawing.Frame.KeptVersion;
                if (aDrawing.Frame.KeptLayoutVersion != aLastLayout)
                {
                    aPlacesChanged++;
                    aGoneOver += aEncoder.PlacesGoneOver;
                    aPlaces += aDrawing.Frame.KeptCount;
                }
                aLastLayout = aDrawing.Frame.KeptLayoutVersion;
                aKept += Time(aDrawing.BuildFrame);
                aWalked += Time(() =>
                {
                    aDrawing.mInterfaceVersion++;
                    aDrawing.BuildFrame();
                });
                aLaidOut += Time(() =>
                {
                    aDrawing.mInterfaceVersion++;
                    foreach (var aCanvas in aCanvases) aCanvas.UpdateLayout();
                });
                aFrames++;
            }
            if (Game.PlayerData.PlayStatsManagerNx.GetPlayStats() is { } aStats)
            {
                aStats.mMoves = 0;
                aStats.mPlayTimer = 10f;
            }
        }
        Print("draw list, as the frame builds it", aBuild / aFrames);
        Print("encoding, WebGL2 quads", aQuads / aFrames);
        Print("encoding, canvas 2D commands", aCommands / aFrames);
        Print("encoding, canvas 2D, every command written", aFreshCommands / aFrames);
        Print("draw list built again, all kept", aKept / aFrames);
        Print("draw list, every canvas walking", aWalked / aFrames);
        Print("layout of every canvas, walking", aLaidOut / aFrames);
        Console.WriteLine($"commands per frame: world {aWorld / (double)aFrames:0.0}, interface {aInterface / (double)aFrames:0.0}; sources carried over {aCarried / (double)aFrames:0.0}, the carried block changed in {aBlockChanged} of {aFrames} frames, its places in {aPlacesChanged}");
        Console.WriteLine($"when the places changed, the canvas 2D encoding went over {aGoneOver / (double)Math.Max(1, aPlacesChanged):0.0} of {aPlaces / (double)Math.Max(1, aPlacesChanged):0.0} places one by one");
        for (var i = 0; i < aCanvases.Count; i++)
        {
            var aCanvas = aCanvases[i];
            Console.WriteLine($"canvas {aCanvas.Object.Name}: draw walks {aCanvas.DrawWalks - aWalks[i] - aFrames} of {aFrames} frames, layout walks {aCanvas.LayoutWalks - aLayouts[i] - aFrames} of {aFrames}");
        }
        aBoard.Cleanup();
    }

    private static double Time(Action pAction)
    {
        var aStart = Stopwatch.GetTimestamp();
        pAction();
        return Stopwatch.GetElapsedTime(aStart).TotalMicroseconds;
    }

    private static void Print(string pName, double pMicroseconds) =>
        Console.WriteLine($"{pName,-40} {pMicroseconds.ToString("0.00", CultureInfo.InvariantCulture)} us");

    private sealed class NoTexts : ITextSink
    {
        public void SendText(int pId, string pText, string pFont, ArraySegment<double> pRuns) { }
    }
}
