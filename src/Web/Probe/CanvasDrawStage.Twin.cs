using Engine;
using Web.Probe;

namespace Web.Browser;

/// <summary>The frame on the screen drawn both ways, for the browser tests' comparison of the two paths.</summary>
internal sealed partial class CanvasDrawStage
{
    /// <summary>
    /// Encodes the frame last built (the one on the screen) for WebGL2 and draws it there, then for canvas 2D and has
    /// the probe draw it on its own canvas; false when the page does not draw through WebGL2.
    /// </summary>
    public bool DrawBothWays(Runtime pRuntime)
    {
        if (!UsesQuads || FramesDrawn == 0) return false;
        var aDrawing = pRuntime.Drawing;
        var (aQuads, aBatches) = mEncoder.EncodeQuads(aDrawing.Frame, aDrawing, this);
        PageImports.DrawQuads(aQuads, aBatches);
        DrawProbeImports.DrawTwin(mEncoder.Encode(aDrawing.Frame, aDrawing, this));
        return true;
    }
}
