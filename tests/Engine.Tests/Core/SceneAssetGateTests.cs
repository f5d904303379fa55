/*
 * Drives scene loading through a gate that the tests control by hand: a load whose scene is not in
 * the gate's ready set is requested and left pending, and it completes at the end of the first
 * frame after the name is added. Make registers one counting builder per scene name and installs
 * the gate; each built scene holds one object named after it with a Ticker on it, which TickerOf
 * finds again. A Ticker can ask for the next load from inside its own step, which separates loads
 * asked within a frame from loads asked outside one.
 */
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>A scene whose assets have not arrived waits for them; the scene before it keeps running meanwhile.</summary>
public sealed class SceneAssetGateTests
{
    private sealed class Gate : ISceneAssetGate
    {
        /// <summary>
        /// Filled by the tests in mid-run to play the arrival of assets. The gate raises no signal,
        /// so a waiting load can only notice by asking IsReady again.
        /// </summary>
        public readonly HashSet<string> Ready = new(StringComparer.Ordinal);
        /// <summary>
        /// A list and not a set, so a load that was requested again on each waiting frame would
        /// show up as a repeated name.
        /// </summary>
        public readonly List<string> Requests = new();

        public bool IsReady(string pScene) => Ready.Contains(pScene);

        public void Request(string pScene) => Requests.Add(pScene);
    }

    /// <summary>Counts its steps; asks for a scene load in the step given.</summary>
    private sealed class Ticker : Component
    {
        public int Steps;
        /// <summary>
        /// Steps is already 1 at the first comparison, so the default of -1 does not match and a
        /// new Ticker asks for nothing.
        /// </summary>
        public int AskAtStep = -1;
        public string Target = "";

        protected internal override void Step()
        {
            // Counting before comparing makes AskAtStep one-based: with 2, the load is asked
            // during the second step, and the equality keeps later steps from asking again.
            Steps++;
            if (Steps == AskAtStep) Runtime.Scenes.Load(Target);
        }
    }

