using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// The interface's view of the host screen: the fixed 1366 x 768 box around the world origin, letterboxed into the
/// screen. Screen positions are pixels with the origin at the top-left corner and y down, as the input model gives them.
/// </summary>
internal static class UiScreen
{
    public static CameraView View(Runtime pRuntime) => pRuntime.Drawing.GetView(RenderPass.Interface);

    public static Vector2 ScreenToWorld(Runtime pRuntime, Vector2 pScreen) => View(pRuntime).ScreenToWorld(pScreen);

    public static Vector2 WorldToScreen(Runtime pRuntime, Vector2 pWorld) => View(pRuntime).WorldToScreen(pWorld);
}
