using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Drawing.DrawingFixture;

namespace Engine.Tests.Drawing;

public sealed class CameraTests
{
    // Screen pixels have their origin at the top-left corner, y down. The 1366:768 picture is letterboxed:
    // on 1920 x 1080 it is 1920 x 1079.47 with 0.26 px bars above and below (a whisker wider than 16:9);
    // on 1024 x 768 it is 1024 x 575.72 with 96.14 px bars; on 2732 x 1536 it is exactly twice the reference.
    [Theory]
    [InlineData(1920f, 1080f, 0f, 0f, 960f, 540f)]
    [InlineData(1920f, 1080f, -683f, 384f, 0f, 0.2635f)]
    [InlineData(1920f, 1080f, 683f, -384f, 1920f, 1079.7365f)]
    [InlineData(1024f, 768f, 0f, 0f, 512f, 384f)]
    [InlineData(1024f, 768f, -683f, 384f, 0f, 96.1406f)]
    [InlineData(1024f, 768f, 56f, 56f, 553.9795f, 342.0205f)]
    [InlineData(2732f, 1536f, 683f, 384f, 2732f, 0f)]
    [InlineData(1000f, 1000f, 683f, 0f, 1000f, 500f)]
    public void World_and_screen_points_convert_both_ways_at_the_letterboxed_scale(
        float pScreenW, float pScreenH, float pWorldX, float pWorldY, float pScreenX, float pScreenY)
    {
        using var aHost = new TestHost();
        var aCamera = SpawnCamera(aHost);
        aHost.Runtime.Drawing.SetScreenSize(pScreenW, pScreenH);

        var aScreen = aCamera.WorldToScreen(new Vector2(pWorldX, pWorldY));
        AssertNear(new Vector2(pScreenX, pScreenY), aScreen, 0.01f);
        AssertNear(new Vector2(pWorldX, pWorldY), aCamera.ScreenToWorld(aScreen), 0.01f);
    }

    [Fact]
    public void The_viewport_and_scale_follow_the_screen_and_the_bars_lie_outside_the_picture()
    {
        using var aHost = new TestHost();
        var aCamera = SpawnCamera(aHost);

        aHost.Runtime.Drawing.SetScreenSize(1024f, 768f);
        Assert.Equal(0f, aCamera.Viewport.X);
        Assert.Equal(96.1406, aCamera.Viewport.Y, 3);
        Assert.Equal(575.7189, aCamera.Viewport.Height, 3);
        Assert.Equal(1024f / 1366f, aCamera.PixelsPerUnit, 5);
        // A point in the top bar is above the visible box.
        Assert.True(aCamera.ScreenToWorld(new Vector2(512f, 10f)).Y > 384f);

        // A tall phone in portrait: bars above and below; a wide one: bars left and right.
        aHost.Runtime.Drawing.SetScreenSize(2400f, 1000f);
        Assert.Equal((2400f - 1000f * 1366f / 768f) / 2f, aCamera.Viewport.X, 3);
        Assert.Equal(1000f / 768f, aCamera.PixelsPerUnit, 5);
        AssertNear(new Vector2(1200f, 500f), aCamera.WorldToScreen(Vector2.Zero));

        // A screen size that makes no sense is refused and logged.
        aHost.Runtime.Drawing.SetScreenSize(0f, float.NaN);
        Assert.Equal(2400f, aHost.Runtime.Drawing.ScreenWidth);
        Assert.Equal(1, aHost.Console.ErrorCount);
    }

    [Fact]
    public void A_moved_and_turned_camera_shifts_the_picture_and_its_visible_box()
    {
        using var aHost = new TestHost();
        var aCamera = SpawnCamera(aHost);
        aCamera.Object.LocalPosition = new Vector3(100f, -50f, -10f);

        Assert.Equal(RectF.FromMinMax(-583f, -434f, 783f, 334f), aCamera.VisibleBox);
        AssertNear(new Vector2(683f, 384f), aCamera.WorldToScreen(new Vector2(100f, -50f)));

        // A quarter turn counter-clockwise: what is above the camera in the world shows to the right of the centre,
        // what is to its right shows below.
        aCamera.Object.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        AssertNear(new Vector2(783f, 384f), aCamera.WorldToScreen(new Vector2(100f, 50f)), 0.01f);
        AssertNear(new Vector2(683f, 484f), aCamera.WorldToScreen(new Vector2(200f, -50f)), 0.01f);
        AssertNear(new Vector2(200f, -50f), aCamera.ScreenToWorld(new Vector2(683f, 484f)), 0.01f);
        Assert.Equal(768f, aCamera.VisibleBox.Width, 2);
    }

    [Fact]
    public void A_fixed_box_sets_size_and_aspect_and_nonsense_is_refused()
    {
        using var aHost = new TestHost();
        var aCamera = SpawnCamera(aHost);

        aCamera.SetFixedBox(5f, 1.8f);
        Assert.Equal(RectF.FromMinMax(-9f, -5f, 9f, 5f), aCamera.VisibleBox);
        aHost.Runtime.Drawing.SetScreenSize(1800f, 1000f);
        AssertNear(new Vector2(1800f, 1000f), aCamera.WorldToScreen(new Vector2(9f, -5f)));

        aCamera.OrthographicSize = -1f;
        aCamera.Aspect = float.PositiveInfinity;
        Assert.Equal(5f, aCamera.OrthographicSize);
        Assert.Equal(1.8f, aCamera.Aspect);
        Assert.Equal(2, aHost.Console.ErrorCount);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_one_unless_a_scene_names_another()
    {
        using var aHost = new TestHost();
        var aDrawing = aHost.Runtime.Drawing;
        Assert.Null(aDrawing.MainCamera);

        var aFirst = SpawnCamera(aHost);
        var aSecond = aHost.Spawn<Camera>("Second");
        Assert.Same(aFirst, aDrawing.MainCamera);

        aDrawing.MainCamera = aSecond;
        Assert.Same(aSecond, aDrawing.MainCamera);
        aSecond.Object.SetActive(false);
        Assert.Same(aFirst, aDrawing.MainCamera);
        SceneObject.Destroy(aFirst.Object);
        Assert.Null(aDrawing.MainCamera);
    }

    [Fact]
    public void The_interface_pass_ignores_the_camera_and_the_world_pass_follows_it()
    {
        using var aHost = new TestHost();
        var aSprite = AddRuneSheet(aHost).Get(0)!;
        var aCamera = SpawnCamera(aHost);
        aCamera.Object.LocalPosition = new Vector3(40f, 0f, 0f);
        SpawnSprite(aHost, "world", aSprite, Vector2.Zero);
        SpawnSprite(aHost, "ui", aSprite, Vector2.Zero).Pass = RenderPass.Interface;

        aHost.Step();

        var aFrame = aHost.Runtime.Drawing.Frame;
        // Centre of the unit square = the sprite's centre (pivot 0.5, 0.5) at the world origin.
        AssertNear(new Vector2(643f, 384f), ScreenPoint(aFrame[0], 0.5f, 0.5f));
        AssertNear(new Vector2(683f, 384f), ScreenPoint(aFrame[1], 0.5f, 0.5f));
        Assert.Equal(aCamera.Viewport, aFrame.Viewport);
        Assert.Equal(aCamera.BackgroundColor, aFrame.ClearColor);
    }
}
