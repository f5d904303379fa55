namespace Engine.Drawing;

/// <summary>
/// The change count of one interface tree: a root canvas, everything under it and the canvases nested in it. Every
/// change of an object the tree's walks visited that can alter what its canvases lay out or draw raises it; while it
/// (and the drawing system's interface version, raised when a canvas comes or goes) stays the same, the tree's
/// canvases keep their layout and their last frame's commands, whatever changes under the other canvases.
/// </summary>
internal sealed class InterfaceTree
{
    internal long Version;
}

/// <summary>
/// What a canvas's drawing walk noted of one object in the frame it last drew it: where the commands of the object
/// and everything below it began (counted from where its parent's began) and how many there were, with the groups'
/// alpha and the masks' clip it was drawn under. While the object and everything below it stay unchanged, the canvas
/// copies those commands from its last frame instead of walking them again.
/// </summary>
internal sealed class InterfaceDrawRecord
{
    /// <summary>The canvas that drew the object, and the run of its frames the numbers belong to.</summary>
    internal DrawSource? Canvas;
    internal long Epoch;
    internal int Start;
    internal int Count;
    internal float Alpha;
    internal bool HasClip;
    internal RectF Clip;
}
