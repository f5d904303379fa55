using System.Numerics;
using Engine.Input;

namespace Web.Hosting;

/// <summary>
/// The browser's input as the game reads it, with one addition for touch screens: a finger leaves the pointer where
/// it was lifted, so whatever lies under the last tap would stay "under the pointer" (a hover that never ends). One
/// frame after the last finger is lifted, after the frame in which the game sees the release, the pointer is moved
/// off screen. A finger that comes down again before then cancels the move.
/// </summary>
internal sealed class TouchPointerParking : IInputBackend
{
    /// <summary>Where the pointer is parked, in canvas pixels: far outside any screen.</summary>
    public static readonly Vector2 ParkedPosition = new(-100_000f, -100_000f);

    private enum Park
    {
        None,
        LiftedThisFrame,
        DueNextFrame,
    }

    private readonly IInputBackend mSource;
    private readonly HashSet<int> mLiveTouches = new(16);
    private Park mPark;

    public TouchPointerParking(IInputBackend pSource) => mSource = pSource;

    public bool TryRead(out InputEvent pEvent)
    {
        if (mPark == Park.DueNextFrame)
        {
            mPark = Park.None;
            pEvent = InputEvent.PointerMove(ParkedPosition);
            return true;
        }
        if (!mSource.TryRead(out pEvent))
        {
            // The frame's events are all read: a lift of this frame parks the pointer at the start of the next.
            if (mPark == Park.LiftedThisFrame) mPark = Park.DueNextFrame;
            return false;
        }
        switch (pEvent.Kind)
        {
            case InputEventKind.TouchBegin:
                mLiveTouches.Add(pEvent.TouchId);
                mPark = Park.None;
                break;
            case InputEventKind.TouchEnd:
            case InputEventKind.TouchCancel:
                if (mLiveTouches.Remove(pEvent.TouchId) && mLiveTouches.Count == 0) mPark = Park.LiftedThisFrame;
                break;
            case InputEventKind.ReleaseAll:
                if (mLiveTouches.Count > 0) mPark = Park.LiftedThisFrame;
                mLiveTouches.Clear();
                break;
        }
        return true;
    }
}
