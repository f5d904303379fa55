/*
 * Checks two shakers: ScreenShakeCamNx moves and turns a camera, ScreenShakerUI does the same to a
 * list of interface objects. A make method spawns the shaker with its targets, StartShake begins
 * the first step, and stepping the host runs the further ones until mShakeIsOn drops and the
 * targets go back to rest. The offsets are random, so the tests check bounds, step counts and the
 * final state, not exact paths. Each kind keeps its latest shaker in a static _mInstance, through
 * which the static calls of the camera shaker go.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Xunit;

namespace Game.Tests.Animation;

public sealed class ShakeTests
{
    /// <summary>
    /// No coordinate is 0, so a return to rest cannot be mistaken for a return to the origin.
    /// </summary>
    private static readonly Vector3 sRest = new(10f, 20f, -5f);

    private static ScreenShakeCamNx MakeCameraShaker(TestHost pHost, out Camera pCamera)
    {
        Camera? aCamera = null;
        var aShaker = pHost.Spawn<ScreenShakeCamNx>("Shaker", s =>
        {
            // The camera's object has no parent, so this local position is also the world position
            // that the tests compare with sRest.
            var aCameraObject = new SceneObject("Main Camera") { LocalPosition = sRest };
            aCamera = aCameraObject.AddComponent<Camera>();
            s.MainCam = aCamera;
        });
        pCamera = aCamera!;
        return aShaker;
    }

    [Fact]
    public void A_one_second_camera_shake_takes_ten_shrinking_steps_of_alternating_turn_and_comes_back_to_rest()
    {
        using var aHost = new TestHost();
        var aShaker = MakeCameraShaker(aHost, out var aCamera);
        var aObject = aCamera.Object;

        aShaker.StartShake(4f, 1f, 0.1f, 0.5f);
        // The time left is the 1 s of shaking plus one step time of 0.1 s. The first step begins
        // inside StartShake, so the count is 1 before the host moves.
        Assert.Equal(1.1f, aShaker.GetShakeTimeLeft(), 1e-5f);
        Assert.Equal(1, aShaker.mStepCount);

        // Each pass covers one shake step of 0.1 s: five host steps in the inner loop and a sixth
        // at its end, so ten passes make up the full second.
        for (var aStep = 0; aStep < 10; aStep++)
        {
            // Every frame: within the starting amplitude of the rest position, turned by no more than the amplitude.
            for (var aFrame = 1; aFrame <= 6; aFrame++)
            {
                var aOffset = aObject.Position - sRest;
                Assert.InRange(MathF.Abs(aOffset.X), 0f, 4f);
                Assert.InRange(MathF.Abs(aOffset.Y), 0f, 4f);
                Assert.Equal(0f, aOffset.Z, 1e-4f);
                Assert.InRange(MathF.Abs(aObject.LocalEulerAngles.Z), 0f, 0.5f);
                if (aFrame < 6) aHost.Step();
            }
            // The first step began between frames, the others inside a frame's step: from the second on, the camera
            // has reached each step's target by the frame before the next step.
            var aFade = 1f - MathF.Sqrt(aStep * 0.1f);
            var aTarget = aObject.Position - sRest;
            if (aStep == 0)
            {
                // The first step gets only the wide bounds above, but its sixth frame must still
                // be stepped to keep the later passes in line with the shake.
                aHost.Step();
                continue;
            }
            // The fade falls with the square root of the elapsed time. Step 1 gives 1 - √0.1 ≈
            // 0.684, so offsets up to 2.74 and a turn of -0.342; step 4 gives 0.368, so offsets up
            // to 1.47 and a turn of +0.184.
            Assert.InRange(MathF.Abs(aTarget.X), 0f, 4f * aFade + 1e-4f);
            Assert.InRange(MathF.Abs(aTarget.Y), 0f, 4f * aFade + 1e-4f);
            var aExpectedTurn = (aStep % 2 == 0 ? 1f : -1f) * 0.5f * aFade;
            Assert.Equal(aExpectedTurn, aObject.LocalEulerAngles.Z, 1e-3f);
            aHost.Step();
        }

        // 1 s: the shake ends and the camera goes back to rest over 0.1 / 1.1 s.
        Assert.Equal(10, aShaker.mStepCount);
        Assert.False(aShaker.mShakeIsOn);
        // Reads 0 while the camera is still on its way back, so a time of 0 does not mean that it
        // is at rest.
        Assert.Equal(0f, aShaker.GetShakeTimeLeft());
        // The way back takes about 0.091 s or 5.5 frames, so six are enough, and the position must
        // then match exactly.
        aHost.Step(6);
        Assert.Equal(sRest, aObject.Position);
        Assert.Equal(Vector3.Zero, aObject.LocalEulerAngles);
        aHost.Step(30);
        Assert.Equal(sRest, aObject.Position);
    }

    [Fact]
    public void The_static_shake_acts_on_the_latest_shaker_and_does_nothing_without_one()
    {
        using var aHost = new TestHost();
        // Relies on _mInstance being null here; a shaker still registered from elsewhere would
        // take this call and change the result.
        ScreenShakeCamNx.StartShakeS(4f, 1f, 0.1f, 0f);
        Assert.Equal(0f, ScreenShakeCamNx.GetShakeTimeLeftS());

        var aShaker = MakeCameraShaker(aHost, out _);
        Assert.Same(aShaker, ScreenShakeCamNx._mInstance);
        ScreenShakeCamNx.StartShakeS(2f, 0.5f, 0.05f, 0f); // no rotation amplitude given: the stored one stays
        Assert.Equal(0.55f, ScreenShakeCamNx.GetShakeTimeLeftS(), 1e-5f);
        Assert.Equal(0.5235988f, aShaker.RotationAmplitude);
        aHost.Step(6);
        // Six frames take 0.1 s off the 0.5 s + 0.05 s that the shake began with.
        Assert.Equal(0.45f, ScreenShakeCamNx.GetShakeTimeLeftS(), 1e-4f);

        SceneObject.Destroy(aShaker.Object);
        // No step lies between, so destroying the object has to clear the static reference at
        // once.
        Assert.Null(ScreenShakeCamNx._mInstance);
        Assert.Equal(0f, ScreenShakeCamNx.GetShakeTimeLeftS());
    }

    [Fact]
    public void Shake_offsets_come_from_the_cosmetic_stream_and_leave_the_play_stream_untouched()
    {
        float aPlayDraw;
        using (var aHost = new TestHost(pSeed: 7))
        {
            var aShaker = MakeCameraShaker(aHost, out var aCamera);
            aShaker.StartShake();
            // 90 frames cover the default shake and its way back, so its random draws are done
            // before the play stream is read. A single draw taken from that stream would make the
            // comparison with the fresh host fail.
            aHost.Step(90);
            Assert.Equal(sRest, aCamera.Object.Position);
            aPlayDraw = aHost.Runtime.Random.Value;
        }
        using (var aHost = new TestHost(pSeed: 7))
        {
            Assert.Equal(aHost.Runtime.Random.Value, aPlayDraw);
        }
    }

    private static ScreenShakerUI MakeInterfaceShaker(TestHost pHost, out RectTransform pFirst, out RectTransform pSecond)
    {
        RectTransform? aFirst = null;
        RectTransform? aSecond = null;
        var aShaker = pHost.Spawn<ScreenShakerUI>("Shaker", s =>
        {
            var aCanvas = new SceneObject("Canvas").AddComponent<Canvas>();
            aFirst = RectTransform.Of(new SceneObject("Actor", aCanvas.Object));
            aFirst.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100f, 50f), new Vector2(80f, 80f));
            aSecond = RectTransform.Of(new SceneObject("Speech", aCanvas.Object));
            aSecond.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-30f, 0f), new Vector2(200f, 60f));
            // The null between the two objects has to be passed over by the shaker. The objects
            // rest at different places, so a shared offset can be told from a shared position.
            s.mUIObjs = new SceneObject?[] { aFirst.Object, null, aSecond.Object };
        });
        pFirst = aFirst!;
        pSecond = aSecond!;
        return aShaker;
    }

    [Fact]
    public void An_interface_shake_moves_every_object_by_the_same_bounded_offset_and_ends_at_rest_turned_by_a_tenth_of_a_degree()
    {
        using var aHost = new TestHost();
        var aShaker = MakeInterfaceShaker(aHost, out var aFirst, out var aSecond);
        aHost.Step(); // started: rest positions recorded

        aShaker.StartShake(10f, 0.5f, 0.1f);
        Assert.Equal(0.6f, aShaker.GetShakeTimeLeft(), 1e-5f);
        var aMoved = false;
        while (aShaker.mShakeIsOn)
        {
            aHost.Step();
            var aOffset = aFirst.AnchoredPosition - new Vector2(100f, 50f);
            // The second object rests at X -30 and Y 0, so adding 30 gives its offset. Both must
            // use the same draw, or the picture would come apart.
            Assert.Equal(aOffset.X, aSecond.AnchoredPosition.X + 30f, 1e-3f);
            Assert.Equal(aOffset.Y, aSecond.AnchoredPosition.Y, 1e-3f);
            Assert.InRange(MathF.Abs(aOffset.X), 0f, 10f);
            Assert.InRange(MathF.Abs(aOffset.Y), 0f, 10f);
            Assert.Equal(aFirst.Object.LocalEulerAngles, aSecond.Object.LocalEulerAngles);
            Assert.InRange(MathF.Abs(aFirst.Object.LocalEulerAngles.Z), 0f, 0.5235988f);
            // Objects that stayed still would pass all the bounds above, so at least one offset
            // has to be longer than 0.5.
            aMoved |= aOffset.Length() > 0.5f;
        }
        Assert.True(aMoved);
        Assert.Equal(5, aShaker.mStepCount);
        aHost.Step(6);
        Assert.Equal(new Vector2(100f, 50f), aFirst.AnchoredPosition);
        Assert.Equal(new Vector2(-30f, 0f), aSecond.AnchoredPosition);
        // Unlike the camera, which ends at no turn, the interface objects keep a turn of 0.1 after
        // the shake.
        Assert.Equal(new Vector3(0f, 0f, 0.1f), aFirst.Object.LocalEulerAngles);
        Assert.Equal(new Vector3(0f, 0f, 0.1f), aSecond.Object.LocalEulerAngles);
        Assert.Equal(0, aHost.Runtime.HookFailures);
    }

    [Fact]
    public void An_interface_shake_asked_for_before_its_start_records_the_rest_positions_and_one_without_objects_does_nothing()
    {
        using var aHost = new TestHost();
        var aShaker = MakeInterfaceShaker(aHost, out var aFirst, out _);
        // No step has run, so the shaker has not started yet. StartShake has to record the rest
        // positions itself before it moves anything, or there would be no right place to return
        // to.
        aShaker.StartShake(6f, 0.2f, 0.1f);
        Assert.True(aShaker.mShakeIsOn);
        aHost.Step(30);
        Assert.Equal(new Vector2(100f, 50f), aFirst.AnchoredPosition);

        var aEmpty = aHost.Spawn<ScreenShakerUI>("Empty");
        // Both overloads are tried: without objects neither may switch the shake on, though the
        // shaker still becomes the static instance.
        aEmpty.StartShake();
        aEmpty.StartShake(4f, 1f, 0.1f);
        Assert.False(aEmpty.mShakeIsOn);
        Assert.Equal(0f, aEmpty.GetShakeTimeLeft());
        Assert.Same(aEmpty, ScreenShakerUI._mInstance);
    }
}
