using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices.JavaScript;
using Engine;
using Engine.Drawing;
using Game.Match3;
using Web.Browser;

namespace Web.Probe;

/// <summary>The drawing paths for the browser tests: the same frame drawn both ways, the graphics quality.</summary>
public static partial class ProbeExports
{
    /// <summary>
    /// Draws the frame on the screen again through WebGL2 and, on the probe's own canvas, with canvas 2D; false when
    /// the page does not draw through WebGL2 or the game has not started.
    /// </summary>
    [JSExport]
    public static bool DrawBothWays() => BrowserHost.Current is { } aHost && aHost.Stage.DrawBothWays(aHost.Runtime);

    /// <summary>The screen service's quality level (-1 before the game started).</summary>
    [JSExport]
    public static int ScreenQuality() => BrowserHost.Current?.Runtime.Screen.QualityLevel ?? -1;

    /// <summary>
    /// Adds to the scene on the screen an additive particle system that keeps about <paramref name="pCount"/> sparks of
    /// the board's smoke alive across the middle of the screen (a scene with thousands of particles, for the drawing's
    /// figures); false before the game started.
    /// </summary>
    [JSExport]
    public static bool SpawnParticles(int pCount)
    {
        if (BrowserHost.Current is null || pCount <= 0) return false;
        var aSystem = new SceneObject("ProbeParticles") { LocalPosition = Vector3.Zero }.AddComponent<ParticleSystem>();
        var aFrames = BoardArt.Frames("effect/smoke");
        aSystem.Sprite = aFrames.Length > 0 ? aFrames[0] : null;
        aSystem.Blend = BlendMode.Additive;
        aSystem.SortingOrder = 1000;
        aSystem.MaxParticles = pCount;
        aSystem.StartLifetime = new FloatRange(2f, 2f);
        aSystem.EmissionRate = pCount / 2f;
        aSystem.StartSpeed = new FloatRange(10f, 120f);
        aSystem.StartSize = new FloatRange(8f, 24f);
        aSystem.ShapeRadius = 300f;
        aSystem.StartColor = new Color(1f, 0.8f, 0.5f, 0.6f);
        aSystem.EndAlpha = 0f;
        aSystem.Play();
        return true;
    }

    /// <summary>
    /// Times the parts of the draw of the scene on the screen, each run <paramref name="pReps"/> times in a row and
    /// that <paramref name="pLoops"/> times: the draw list built again, the draw list encoded for the page's path, and
    /// encoded and handed to the page (which draws it again). Gives, per part, the smallest and the median time of one
    /// run in ms over the loops ("drawList MIN MEDIAN encode MIN MEDIAN encodeAndDraw MIN MEDIAN"): the smallest is the
    /// part's own cost, least disturbed by whatever else the machine does. Empty before the game started.
    /// </summary>
    [JSExport]
    [DynamicDependency("BuildFrame", typeof(DrawingSystem))]
    public static string TimeDraw(int pLoops, int pReps)
    {
        if (BrowserHost.Current is not { } aHost || pLoops <= 0 || pReps <= 0) return string.Empty;
        var aDrawing = aHost.Runtime.Drawing;
        var aBuild = typeof(DrawingSystem).GetMethod("BuildFrame", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(aDrawing);
        var aEncoder = aHost.Stage.Encoder;
        var aSink = new NoTextSink();
        var aQuads = CanvasDrawStage.UsesQuads;
        var aText = new System.Text.StringBuilder();
        foreach (var aPart in new[] { "drawList", "encode", "encodeAndDraw" })
        {
            var aTimes = new double[pLoops];
            for (var l = 0; l < pLoops; l++)
            {
                var aStart = Stopwatch.GetTimestamp();
                for (var r = 0; r < pReps; r++)
                {
                    if (aPart == "drawList")
                    {
                        aBuild();
                    }
                    else if (aQuads)
                    {
                        var (aQ, aB) = aEncoder.EncodeQuads(aDrawing.Frame, aDrawing, aSink);
                        if (aPart == "encodeAndDraw") PageImports.DrawQuads(aQ, aB);
                    }
                    else
                    {
                        var aFrame = aEncoder.Encode(aDrawing.Frame, aDrawing, aSink);
                        if (aPart == "encodeAndDraw") PageImports.Draw(aFrame, ArraySegment<double>.Empty);
                    }
                }
                aTimes[l] = Stopwatch.GetElapsedTime(aStart).TotalMilliseconds / pReps;
            }
            Array.Sort(aTimes);
            aText.Append(CultureInfo.InvariantCulture, $"{aPart} {aTimes[0]:0.000} {aTimes[pLoops / 2]:0.000} ");
        }
        return aText.ToString().TrimEnd();
    }

    // The texts went to the page with the frame on the screen: timing them again sends nothing.
    private sealed class NoTextSink : Web.Hosting.ITextSink
    {
        public void SendText(int pId, string pText, string pFont, ArraySegment<double> pRuns) { }
    }

    /// <summary>
    /// Notes every text sent to the page from now on (<paramref name="pOn"/>), handed with its frame
    /// (<paramref name="pHanded"/>) or in a call of its own; off, stops noting. False before the game started.
    /// </summary>
    [JSExport]
    public static bool NoteTexts(bool pOn, bool pHanded)
    {
        if (BrowserHost.Current is not { } aHost) return false;
        aHost.Stage.NoteTexts(pOn, pHanded);
        return true;
    }

    /// <summary>The texts noted since <see cref="NoteTexts"/>, as a JSON array of { id, content, font, runs }.</summary>
    [JSExport]
    public static string TextsNoted() => BrowserHost.Current?.Stage.TextsNoted() ?? "[]";

    /// <summary>The size of the game's picture (the screen service's width and height), as "width height".</summary>
    [JSExport]
    public static string ScreenSize() => BrowserHost.Current is { } aHost ? $"{aHost.Runtime.Screen.Width} {aHost.Runtime.Screen.Height}" : string.Empty;

    /// <summary>Sets the screen service's quality level, as the options do; false when the level is not one.</summary>
    [JSExport]
    public static bool SetScreenQuality(int pLevel)
    {
        if (BrowserHost.Current is not { } aHost || (uint)pLevel >= (uint)aHost.Runtime.Screen.QualityNames.Count) return false;
        aHost.Runtime.Screen.SetQualityLevel(pLevel);
        return true;
    }
}

/// <summary>What the probe adds to the page's functions (probe.js registers it with them).</summary>
internal static partial class DrawProbeImports
{
    /// <summary>Draws a frame of commands with canvas 2D on the probe's own canvas.</summary>
    [JSImport("drawTwin", "main.js")]
    public static partial void DrawTwin([JSMarshalAs<JSType.MemoryView>] ArraySegment<double> pFrame);
}
