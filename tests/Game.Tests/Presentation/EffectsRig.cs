using System.Numerics;
using Engine;
using Game.Framework;
using Game.Match3;
using Game.Presentation;
using Game.Tests.GameFlow.Host;
using Game.Tests.Match3;

namespace Game.Tests.Presentation;

/// <summary>
/// The "Game" scene with its real services playing a fixture level (or two), the visual-effect service registered by
/// the level host, and a recorder of the board's effect events on the match-3 bus.
/// </summary>
internal sealed class EffectsRig : IDisposable
{
    public static readonly string[] Recorded = ["SpawnRowArrow", "RuneLockCounterReduce", "ShowVfxSparks"];

    public readonly HostRig Rig;
    public readonly List<(double Time, string Name, object? Payload)> Events = new();
    private Match3EventHandler? mHeard;

    public EffectsRig(params LevelData[] pLevels)
    {
        Rig = new HostRig(GameLoseCondition.MOVES, 0, pLevels.Length == 0 ? [LevelFixtures.Match3Level()] : pLevels).SkipHelp();
        RunToPlay();
    }

    public Engine.Tests.Harness.TestHost Host => Rig.Host;
    public VisualEffectsManagerKv Service => VisualEffectsManagerKv._mInstance!;

    /// <summary>Steps until the live board plays (referee in GamePlay, spawner playing) and listens to its bus.</summary>
    public void RunToPlay()
    {
        Host.RunUntil(() => Match3Manager.GetPlayState() == Match3Manager.PlayState.GamePlay && RuneSpawner.GetState() == RuneSpawner.State.Playing, 1500);
        Listen();
    }

    public void Listen()
    {
        var aBus = Match3EventHandler._mInstance;
        if (aBus is null || ReferenceEquals(aBus, mHeard)) return;
        mHeard = aBus;
        foreach (var aName in Recorded)
        {
            var aEvent = aName;
            Match3EventHandler.AddHandler(aName, e => Events.Add((Host.Runtime.Time.TimeAsDouble, aEvent, e.mEventData)));
        }
    }

    /// <summary>Raises an event on the board's bus and steps the frame that delivers it.</summary>
    public void Raise(string pName, object? pPayload)
    {
        Match3EventHandler.EnqueueEvent(pName, pPayload);
        Host.Step();
    }

    public IEnumerable<object?> Payloads(string pName) => Events.Where(e => e.Name == pName).Select(static e => e.Payload);

    /// <summary>The live copies the service spawned from a template of that name.</summary>
    public List<SceneObject> Live(string pTemplate) =>
        Service.Object.Children.Where(c => c.Name == pTemplate && c.ActiveInHierarchy && Host.Runtime.Pool.IsSpawned(c)).ToList();

    public static Rune.RuneData RuneData(int pId, Vector3 pAt, uint pFlags = 0, uint pProps = 0) =>
        Rune.RuneData.Blank with { mRuneID = pId, mPosTarget = pAt, mFlags = pFlags, mProps = pProps };

    /// <summary>Both hold counters of the live board: (spawner, swap referee).</summary>
    public static (int Drop, int Match) Holds() =>
        (RuneSpawner._mInstance?.mCounterDisables ?? -99, RuneSwapAndMatch._mInstance?.mCounterDisables ?? -99);

    public void Dispose() => Rig.Dispose();
}
