using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// An orthographic camera: its object's position is the centre of the box it shows and its turn about z turns the
/// picture (a shake tweens both). The box is <see cref="OrthographicSize"/> units from the centre to the top edge and
/// <see cref="Aspect"/> times as wide; it is letterboxed into the screen (see <see cref="CameraView"/> for the screen
/// convention: pixels, origin top-left, y down). The first camera made is the main camera unless a scene says
/// otherwise (<see cref="DrawingSystem.MainCamera"/>).
/// </summary>
public sealed class Camera : Component
{
    private float mOrthographicSize = CameraView.DefaultHalfHeight;
    private float mAspect = CameraView.DefaultAspect;

    /// <summary>Half the height of the visible box in world units; 384 by default. A value that is not a positive number is refused (logged).</summary>
    public float OrthographicSize
    {
        get => mOrthographicSize;
        set
        {
            if (value > 0f && float.IsFinite(value)) mOrthographicSize = value;
            else LogRefused(nameof(OrthographicSize), value);
        }
    }

    /// <summary>Width over height of the visible box; 1366 / 768 by default. A value that is not a positive number is refused (logged).</summary>
    public float Aspect
    {
        get => mAspect;
        set
        {
            if (value > 0f && float.IsFinite(value)) mAspect = value;
            else LogRefused(nameof(Aspect), value);
        }
    }

    /// <summary>The colour behind everything inside the picture (the bars are black).</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Fixes the box the camera shows: half-height and aspect (the box spans ±size × aspect by ±size).</summary>
    public void SetFixedBox(float pOrthographicSize, float pAspect)
    {
        OrthographicSize = pOrthographicSize;
        Aspect = pAspect;
    }

    /// <summary>The view as it is now, on the host's screen.</summary>
    public CameraView View
    {
        get
        {
            var aDrawing = Runtime.Drawing;
            var aObject = Object;
            var aPosition = aObject.Position;
            return new CameraView(new Vector2(aPosition.X, aPosition.Y), aObject.EulerAngles.Z, mOrthographicSize, mAspect,
                aDrawing.ScreenWidth, aDrawing.ScreenHeight);
        }
    }

    /// <summary>The world area the camera shows (axis-aligned; the box around it when turned).</summary>
    public RectF VisibleBox => View.VisibleBox;

    /// <summary>Where the picture lands on the screen, in pixels (top-left origin).</summary>
    public RectF Viewport => View.Viewport;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => View.PixelsPerUnit;

    /// <summary>A world point to screen pixels (origin top-left, y down).</summary>
    public Vector2 WorldToScreen(Vector2 pWorld) => View.WorldToScreen(pWorld);

    /// <summary>A world point to screen pixels; z of the result is 0.</summary>
    public Vector3 WorldToScreen(Vector3 pWorld) => new(View.WorldToScreen(new Vector2(pWorld.X, pWorld.Y)), 0f);

    /// <summary>Screen pixels (origin top-left, y down) to a world point.</summary>
    public Vector2 ScreenToWorld(Vector2 pScreen) => View.ScreenToWorld(pScreen);

    /// <summary>Screen pixels to a world point; z of the result is 0.</summary>
    public Vector3 ScreenToWorld(Vector3 pScreen) => new(View.ScreenToWorld(new Vector2(pScreen.X, pScreen.Y)), 0f);

    protected internal override void OnCreated() => Runtime.Drawing.AddCamera(this);

    protected internal override void OnDestroyed() => Runtime.Drawing.RemoveCamera(this);

    private void LogRefused(string pWhat, float pValue)
    {
        var aConsole = mOwner?.Runtime.Console;
        aConsole?.Error($"{this}: {pWhat} {pValue} is not a positive number; kept {(pWhat == nameof(Aspect) ? mAspect : mOrthographicSize)}.");
    }
}
