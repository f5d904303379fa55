/*
 * Runs the demo interface as a whole instead of single widgets. One test loads it as a registered
 * scene, looks for its widgets and clicks two of them by name. The other builds just the canvas
 * and checks that running frames allocate nothing. Both set the scripted input as backend before
 * the interface is built, and turn world points into screen points through the interface view.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Engine.UI;
using Engine.UI.Demo;
using Xunit;

namespace Engine.Tests.UI;

public sealed class UiDemoSceneTests
{
    [Fact]
    public void The_demo_scene_holds_one_of_every_widget_and_they_answer_the_pointer()
    {
        using var aHost = new TestHost();
        var aInput = new Engine.Input.ScriptedInput();
        aHost.Runtime.Input.Backend = aInput;
        aHost.Runtime.Scenes.Register(UiDemoScene.SceneName, UiDemoScene.Build);
        aHost.Runtime.Scenes.Load(UiDemoScene.SceneName);
        aHost.Step(2);

        var aCanvas = aHost.Runtime.FindComponent<Canvas>()!;
        var aRoot = aCanvas.Object;
        Assert.NotNull(PointerRouter.Instance);
        Assert.NotNull(aRoot.GetComponentInChildren<Button>());
        Assert.NotNull(aRoot.GetComponentInChildren<Toggle>());
        Assert.NotNull(aRoot.GetComponentInChildren<ToggleGroup>());
        Assert.NotNull(aRoot.GetComponentInChildren<Slider>());
        Assert.NotNull(aRoot.GetComponentInChildren<Dropdown>());
        Assert.NotNull(aRoot.GetComponentInChildren<InputField>());
        Assert.NotNull(aRoot.GetComponentInChildren<GridLayout>());
        Assert.NotNull(aRoot.GetComponentInChildren<CanvasGroup>());
        var aPaged = aRoot.GetComponentInChildren<PagedScrollView>()!;
        // The first page sits in the middle of its viewport from the first frame on.
        var aPagesView = RectTransform.Of(aRoot.FindDeep("Pages")!).WorldRect.Center;
        var aFirstPage = RectTransform.Of(aRoot.FindDeep("Page 0")!).WorldRect.Center;
        Assert.Equal(aPagesView.X, aFirstPage.X, 1);
        var aScrolls = new List<ScrollView>();
        aRoot.GetComponentsInChildren(aScrolls);
        // The search by type also finds derived types, so the paged view is counted as a
        // ScrollView.
        Assert.Equal(2, aScrolls.Count); // a plain one and the paged one
        var aImages = new List<Image>();
        aRoot.GetComponentsInChildren(aImages);
        Assert.Contains(aImages, i => i.Fill.Method == FillMethod.Radial360);
        Assert.True(aHost.Runtime.Drawing.Frame.Count > 50);
        Assert.Equal(0, aHost.Console.ErrorCount);

        var aView = aHost.Runtime.Drawing.GetView(RenderPass.Interface);
        // Looks the element up by name and aims at its present centre, then steps one frame so
        // that the click has been handled when the caller goes on. A name missing from the tree
        // would fail here.
        void Click(string pName)
        {
            var aTarget = RectTransform.Of(aRoot.FindDeep(pName)!).WorldRect.Center;
            aInput.Click(aView.WorldToScreen(aTarget));
            aHost.Step();
        }
        Click("Button");
        Click("Next Page");
        Assert.Equal("Pressed 1 times", aRoot.FindDeep("Button Count")!.GetComponent<Label>()!.Text);
        Assert.Equal(1, aPaged.CurrentPage);
        // The label counts from one while CurrentPage counts from zero, so page index 1 reads as
        // page 2.
        Assert.Equal("Page 2 of 3", aRoot.FindDeep("Page Number")!.GetComponent<Label>()!.Text);
        // Checked last so that failures in the click handlers count as well as those from loading.
        Assert.Equal(0, aHost.Runtime.HookFailures);
    }

    [Fact]
    public void Routing_laying_out_and_drawing_the_demo_allocate_nothing_once_warmed_up()
    {
        using var aHost = new TestHost();
        var aInput = new Engine.Input.ScriptedInput();
        aHost.Runtime.Input.Backend = aInput;
        UiDemoScene.BuildCanvas(aHost.Runtime);
        var aView = aHost.Runtime.Drawing.GetView(RenderPass.Interface);
        // Hover over the list so that the router hit-tests deep in the tree every frame.
        aInput.MoveTo(aView.WorldToScreen(new Vector2(450f, 150f)));
        // The first frames may allocate while buffers grow and code runs for the first time, so
        // these 120 go by before measuring.
        aHost.Step(120);

        var aAllocated = Allocations.LeastOverFrames(aHost, 30);

        Assert.Equal(0, aAllocated);
    }
}
