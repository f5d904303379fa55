using System.Numerics;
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
