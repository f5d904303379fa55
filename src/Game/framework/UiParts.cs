using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Match3;

namespace Game.Framework;

/// <summary>
/// Small builders of interface parts for dialogs made in code: a centred element, a picture from a sprite sheet's
/// manifest (a plain rectangle without it), an outlined text label and a caption that follows the language.
/// </summary>
public static class UiParts
{
    /// <summary>A centred element at <paramref name="pAt"/> of <paramref name="pSize"/> reference pixels.</summary>
    public static SceneObject Element(string pName, SceneObject pParent, Vector2 pAt, Vector2 pSize)
    {
        var aObject = new SceneObject(pName, pParent);
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pAt, pSize);
        return aObject;
    }

    /// <summary>
    /// An image of the set <paramref name="pSprite"/> of the sheet whose manifest is <paramref name="pManifest"/>, or a
    /// plain rectangle of <paramref name="pFallback"/> when the sheet lacks it. It lets the pointer through.
    /// </summary>
    public static Image Picture(SceneObject pObject, string pManifest, string pSprite, Color pFallback)
    {
        var aImage = pObject.AddComponent<Image>();
        var aFrames = BoardArt.SheetFrames(pManifest, pSprite);
        aImage.Sprite = aFrames.Length > 0 ? aFrames[0] : null;
        aImage.Color = aImage.Sprite is null ? pFallback : Color.White;
        aImage.RaycastTarget = false;
        return aImage;
    }

    /// <summary>A centred, outlined label of <paramref name="pFontSize"/> in <paramref name="pColour"/>.</summary>
    public static SceneObject Text(string pName, SceneObject pParent, Vector2 pAt, Vector2 pSize, float pFontSize, Color pColour, Color pOutline)
    {
        var aObject = Element(pName, pParent, pAt, pSize);
        var aLabel = aObject.AddComponent<Label>();
        aLabel.FontSize = pFontSize;
        aLabel.Alignment = TextAlignment.Center;
        aLabel.Color = pColour;
        aLabel.OutlineColor = pOutline;
        aLabel.OutlineWidth = 2f;
        return aObject;
    }

    /// <summary>Makes the label on <paramref name="pLabel"/> always show the translation of <paramref name="pTerm"/>.</summary>
    public static void Caption(SceneObject pLabel, string pTerm) => pLabel.AddComponent<LocalizationHelper>().TextID = pTerm;
}
