using System.Numerics;
using Engine;
using Engine.UI;
using Game.Framework;
using Norvex;
using Game.Match3;
using Game.PlayerData;
using Game.Presentation;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;

namespace Game.Tests.Presentation;

/// <summary>
/// The "Game" scene with its real HUD, playing a board game through a fake board (so the test sets what the board
/// reports and the statistics read), brought to play: the level host has set the HUD up and switched its updating on.
/// </summary>
internal sealed class HudRig : IDisposable
{
    public readonly HostRig Rig;

    /// <param name="pLevelType">The level record's game type (and the game's).</param>
    /// <param name="pLoseCond">The game's lose condition.</param>
    /// <param name="pLoseVals">The level record's limits: moves, seconds.</param>
    /// <param name="pLevel">The current level index; the set holds that many levels and one more.</param>
    public HudRig(GameTypes pLevelType = GameTypes.MEMORY, GameLoseCondition pLoseCond = GameLoseCondition.MOVES, float[]? pLoseVals = null, int pLevel = 0)
    {
        var aLevels = new LevelData[pLevel + 1];
        for (var i = 0; i < aLevels.Length; i++)
        {
            aLevels[i] = FlowKit.Level(pLevelType);
            if (pLoseVals is not null) aLevels[i].mLoseVals = pLoseVals;
        }
        Rig = new HostRig(pLoseCond, pLevel, aLevels);
        GameManagerNx.SetGameType(pLevelType);
        Rig.FakeBoardGames();
        Rig.RunToSetup();
        Host.Step(); // the host sets the HUD up in its first frame of set-up
        // The fake board says it is a match-3 board: the host then leaves the limit to it (a match-3 referee tests
        // its own), so the HUD can be seen at and past the limit while it updates.
        Rig.Fake!.Type = GameTypes.MATCH3;
        Rig.Report(HostRig.Playing);
    }

    public Engine.Tests.Harness.TestHost Host => Rig.Host;
    public UIHud Hud => UIHud._mInstance!;
    public PlayStatsNx Live => Rig.Live;
    public LevelData Level => LevelDataMananger.GetLevelData(FlowKit.FixtureSet, 0, GameManagerNx.GetCurrentLevel())!;

    /// <summary>Sets the game up for a match-3 level of <paramref name="pWin"/> and the HUD afresh for it, as the level host would, and steps a frame.</summary>
    public void InitMatch3(GameWinningCondition pWin)
    {
        GameManagerNx.SetGameType(GameTypes.MATCH3);
        GameManagerNx.SetWinCondition(pWin);
        var aLevel = Level;
        aLevel.mGamePlayMode = GameTypes.MATCH3;
        UIHud.Init(aLevel);
        Host.Step();
    }

    public void Dispose() => Rig.Dispose();
}

/// <summary>What the live HUD shows, read from its elements.</summary>
internal static class HudView
{
    public static UIHud Hud => UIHud._mInstance!;
    public static SceneObject Element(UIHud.UIObjIDs pId) => Hud.UIObjs[(int)pId]!;
    public static string Text(UIHud.UIObjIDs pId) => Element(pId).GetComponent<Label>()!.Text;
    public static float Alpha(UIHud.UIObjIDs pId) => Element(pId).GetComponent<CanvasGroup>()!.Alpha;
    public static Vector3 Scale(UIHud.UIObjIDs pId) => Element(pId).LocalScale;

    /// <summary>The picture of goal slot <paramref name="pSlot"/>'s icon.</summary>
    public static Engine.Drawing.Sprite? Icon(int pSlot) => Element(UIHud.UIObjIDs.ImgResource1 + pSlot).GetComponent<Image>()!.Sprite;

    public static string Translation(string pTerm) => Runtime.Current!.Localization.Translate(pTerm)!;

    /// <summary>The goal panels shown with their number texts, slot by slot (the rest hidden), and every tick hidden.</summary>
    public static void AssertSlots(params string[] pSlots)
    {
        for (var i = 0; i < UIHud.GoalSlots; i++)
        {
            var aShown = i < pSlots.Length;
            var aAlpha = Alpha(UIHud.UIObjIDs.PanelRes1 + i);
            Xunit.Assert.True((aShown ? 1f : 0f) == aAlpha, $"goal slot {i}: panel alpha {aAlpha}");
            if (aShown) Xunit.Assert.Equal(pSlots[i], Text(UIHud.UIObjIDs.TextGoldLeftNo + i));
            Xunit.Assert.Equal(0f, Alpha(UIHud.UIObjIDs.ImgTick1 + i));
        }
    }
}
