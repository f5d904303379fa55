/*
 * Assembles the minigame HUD as a tree of scene objects and wires it to one MinigameUIHud
 * component. Build creates the bar at its hidden position, fills the HUD's slot array as each
 * element is made, then adds the in-game menu and the options dialog to the canvas beside the bar,
 * so neither slides with it. The slot array is the contract between the two classes: the HUD finds
 * its labels, star fill and panels by slot, and each button reports its slot id to OnButtonPress.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.PlayerData;
using Game.Presentation;

namespace Game.Minigames;

/// <summary>
/// Builds the HUD of the "MiniGames" scene on its canvas with the art of the "Game" scene's HUD: the bar at the left
/// (limit caption and value, score, star bar, menu and skip buttons), the in-game menu (resume, options, stop playing)
/// and the options dialog, each of the eleven objects in its slot of <see cref="MinigameUIHud.UIObjs"/>. With a
/// <see cref="SpreadBuild"/> the options dialog (switched off until the menu opens it) is built on a later frame, in
/// the same place among the canvas's children (right after the menu).
/// </summary>
public static class MinigameHudBuilder
{
    public const float BarHeight = 560f;

    /// <summary>
    /// With a pSpread the returned HUD still has an empty PanelOptions slot until the queued step
    /// runs. MinigameUIHud.FadeMenu calls SpreadBuild.FinishAll before it fades the menu, so the
    /// slot is filled by the time the options button can be pressed.
    /// </summary>
    public static MinigameUIHud Build(SceneObject pCanvas, SpreadBuild? pSpread = null)
    {
        var aBar = new SceneObject(nameof(MinigameUIHud), pCanvas);
        RectTransform.Of(aBar).Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(HudBuilder.BarLeft, HudBuilder.HiddenY),
            new Vector2(HudBuilder.BarWidth, BarHeight));
        HudBuilder.Picture(aBar, "hud/bar");
        var aHud = aBar.AddComponent<MinigameUIHud>();
        // Fade slides between the Y values of these two points and keeps the bar's current X, so
        // PosStart must match the position the bar was given above.
        aHud.PosStart = new Vector2(HudBuilder.BarLeft, HudBuilder.HiddenY);
        aHud.PosEnd = new Vector2(HudBuilder.BarLeft, HudBuilder.ShownY);
        // This is the HUD's own array, not a copy: the writes below, the one in the delayed step
        // included, reach the HUD directly.
        var aObjs = aHud.UIObjs;

        // The caption starts empty because InitI sets it from the level's lose condition.
        aObjs[(int)MinigameUIHud.UIObjIDs.TextMovesLeft] =
            HudBuilder.CaptionText(HudBuilder.At(aBar, nameof(MinigameUIHud.UIObjIDs.TextMovesLeft), 0f, 40f, 196f, 30f), 22f, string.Empty).Object;
        aObjs[(int)MinigameUIHud.UIObjIDs.TextMovesLeftNo] =
            HudBuilder.Text(HudBuilder.At(aBar, nameof(MinigameUIHud.UIObjIDs.TextMovesLeftNo), 0f, 82f, 196f, 60f), HudBuilder.LimitFontSize, Color.White).Object;
        HudBuilder.CaptionText(HudBuilder.At(aBar, "TextScoreCaption", 0f, 140f, 196f, 30f), 22f, HudBuilder.TermScore);
        aObjs[(int)MinigameUIHud.UIObjIDs.TextScoreNo] =
            HudBuilder.Text(HudBuilder.At(aBar, nameof(MinigameUIHud.UIObjIDs.TextScoreNo), 0f, 176f, 196f, 44f), 36f, Color.White).Object;
        // The slot takes the fill picture, not its backing, since the HUD reads an Image from it
        // and drives that image's FillAmount.
        aObjs[(int)MinigameUIHud.UIObjIDs.ImageScoreBG] = BuildStarBar(aBar);

        var aMenu = HudBuilder.At(aBar, nameof(MinigameUIHud.UIObjIDs.ButtonMenu), 0f, 330f, 88f, 88f);
        HudBuilder.Clickable(aMenu, "hud/button_round", () => aHud.OnButtonPress((int)MinigameUIHud.UIObjIDs.ButtonMenu));
        HudBuilder.Picture(HudBuilder.Centred(aMenu, "Icon", 0f, 0f, 44f, 44f), "hud/icon_pause");
        aObjs[(int)MinigameUIHud.UIObjIDs.ButtonMenu] = aMenu;

        var aSkip = HudBuilder.At(aBar, nameof(MinigameUIHud.UIObjIDs.ButtonSkip), 0f, 450f, 184f, 60f);
        HudBuilder.Clickable(aSkip, "hud/button_wide", () => aHud.OnButtonPress((int)MinigameUIHud.UIObjIDs.ButtonSkip));
        HudBuilder.Picture(HudBuilder.Centred(aSkip, "Icon", -60f, 0f, 34f, 34f), "hud/icon_skip");
        HudBuilder.CaptionText(HudBuilder.Centred(aSkip, "Caption", 18f, 0f, 136f, 40f), 22f, HudBuilder.TermSkip).Color = Color.White;
        aObjs[(int)MinigameUIHud.UIObjIDs.ButtonSkip] = aSkip;

        var aMenuPanel = aObjs[(int)MinigameUIHud.UIObjIDs.PanelInGameMenu] = BuildMenu(pCanvas, aHud, aObjs);
        if (pSpread is null) aObjs[(int)MinigameUIHud.UIObjIDs.PanelOptions] = OptionsPanel.Build(pCanvas).Object;
        else pSpread.Add(() => aObjs[(int)MinigameUIHud.UIObjIDs.PanelOptions] = HudBuilder.After(aMenuPanel, OptionsPanel.Build(pCanvas).Object));
        return aHud;
    }

    private static SceneObject BuildStarBar(SceneObject pBar)
    {
        var aBack = HudBuilder.At(pBar, "StarBar", 0f, 226f, 188f, 30f);
        HudBuilder.Picture(aBack, "hud/starbar_back");
        var aFillObject = HudBuilder.Centred(aBack, nameof(MinigameUIHud.UIObjIDs.ImageScoreBG), 0f, 0f, 178f, 20f);
        var aFill = HudBuilder.Picture(aFillObject, "hud/starbar_fill");
        aFill.Type = ImageType.Filled;
        aFill.FillMethod = FillMethod.Horizontal;
        aFill.FillAmount = 0f;
        float[] aAt = [UIHud.FillOneStar, UIHud.FillTwoStars, UIHud.FillThreeStars];
        // Maps a fill share to an offset from the centre of the 178-wide fill, so each star marks
        // where the fill reaches its threshold: a share of 0.58 gives -89 + 103.24 = 14.24.
        for (var i = 0; i < aAt.Length; i++) HudBuilder.Picture(HudBuilder.Centred(aBack, "Star" + (i + 1), -89f + 178f * aAt[i], 0f, 28f, 28f), "hud/star");
        return aFillObject;
    }

    private static SceneObject BuildMenu(SceneObject pCanvas, MinigameUIHud pHud, SceneObject?[] pObjs)
    {
        var aPanel = HudBuilder.ScreenDialog(pCanvas, nameof(MinigameUIHud.UIObjIDs.PanelInGameMenu), 0.55f, 420f, HudBuilder.TermPaused, out var aDialog);
        (MinigameUIHud.UIObjIDs Id, string Term, float Y)[] aButtons =
        [
            (MinigameUIHud.UIObjIDs.ButtonResume, HudBuilder.TermResume, 50f),
            (MinigameUIHud.UIObjIDs.ButtonOptions, HudBuilder.TermOptions, -40f),
            (MinigameUIHud.UIObjIDs.ButtonStopPlaying, HudBuilder.TermStopPlaying, -130f),
        ];
        // Each pass has its own aId, so every handler keeps its own button's id; the same id also
        // names the object and picks its slot.
        foreach (var (aId, aTerm, aY) in aButtons)
            pObjs[(int)aId] = HudBuilder.WideButton(aDialog, aId.ToString(), aTerm, aY, () => pHud.OnButtonPress((int)aId));
        aPanel.AddComponent<UIInGameMenu>().mUIObjects = [aDialog];
        aPanel.SetActive(false);
        return aPanel;
    }
}
