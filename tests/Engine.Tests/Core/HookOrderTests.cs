/*
 * Pins down when the runtime calls a component's hooks, and what becomes of components that sleep,
 * throw, are destroyed or change scene. Small private components write their hooks into a journal,
 * and a test compares that list after stepping the host by hand. Most cases step once to get the
 * starting hooks out of the way and clear the journal before the frame they look at. Scene tests
 * register a builder first and then load it by name. The rest cover the singleton service, delayed
 * destruction, look-ups and transforms.
 */
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Core;

public sealed class HookOrderTests
{
    /// <summary>Writes every hook it receives into a shared journal, as "name:hook".</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Starts with a list of its own, so hooks can run before a test hands over the shared
        /// journal, or without one.
        /// </summary>
        public List<string> Journal = new();
        public string Label = "?";
        public int Steps;

        protected internal override void OnCreated() => Journal.Add(Label + ":created");
        protected internal override void OnEnabled() => Journal.Add(Label + ":enabled");
        protected internal override void OnStarted() => Journal.Add(Label + ":started");
        protected internal override void Step()
        {
            Steps++;
            Journal.Add(Label + ":step");
        }
        protected internal override void LateStep() => Journal.Add(Label + ":late");
        protected internal override void OnDisabled() => Journal.Add(Label + ":disabled");
        protected internal override void OnDestroyed() => Journal.Add(Label + ":destroyed");
    }

    /// <summary>
    /// Counts how often the singleton's own hooks run. The counters are static and outlive a host,
    /// so a test must set them to zero before it loads the service.
    /// </summary>
    private sealed class Service : Singleton<Service>
    {
        public static int Creations;
        public static int Destructions;
        protected override void OnInstanceCreated() => Creations++;
        protected override void OnInstanceDestroyed() => Destructions++;
    }

    /// <summary>
    /// Left unsealed so that InheritsStep can take over its step without declaring one. The journal
    /// must be set before the first frame.
    /// </summary>
    private class StepsOnly : Component
    {
        public List<string>? Journal;
        public string Label = "?";
        protected internal override void Step() => Journal!.Add(Label + ":step");
    }

    /// <summary>Inherits its step.</summary>
    private sealed class InheritsStep : StepsOnly;

    private sealed class LateOnly : Component
    {
        public List<string>? Journal;
        protected internal override void LateStep()
        {
            // Calls the base hook before it writes, so the test also covers an override that
            // passes the call on.
            base.LateStep();
            Journal!.Add("late:late");
        }
    }

    /// <summary>
    /// Sits between components with hooks and must neither add a line nor disturb their order.
    /// </summary>
    private sealed class NoHooks : Component;

    /// <summary>Steps into a journal; sleeps and wakes on request, itself or another one.</summary>
    private sealed class Sleeper : Component
    {
        public List<string>? Journal;
        public string Label = "?";
        public bool SleepNow;
        public Sleeper? ToWake;

        protected internal override void Step()
        {
            Journal!.Add(Label);
            if (SleepNow)
            {
                // Cleared so that the request works once; otherwise the component would go back to
                // sleep in its first step after waking.
                SleepNow = false;
                SleepSteps();
            }
            if (ToWake is { } aOther)
            {
                // Cleared before the call, so that the other one is woken in one frame only and a
                // test can put it back to sleep.
                ToWake = null;
                aOther.Wake();
            }
        }

        protected internal override void LateStep() => Journal!.Add(Label + ":late");

        public void Wake() => WakeSteps();
    }

    [Fact]
    public void A_sleeping_component_neither_steps_nor_late_steps_and_wakes_into_its_place_in_creation_order()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        Sleeper Make(string pLabel)
        {
            var aSleeper = new SceneObject(pLabel).AddComponent<Sleeper>();
            aSleeper.Journal = aJournal;
            aSleeper.Label = pLabel;
            return aSleeper;
        }
        // Three in creation order, with the sleeper in the middle, so that one neighbour has its
        // turn before it and the other after it.
        var aFirst = Make("a");
        var aMiddle = Make("b");
        var aLast = Make("c");
        aHost.Step();
        aJournal.Clear();

        aMiddle.SleepNow = true;
        aHost.Step(); // b steps once more, then sleeps (its late step already skipped)
        Assert.Equal(["a", "b", "c", "a:late", "c:late"], aJournal);
        aJournal.Clear();
        aHost.Step(2);
        // Two whole frames without b, which shows that sleep lasts until something wakes it.
        Assert.Equal(["a", "c", "a:late", "c:late", "a", "c", "a:late", "c:late"], aJournal);
        Assert.True(aMiddle.StepsAsleep);

        aJournal.Clear();
        aFirst.ToWake = aMiddle; // woken by one before it: its turn in this frame is still ahead
        aHost.Step();
        Assert.Equal(["a", "b", "c", "a:late", "b:late", "c:late"], aJournal);

        // Back to sleep for the second case; the journal is cleared after this frame, since b
        // still steps once in it.
        aMiddle.SleepNow = true;
        aHost.Step();
        aJournal.Clear();
        aLast.ToWake = aMiddle; // woken by one after it: its turn in this frame has passed
        aHost.Step();
        aHost.Step();
        // In the first frame b has a late step but no step: the wake came after its turn among the
        // steps but before the late steps began. From the next frame on it has both, between a and
        // c.
        Assert.Equal(["a", "c", "a:late", "b:late", "c:late", "a", "b", "c", "a:late", "b:late", "c:late"], aJournal);
    }

    [Fact]
    public void Steps_and_late_steps_reach_the_types_that_have_them_own_or_inherited_in_creation_order()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        var aObject = new SceneObject("Mixed");
        // Its label stays "?", which tells the inherited step from the one labelled "own" in the
        // expected list.
        aObject.AddComponent<InheritsStep>().Journal = aJournal;
        aObject.AddComponent<NoHooks>();
        aObject.AddComponent<LateOnly>().Journal = aJournal;
        var aSecond = aObject.AddComponent<StepsOnly>();
        aSecond.Journal = aJournal;
        aSecond.Label = "own";
        aHost.Step();
        aJournal.Clear();

        aHost.Step();

        // LateOnly was added before the "own" component yet comes last, because all the steps of a
        // frame go before the late steps.
        Assert.Equal(["?:step", "own:step", "late:late"], aJournal);
    }

    [Fact]
    public void A_loaded_scene_runs_every_created_hook_before_any_started_hook_and_steps_in_creation_order()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        aHost.Runtime.Scenes.Register("Level", _ =>
        {
            foreach (var aLabel in new[] { "a", "b", "c" })
            {
                var aRecorder = new SceneObject(aLabel).AddComponent<Recorder>();
                aRecorder.Label = aLabel; // set after AddComponent: the created hook still sees it
                aRecorder.Journal = aJournal;
            }
        });

        aHost.Runtime.Scenes.Load("Level");
        // Load has run the builder and these hooks by the time it returns, without a frame.
        // Created and enabled come in pairs, one object after the other, and nothing has started
        // yet.
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled", "c:created", "c:enabled" }, aJournal);

        aJournal.Clear();
        // The first frame after the load holds all three phases, and each phase goes through a, b
        // and c before the next one begins.
        aHost.Step();
        Assert.Equal(new[]
        {
            "a:started", "b:started", "c:started",
            "a:step", "b:step", "c:step",
            "a:late", "b:late", "c:late",
        }, aJournal);
    }

    [Fact]
    public void A_scene_load_during_a_frame_finishes_the_frame_then_destroys_the_old_scene_but_not_kept_objects()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        Recorder? aKeptRecorder = null;
        aHost.Runtime.Scenes.Register("First", _ =>
        {
            var aKept = new SceneObject("Kept");
            // Marks the object to outlive the next load. Local is built without this and serves as
            // the counterpart.
            aKept.KeepAcrossLoads();
            aKeptRecorder = aKept.AddComponent<Recorder>();
            aKeptRecorder.Label = "kept";
            aKeptRecorder.Journal = aJournal;
            var aLocal = new SceneObject("Local").AddComponent<Recorder>();
            aLocal.Label = "local";
            aLocal.Journal = aJournal;
        });
        aHost.Runtime.Scenes.Register("Second", _ =>
        {
            var aNew = new SceneObject("New").AddComponent<Recorder>();
            aNew.Label = "new";
            aNew.Journal = aJournal;
        });
        var aChanges = new List<string>();
        // On the first load there is no old scene name, which gives the entry ">First".
        aHost.Runtime.Scenes.ActiveSceneChanged += (pOld, pNew) => aChanges.Add(pOld + ">" + pNew);

        aHost.Runtime.Scenes.Load("First");
        aHost.Step();
        aJournal.Clear();

        // A component asks for the load in its step; the frame still ends on the old scene.
        var aAsker = aHost.Spawn<LoadAsker>("Asker", pA => pA.Target = "Second");
        aHost.Step(); // the asker starts and asks
        // The load was asked for during the steps, yet the old scene still got its late steps in
        // that frame.
        Assert.Contains("local:late", aJournal);
        // Drops the kept object's lines and all that comes before Local is disabled. What remains
        // must match to the end, so the old scene is gone before the first hook of the new one.
        Assert.Equal(new[] { "local:disabled", "local:destroyed", "new:created", "new:enabled" },
            aJournal.Where(pEntry => !pEntry.StartsWith("kept:", StringComparison.Ordinal)).SkipWhile(pEntry => pEntry != "local:disabled"));
        // The asker was spawned while First was active, so it goes with that scene.
        Assert.False(aAsker.Alive);
        Assert.True(aKeptRecorder!.Alive);
        Assert.Null(aHost.Runtime.FindObject("Local"));
        Assert.NotNull(aHost.Runtime.FindObject("Kept"));
        Assert.Equal("Second", aHost.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(new[] { ">First", "First>Second" }, aChanges);

        aJournal.Clear();
        aHost.Step();
        // Only the new recorder starts, as the kept one did so in the first scene. The kept one is
        // older and therefore steps first.
        Assert.Equal(new[] { "new:started", "kept:step", "new:step", "kept:late", "new:late" }, aJournal);
    }

    /// <summary>
    /// Asks for the load in its step. Target must name a registered scene before the component
    /// first steps; the load then destroys the asker, so it asks once.
    /// </summary>
    private sealed class LoadAsker : Component
    {
        public string Target = "";
        protected internal override void Step() => Runtime.Scenes.Load(Target);
    }

    [Fact]
    public void A_second_copy_of_a_service_destroys_its_own_object_and_leaves_the_live_instance_alone()
    {
        using var aHost = new TestHost();
        Service.Creations = 0;
        Service.Destructions = 0;
        aHost.Runtime.Scenes.Register("WithService", _ => new SceneObject("ServiceObject").AddComponent<Service>());

        aHost.Runtime.Scenes.Load("WithService");
        var aLive = Service.Instance;
        Assert.NotNull(aLive);
        // The builder never calls KeepAcrossLoads, so the service itself has its object kept.
        Assert.True(aLive!.Object.IsKept);

        // The same builder runs again while the first instance is still alive, so two services
        // meet.
        aHost.Runtime.Scenes.Load("WithService"); // brings a second copy
        aHost.Step();
        Assert.Same(aLive, Service.Instance);
        Assert.Equal(1, Service.Creations);
        // The end of the surplus copy must not count as the end of the instance: neither counter
        // moves, and one root of that name is left.
        Assert.Equal(0, Service.Destructions);
        Assert.Single(aHost.Runtime.Roots, pRoot => pRoot.Name == "ServiceObject");

        SceneObject.Destroy(aLive.Object);
        // Read without a step in between: destroying the live object clears Instance and runs its
        // destroyed hook at once.
        Assert.Null(Service.Instance);
        Assert.Equal(1, Service.Destructions);
    }

    [Fact]
    public void Inactive_objects_get_their_created_hook_on_first_activation_and_routines_stop_on_deactivation()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        Recorder? aRecorder = null;
        aHost.Runtime.Build(() =>
        {
            var aParent = new SceneObject("Parent");
            // Switched off before the child exists, so the child is never active while it is being
            // built.
            aParent.SetActive(false);
            aRecorder = new SceneObject("Child", aParent).AddComponent<Recorder>();
            aRecorder.Label = "child";
            aRecorder.Journal = aJournal;
        });
        aHost.Step(3);
        // Three frames bring no hook at all, not even the created one, because an inactive parent
        // holds its children back.
        Assert.Empty(aJournal);

        aRecorder!.Object.Parent!.SetActive(true);
        // Both hooks run inside SetActive, before any further step.
        Assert.Equal(new[] { "child:created", "child:enabled" }, aJournal);
        var aRoutine = aRecorder.StartRoutine(Forever());
        aHost.Step();
        Assert.True(aRoutine.IsRunning);

        aRecorder.Object.Parent.SetActive(false);
        // The routine ends during the SetActive call itself, not at the next frame, and "disabled"
        // is the last line written.
        Assert.False(aRoutine.IsRunning);
        Assert.Equal("child:disabled", aJournal[^1]);
        // The count is taken after the deactivation, so any step in the next two frames would
        // show.
        var aSteps = aRecorder.Steps;
        aHost.Step(2);
        Assert.Equal(aSteps, aRecorder.Steps);
    }

    /// <summary>
    /// Has no end of its own, so when it stops running, something else has stopped it.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_destroyed_object_reads_as_missing_and_calls_into_it_are_harmless()
    {
        using var aHost = new TestHost();
        var aRecorder = aHost.Spawn<Recorder>("Target");
        var aObject = aRecorder.Object;
        var aChild = new SceneObject("Child", aObject);

        // Takes effect at once and reaches the component and the child object too, as the checks
        // below show without a step.
        SceneObject.Destroy(aObject);

        Assert.False(aObject.IsAlive());
        Assert.False(aChild.IsAlive());
        Assert.False(aRecorder.IsAlive());
        // IsAlive is an extension method, so it can be called on a null reference and answers
        // false.
        Assert.False(((SceneObject?)null).IsAlive());
        aObject.SetActive(true);
        aObject.SetParent(null);
        aObject.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        // Adding to a dead object still returns a component and not null, but that component is
        // not alive and cannot be looked up.
        var aLate = aObject.AddComponent<Recorder>();
        Assert.False(aLate.Alive);
        Assert.Null(aObject.GetComponent<Recorder>());
        SceneObject.Destroy(aObject);
        aHost.Step(2);
        // A second Destroy and two more frames have passed as well; no hook has thrown, and the
        // object has not come back among the roots.
        Assert.Equal(0, aHost.Runtime.HookFailures);
        Assert.DoesNotContain(aObject, aHost.Runtime.Roots);
    }

    [Fact]
    public void Delayed_destroy_waits_the_given_game_time()
    {
        using var aHost = new TestHost();
        var aObject = new SceneObject("Doomed");
        SceneObject.Destroy(aObject, 0.5f);
        // 0.5 s at 60 frames a second is 30 frames: after 29 the object still lives, and the 30th
        // takes it.
        aHost.Step(29);
        Assert.True(aObject.Alive);
        aHost.Step(1);
        Assert.False(aObject.Alive);
    }

    /// <summary>
    /// Fails in every step it is given, which makes the number of failures equal to the number of
    /// frames.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void Step() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_does_not_stop_the_others()
    {
        using var aHost = new TestHost();
        aHost.Spawn<Thrower>("Bad");
        // Spawned after the bad one, so its turn comes after the exception in each frame.
        var aGood = aHost.Spawn<Recorder>("Good");
        aHost.Step(3);
        Assert.Equal(3, aGood.Steps);
        // Three failures in three frames: a component that throws is called again in the next
        // frame.
        Assert.Equal(3, aHost.Runtime.HookFailures);
        Assert.Contains(aHost.Console.Lines, pLine => pLine.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Objects_are_found_by_name_and_path_and_the_transform_follows_the_parent()
    {
        using var aHost = new TestHost();
        var aRoot = new SceneObject("Canvas");
        var aPanel = new SceneObject("Panel", aRoot);
        var aButton = new SceneObject("Button", aPanel);
        aRoot.LocalPosition = new System.Numerics.Vector3(100, 50, 0);
        aRoot.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        aPanel.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 90);
        aButton.LocalPosition = new System.Numerics.Vector3(10, 0, 0);

        Assert.Same(aButton, aRoot.Find("Panel/Button"));
        Assert.Same(aButton, aHost.Runtime.FindObject("Button"));
        Assert.Null(aRoot.Find("Panel/Missing"));
        // From the inside out: (10, 0) turned 90 degrees by Panel is (0, 10), doubled by Canvas is
        // (0, 20), and moved by (100, 50) is (100, 70).
        var aWorld = aButton.Position;
        Assert.Equal(100f, aWorld.X, 3);
        Assert.Equal(70f, aWorld.Y, 3);

        // The button now has no parent, so its own local values must carry the place and the 90
        // degrees it had from Panel.
        aButton.SetParent(null, pWorldPositionStays: true);
        Assert.Equal(100f, aButton.Position.X, 3);
        Assert.Equal(70f, aButton.Position.Y, 3);
        Assert.Equal(90f, aButton.EulerAngles.Z, 3);

        aPanel.SetActive(false);
        // The look-up by name passes over inactive objects, though Panel still exists.
        Assert.Null(aHost.Runtime.FindObject("Panel"));
    }
}
