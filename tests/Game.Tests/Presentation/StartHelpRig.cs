using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Presentation;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;

namespace Game.Tests.Presentation;

/// <summary>
/// A match-3 level of the "Game" scene in play, with the first-play help panel under its "TutorialUIElements" (the
/// scene's own when it has one, else built here), not yet opened. It records every page-change notice the help gets.
/// </summary>
internal sealed class StartHelpRig : IDisposable
{
    public readonly HostRig Rig;
    public readonly SceneObject Panel;
    public readonly StartHelp Help;
    public readonly PagedScrollView View;
    public readonly List<(int From, int To)> Changes = new();

    public StartHelpRig()
    {
        Rig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MATCH3));
        Rig.RunToSetup();
        Host.RunUntil(static () => GameManagerNx.GetGameState() == GameManagerNx.GameState.GamePlay, 600);
        var aElements = Host.Runtime.FindObject("TutorialUIElements")!;
        Panel = aElements.Find(StartHelpPanel.PanelName) ?? StartHelpPanel.Build(aElements);
        Help = Panel.GetComponentInChildren<StartHelp>(pIncludeInactive: true)!;
        View = Panel.GetComponentInChildren<PagedScrollView>(pIncludeInactive: true)!;
        View.OnPageChanged.AddListener((pFrom, pTo) => Changes.Add((pFrom, pTo)));
    }

    public TestHost Host => Rig.Host;

    public TestDataFolder Folder => Rig.Folder;

    /// <summary>Switches the panel on, as the tutorial service does, and steps the frame in which the help starts.</summary>
    public void Open()
    {
        Panel.SetActive(true);
        Host.Step();
    }

    public SceneObject Page(int pIndex) => Help.mContent!.Object.GetChild(pIndex);

    public CanvasGroup PageGroup(int pIndex) => Page(pIndex).GetComponent<CanvasGroup>()!;

    public AnimationController Animator(int pIndex) => Page(pIndex).GetComponentInChildren<AnimationController>(pIncludeInactive: true)!;

    public Label Instruction(int pIndex) => Help.mPanelInstructions[pIndex];

    public SceneObject Find(string pPath) => Panel.Find(pPath)!;

    /// <summary>Every <typeparamref name="T"/> on <paramref name="pObject"/> and below it, switched off or not.</summary>
    public static List<T> All<T>(SceneObject pObject) where T : class
    {
        var aFound = new List<T>();
        pObject.GetComponentsInChildren(aFound, pIncludeInactive: true);
        return aFound;
    }

    /// <summary>The save as written to the data folder.</summary>
    public PlayerSaveDataNx? Saved => FlowKit.ReadSave(Folder, FlowKit.Player);

    public int SaveWrites => Folder.WritesOf(FlowKit.SaveFileOf(FlowKit.Player));

    private Vector2 ToScreen(Vector2 pInterface) => Host.Runtime.Drawing.GetView(RenderPass.Interface).WorldToScreen(pInterface);

    private ScriptedInput Input => (ScriptedInput)Host.Runtime.Input.Backend;

    /// <summary>A click at the centre of the element at <paramref name="pPath"/> below the panel, and that frame.</summary>
    public void Click(string pPath)
    {
        Input.Click(ToScreen(RectTransform.Of(Find(pPath)).WorldRect.Center));
        Host.Step();
    }

    /// <summary>A drag by <paramref name="pBy"/> reference pixels across the middle of the paged view, in five moves.</summary>
    public void Swipe(Vector2 pBy)
    {
        var aFrom = RectTransform.Of(View.Object).WorldRect.Center;
        Input.Press(PointerButton.Left, ToScreen(aFrom));
        Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            Input.MoveTo(ToScreen(aFrom + pBy * (i / 5f)));
            Host.Step();
        }
        Input.Release(PointerButton.Left, ToScreen(aFrom + pBy));
        Host.Step();
    }

    public void Dispose() => Rig.Dispose();
}
