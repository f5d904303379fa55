using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;

namespace Game.PlayerData;

/// <summary>
/// The achievement pop-up's template: a panel at the top middle of the screen with the achievement's picture on its
/// left, a heading and the achievement's name. The pop-up is a canvas of its own, sorted above every other canvas, so
/// it shows over the level's dialogs and no panel of the canvas it is placed on clips it; it lets the pointer through.
/// </summary>
public static class AchievementPopUp
{
    /// <summary>The pop-up canvas's sort order: above the level's canvases and dialogs.</summary>
    public const int SortOrder = 1000;

    /// <summary>The heading's localisation term.</summary>
    public const string HeadingTerm = "ACH_PopUpTitle";

    /// <summary>The panel's size in reference pixels.</summary>
    public static readonly Vector2 PanelSize = new(640f, 150f);

    /// <summary>The picture's size in reference pixels.</summary>
    public const float PictureSize = 112f;

    /// <summary>The panel's centre above the top edge while hidden, and below it while shown.</summary>
    public const float HiddenHeight = 110f;
    public const float ShownHeight = -100f;

    public static readonly Prefab Template = new("PanelInGameAchievement", Build);

    private static readonly Color sHeadingColor = new(1f, 0.84f, 0.36f, 1f);
    private static readonly Color sOutline = new(0.08f, 0.04f, 0.02f, 1f);
    private static readonly Color sPlainPanel = new(0.1f, 0.08f, 0.14f, 0.92f);

    private static void Build(SceneObject pRoot)
    {
        RectTransform.Of(pRoot).Stretch();
        pRoot.AddComponent<Canvas>().SortOrder = SortOrder;
        var aGroup = pRoot.AddComponent<CanvasGroup>();
        aGroup.Alpha = 0f;
        aGroup.Interactable = false;
        aGroup.BlocksRaycasts = false;

        var aBase = new SceneObject("PanelBase", pRoot);
        RectTransform.Of(aBase).Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, HiddenHeight), PanelSize);
        var aPanel = aBase.AddComponent<Image>();
        aPanel.RaycastTarget = false;
        aPanel.Sprite = AchievementArt.Panel();
        if (aPanel.Sprite is null) aPanel.Color = sPlainPanel;

        // The picture on the left; the texts share the rest of the panel.
        var aLeft = PanelSize.X / 2f;
        var aPicture = new SceneObject("ImgAchiev", aBase);
        RectTransform.Of(aPicture).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-aLeft + 85f, 0f), new Vector2(PictureSize, PictureSize));
        aPicture.AddComponent<Image>().RaycastTarget = false;

        var aTextCentre = (-aLeft + 160f + aLeft - 20f) / 2f;
        var aTextWidth = PanelSize.X - 180f;
        var aHeading = Text(aBase, "TextAchiev", new Vector2(aTextCentre, 32f), new Vector2(aTextWidth, 40f), 26f, sHeadingColor);
        var aLocalised = aHeading.Object.AddComponent<LocalizationHelper>();
        aLocalised.TextID = HeadingTerm;
        var aName = Text(aBase, "TextAchievName", new Vector2(aTextCentre, -20f), new Vector2(aTextWidth, 60f), 36f, Color.White);

        var aComponent = pRoot.AddComponent<PanelInGameAchievement>();
        aComponent.mUIObjects = [aBase, aPicture, aHeading.Object, aName.Object];
        aComponent.pStart = new Vector2(0f, HiddenHeight);
        aComponent.pStop = new Vector2(0f, ShownHeight);
        aComponent.NameFontSize = aName.FontSize;
    }

    private static Label Text(SceneObject pParent, string pName, Vector2 pPosition, Vector2 pSize, float pFontSize, Color pColor)
    {
        var aObject = new SceneObject(pName, pParent);
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pPosition, pSize);
        var aText = aObject.AddComponent<Label>();
        aText.FontSize = pFontSize;
        aText.Alignment = TextAlignment.Center;
        aText.Color = pColor;
        aText.OutlineColor = sOutline;
        aText.OutlineWidth = 2f;
        return aText;
    }
}
