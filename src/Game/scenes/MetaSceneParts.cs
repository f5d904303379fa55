using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;

namespace Game.Scenes;

/// <summary>
/// Interface pieces shared by the builders of the level map, the village and the tower: placed elements, pictures of a
/// screen's sheet (a plain rectangle of a given colour where the sheet lacks the picture), outlined labels, captioned
/// buttons, the black panel and interface sparkles.
/// </summary>
internal static class MetaSceneParts
{
    public static readonly Color Gold = new(1f, 0.86f, 0.5f, 1f);
    public static readonly Color Outline = new(0.05f, 0.03f, 0.08f, 1f);
    public static readonly Color PanelColour = new(0.16f, 0.12f, 0.2f, 0.96f);
    public static readonly Color ButtonColour = new(0.42f, 0.26f, 0.16f, 1f);

    /// <summary>The pointer's router, made when the screen is the first to need one (a screen opened directly).</summary>
    public static void EnsurePointerRouter()
    {
        if (PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<PointerRouter>();
    }

    public static SceneObject Place(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight) =>
        UiPieces.Centred(pParent, pName, pX, pY, pWidth, pHeight);

    /// <summary>The first frame of <paramref name="pSet"/> on the sheet <paramref name="pManifest"/>, or a rectangle of <paramref name="pFallback"/>.</summary>
    public static Image Picture(SceneObject pObject, string pManifest, string pSet, Color pFallback) =>
        UiParts.Picture(pObject, pManifest, pSet, pFallback);

    public static Sprite? SpriteOf(string pManifest, string pSet) => BoardArt.SheetFrame(pManifest, pSet);

    public static Label Text(SceneObject pObject, float pSize, Color pColour) => UiPieces.OutlinedText(pObject, pSize, pColour, Outline);

    public static Label Caption(SceneObject pObject, float pSize, Color pColour, string pTerm)
    {
        var aLabel = Text(pObject, pSize, pColour);
        pObject.AddComponent<LocalizationHelper>().TextID = pTerm;
        return aLabel;
    }

    /// <summary>A button with its picture and, when <paramref name="pTerm"/> is given, a caption of that term.</summary>
    public static Button Button(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight,
        string pManifest, string pSet, string? pTerm, Action pClick, float pFontSize = 26f)
    {
        var aObject = Place(pParent, pName, pX, pY, pWidth, pHeight);
        var aImage = Picture(aObject, pManifest, pSet, ButtonColour);
        aImage.RaycastTarget = true;
        var aButton = aObject.AddComponent<Button>();
        aButton.TargetGraphic = aImage;
        aButton.OnClick.AddListener(pClick);
        if (pTerm is not null) Caption(Place(aObject, "Caption", 0f, 2f, pWidth - 16f, pHeight - 8f), pFontSize, Color.White, pTerm);
        return aButton;
    }

    /// <summary>A full-screen veil (keeps clicks off the screen below) with a canvas group, holding a box.</summary>
    public static SceneObject Veiled(SceneObject pParent, string pName, float pVeil, float pWidth, float pHeight,
        string pManifest, string pBoxSet, out SceneObject pBox)
    {
        var aPanel = new SceneObject(pName, pParent);
        RectTransform.Of(aPanel).Stretch();
        var aVeil = aPanel.AddComponent<Image>();
        aVeil.Color = new Color(0f, 0f, 0f, pVeil);
        aPanel.AddComponent<CanvasGroup>().Alpha = 0f;
        pBox = Place(aPanel, "MainDialog", 0f, 0f, pWidth, pHeight);
        Picture(pBox, pManifest, pBoxSet, PanelColour).RaycastTarget = true;
        return aPanel;
    }

    /// <summary>The full-screen black panel, opaque from the start (the screen fades in from it).</summary>
    public static SceneObject FadeToBlack(SceneObject pCanvas, string pName)
    {
        var aFader = new SceneObject(pName, pCanvas);
        RectTransform.Of(aFader).Stretch();
        aFader.AddComponent<Image>().Color = Color.Black;
        aFader.AddComponent<CanvasGroup>();
        aFader.AddComponent<PanelFadeToBlack>().StartWithBlack = true;
        return aFader;
    }

    /// <summary>Interface sparkles within <paramref name="pRadius"/> of the object (not playing until started).</summary>
    public static ParticleSystem Sparkles(SceneObject pObject, string pManifest, string pSparkSet, float pRadius, float pRate, Color pColour, bool pLooping = true)
    {
        var aSystem = pObject.AddComponent<ParticleSystem>();
        aSystem.Pass = RenderPass.Interface;
        aSystem.Sprite = SpriteOf(pManifest, pSparkSet);
        aSystem.Blend = BlendMode.Additive;
        aSystem.PlayOnAwake = false;
        aSystem.Looping = pLooping;
        aSystem.MaxParticles = 64;
        aSystem.EmissionRate = pRate;
        aSystem.ShapeRadius = pRadius;
        aSystem.StartSpeed = new FloatRange(4f, 20f);
        aSystem.StartLifetime = new FloatRange(0.8f, 1.8f);
        aSystem.StartSize = new FloatRange(6f, 14f);
        aSystem.StartColor = pColour;
        aSystem.EndAlpha = 0f;
        aSystem.EndSize = 0.4f;
        return aSystem;
    }

    /// <summary>A <see cref="UIParticleGroup"/> on <paramref name="pObject"/> over one child system of sparkles.</summary>
    public static UIParticleGroup SparkleGroup(SceneObject pObject, string pManifest, string pSparkSet, float pRadius, float pRate, Color pColour, bool pLooping = true)
    {
        var aChild = Place(pObject, "Sparkles", 0f, 0f, 10f, 10f);
        var aGroup = pObject.AddComponent<UIParticleGroup>();
        aGroup.mUIParticles = [Sparkles(aChild, pManifest, pSparkSet, pRadius, pRate, pColour, pLooping)];
        return aGroup;
    }
}
