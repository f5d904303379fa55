using Web.Probe;

namespace Web.Browser;

/// <summary>The peak of draw commands per drawn frame, for the browser tests' probe (the runtime's phases time the stage).</summary>
internal sealed partial class CanvasDrawStage
{
    /// <summary>Where the draws are recorded (the host sets it).</summary>
    public FrameProbe? Probe { get; set; }

    partial void Drawn() => Probe?.RecordCommands(mEncoder.CommandCount);
}
