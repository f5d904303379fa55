using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// How one orthographic box of the world lands on the screen, fixed for a frame. The box (centre, half-height,
/// aspect, turn about the view axis) is letterboxed into the screen: it keeps its aspect, fills the screen's width
/// or height, and is centred; the rest of the screen shows bars.
/// <para>Screen coordinates are the host's canvas pixels with the origin at the top-left corner and y growing
/// downward (as in the browser). World coordinates have y growing upward.</para>
/// </summary>
public readonly struct CameraView
{
    /// <summary>Width of the reference screen in pixels (and of the default world box in units).</summary>
    public const float ReferenceWidth = 1366f;

    /// <summary>Height of the reference screen in pixels (and of the default world box in units).</summary>
    public const float ReferenceHeight = 768f;

    /// <summary>The default orthographic half-height: 384 units.</summary>
    public const float DefaultHalfHeight = ReferenceHeight / 2f;

    /// <summary>The default aspect, 1366 / 768.</summary>
    public const float DefaultAspect = ReferenceWidth / ReferenceHeight;

    private readonly Matrix3x2 mWorldToScreen;
    private readonly Matrix3x2 mScreenToWorld;

    /// <summary>Makes a view. Values that make no sense (not finite, zero or negative) fall back to the defaults.</summary>
    public CameraView(Vector2 pCenter, float pRotationDegrees, float pHalfHeight, float pAspect, float pScreenWidth, float pScreenHeight)
    {
        Center = IsFinite(pCenter) ? pCenter : Vector2.Zero;
        RotationDegrees = float.IsFinite(pRotationDegrees) ? pRotationDegrees : 0f;
        HalfHeight = pHalfHeight > 0f && float.IsFinite(pHalfHeight) ? pHalfHeight : DefaultHalfHeight;
        Aspect = pAspect > 0f && float.IsFinite(pAspect) ? pAspect : DefaultAspect;
        ScreenWidth = pScreenWidth >= 1f && float.IsFinite(pScreenWidth) ? pScreenWidth : ReferenceWidth;
        ScreenHeight = pScreenHeight >= 1f && float.IsFinite(pScreenHeight) ? pScreenHeight : ReferenceHeight;

        float aWidth, aHeight;
        if (ScreenWidth / ScreenHeight > Aspect)
        {
            aHeight = ScreenHeight;
            aWidth = ScreenHeight * Aspect;
        }
        else
        {
            aWidth = ScreenWidth;
            aHeight = ScreenWidth / Aspect;
        }
        Viewport = new RectF((ScreenWidth - aWidth) * 0.5f, (ScreenHeight - aHeight) * 0.5f, aWidth, aHeight);
        PixelsPerUnit = aHeight / (2f * HalfHeight);

        var aRadians = RotationDegrees * (MathF.PI / 180f);
        mWorldToScreen = Matrix3x2.CreateTranslation(-Center)
            * Matrix3x2.CreateRotation(-aRadians)
            * Matrix3x2.CreateScale(PixelsPerUnit, -PixelsPerUnit)
            * Matrix3x2.CreateTranslation(Viewport.X + aWidth * 0.5f, Viewport.Y + aHeight * 0.5f);
        Matrix3x2.Invert(mWorldToScreen, out mScreenToWorld);

        var aHalfWidth = HalfHeight * Aspect;
        VisibleBox = new RectF(-aHalfWidth, -HalfHeight, 2f * aHalfWidth, 2f * HalfHeight)
            .Transform(Matrix3x2.CreateRotation(aRadians) * Matrix3x2.CreateTranslation(Center));
    }

    /// <summary>The default box (centre 0, half-height 384, aspect 1366/768) on a screen of the given size.</summary>
    public static CameraView Reference(float pScreenWidth, float pScreenHeight) =>
        new(Vector2.Zero, 0f, DefaultHalfHeight, DefaultAspect, pScreenWidth, pScreenHeight);

    /// <summary>The world point at the centre of the picture.</summary>
    public Vector2 Center { get; }

    /// <summary>Turn of the camera about the view axis, degrees counter-clockwise.</summary>
    public float RotationDegrees { get; }

    /// <summary>Half the height of the box in world units (the orthographic size).</summary>
    public float HalfHeight { get; }

    /// <summary>Half the width of the box in world units.</summary>
    public float HalfWidth => HalfHeight * Aspect;

    /// <summary>Width over height of the box.</summary>
    public float Aspect { get; }

    public float ScreenWidth { get; }
    public float ScreenHeight { get; }

    /// <summary>Where the picture lands on the screen, in screen pixels (top-left origin); outside it are the bars.</summary>
    public RectF Viewport { get; }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The world area the view shows (the axis-aligned box around it when the camera is turned).</summary>
    public RectF VisibleBox { get; }

    /// <summary>World to screen pixels (row-vector convention of <see cref="Matrix3x2"/>: screen = world * matrix).</summary>
    public Matrix3x2 WorldToScreenMatrix => mWorldToScreen;

    public Matrix3x2 ScreenToWorldMatrix => mScreenToWorld;

    public Vector2 WorldToScreen(Vector2 pWorld) => Vector2.Transform(pWorld, mWorldToScreen);

    public Vector2 ScreenToWorld(Vector2 pScreen) => Vector2.Transform(pScreen, mScreenToWorld);

    private static bool IsFinite(Vector2 pV) => float.IsFinite(pV.X) && float.IsFinite(pV.Y);
}
