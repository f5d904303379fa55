using System.Diagnostics;
using Web.Probe;

namespace Web.Browser;

/// <summary>The draws' times and the peak of draw commands per drawn frame, for the browser tests' probe.</summary>
internal sealed partial class CanvasDrawStage
{
    private long mDrawStart;

    /// <summary>Where the draws are recorded (the host sets it).</summary>
    public FrameProbe? Probe { get; set; }

    /// <summary>Milliseconds the last draw took (encoding and the page's drawing); 0 for a step that drew nothing.</summary>
    public double LastDrawMs { get; private set; }

    partial void StageStarting()
    {
        LastDrawMs = 0.0;
        if (Armed) mDrawStart = Stopwatch.GetTimestamp();
    }

    partial void Drawn()
    {
        LastDrawMs = Stopwatch.GetElapsedTime(mDrawStart).TotalMilliseconds;
        Probe?.RecordCommands(mEncoder.CommandCount);
        Probe?.RecordDraw(LastDrawMs);
    }
}
