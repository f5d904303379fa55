/*
 * Checks that ResolutionSetting gives the camera a fixed world box, worked out from its size and
 * aspect and not from the screen. Each test spawns the setting in a TestHost, steps once so that
 * it is applied, then reads the camera's VisibleBox. The first test keeps camera and setting on
 * one object; the second finds the main camera from another object, then removes it.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;

namespace Game.Tests.Framework.Localisation;

public sealed class ResolutionSettingTests
{
    /// <summary>
    /// The screens lie on both sides of aspect 1.8: 800 by 600 is 1.33, 2560 by 1080 is 2.37.
    /// </summary>
    [Theory]
    [InlineData(1366f, 768f)]
    [InlineData(800f, 600f)]
    [InlineData(2560f, 1080f)]
    [InlineData(768f, 1366f)]
    public void Size_5_and_aspect_1_8_show_x_from_minus_9_to_9_and_y_from_minus_5_to_5_on_every_screen(float pWidth, float pHeight)
    {
        using var aHost = new TestHost();
        aHost.Runtime.Drawing.SetScreenSize(pWidth, pHeight);
        var aSetting = aHost.Spawn<ResolutionSetting>("Main Camera", s => s.Object.AddComponent<Camera>());

        aHost.Step();

        var aBox = aSetting.Object.GetComponent<Camera>()!.VisibleBox;
        // Half the height is the size, 5, and half the width is size times aspect, 5 * 1.8 = 9.
        Assert.Equal(-9f, aBox.XMin, 1e-4f);
        Assert.Equal(9f, aBox.XMax, 1e-4f);
        Assert.Equal(-5f, aBox.YMin, 1e-4f);
        Assert.Equal(5f, aBox.YMax, 1e-4f);
        // The world corner lands on the picture's corner: the whole box is on screen.
        var aView = aHost.Runtime.Drawing.GetView(RenderPass.World);
        var aCorner = aView.WorldToScreen(new System.Numerics.Vector2(-9f, 5f));
        Assert.Equal(aView.Viewport.X, aCorner.X, 1e-2f);
        Assert.Equal(aView.Viewport.Y, aCorner.Y, 1e-2f);
        // The logged matrix scales by the inverse half extents: 1/9 = 0.111111 and 1/5 = 0.2.
        Assert.Contains(aHost.Console.Lines, l => l.Channel == ConsoleChannel.Info
            && l.Text.Contains("left -9 right 9 bottom -5 top 5") && l.Text.Contains("[0.111111 0 0] [0 0.2 0]"));
    }

    [Fact]
    public void The_main_camera_is_set_from_a_setting_on_another_object_and_without_a_camera_it_only_warns()
    {
        using var aHost = new TestHost();
        var aCamera = aHost.Spawn<Camera>("Main Camera");
        aHost.Spawn<ResolutionSetting>("Settings", s => { s.orthographicSize = 3f; s.aspect = 2f; });

        aHost.Step();

        Assert.Equal(new RectF(-6f, -3f, 12f, 6f), aCamera.VisibleBox);

        // The camera must be gone before the next setting is spawned, or that setting would find
        // it.
        SceneObject.Destroy(aCamera.Object);
        aHost.Step();
        aHost.Spawn<ResolutionSetting>("Lonely");
        aHost.Step();
        Assert.Equal(0, aHost.Console.ErrorCount);
        Assert.Contains(aHost.Console.Lines, l => l.Channel == ConsoleChannel.Warning && l.Text.Contains(nameof(ResolutionSetting)));
    }
}
