using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace Norvex;

/// <summary>
/// Reads the pointer once per frame while the game's input switch is on and hands presses, releases and hovering to
/// the controller. A press or release over an interface element that catches the pointer (the HUD, the pause menu, the
/// help panel) is the interface's: a press there picks nothing, and a release there sends a carried piece back.
/// </summary>
public sealed class PipePuzzleSimpleInputHandler : Component
{
    private static PipePuzzleSimpleInputHandler? sInstance;

    /// <summary>The game's input switch, shared by every pipe game; on when the program starts.</summary>
    public static bool mEnableInputHandling = true;

    static PipePuzzleSimpleInputHandler() => StaticState.Register(static () =>
    {
        sInstance = null;
        mEnableInputHandling = true;
    });

    /// <summary>The handler made last, while it lives.</summary>
    public static PipePuzzleSimpleInputHandler? _mInstance => sInstance.IsAlive() ? sInstance : null;

    /// <summary>Set in the scene.</summary>
    public PipePuzzleSimpleController? mController;

    public Vector3 mMousePos;
    public bool mMouseIsDown;

    public static void ToggleInputHandling(bool pEnable) => mEnableInputHandling = pEnable;

    /// <summary>The pointer's world position of the live handler, or (0, 0, 0).</summary>
    public static Vector3 GetMousePos() => _mInstance?.mMousePos ?? Vector3.Zero;

    protected override void OnCreated() => sInstance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    protected override void Step()
    {
        if (!mEnableInputHandling || !mController.IsAlive()) return;
        var aInput = Runtime.Input;
        var aWorld = Runtime.Drawing.GetView(RenderPass.World).ScreenToWorld(aInput.PrimaryPosition);
        mMousePos = new Vector3(aWorld.X, aWorld.Y, 0f);
        var aRouter = PointerRouter.Instance;
        var aPressed = aInput.GetPrimaryDown();
        if (aPressed)
        {
            // The press is handled where it was, even when the pointer moved on before this frame read it.
            var aPressAt = aInput.PrimaryPressPosition;
            mMouseIsDown = true;
            if (aRouter is null || aRouter.InterfaceObjectAt(aPressAt) is null)
                mController!.HandleMouseButton(0, true, Runtime.Drawing.GetView(RenderPass.World).ScreenToWorld(aPressAt));
        }
        if (aInput.GetPrimaryUp() && (!aPressed || !aInput.GetPrimary()))
        {
            // A release read in the frame of its press (a quick tap on a slow frame) is still a release.
            mMouseIsDown = false;
            if (aRouter is null || !aRouter.IsPointerOverInterface) mController!.HandleMouseButton(0, false, aWorld);
            else mController!.InvDropDraggedPiece();
        }
        else if (!aPressed) mController!.HandleMouseOver(mMouseIsDown, aWorld);
    }
}
