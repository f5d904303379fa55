/*
 * Takes copies of a template through the life a runtime's object pool gives them: built, spawned,
 * despawned, parked and spawned again. Each test opens its own TestHost, drives the pool through
 * it, and checks results by return values, object state, console counts and a log list. The nested
 * components fill that list: a template hands one shared list to the components it adds, so a
 * single sequence shows the order of hooks across a copy's objects. Tests clear the list before
 * the phase they check, so an expected array holds just that phase. Delays and tweens are played
 * out by stepping the host, about 60 steps to a second.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Pooling;
using Engine.Tests.Harness;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Pooling;

public sealed class ObjectPoolTests
{
    /// <summary>Writes every hook it receives, with its object's name, to a shared log.</summary>
    private sealed class Recorder : Component, IPoolable
    {
        /// <summary>
        /// Set by the template's build step right after AddComponent. The expected "created"
        /// entries show that hooks run only once the build step has assigned the list. With null
        /// the component writes nothing.
        /// </summary>
        public List<string>? Log;

        /// <summary>
        /// Reads the name at each call, so a name given during the build, such as "Effect2", is the
        /// one logged, not the template's own name.
        /// </summary>
        private void Write(string pHook) => Log?.Add($"{Object.Name}:{pHook}");

        protected internal override void OnCreated() => Write("created");
        protected internal override void OnEnabled() => Write("enabled");
        protected internal override void OnDisabled() => Write("disabled");
        protected internal override void OnDestroyed() => Write("destroyed");
        public void OnSpawned() => Write("spawned");
        public void OnDespawned() => Write("despawned");
    }

    /// <summary>Writes its object's name to a shared log on every step.</summary>
    private sealed class Stepper : Component
    {
        /// <summary>
        /// Left null, the component still steps but writes nothing, which one case uses to add a
        /// component that takes no part in pooling.
        /// </summary>
        public List<string>? Log;

        protected internal override void Step() => Log?.Add($"{Object.Name}:step");
    }

    /// <summary>
    /// Each call makes a separate template, and parked copies are kept per template, so copies from
    /// two calls don't mix. The child is there so that the log can tell hooks that go object by
    /// object from hooks that go phase by phase over the whole copy.
    /// </summary>
    private static Prefab Template(List<string>? pLog = null, string pName = "Effect") => new(pName, o =>
    {
        o.AddComponent<Recorder>().Log = pLog;
        var aChild = new SceneObject("Spark", o);
        aChild.AddComponent<Recorder>().Log = pLog;
    });

    [Fact]
    public void A_despawned_copy_is_parked_and_reused_at_the_new_place()
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aTemplate = Template();
        var aOther = Template(pName: "Other");
        var aParent = new SceneObject("Board") { LocalPosition = new Vector3(100f, 0f, 0f) };

        var aFirst = aPool.Spawn(aTemplate, new Vector3(1f, 2f, 0f));
        Assert.True(aPool.IsSpawned(aFirst));
        aPool.Despawn(aFirst);
        Assert.False(aFirst.ActiveSelf);
        Assert.False(aPool.IsSpawned(aFirst));
        // The pool counts the parked copy, yet a lookup by name no longer finds it.
        Assert.Equal(1, aPool.ParkedCount(aTemplate));
        Assert.Null(aHost.Runtime.FindObject("Effect"));

        var aFromOther = aPool.Spawn(aOther, Vector3.Zero);
        Assert.NotSame(aFirst, aFromOther); // copies are kept per template

        var aAgain = aPool.Spawn(aTemplate, new Vector3(130f, 5f, 0f), aParent);
        Assert.Same(aFirst, aAgain);
        Assert.True(aAgain.ActiveInHierarchy);
        Assert.Same(aParent, aAgain.Parent);
        Assert.Equal(new Vector3(130f, 5f, 0f), aAgain.Position);
        // Spawn takes a world position even when it is given a parent: the board stands at x =
        // 100, so world x 130 becomes local x 130 - 100 = 30.
        Assert.Equal(new Vector3(30f, 5f, 0f), aAgain.LocalPosition);
        Assert.Equal(0, aPool.ParkedCount(aTemplate));

        aPool.Despawn(aAgain);
        aPool.Despawn(aAgain); // a second despawn of a parked copy changes nothing
        Assert.Equal(1, aPool.ParkedCount(aTemplate));
        // A parked copy is still known to the pool, so despawning it again doesn't draw the
        // warning that a foreign object gets.
        Assert.Equal(0, aHost.Console.WarningCount);
    }

    [Fact]
    public void Hooks_arrive_in_order_and_despawning_cancels_the_copys_tweens()
    {
        using var aHost = new TestHost();
        var aLog = new List<string>();
        var aPool = aHost.Runtime.Pool;
        var aTemplate = Template(aLog);

        var aCopy = aPool.Spawn(aTemplate, Vector3.Zero);
        // Creation and enabling go object by object, parent first. "spawned" comes only after the
        // whole copy is switched on, so a receiver can rely on its children being created and
        // enabled by then.
        Assert.Equal(new[] { "Effect:created", "Effect:enabled", "Spark:created", "Spark:enabled", "Effect:spawned", "Spark:spawned" }, aLog);

        aHost.Step();
        var aFadeDone = false;
        aCopy.TweenScale(new Vector3(2f, 2f, 2f), 1f);
        // One tween sits on the copy's top and one on its child, so cancelling has to reach below
        // the top. The flag would show a tween that was finished rather than cancelled.
        aCopy.GetChild(0).TweenMoveLocal(new Vector3(5f, 0f, 0f), 1f).OnComplete(() => aFadeDone = true);
        aLog.Clear();
        aPool.Despawn(aCopy);
        // "despawned" reaches the whole copy before anything is switched off, the mirror of
        // spawning, where it is told last.
        Assert.Equal(new[] { "Effect:despawned", "Spark:despawned", "Effect:disabled", "Spark:disabled" }, aLog);
        Assert.False(aCopy.IsTweening);
        Assert.False(aCopy.GetChild(0).IsTweening);

        aLog.Clear();
        // 70 steps run past the tweens' length of one second, so a tween that had survived the
        // despawn would have set the flag by now.
        aHost.Step(70);
        Assert.False(aFadeDone);
        Assert.Empty(aLog);

        aPool.Spawn(aTemplate, Vector3.One);
        // A reused copy gets no "created" entries: it is created once, and later spawns only
        // enable and tell it.
        Assert.Equal(new[] { "Effect:enabled", "Spark:enabled", "Effect:spawned", "Spark:spawned" }, aLog);
    }

    [Fact]
    public void A_delayed_despawn_takes_back_only_the_life_it_was_asked_for()
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aTemplate = Template();

        var aCopy = aPool.Spawn(aTemplate, Vector3.Zero);
        aPool.Despawn(aCopy, 0.5f);
        // 29 steps come to about 0.483 s, just short of the 0.5 s asked for; the single step after
        // them is the 30th and brings the despawn due.
        aHost.Step(29);
        Assert.True(aPool.IsSpawned(aCopy));
        aHost.Step();
        Assert.False(aPool.IsSpawned(aCopy));
        Assert.False(aCopy.ActiveSelf);

        // Asked to go in 0.5 s, taken back by hand and spawned again: the old request must not end the new life.
        var aReused = aPool.Spawn(aTemplate, Vector3.Zero);
        aPool.Despawn(aReused, 0.5f);
        aHost.Step(10);
        aPool.Despawn(aReused);
        Assert.Same(aReused, aPool.Spawn(aTemplate, Vector3.Zero));
        // The old request had 30 steps to run and 10 have passed, so it would fall due 20 steps
        // into the new life. 40 more steps go well beyond that.
        aHost.Step(40);
        Assert.True(aPool.IsSpawned(aReused));
        Assert.True(aReused.ActiveInHierarchy);

        // A delay of 0 (or not a number) despawns at once.
        aPool.Despawn(aReused, 0f);
        Assert.False(aPool.IsSpawned(aReused));
    }

    [Fact]
    public void A_scene_load_destroys_parked_and_spawned_copies_and_the_pool_drops_them()
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aLog = new List<string>();
        var aTemplate = Template(aLog);
        aHost.Runtime.Scenes.Register("A", _ => { });
        aHost.Runtime.Scenes.Register("B", _ => { });
        // Loaded first so that the copies are made while a scene is in place, which the load of
        // "B" then replaces.
        aHost.Runtime.Scenes.Load("A");

        var aParked = aPool.Spawn(aTemplate, Vector3.Zero);
        aPool.Despawn(aParked);
        var aLive = aPool.Spawn(aTemplate, Vector3.One);
        aPool.Despawn(aLive, 0.5f);
        aHost.Step();

        aHost.Runtime.Scenes.Load("B");
        Assert.False(aParked.Alive);
        Assert.False(aLive.Alive);
        // Drops what the copies logged up to and including their destruction, so that an entry
        // found later must come from a hook run on a destroyed copy.
        aLog.Clear();

        aHost.Step(60); // the delayed despawn falls due on a destroyed copy
        aPool.Despawn(aLive);
        // Both forms of Despawn accept a destroyed copy quietly: the counts at the end show no
        // warning, no error and no failed hook.
        aPool.Despawn(aLive, 1f);
        Assert.Empty(aLog);

        var aFresh = aPool.Spawn(aTemplate, Vector3.Zero);
        Assert.NotSame(aParked, aFresh);
        Assert.True(aFresh.ActiveInHierarchy);
        Assert.Equal(0, aHost.Runtime.HookFailures);
        Assert.Equal(0, aHost.Console.WarningCount + aHost.Console.ErrorCount);
    }

    [Fact]
    public void Despawning_an_object_the_pool_did_not_spawn_destroys_it_with_a_warning()
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aStranger = new SceneObject("Stranger");
        var aLater = new SceneObject("Later");

        aPool.Despawn(aStranger);
        aPool.Despawn(aLater, 0.1f);
        Assert.False(aStranger.Alive);
        // Both warnings are there before any step has run, so the delayed call warns when it is
        // made, not when it falls due. Only the destruction of "Later" waits: 0.1 s is 6 steps.
        Assert.Equal(2, aHost.Console.WarningCount);
        Assert.Contains(aHost.Console.Lines, l => l.Channel == ConsoleChannel.Warning && l.Text.Contains("\"Stranger\"", StringComparison.Ordinal));
        aHost.Step(6);
        Assert.False(aLater.Alive);
        // Null is accepted; the test would fail here if the call threw.
        aPool.Despawn(null);
    }

    [Fact]
    public void A_throwing_notification_is_reported_and_the_copy_still_goes_back()
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aTemplate = new Prefab("Bad", o => o.AddComponent<Throwing>());

        var aCopy = aPool.Spawn(aTemplate, Vector3.Zero);
        aPool.Despawn(aCopy);
        // One failure comes from OnSpawned and one from OnDespawned. The count is read before the
        // next spawn, which makes the component throw again.
        Assert.Equal(2, aHost.Runtime.HookFailures);
        Assert.Same(aCopy, aPool.Spawn(aTemplate, Vector3.Zero));
    }

    /// <summary>
    /// Overrides no other hook, so the failures counted come from the two pool notifications alone.
    /// </summary>
    private sealed class Throwing : Component, IPoolable
    {
        public void OnSpawned() => throw new InvalidOperationException("spawned");
        public void OnDespawned() => throw new InvalidOperationException("despawned");
    }
    [Fact]
    public void A_copy_under_another_copy_keeps_its_own_life_and_its_despawn_parks_it_after_its_holder_moved_or_switched_it_off()
    {
        using var aHost = new TestHost();
        var aLog = new List<string>();
        var aPool = aHost.Runtime.Pool;
        var aRunes = new Prefab("Rune", o => o.AddComponent<Recorder>().Log = aLog);
        var aHighlights = new Prefab("Highlight", o => o.AddComponent<Recorder>().Log = aLog);
        var aBoard = new SceneObject("Board");

        var aRune = aPool.Spawn(aRunes, Vector3.Zero, aBoard);
        // Spawned under the rune but from its own template, so the pool has to treat it as a
        // separate copy although it lies within the rune's hierarchy.
        var aHighlight = aPool.Spawn(aHighlights, new Vector3(56f, 0f, 0f), aRune);
        var aTurn = false;
        aHighlight.TweenRotateBy(new Vector3(0f, 0f, 90f), 2f).OnComplete(() => aTurn = true);
        aLog.Clear();

        // The rune goes back to its pool and comes out again with the highlight still under it: neither hook is the highlight's.
        aPool.Despawn(aRune);
        // The rune's despawn cancels tweens of the rune's own objects and stops at a copy spawned
        // below it. The highlight is switched off along with its parent, but it is neither told
        // nor stripped of its tween.
        Assert.True(aHighlight.IsTweening);
        aPool.Spawn(aRunes, Vector3.Zero, aBoard);
        Assert.Equal(new[] { "Rune:despawned", "Rune:disabled", "Highlight:disabled", "Rune:enabled", "Highlight:enabled", "Rune:spawned" }, aLog);

        // The rune's reset switches the highlight off; the highlight's own despawn, later, still parks it.
        aHighlight.SetActive(false);
        aLog.Clear();
        aPool.Despawn(aHighlight, 0.5f);
        aHost.StepSeconds(0.6f);
        Assert.False(aPool.IsSpawned(aHighlight));
        Assert.Equal(1, aPool.ParkedCount(aHighlights));
        // Parking moves the highlight out from under the rune. Left there, it would follow the
        // rune through its later lives while counting as free.
        Assert.NotSame(aRune, aHighlight.Parent);
        // No "disabled" entry follows, because the highlight was already off when its despawn fell
        // due; it is still told.
        Assert.Equal(new[] { "Highlight:despawned" }, aLog);
        Assert.False(aTurn);

        // Reused elsewhere, it is active again and told once.
        aLog.Clear();
        var aOther = new SceneObject("OtherRune");
        Assert.Same(aHighlight, aPool.Spawn(aHighlights, Vector3.Zero, aOther));
        // The spawn switches the copy's top on again, even though SetActive(false) had been called
        // on it in its last life.
        Assert.True(aHighlight.ActiveInHierarchy);
        Assert.Equal(new[] { "Highlight:enabled", "Highlight:spawned" }, aLog);
        Assert.Equal(0, aHost.Console.WarningCount);
    }

    /// <summary>Changes to a copy between its uses, below its top, that its next despawn and spawn must see.</summary>
    public static TheoryData<string> ChangesBelow() => ["receiver added deep", "receiver added and destroyed", "tween deep", "tween in a copy below"];

    [Theory]
    [MemberData(nameof(ChangesBelow))]
    public void A_copy_s_despawn_and_spawn_see_the_receivers_and_tweens_it_has_now_at_any_depth(string pChange)
    {
        using var aHost = new TestHost();
        var aLog = new List<string>();
        var aPool = aHost.Runtime.Pool;
        // A copy with no receivers of its own, as a board's rune: a picture with a part under it.
        var aPlain = new Prefab("Rune", o => new SceneObject("Part", new SceneObject("Picture", o)));
        var aCopy = aPool.Spawn(aPlain, Vector3.Zero);
        var aPart = aCopy.GetChild(0).GetChild(0);
        var aTurned = false;
        SceneObject? aBelow = null;
        // Each string from ChangesBelow picks a branch, and "tween in a copy below" is the one
        // that reaches the default. A string added there without its own branch would silently run
        // that case.
        switch (pChange)
        {
            case "receiver added deep":
                aPart.AddComponent<Recorder>().Log = aLog;
                break;
            case "receiver added and destroyed":
                var aGone = aPart.AddComponent<Recorder>();
                aGone.Log = aLog;
                // The steps before and after DestroySelf let the receiver take its place and then
                // be gone before the despawn. The Stepper added next is no IPoolable, so the part
                // has a new component but no receiver.
                aHost.Step();
                aGone.DestroySelf();
                aHost.Step();
                aPart.AddComponent<Stepper>();
                break;
            case "tween deep":
                aPart.TweenRotateBy(new Vector3(0f, 0f, 90f), 1f).OnComplete(() => aTurned = true);
                break;
            default:
                aBelow = aPool.Spawn(new Prefab("Highlight", o => new SceneObject("Glow", o)), Vector3.Zero, aPart);
                aBelow.GetChild(0).TweenRotateBy(new Vector3(0f, 0f, 90f), 1f).OnComplete(() => aTurned = true);
                break;
        }
        aHost.Step();
        aLog.Clear();

        aPool.Despawn(aCopy);
        // Long enough for a one-second tween to reach its end while the copy is parked, which is
        // what the check of the flag relies on.
        aHost.Step(70);
        Assert.Same(aCopy, aPool.Spawn(aPlain, Vector3.One));
        var aTold = pChange == "receiver added deep" ? new[] { "Part:despawned", "Part:disabled", "Part:enabled", "Part:spawned" } : [];
        Assert.Equal(aTold, aLog.Where(static l => !l.EndsWith(":step", StringComparison.Ordinal)));
        // A tween of the copy's own is cancelled without its end; one of a copy lying below it runs to its end.
        Assert.Equal(pChange == "tween in a copy below", aTurned);
        Assert.False(aPart.IsTweening);
        // The highlight stays spawned although the copy holding it was parked and taken out again.
        if (aBelow is not null) Assert.True(aPool.IsSpawned(aBelow));
    }

    [Fact]
    public void A_copy_of_one_runtime_s_pool_is_not_taken_back_by_another_s()
    {
        using var aHost = new TestHost();
        using var aOtherHost = new TestHost();
        var aTemplate = Template();
        var aCopy = aHost.Runtime.Pool.Spawn(aTemplate, Vector3.Zero);
        Assert.False(aOtherHost.Runtime.Pool.IsSpawned(aCopy));
        // To the other pool this copy is a foreign object: it warns once and parks nothing, even
        // though the template is the same instance.
        aOtherHost.Runtime.Pool.Despawn(aCopy);
        Assert.Equal(1, aOtherHost.Console.WarningCount);
        Assert.Equal(0, aOtherHost.Runtime.Pool.ParkedCount(aTemplate));
    }

    [Fact]
    public void Copies_made_ahead_wait_uncreated_and_their_first_spawn_runs_the_hooks_of_a_new_copy()
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aLog = new List<string>();
        var aMade = 0;
        var aTemplate = new Prefab("Effect", o =>
        {
            // Numbers the copies in the order they are built, which lets the test follow each one
            // through parking and spawning.
            o.Name = "Effect" + ++aMade;
            o.AddComponent<Recorder>().Log = aLog;
            var aChild = new SceneObject("Spark", o);
            aChild.AddComponent<Recorder>().Log = aLog;
        });
        var aBoard = new SceneObject("Board");

        // One copy parked by a despawn, then two made ahead over two calls (one new copy per call).
        var aDespawned = aPool.Spawn(aTemplate, Vector3.Zero, aBoard);
        aPool.Despawn(aDespawned);
        // Asks for 3 parked copies with at most 1 built per call, and returns how many are still
        // missing: 1 parked + 1 built leaves 1. The next call builds the third and returns 0; the
        // one after finds 3 and builds nothing, so the build count stays at 3.
        Assert.Equal(1, aPool.Prepare(aTemplate, 3, 1));
        aLog.Clear();
        Assert.Equal(0, aPool.Prepare(aTemplate, 3, 1));
        Assert.Equal(0, aPool.Prepare(aTemplate, 3, 1));
        Assert.Equal(3, aPool.ParkedCount(aTemplate));
        Assert.Equal(3, aMade);
        aHost.Step(2);
        Assert.Empty(aLog); // built, but neither created nor stepped nor drawn
        Assert.Null(aHost.Runtime.FindObject("Effect2"));

        // The despawned copy comes first, then the ones made ahead in the order they were made.
        var aSpawned = Enumerable.Range(0, 3).Select(_ => aPool.Spawn(aTemplate, new Vector3(5f, 6f, 0f), aBoard)).ToList();
        Assert.Equal(new[] { "Effect1", "Effect2", "Effect3" }, aSpawned.Select(static o => o.Name));
        Assert.All(aSpawned, o => Assert.True(o.ActiveInHierarchy && aPool.IsSpawned(o) && o.Parent == aBoard && o.Position == new Vector3(5f, 6f, 0f)));
        // A made-ahead copy is created and enabled at its first spawn, object first, then told, as a new copy is.
        Assert.Equal(new[]
        {
            "Effect1:enabled", "Spark:enabled", "Effect1:spawned", "Spark:spawned",
            "Effect2:created", "Effect2:enabled", "Spark:created", "Spark:enabled", "Effect2:spawned", "Spark:spawned",
            "Effect3:created", "Effect3:enabled", "Spark:created", "Spark:enabled", "Effect3:spawned", "Spark:spawned",
        }, aLog);
        Assert.Equal(0, aHost.Console.WarningCount);
    }

    [Fact]
    public void Copies_made_ahead_go_with_their_scene()
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aLog = new List<string>();
        var aTemplate = Template(aLog);
        aHost.Runtime.Scenes.Register("Next", static _ => { });
        aPool.Prepare(aTemplate, 2, 2);
        aHost.Runtime.Scenes.Load("Next");
        Assert.Equal(0, aPool.ParkedCount(aTemplate));
        Assert.Empty(aLog); // never created, so never destroyed either
        var aNew = aPool.Spawn(aTemplate, Vector3.Zero);
        Assert.True(aNew.Alive && aNew.ActiveInHierarchy);
        // The full sequence with "created" shows a newly built copy, not one of the two made ahead
        // before the load.
        Assert.Equal(new[] { "Effect:created", "Effect:enabled", "Spark:created", "Spark:enabled", "Effect:spawned", "Spark:spawned" }, aLog);
    }

    [Fact]
    public void A_copy_made_ahead_takes_its_place_in_the_creation_order_at_its_first_spawn()
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aLog = new List<string>();
        var aTemplate = new Prefab("Ahead", o => o.AddComponent<Stepper>().Log = aLog);
        aPool.Prepare(aTemplate, 1, 1);
        new SceneObject("MadeBetween").AddComponent<Stepper>().Log = aLog;
        aHost.Step();
        Assert.Equal(new[] { "MadeBetween:step" }, aLog); // the copy made ahead is not in the scene yet
        // Even a search that includes inactive objects passes over the copy made ahead, though it
        // was built before "MadeBetween".
        Assert.Equal("MadeBetween", aHost.Runtime.FindComponent<Stepper>(pIncludeInactive: true)!.Object.Name);

        aPool.Spawn(aTemplate, Vector3.Zero);
        new SceneObject("MadeAfter").AddComponent<Stepper>().Log = aLog;
        aLog.Clear();
        aHost.Step(2);
        // It steps as a copy made by the spawn would: after what was made before the spawn, before what came after.
        Assert.Equal(new[] { "MadeBetween:step", "Ahead:step", "MadeAfter:step", "MadeBetween:step", "Ahead:step", "MadeAfter:step" }, aLog);
    }
    [Fact]
    public void Copies_made_ahead_join_in_the_order_spawns_take_them_and_stay_parked_for_those_spawns()
    {
        using var aHost = new TestHost();
        var aPool = aHost.Runtime.Pool;
        var aLog = new List<string>();
        var aMade = 0;
        var aTemplate = new Prefab("Ahead", o =>
        {
            o.Name = "Ahead" + ++aMade;
            o.AddComponent<Recorder>().Log = aLog;
            o.AddComponent<Stepper>().Log = aLog;
        });
        var aBoard = new SceneObject("Board");
        Assert.Equal(0, aPool.Prepare(aTemplate, 3, 3));
        new SceneObject("MadeBefore").AddComponent<Stepper>().Log = aLog;

        // Two joins of two and one: each copy is created and enabled, switched off again, and stays parked.
        Assert.Equal(2, aPool.Join(aTemplate, 2));
        // Join returns how many copies this call joined, up to its limit, whereas Prepare returns
        // how many are missing. With three waiting and a limit of 2, the calls give 2, 1 and 0.
        Assert.Equal(1, aPool.Join(aTemplate, 2));
        Assert.Equal(0, aPool.Join(aTemplate, 2));
        Assert.Equal(new[]
        {
            "Ahead1:created", "Ahead1:enabled", "Ahead1:disabled", "Ahead2:created", "Ahead2:enabled", "Ahead2:disabled",
            "Ahead3:created", "Ahead3:enabled", "Ahead3:disabled",
        }, aLog);
        Assert.Equal(3, aPool.ParkedCount(aTemplate));
        new SceneObject("MadeAfter").AddComponent<Stepper>().Log = aLog;
        aLog.Clear();
        aHost.Step();
        Assert.Equal(new[] { "MadeBefore:step", "MadeAfter:step" }, aLog); // parked: not stepped
        aLog.Clear();

        // Spawns take them in the order they were made, only switching them on; they step in the order they joined.
        var aSpawned = Enumerable.Range(0, 3).Select(_ => aPool.Spawn(aTemplate, Vector3.Zero, aBoard)).ToList();
        Assert.Equal(new[] { "Ahead1", "Ahead2", "Ahead3" }, aSpawned.Select(static o => o.Name));
        Assert.Equal(new[] { "Ahead1:enabled", "Ahead1:spawned", "Ahead2:enabled", "Ahead2:spawned", "Ahead3:enabled", "Ahead3:spawned" }, aLog);
        aLog.Clear();
        aHost.Step();
        // The place in the step order was fixed by the join, not by the spawn: the copies step
        // before "MadeAfter", although they were spawned after it was made.
        Assert.Equal(new[] { "MadeBefore:step", "Ahead1:step", "Ahead2:step", "Ahead3:step", "MadeAfter:step" }, aLog);
        Assert.Equal(0, aHost.Console.WarningCount);
    }
}
