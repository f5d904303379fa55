using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Meta.Story;

namespace Game.Scenes;

/// <summary>Pieces the story scenes are built of: pictures of the story sheets, fading labels, the black panel.</summary>
internal static class StoryScenePieces
{
    public static readonly Color Gold = new(1f, 0.86f, 0.5f, 1f);
    public static readonly Color Outline = new(0.05f, 0.03f, 0.08f, 1f);

    /// <summary>The first frame of a story set, or null (logged by the sheet loader) when it is missing.</summary>
    public static Sprite? Sprite(string pSet)
    {
        var aFrames = BoardArt.SheetFrames(StoryContent.ArtManifest, pSet);
        return aFrames.Length > 0 ? aFrames[0] : null;
    }

    public static SceneObject Place(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight) =>
        UiPieces.Centred(pParent, pName, pX, pY, pWidth, pHeight);

    public static Image Picture(SceneObject pObject, string pSet, float pAlpha = 1f)
    {
        var aImage = UiPieces.SheetPicture(pObject, StoryContent.ArtManifest, pSet);
        aImage.Color = Color.White with { A = pAlpha };
        return aImage;
    }

    /// <summary>An outlined label with its fader, clear until it is faded in.</summary>
    public static FadeTmProText FadingText(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight, float pSize, Color pColour,
        TextAlignment pAlignment = TextAlignment.Center)
    {
        var aLabel = UiPieces.OutlinedText(Place(pParent, pName, pX, pY, pWidth, pHeight), pSize, pColour with { A = 0f }, Outline);
        aLabel.Alignment = pAlignment;
        aLabel.RichText = false;
        return aLabel.Object.AddComponent<FadeTmProText>();
    }

    /// <summary>The black panel over the whole canvas, black from the start when <paramref name="pStartBlack"/>.</summary>
    public static PanelFadeToBlack Fader(SceneObject pCanvas, bool pStartBlack)
    {
        var aFader = new SceneObject("PanelFadeToBlack", pCanvas);
        RectTransform.Of(aFader).Stretch();
        aFader.AddComponent<Image>().Color = Color.Black;
        aFader.AddComponent<CanvasGroup>().Alpha = pStartBlack ? 1f : 0f;
        var aPanel = aFader.AddComponent<PanelFadeToBlack>();
        aPanel.StartWithBlack = pStartBlack;
        return aPanel;
    }

    /// <summary>A picture over the whole canvas.</summary>
    public static Image FullPicture(SceneObject pCanvas, string pName, string pSet)
    {
        var aObject = new SceneObject(pName, pCanvas);
        RectTransform.Of(aObject).Stretch();
        return Picture(aObject, pSet);
    }

    /// <summary>
    /// Files each set as a sheet of its own name whose first sprite is the set's first frame, so that a video shot
    /// names its picture by the set. Sets already filed are left alone.
    /// </summary>
    public static void FileSetsAsSheets(IEnumerable<string> pSets)
    {
        var aSprites = Runtime.Current?.Drawing.Sprites;
        if (aSprites is null) return;
        foreach (var aSet in pSets)
        {
            if (aSprites.Contains(aSet) || Sprite(aSet) is not { } aFrame) continue;
            var aTexture = aFrame.Texture;
            aSprites.AddSheet(new SpriteSheetData(aSet, aTexture.Name, aTexture.Width, aTexture.Height,
                [new SpriteFrameData(aFrame.Name, aFrame.Rect.X, aFrame.Rect.Y, aFrame.Rect.Width, aFrame.Rect.Height, aFrame.Pivot.X, aFrame.Pivot.Y)],
                aFrame.PixelsPerUnit));
        }
    }

    public static Vector3 Scale(float pScale) => new(pScale, pScale, 1f);
}