    private static (TestHost Host, Gate Gate, Dictionary<string, int> Builds) Make(params string[] pScenes)
    {
        var aHost = new TestHost();
        var aBuilds = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var aName in pScenes)
        {
            // Set to zero up front so that a test can read the count of a scene that was not
            // built; a missing key would throw.
            aBuilds[aName] = 0;
            aHost.Runtime.Scenes.Register(aName, _ =>
            {
                aBuilds[aName]++;
                new SceneObject(aName).AddComponent<Ticker>();
            });
        }
        var aGate = new Gate();
        aHost.Runtime.Scenes.AssetGate = aGate;
        return (aHost, aGate, aBuilds);
    }

    /// <summary>
    /// Only usable once the scene is built, because the object is looked up by the scene's name and
    /// the result is dereferenced without a null check.
    /// </summary>
    private static Ticker TickerOf(TestHost pHost, string pScene) => pHost.Runtime.FindObject(pScene)!.GetComponent<Ticker>()!;

    [Fact]
    public void A_load_asked_in_a_frame_waits_with_the_old_scene_running_and_happens_at_the_end_of_the_first_frame_after_its_assets_are_in()
    {
        var (aHost, aGate, aBuilds) = Make("Old", "New");
        using var _ = aHost;
        aGate.Ready.Add("Old");
        // Old is ready and no frame is running, so the load completes inside this call and the
        // lookup on the next line finds its object.
        aHost.Runtime.Scenes.Load("Old");
        var aOld = TickerOf(aHost, "Old");
        aOld.AskAtStep = 2;
        aOld.Target = "New";

        aHost.Step(2); // asks in its second step
        Assert.Equal(["New"], aGate.Requests);
        Assert.Equal("Old", aHost.Runtime.Scenes.ActiveSceneName);
        Assert.Equal("New", aHost.Runtime.Scenes.PendingLoad);

        aHost.Step(10);
        Assert.Equal(12, aOld.Steps); // the old scene kept stepping while the load waited
        Assert.True(aOld.Alive);
        Assert.Equal(0, aBuilds["New"]);

        aGate.Ready.Add("New");
        aHost.Step();
        Assert.Equal(13, aOld.Steps); // that frame still ran on the old scene...
        Assert.Equal("New", aHost.Runtime.Scenes.ActiveSceneName); // ...and the new one was built at its end
        Assert.False(aOld.Alive);
        Assert.Equal(1, aBuilds["New"]);
        Assert.False(aHost.Runtime.Scenes.IsLoadPending);
        // The new scene was built after that frame's steps had run, so its Ticker has not stepped
        // yet.
        Assert.Equal(0, TickerOf(aHost, "New").Steps);
    }

    [Fact]
    public void Before_any_scene_a_load_that_waits_leaves_nothing_running_until_its_assets_are_in()
    {
        var (aHost, aGate, aBuilds) = Make("First");
        using var _ = aHost;

        aHost.Runtime.Scenes.Load("First"); // outside a frame: it would happen at once
        Assert.Equal(["First"], aGate.Requests);
        Assert.Equal(string.Empty, aHost.Runtime.Scenes.ActiveSceneName);
        aHost.Step(5);
        Assert.Equal(0, aBuilds["First"]);
        Assert.Empty(aHost.Runtime.Roots);

        aGate.Ready.Add("First");
        aHost.Step();
        Assert.Equal("First", aHost.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, aBuilds["First"]);
    }

    [Fact]
    public void A_ready_scene_loads_as_without_a_gate_and_is_not_requested()
    {
        var (aHost, aGate, aBuilds) = Make("First", "Second");
        using var _ = aHost;
        aGate.Ready.UnionWith(["First", "Second"]);

        aHost.Runtime.Scenes.Load("First");
        Assert.Equal("First", aHost.Runtime.Scenes.ActiveSceneName); // at once, outside a frame
        var aFirst = TickerOf(aHost, "First");
        aFirst.AskAtStep = 1;
        aFirst.Target = "Second";
        aHost.Step();
        Assert.Equal("Second", aHost.Runtime.Scenes.ActiveSceneName); // at the end of the frame that asked
        Assert.Empty(aGate.Requests);
        Assert.Equal(1, aBuilds["Second"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_request_replaces_a_load_that_waits(bool pLaterIsReady)
    {
        var (aHost, aGate, aBuilds) = Make("Old", "Slow", "Later");
        using var _ = aHost;
        aGate.Ready.Add("Old");
        if (pLaterIsReady) aGate.Ready.Add("Later");
        aHost.Runtime.Scenes.Load("Old");
        var aOld = TickerOf(aHost, "Old");
        aOld.AskAtStep = 1;
        aOld.Target = "Slow";
        aHost.Step(3);
        Assert.Equal("Slow", aHost.Runtime.Scenes.PendingLoad);

        // After the three steps above Steps is 3, so this asks in step 4, which the single Step
        // below reaches.
        aOld.AskAtStep = aOld.Steps + 1;
        aOld.Target = "Later";
        aHost.Step();
        Assert.Equal(pLaterIsReady ? new[] { "Slow" } : new[] { "Slow", "Later" }, aGate.Requests);
        Assert.Equal(pLaterIsReady ? "Later" : "Old", aHost.Runtime.Scenes.ActiveSceneName);

        // The replaced scene's assets arriving builds nothing.
        aGate.Ready.Add("Slow");
        aHost.Step(3);
        // Had the second request been queued behind the first, Slow would have been built in these
        // frames.
        Assert.Equal(0, aBuilds["Slow"]);
        Assert.Equal(pLaterIsReady ? "Later" : "Old", aHost.Runtime.Scenes.ActiveSceneName);

        aGate.Ready.Add("Later");
        // Where Later was ready from the start it is already active and this frame loads nothing,
        // so one build is right in both cases.
        aHost.Step();
        Assert.Equal("Later", aHost.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, aBuilds["Later"]);
    }
}
