using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Meta.Menu;
using Game.PlayerData;
using Game.Tests.GameFlow;

namespace Game.Tests.Menu;

/// <summary>
/// The real game from "Logo" to the main menu on a memory data folder, with presses through scripted input at the
/// centres of the menu's elements, as a player's would be. <see cref="Started"/> is the frame the menu started in.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public readonly TestHost Host;
    public readonly long Started;

    /// <param name="pSave">The returning player's save as the test wants it; null: no profile at all (a first start).</param>
    /// <param name="pOffersQuit">Whether the build offers Exit and MoreGames (the browser's does not).</param>
    public MenuRig(PlayerSaveDataNx? pSave, bool pOffersQuit = true, string pPlayer = FlowKit.Player)
    {
        var aFolder = new Engine.Storage.MemoryDataFolder();
        if (pSave is not null)
        {
            FlowKit.SeedReturningPlayer(aFolder, pPlayer);
            FlowKit.WriteSave(aFolder, pSave);
        }
        Host = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        MainMenuKV.SetOffersQuitForTests(pOffersQuit); // after the host, which resets the static state
        Host.StartToMainMenu();
        Started = Host.Frame;
    }

    public Runtime Runtime => Host.Runtime;

    public MainMenuKV Menu => Runtime.FindObject("MainMenu")!.GetComponent<MainMenuKV>()!;

    public SceneObject Element(MainMenuKV.UIIDs pId) => Menu.mUIElements[(int)pId]!;

    public ScriptedInput Input => (ScriptedInput)Runtime.Input.Backend;

    /// <summary>Seconds of game time since the menu started, at the end of the last frame (the start frame counts).</summary>
    public double SecondsSinceStart => (Host.Frame - Started + 1) * (double)FrameTime.FixedStep;

    /// <summary>A press and release at the centre of the element, and one frame for it to arrive.</summary>
    public void Click(SceneObject pElement)
    {
        var aView = Runtime.Drawing.GetView(RenderPass.Interface);
        Input.Click(aView.WorldToScreen(RectTransform.Of(pElement).WorldRect.Center));
        Host.Step();
    }

    public void Click(MainMenuKV.UIIDs pId) => Click(Element(pId));

    /// <summary>Steps until the panel is fully shown (its fade-in over), then one frame more.</summary>
    public void WaitShown(SceneObject pPanel)
    {
        Host.RunUntil(() => pPanel.ActiveInHierarchy && pPanel.GetComponent<CanvasGroup>()!.Alpha >= 1f, 300);
        Host.Step();
    }

    public float AlphaOf(MainMenuKV.UIIDs pId) => Element(pId).GetComponent<CanvasGroup>()!.Alpha;

    public void Dispose() => Host.Dispose();
}
