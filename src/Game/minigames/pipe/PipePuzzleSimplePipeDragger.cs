using System.Numerics;
using Engine;
using Game.Framework;

namespace Norvex;

/// <summary>Carries the picked piece with the pointer, at 0.7 of its resting scale and above every placed piece.</summary>
public sealed class PipePuzzleSimplePipeDragger : Component
{
    public const float CarryScale = 0.7f;

    public bool mIsCarryingPipe;
    public int mID = -1;
    public SceneObject? mPipeObj;
    public PipePuzzleSimplePipe? mPipeScript;
    public Vector3 mOldScale = Vector3.One;

    public void SetDraggedPiece(SceneObject pPipeObj)
    {
        mPipeObj = pPipeObj;
        mPipeScript = pPipeObj.GetComponent<PipePuzzleSimplePipe>();
        mIsCarryingPipe = true;
        mID = mPipeScript?.mID ?? -1;
        pPipeObj.SetParent(Object, false);
        pPipeObj.Position = PipePuzzleSimpleInputHandler.GetMousePos();
        pPipeObj.LocalScale = CarryScale * mOldScale;
        mPipeScript?.SetSortingOrder(mPipeScript.SortingOrderOnMouse);
        GameEventManagerNx.EnqueueEvent("SimplePipePicked", string.Empty);
    }

    public SceneObject? GetDraggedPiece() => mPipeObj;

    public void DropDraggedPiece()
    {
        mPipeObj = null;
        mPipeScript = null;
        mID = -1;
        mIsCarryingPipe = false;
    }

    protected override void Step()
    {
        if (!mIsCarryingPipe || !mPipeObj.IsAlive()) return;
        // The carried piece follows the pointer only while the game reads it.
        if (PipePuzzleSimpleInputHandler.mEnableInputHandling) mPipeObj!.Position = PipePuzzleSimpleInputHandler.GetMousePos();
    }
}
