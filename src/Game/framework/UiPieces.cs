using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Match3;

namespace Game.Framework;

/// <summary>Small pieces the scene builders make their interface of: placed elements, pictures from a sheet, outlined labels.</summary>
internal static class UiPieces
{
    /// <summary>An element placed by its centre relative to its parent's centre (y up).</summary>
    public static SceneObject Centred(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight)
    {
        var aObject = new SceneObject(pName, pParent);
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(pX, pY), new Vector2(pWidth, pHeight));
        return aObject;
    }

    /// <summary>A picture of the first frame of <paramref name="pSet"/> of a sheet (none when the sheet lacks it) that lets clicks through.</summary>
    public static Image SheetPicture(SceneObject pObject, string pManifest, string pSet)
    {
        var aImage = pObject.AddComponent<Image>();
        var aFrames = BoardArt.SheetFrames(pManifest, pSet);
        aImage.Sprite = aFrames.Length > 0 ? aFrames[0] : null;
        aImage.RaycastTarget = false;
        return aImage;
    }

    /// <summary>A centred label with a 2-unit outline.</summary>
    public static Label OutlinedText(SceneObject pObject, float pSize, Color pColour, Color pOutline)
    {
        var aLabel = pObject.AddComponent<Label>();
        aLabel.FontSize = pSize;
        aLabel.Alignment = TextAlignment.Center;
        aLabel.Color = pColour;
        aLabel.OutlineColor = pOutline;
        aLabel.OutlineWidth = 2f;
        return aLabel;
    }
}
