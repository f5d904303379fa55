using System.Numerics;
using Engine;
using Engine.Drawing;

namespace Game.Match3;

/// <summary>
/// A screen pixel turned into a world point through a camera, kept with what the camera's view is made of: its
/// centre, its turn, its box and the screen. While all of them and the pixel are the same to the bit, the point is
/// the one worked out last (the view's matrices are built and inverted only when one of them changed).
/// </summary>
internal struct KeptScreenToWorld
{
    private Camera? mCamera;
    private Vector2 mScreen;
    private Vector2 mCentre;
    private float mTurn;
    private float mHalfHeight;
    private float mAspect;
    private float mScreenWidth;
    private float mScreenHeight;
    private Vector2 mWorld;

    /// <summary>As <see cref="Camera.ScreenToWorld(Vector2)"/> on the camera as it is now.</summary>
    public Vector2 ScreenToWorld(Camera pCamera, Vector2 pScreen)
    {
        var aObject = pCamera.Object;
        var aPosition = aObject.Position;
        var aTurn = aObject.EulerAngles.Z;
        var aDrawing = pCamera.Runtime.Drawing;
        var aHalfHeight = pCamera.OrthographicSize;
        var aAspect = pCamera.Aspect;
        var aWidth = aDrawing.ScreenWidth;
        var aHeight = aDrawing.ScreenHeight;
        if (ReferenceEquals(pCamera, mCamera) && Same(pScreen.X, mScreen.X) && Same(pScreen.Y, mScreen.Y)
            && Same(aPosition.X, mCentre.X) && Same(aPosition.Y, mCentre.Y) && Same(aTurn, mTurn)
            && Same(aHalfHeight, mHalfHeight) && Same(aAspect, mAspect) && Same(aWidth, mScreenWidth) && Same(aHeight, mScreenHeight))
        {
            return mWorld;
        }
        mWorld = pCamera.ScreenToWorld(pScreen);
        mCamera = pCamera;
        mScreen = pScreen;
        mCentre = new Vector2(aPosition.X, aPosition.Y);
        mTurn = aTurn;
        mHalfHeight = aHalfHeight;
        mAspect = aAspect;
        mScreenWidth = aWidth;
        mScreenHeight = aHeight;
        return mWorld;
    }

    internal static bool Same(float pA, float pB) => BitConverter.SingleToInt32Bits(pA) == BitConverter.SingleToInt32Bits(pB);
}

/// <summary>
/// The inverse of an object's world matrix, kept with the matrix it was worked out from: while the object's world
/// matrix is the same to the bit, a world point is turned into its local space without inverting it again.
/// </summary>
internal struct KeptInverse
{
    private SceneObject? mObject;
    private Matrix3x2 mWorld;
    private Matrix3x2 mInverse;

    /// <summary>As <see cref="SceneObject.InverseTransformPoint(Vector2)"/>.</summary>
    public Vector2 InverseTransformPoint(SceneObject pObject, Vector2 pWorld)
    {
        var aWorld = pObject.WorldMatrix;
        if (!ReferenceEquals(pObject, mObject) || !Same(aWorld, mWorld))
        {
            Matrix3x2.Invert(aWorld, out mInverse);
            mWorld = aWorld;
            mObject = pObject;
        }
        return Vector2.Transform(pWorld, mInverse);
    }

    private static bool Same(in Matrix3x2 pA, in Matrix3x2 pB) =>
        KeptScreenToWorld.Same(pA.M11, pB.M11) && KeptScreenToWorld.Same(pA.M12, pB.M12) && KeptScreenToWorld.Same(pA.M21, pB.M21)
        && KeptScreenToWorld.Same(pA.M22, pB.M22) && KeptScreenToWorld.Same(pA.M31, pB.M31) && KeptScreenToWorld.Same(pA.M32, pB.M32);
}
