/*
 * Tests SpreadBuild, which queues build actions and runs one a frame, in the order added. Finish
 * on one spreader, or the static FinishAll, runs what is left at once. The tests step a TestHost
 * and watch what was built, when the created hooks run, what happens after the spreader is
 * destroyed, and how the work is counted in the scenes' BuildWork.
 */
using Engine;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;

namespace Game.Tests.Framework;

public sealed class SpreadBuildTests
{
    /// <summary>Records its field as it is when its created hook runs.</summary>
    private sealed class Probe : Component
    {
        public string? Value;
        public string? SeenAtCreation;

        /// <summary>
        /// Copies Value at hook time, so a hook that ran inside AddComponent, before the part
        /// assigned Value, would leave null here.
        /// </summary>
        protected override void OnCreated() => SeenAtCreation = Value;
    }

    [Fact]
    public void Parts_are_built_one_a_frame_in_order_and_finishing_builds_the_rest_at_once()
    {
        using var aHost = new TestHost();
        var aSpread = new SceneObject("Spread").AddComponent<SpreadBuild>();
        var aBuilt = new List<string>();
        foreach (var aName in new[] { "a", "b", "c", "d" }) aSpread.Add(() => aBuilt.Add(aName));

        // Adding a part only queues it; the first runs in the next step.
        Assert.Empty(aBuilt);
        aHost.Step();
        Assert.Equal(["a"], aBuilt);
        aHost.Step();
        Assert.Equal(["a", "b"], aBuilt);

        SpreadBuild.FinishAll();
        Assert.Equal(["a", "b", "c", "d"], aBuilt);
        Assert.Equal(0, aSpread.Pending);
        // Further steps with an empty queue must not run a part twice.
        aHost.Step(3);
        Assert.Equal(4, aBuilt.Count);
    }

    [Fact]
    public void A_part_is_one_build_so_its_components_are_created_after_the_part_has_set_them_up()
    {
        using var aHost = new TestHost();
        var aSpread = new SceneObject("Spread").AddComponent<SpreadBuild>();
        Probe? aStepped = null, aFinished = null;
        aSpread.Add(() => (aStepped = new SceneObject("One").AddComponent<Probe>()).Value = "set");
        aSpread.Add(() => (aFinished = new SceneObject("Two").AddComponent<Probe>()).Value = "set");

        // The step builds the first part and Finish the second, so both routes must hold the hooks
        // back until the part returns.
        aHost.Step();
        aSpread.Finish();

        Assert.Equal("set", aStepped!.SeenAtCreation);
        Assert.Equal("set", aFinished!.SeenAtCreation);
    }

    [Fact]
    public void A_spreader_that_is_gone_is_not_finished_and_its_parts_are_dropped()
    {
        using var aHost = new TestHost();
        var aSpread = new SceneObject("Spread").AddComponent<SpreadBuild>();
        var aBuilt = 0;
        aSpread.Add(() => aBuilt++);
        SceneObject.Destroy(aSpread.Object);
        // The step lets the destruction take effect before FinishAll looks for spreaders.
        aHost.Step();

        SpreadBuild.FinishAll();
        Assert.Equal(0, aBuilt);
    }

    [Fact]
    public void A_step_or_a_finish_that_builds_counts_as_the_scene_s_build_work_and_one_that_builds_nothing_does_not()
    {
        using var aHost = new TestHost();
        var aScenes = aHost.Runtime.Scenes;
        aScenes.Register("Spread", static _ => new SceneObject("Spread").AddComponent<SpreadBuild>());
        var aBefore = aScenes.BuildWork;
        aScenes.Load("Spread"); // a load is build work of its own
        Assert.Equal(aBefore + 1, aScenes.BuildWork);
        var aSpread = aHost.Runtime.FindComponent<SpreadBuild>()!;
        foreach (var _ in new[] { 1, 2, 3 }) aSpread.Add(static () => { });
        // The baseline is taken again after the load. Three parts then cost two counts: one for
        // the step that builds the first, one for the finish that builds the other two together.
        aBefore = aScenes.BuildWork;

        aHost.Step();
        Assert.Equal(aBefore + 1, aScenes.BuildWork);
        SpreadBuild.FinishAll(); // the two parts left, at once: one more
        Assert.Equal(aBefore + 2, aScenes.BuildWork);
        aHost.Step(3);
        SpreadBuild.FinishAll();
        Assert.Equal(aBefore + 2, aScenes.BuildWork);
    }
}
