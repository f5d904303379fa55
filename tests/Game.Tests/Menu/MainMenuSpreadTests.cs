using System.Globalization;
using System.Text;
using Engine;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Meta.Menu;
using Game.Scenes;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.Menu;

/// <summary>
/// The main menu as the browser builds it (<see cref="MainMenuScene.BuildSpread"/>: the switched-off dialogs, the
/// level picker and the choice panels made over the frames after the switch) against the whole build.
/// </summary>
public sealed class MainMenuSpreadTests
{
    private static readonly MainMenuKV.UIIDs[] Spread =
    [
        MainMenuKV.UIIDs.PanelProfile, MainMenuKV.UIIDs.PanelOptions, MainMenuKV.UIIDs.PanelAchievements,
        MainMenuKV.UIIDs.LevelPicker, MainMenuKV.UIIDs.PanelDifficultySel, MainMenuKV.UIIDs.PanelTimeModeSel,
    ];

    private static TestHost Start(bool pReturning, bool pSpread)
    {
        var aHost = FlowKit.NewHost(pReturning);
        if (pSpread) aHost.Runtime.Scenes.Register(MainMenuScene.SceneName, MainMenuScene.BuildSpread);
        aHost.StartToMainMenu();
        return aHost;
    }

    private static MainMenuKV Menu(TestHost pHost) => pHost.Runtime.FindObject("MainMenu")!.GetComponent<MainMenuKV>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Built_over_frames_the_menu_is_the_whole_build_s_once_its_parts_are_made(bool pReturning)
    {
        string aWhole;
        int aWholeErrors;
        using (var aHost = Start(pReturning, pSpread: false))
        {
            aHost.Step(Spread.Length + 4);
            aWhole = Snapshot(aHost);
            aWholeErrors = aHost.Errors().Count; // a first start's missing profile list and settings file
        }

        using var aSpread = Start(pReturning, pSpread: true);
        // The switch's frame and the one after it (the first part is made there): the last part is still to come.
        Assert.Null(Menu(aSpread).mUIElements[(int)MainMenuKV.UIIDs.PanelTimeModeSel]);
        aSpread.Step(Spread.Length + 4);
        Assert.All(Spread, i => Assert.NotNull(Menu(aSpread).mUIElements[(int)i]));
        Assert.Equal(aWhole, Snapshot(aSpread));
        Assert.Equal(aWholeErrors, aSpread.Errors().Count);
        Assert.Equal(0, aSpread.Runtime.HookFailures);
    }

    [Fact]
    public void A_dialog_opened_before_its_frame_has_come_is_made_at_once_with_the_others()
    {
        using var aHost = Start(pReturning: true, pSpread: true);
        var aMenu = Menu(aHost);
        Assert.Null(aMenu.mUIElements[(int)MainMenuKV.UIIDs.PanelOptions]);

        aMenu.OnButtonPress((int)MainMenuKV.UIIDs.Options);

        Assert.All(Spread, i => Assert.NotNull(aMenu.mUIElements[(int)i]));
        aHost.Step(30);
        Assert.True(aMenu.mUIElements[(int)MainMenuKV.UIIDs.PanelOptions]!.ActiveSelf);
        Assert.Empty(aHost.Errors());
    }

    /// <summary>
    /// Every root but the spreader, depth first: each object's name, whether it is active, its components' types, and
    /// its rectangle (anchored position and size) where it has one.
    /// </summary>
    private static string Snapshot(TestHost pHost)
    {
        var aText = new StringBuilder();
        foreach (var aRoot in pHost.Runtime.Roots)
        {
            if (aRoot.Name != nameof(SpreadBuild)) Write(aText, aRoot, 0);
        }
        return aText.ToString();
    }

    private static void Write(StringBuilder pText, SceneObject pObject, int pDepth)
    {
        pText.Append(' ', pDepth * 2).Append(pObject.Name).Append(pObject.ActiveSelf ? " on [" : " off [");
        pText.AppendJoin(' ', pObject.Components.Select(static c => c.GetType().Name)).Append(']');
        if (pObject.GetComponent<RectTransform>() is { } aRect)
            pText.Append(CultureInfo.InvariantCulture, $" at {aRect.AnchoredPosition} size {aRect.SizeDelta}");
        pText.Append('\n');
        foreach (var aChild in pObject.Children) Write(pText, aChild, pDepth + 1);
    }
}
