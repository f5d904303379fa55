using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.Tests.Harness;
using Norvex;
using Game.Minigames.HiddenObject;
using Game.Scenes;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.HiddenObjects;

/// <summary>
/// A shipped hidden-object scene allocates nothing per frame once warm: standing at rest in play, pressed every few
/// frames (the pointer's query over the pickable objects, topmost first), and while the win dialog counts its score
/// and its gold. Whole frames with their draw lists.
/// </summary>
public sealed class HiddenObjectAllocationTests
{
    private const string Scene = "HiddenObject1";

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Host = FlowKit.NewHost();
            Pointer = new ScriptedInput();
            Host.Runtime.Input.Backend = Pointer;
            Host.StartToMainMenu();
            FlowKit.RaiseSceneSwitch(Scene);
            Host.RunUntilScene(Scene);
            // Past the slide-in of the list and the buttons.
            Host.StepSeconds(2f);
            // The headless log of what was heard grows to its capacity once (the test host's, not the game's).
            if (Host.Runtime.Audio.Backend is HeadlessAudioBackend aHeard) aHeard.Capacity = aHeard.Capacity;
        }

        public TestHost Host { get; }
        public ScriptedInput Pointer { get; }
        public UIWinDialog Dialog => Host.Runtime.FindObject(HiddenObjectScene.CanvasName)!.GetComponent<UIHandler>()!.mWinDialog!.GetComponent<UIWinDialog>()!;

        public void PressAt(Vector2 pWorld)
        {
            var aAt = HOGBot.ToScreen(Host.Runtime, pWorld);
            Pointer.MoveTo(aAt).Click(aAt);
        }

        public void Dispose()
        {
            Host.Dispose();
            StaticState.ResetAll();
        }
    }

    [Fact]
    public void The_scene_at_rest_allocates_nothing_once_warm()
    {
        using var aRig = new Rig();
        Assert.Equal(HOGPlayHandler.State.Playing, HOGPlayHandler.GetPlayState());
        aRig.Host.Step(120);
        Assert.Equal(0, Allocations.LeastOverFrames(aRig.Host, 60));
    }

    [Fact]
    public void Presses_that_query_the_pickable_objects_allocate_nothing_once_warm()
    {
        using var aRig = new Rig();
        // A point over objects in play that decline the press (taken out of play with their colliders left on),
        // so that every press runs the whole query and walk and the scene stays as it is; and an empty spot.
        var aHandler = aRig.Host.Runtime.FindObject(Scene)!.GetComponent<HOGHandler>()!;
        var aPickables = aHandler.ObjectsAll.Select(static o => o.GetComponent<HOGSceneOBJPickable>()!).ToList();
        var aTarget = aPickables.First(p => HOGBot.ClickablePoint(aRig.Host.Runtime, p.Object) is not null);
        var aOver = HOGBot.ClickablePoint(aRig.Host.Runtime, aTarget.Object)!.Value;
        foreach (var aPickable in aPickables) aPickable.mObjData.mEnabled = false;
        var aStats = GameManagerNx.GetPlayStats()!;
        var aMovesBefore = aStats.mMoves;
        void Presses()
        {
            for (var i = 0; i < 10; i++)
            {
                aRig.PressAt(aOver);
                aRig.Host.Step(3);
            }
        }
        Presses();
        var aAllocated = Allocations.Least(Presses);
        Assert.Equal(0, aAllocated);
        // Every press was seen and counted a move, and none found anything.
        Assert.Equal(aMovesBefore + 50, aStats.mMoves);
        Assert.All(aPickables, static p => Assert.NotEqual(1, p.mObjData.mState));
    }

    [Fact]
    public void The_win_dialog_counting_its_score_and_gold_allocates_nothing_once_warm()
    {
        using var aRig = new Rig();
        var aDialog = aRig.Dialog;
        void CountOnce()
        {
            // Shown again from the start, as a level's end shows it.
            aDialog.Object.SetActive(false);
            aDialog.mState = UIWinDialog.State.FadingIn;
            aDialog.mShownScore = 0f;
            aDialog.mShownGold = 0f;
            aDialog.Object.SetActive(true);
            aDialog.Show(3, 30000, 0.5f);
            aRig.Host.RunUntil(() => aDialog.mState == UIWinDialog.State.ScoreAnim, 600);
        }
        CountOnce();
        aRig.Host.Step(110);
        Assert.Equal(UIWinDialog.State.Idle, aDialog.mState);
        Assert.Equal(30000, aDialog.ShownNumber((int)UIWinDialog.UIIDs.Score));
        Assert.Equal(UIWinDialog.GoldShown, aDialog.ShownNumber((int)UIWinDialog.UIIDs.GoldNum));

        // The score's 0.8 s, the 0.105 s wait and the gold's 0.8 s: 110 frames of counting, the least of four showings.
        var aLeast = long.MaxValue;
        for (var i = 0; i < Allocations.Windows; i++)
        {
            CountOnce();
            aLeast = Math.Min(aLeast, Allocations.Least(() => aRig.Host.Step(110), 1));
            Assert.Equal(UIWinDialog.State.Idle, aDialog.mState);
        }
        Assert.Equal(0, aLeast);
    }
}
