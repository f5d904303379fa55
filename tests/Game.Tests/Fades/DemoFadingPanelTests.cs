/*
 * Runs the demo scene frame by frame and follows its fading panel through one full cycle of shown,
 * faded out and shown again. The panel's state is read from its components, while DrawnAlpha looks
 * at the frame's draw commands to confirm what reaches the screen. Times are frame counts at 60
 * per second and add up from the scene load, so changing one Step call shifts each later check.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Scenes;
using Xunit;

namespace Game.Tests.Fades;

public sealed class DemoFadingPanelTests
{
    /// <summary>The alpha the dialog's rectangle is drawn with this frame, or null when it is not drawn.</summary>
    private static float? DrawnAlpha(TestHost pHost, Image pDialog)
    {
        // The dialog's own Color stays the same during a fade, so the faded alpha has to be read
        // from the colour of the command that it owns.
        foreach (ref readonly var aCommand in pHost.Runtime.Drawing.Frame.Commands)
        {
            if (ReferenceEquals(aCommand.Owner, pDialog)) return aCommand.Color.A;
        }
        return null;
    }

    [Fact]
    public void The_demo_panel_pops_in_at_the_top_left_and_fades_out_and_in_again_every_two_seconds()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new Engine.Resources.EmbeddedResourceProvider(typeof(GameResources).Assembly)); // the demo's sounds
        GameScenes.RegisterAll(aHost.Runtime);
        aHost.Runtime.Scenes.Load(DemoScene.SceneName);
        var aPanel = aHost.Runtime.FindComponent<FadeCanvasGroupPanel>()!;
        var aDialog = aPanel.Object.GetComponentInChildren<Image>()!;
        var aGroup = aPanel.Object.GetComponent<CanvasGroup>()!;

        aHost.Step(30); // 0.5 s: shown
        Assert.True(aPanel.mFadedIn);
        Assert.Equal(1f, aGroup.Alpha);
        Assert.Equal(Vector3.One, aDialog.Object.LocalScale);
        Assert.Equal(DemoScene.FadingPanelColor, aDialog.Color);
        Assert.Equal(1f, DrawnAlpha(aHost, aDialog));
        var aCentre = aDialog.Object.Position;
        Assert.Equal(DemoScene.FadingPanelCentre, new Vector2(aCentre.X, aCentre.Y));
        Assert.Equal(DemoScene.FadingPanelSize, aDialog.Rect.Size);

        aHost.Step(90); // 2.0 s: the fade-out begins
        aHost.Step(15);
        // This is 0.25 s into the fade-out, about half-way, so a range is checked instead of an
        // exact value.
        Assert.InRange(aGroup.Alpha, 0.3f, 0.6f);
        aHost.Step(15); // 2.5 s: off, nothing drawn
        Assert.False(aPanel.Object.ActiveSelf);
        Assert.Null(DrawnAlpha(aHost, aDialog));

        aHost.Step(90); // 4.0 s: fading in again
        Assert.True(aPanel.Object.ActiveSelf);
        aHost.Step(30);
        Assert.Equal(1f, DrawnAlpha(aHost, aDialog));
        // Exceptions caught inside hooks would not fail the test by themselves, so they are
        // counted here.
        Assert.Equal(0, aHost.Runtime.HookFailures);
        Assert.Equal(0, aHost.Console.ErrorCount);
    }
}
