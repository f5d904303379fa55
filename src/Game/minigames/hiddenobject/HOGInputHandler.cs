using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Framework;
using Norvex;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The pointer of a hidden-object scene: a press picks the topmost hidden object under the pointer that takes the
/// click and counts one move; a press over an interface element that catches the pointer (the list panel, the hint
/// and skip buttons, a dialog) counts nothing and finds nothing. F1 takes a screenshot, paused or not.
/// </summary>
public sealed class HOGInputHandler : Component
{
    public const string PickableTag = "HogObjPickable";
    public const string ScreenshotPrefix = "HallOfEmbers";

    private static HOGInputHandler? sInstance;
    private static Vector3 sOldMousePos = new(float.NaN, float.NaN, 0f);

    public static Vector3 _OldMousePos { get => sOldMousePos; private set => sOldMousePos = value; }
    public static Vector3 _MousePosInWorld { get; private set; }

    static HOGInputHandler() => StaticState.Register(static () =>
    {
        sInstance = null;
        sOldMousePos = new Vector3(float.NaN, float.NaN, 0f);
        _MousePosInWorld = Vector3.Zero;
    });

    public bool mPauseInput = true;
    public bool mIsInitialized;
    public Camera? mCamera;
    public Vector2 mClickStartingPos;
    public bool mButtonPressed;

    private readonly List<Collider2D> mHits = new();

    /// <summary>The scene's pointer component, or null.</summary>
    public static HOGInputHandler? Instance => sInstance is not null && sInstance.Alive ? sInstance : null;

    protected override void OnCreated() => sInstance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    /// <summary>Pauses (false) or resumes (true) the pointer.</summary>
    public static void ToggleInputHandling(bool pEnable)
    {
        if (Instance is { } aInstance) aInstance.mPauseInput = !pEnable;
    }

    public void InitInputHandler() => mPauseInput = false;

    /// <summary>The pointer in world coordinates through the main camera, recomputed only when the pointer has moved.</summary>
    public static Vector3 GetMousePos()
    {
        var aRuntime = Runtime.Current;
        if (aRuntime is null) return _MousePosInWorld;
        var aScreen = new Vector3(aRuntime.Input.PointerPosition, 0f);
        if (aScreen == _OldMousePos) return _MousePosInWorld;
        _OldMousePos = aScreen;
        _MousePosInWorld = new Vector3(aRuntime.Drawing.GetView(RenderPass.World).ScreenToWorld(aRuntime.Input.PointerPosition), 0f);
        return _MousePosInWorld;
    }

    protected override void Step()
    {
        var aInput = Runtime.Input;
        if (aInput.GetKeyDown(Key.F1)) GenMiscHelpers.TakeScreenshot(ScreenshotPrefix);
        if (!mIsInitialized)
        {
            mPauseInput = false;
            mIsInitialized = true;
        }
        if (mPauseInput || !aInput.GetPrimaryDown()) return;
        // The press counts where it was, even when the pointer moved on before this frame read it.
        var aPressAt = aInput.PrimaryPressPosition;
        if (PointerRouter.Instance is { } aRouter && aRouter.InterfaceObjectAt(aPressAt) is not null) return;
        // The main camera's view (the reference view when the scene has no camera).
        mCamera ??= Runtime.Drawing.MainCamera;
        var aWorld = mCamera is not null ? mCamera.ScreenToWorld(aPressAt)
            : Runtime.Drawing.GetView(RenderPass.World).ScreenToWorld(aPressAt);
        Press(new Vector3(aWorld, 0f));
        if (GameManagerNx.IsInstantiated() && GameManagerNx.GetPlayStats() is { } aStats) aStats.mMoves++;
    }

    /// <summary>Offers the press to the hidden objects under the point, topmost first, until one takes it.</summary>
    private void Press(Vector3 pWorld)
    {
        Runtime.Physics.OverlapPointAll(new Vector2(pWorld.X, pWorld.Y), mHits);
        mHits.Sort(PointerRouter.TopmostFirst);
        for (var i = 0; i < mHits.Count; i++)
        {
            var aObject = mHits[i].Object;
            if (aObject.Tag != PickableTag || aObject.GetComponent<HOGSceneOBJI>() is not { } aScript) continue;
            if (aScript.OnClick(aScript, pWorld)) break;
        }
        mHits.Clear();
    }
}
