using System.Numerics;
using Engine;
using Engine.Drawing;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Input;

/// <summary>
/// The board input keeps the pointer's world point while neither the pointer nor the main camera's view moves, and the
/// board keeps its parent's inverse while the parent does not move. After every change of what either is made of the
/// kept answer must be the one worked out afresh, to the bit.
/// </summary>
public sealed class KeptTransformsTests
{
    /// <summary>One change of the camera, the screen or the pointer per step, each kept a frame as well.</summary>
    private static readonly Action<Camera, InputRig>[] ViewChanges =
    [
        static (c, r) => r.Pointer.MoveTo(new Vector2(410f, 300f)),
        static (c, r) => c.Object.LocalPosition = new Vector3(12.5f, -3f, 0f),
        static (c, r) => c.Object.LocalEulerAngles = new Vector3(0f, 0f, 7f),
        static (c, r) => c.OrthographicSize = 300f,
        static (c, r) => c.Aspect = 4f / 3f,
        static (c, r) => r.Host.Runtime.Drawing.SetScreenSize(800f, 600f),
        static (c, r) => r.Host.Runtime.Drawing.SetScreenSize(1024f, 600f),
        static (c, r) => c.Object.LocalPosition = new Vector3(12.75f, -3f, 0f),
        static (c, r) => r.Pointer.MoveTo(new Vector2(410f, 301f)),
        static (c, r) => r.Pointer.MoveTo(new Vector2(420f, 301f)),
        static (c, r) => c.Object.LocalPosition = new Vector3(12.5f, -3.25f, 0f),
        static (c, r) => c.Object.LocalEulerAngles = Vector3.Zero,
        static (c, r) => c.Object.LocalPosition = new Vector3(-0f, 0f, 0f),
        static (c, r) => c.Object.LocalPosition = Vector3.Zero,
        static (c, r) => r.Host.Runtime.Drawing.SetScreenSize(1366f, 768f),
    ];

    [Fact]
    public void The_pointer_s_world_point_is_the_camera_s_own_after_every_change_of_the_view()
    {
        using var aRig = new InputRig();
        var aCamera = new SceneObject("KeptCamera").AddComponent<Camera>();
        var aOther = new SceneObject("OtherCamera").AddComponent<Camera>();
        aOther.Object.LocalPosition = new Vector3(40f, 0f, 0f);
        aRig.Host.Runtime.Drawing.MainCamera = aCamera;
        aRig.Pointer.MoveTo(new Vector2(400f, 300f));
        for (var i = 0; i < ViewChanges.Length * 2; i++)
        {
            // Every other step changes nothing: the kept point answers.
            if (i % 2 == 0) ViewChanges[i / 2](aCamera, aRig);
            // Half way the board input is handed another camera, whose view then changes the same way.
            if (i == ViewChanges.Length) aRig.Input.mCameraMain = aOther;
            aRig.Host.Step();
            var aMain = aRig.Input.mCameraMain!;
            Assert.Same(i < ViewChanges.Length ? aCamera : aOther, aMain);
            var aExpected = aMain.ScreenToWorld(aRig.Host.Runtime.Input.PointerPosition);
            var aSeen = InputHandlerNx.GetMousePos();
            Assert.True(Bits(aExpected.X) == Bits(aSeen.X) && Bits(aExpected.Y) == Bits(aSeen.Y), $"step {i}: {aSeen} instead of {aExpected}");
            if (i >= ViewChanges.Length) ViewChanges[i % ViewChanges.Length](aOther, aRig);
        }
    }

    [Fact]
    public void The_board_parent_s_kept_inverse_is_its_own_after_every_move_of_it_or_its_parent()
    {
        using var aRig = new InputRig();
        var aRoot = new SceneObject("KeptRoot");
        var aChild = new SceneObject("KeptChild", aRoot);
        Action[] aChanges =
        [
            () => aChild.LocalPosition = new Vector3(3f, 4f, 0f),
            () => aRoot.LocalPosition = new Vector3(-7f, 1.5f, 0f),
            () => aChild.LocalEulerAngles = new Vector3(0f, 0f, 30f),
            () => aRoot.LocalScale = new Vector3(2f, 0.5f, 1f),
            () => aChild.LocalScale = new Vector3(0f, 1f, 1f),
            () => aChild.LocalScale = Vector3.One,
            () => aRoot.LocalEulerAngles = new Vector3(0f, 0f, -90f),
            () => aChild.SetParent(null),
            () => aChild.SetParent(aRoot),
            () => aRoot.LocalPosition = new Vector3(-7f, 1.5f, 0f),
            () => aRoot.LocalPosition = new Vector3(-6f, 1.5f, 0f),
            () => aRoot.LocalPosition = new Vector3(-6f, 2.5f, 0f),
            () => aRoot.LocalEulerAngles = Vector3.Zero,
            () => aChild.LocalEulerAngles = Vector3.Zero,
            () => aChild.LocalPosition = new Vector3(3f, 0f, 0f),
            () => aRoot.LocalScale = new Vector3(3f, 0.5f, 1f),
            () => aRoot.LocalScale = new Vector3(3f, 0.25f, 1f),
        ];
        var aKept = new KeptInverse();
        Vector2[] aPoints = [Vector2.Zero, new(10f, -3f), new(-250.5f, 77.25f)];
        foreach (var aChange in aChanges)
        {
            aChange();
            // Twice: worked out, then kept.
            for (var aTimes = 0; aTimes < 2; aTimes++)
            {
                foreach (var aPoint in aPoints)
                {
                    var aExpected = aChild.InverseTransformPoint(aPoint);
                    var aSeen = aKept.InverseTransformPoint(aChild, aPoint);
                    Assert.True(Bits(aExpected.X) == Bits(aSeen.X) && Bits(aExpected.Y) == Bits(aSeen.Y), $"{aSeen} instead of {aExpected}");
                }
            }
        }
        // Another object with the same matrix as the last one kept is worked out for itself.
        var aTwin = new SceneObject("KeptTwin");
        aTwin.LocalPosition = new Vector3(1f, 1f, 0f);
        var aTwinSeen = aKept.InverseTransformPoint(aTwin, Vector2.Zero);
        Assert.Equal(aTwin.InverseTransformPoint(Vector2.Zero), aTwinSeen);
    }

    private static int Bits(float pValue) => BitConverter.SingleToInt32Bits(pValue);
}
