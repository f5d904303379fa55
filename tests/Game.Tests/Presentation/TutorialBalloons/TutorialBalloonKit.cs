using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Match3;
using Game.Presentation;
using Game.Scenes;
using Game.Tests.Audio;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;

namespace Game.Tests.Presentation.TutorialBalloons;

/// <summary>
/// The "Game" scene as built, on a memory level (no match-3 board, so nothing but the test works the balloons), with
/// helpers to reach its tutorial objects, click them and count the balloons' requests to close.
/// </summary>
internal sealed class TutorialBalloonRig : IDisposable
{
    public readonly HostRig Rig = new(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));

    public TestHost Host => Rig.Host;

    /// <summary>"TutorialUIElements" of the level's canvas.</summary>
    public SceneObject Elements => Host.Runtime.FindObject("LevelCanvas")!.Find("TutorialUIElements")!;

    /// <summary>A balloon with its parts (the scene builds them over the frames after its switch: all of them now).</summary>
    public TutorialInGamePanel Balloon(string pName)
    {
        Game.Framework.SpreadBuild.FinishAll();
        return Elements.Find(pName)!.GetComponent<TutorialInGamePanel>()!;
    }

    /// <summary>Makes the balloon count its requests to close instead of passing them to the tutorial service.</summary>
    public static List<double> WatchCloseRequests(TutorialInGamePanel pBalloon)
    {
        var aTimes = new List<double>();
        pBalloon.mRemoveHelp = () => aTimes.Add(pBalloon.Runtime.Time.TimeAsDouble);
        return aTimes;
    }

    /// <summary>A left click at the centre of an interface element, and one frame for it to be routed.</summary>
    public void Click(SceneObject pElement)
    {
        var aView = Host.Runtime.Drawing.GetView(RenderPass.Interface);
        ((ScriptedInput)Host.Runtime.Input.Backend).Click(aView.WorldToScreen(RectTransform.Of(pElement).WorldRect.Center));
        Host.Step();
    }

    public int Starts(string pSound) => AudioKit.Starts(Host, pSound).Count;

    public static float Alpha(TutorialInGamePanel pBalloon) => pBalloon.GetComponent<CanvasGroup>()!.Alpha;

    public static Vector3 Scale(TutorialInGamePanel pBalloon) => pBalloon.Object.LocalScale;

    public void Dispose() => Rig.Dispose();
}
