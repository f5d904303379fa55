/*
 * Loads the demo scene in a test host and checks its drawing, its allocations and its button. Both
 * tests make a fresh host, register the game's scenes, load the demo by name and step frames
 * before they read a result. The first inspects the commands of the finished frame, the second
 * sends a click through scripted input and reads the label and the audio backend.
 */
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Game.Scenes;
using Xunit;

namespace Game.Tests.Scenes;

public sealed class DemoSceneTests
{
    [Fact]
    public void The_demo_draws_its_widgets_and_particles_in_the_interface_pass_without_allocating_once_warm()
    {
        using var aHost = new TestHost();
        GameScenes.RegisterAll(aHost.Runtime);
        aHost.Runtime.Scenes.Load(DemoScene.SceneName);
        // Two seconds at 60 frames a second let particles build up and first-use allocations
        // happen before anything is measured.
        aHost.Step(120);

        var aFrame = aHost.Runtime.Drawing.Frame;
        Assert.True(aFrame.Count > 50, $"only {aFrame.Count} commands");
        var aParticleCommands = 0;
        foreach (ref readonly var aCommand in aFrame.Commands)
        {
            Assert.Equal(RenderPass.Interface, aCommand.Pass);
            if (aCommand.Owner is ParticleSystem) aParticleCommands++;
        }
        Assert.True(aParticleCommands > 10, $"only {aParticleCommands} particles drawn");

        Assert.Equal(0, Allocations.LeastOverFrames(aHost, 15));
        Assert.Equal(0, aHost.Runtime.HookFailures);
    }

    [Fact]
    public void Pressing_the_demo_button_plays_its_sound()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new Engine.Resources.EmbeddedResourceProvider(typeof(GameResources).Assembly));
        var aInput = new Engine.Input.ScriptedInput();
        aHost.Runtime.Input.Backend = aInput;
        GameScenes.RegisterAll(aHost.Runtime);
        aHost.Runtime.Scenes.Load(DemoScene.SceneName);
        aHost.Step(2);

        var aButton = aHost.Runtime.FindObject("Button")!;
        var aCentre = Engine.UI.RectTransform.Of(aButton).WorldRect.Center;
        // The click is given in screen coordinates, so the button's world centre goes through the
        // interface view first.
        aInput.Click(aHost.Runtime.Drawing.GetView(RenderPass.Interface).WorldToScreen(aCentre));
        aHost.Step();

        Assert.Equal("Pressed 1 times", aHost.Runtime.FindObject("Button Count")!.GetComponent<Engine.UI.Label>()!.Text);
        Assert.Equal(1, ((Engine.Audio.HeadlessAudioBackend)aHost.Runtime.Audio.Backend).CountStarts(DemoScene.ClickSound));
    }
}
