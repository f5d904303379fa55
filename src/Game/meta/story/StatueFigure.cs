using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// Builds the statue figure inside a panel of the interface: a frame centred in the panel's rectangle and as large as
/// fits it (the figure keeps its proportions), holding one object per piece in piece order, each with its picture,
/// its glow over the picture and its sparkle, all hidden. The displayer goes on the panel itself.
/// </summary>
public static class StatueFigure
{
    /// <summary>The statue's pieces: one per piece beat of the campaign.</summary>
    public const int PieceCount = 10;

    /// <summary>The name of the frame object that holds the pieces.</summary>
    public const string FrameName = "Statue";

    /// <summary>The gold of the sparkle.</summary>
    public static readonly Color SparkleColour = new(1f, 0.86f, 0.45f, 1f);

    /// <summary>
    /// Builds the figure in <paramref name="pPanel"/> (an interface object; its rectangle at this moment decides the
    /// figure's size) and returns the <see cref="YavraDisplayer"/> added to the panel.
    /// </summary>
    public static YavraDisplayer Build(SceneObject pPanel)
    {
        ArgumentNullException.ThrowIfNull(pPanel);
        var aArt = StatueArt.Load();
        var aPanelSize = RectTransform.Of(pPanel).Rect.Size;
        var aFit = MathF.Min(aPanelSize.X / aArt.Size.X, aPanelSize.Y / aArt.Size.Y);
        if (!(aFit > 0f) || !float.IsFinite(aFit))
        {
            GenLog.LogWarning($"StatueFigure.Build(): the panel {pPanel.Name} has no size ({aPanelSize.X} x {aPanelSize.Y}); the statue keeps its own size.");
            aFit = 1f;
        }

        var aFrame = new SceneObject(FrameName, pPanel);
        RectTransform.Of(aFrame).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, aArt.Size * aFit);

        var aObjects = new SceneObject?[aArt.Pieces.Count];
        for (var i = 0; i < aObjects.Length; i++) aObjects[i] = BuildPiece(aFrame, aArt, aArt.Pieces[i], aFit);

        var aDisplayer = pPanel.AddComponent<YavraDisplayer>();
        aDisplayer.mObjs = aObjects;
        aDisplayer.Init();
        aDisplayer.ToogleYavras(false);
        return aDisplayer;
    }

    private static SceneObject BuildPiece(SceneObject pFrame, StatueArt.Art pArt, StatueArt.Piece pPiece, float pFit)
    {
        var aPiece = new SceneObject(pPiece.Name, pFrame);
        // Anchored to its box as fractions of the figure (y upwards in the interface), so it follows the frame's size.
        var aBox = pPiece.Box;
        var aRect = RectTransform.Of(aPiece);
        aRect.AnchorMin = new Vector2(aBox.X / pArt.Size.X, 1f - aBox.YMax / pArt.Size.Y);
        aRect.AnchorMax = new Vector2(aBox.XMax / pArt.Size.X, 1f - aBox.Y / pArt.Size.Y);
        aRect.SizeDelta = Vector2.Zero;
        aRect.AnchoredPosition = Vector2.Zero;

        var aBase = aPiece.AddComponent<Image>();
        aBase.Sprite = pPiece.Base;
        aBase.RaycastTarget = false;

        var aGlowObject = new SceneObject("Glow", aPiece);
        var aGlowRect = RectTransform.Of(aGlowObject);
        aGlowRect.Stretch();
        aGlowRect.SizeDelta = new Vector2(2f * pArt.GlowPad * pFit, 2f * pArt.GlowPad * pFit);
        var aGlow = aGlowObject.AddComponent<Image>();
        aGlow.Sprite = pPiece.Glow;
        aGlow.RaycastTarget = false;

        var aSparkle = new SceneObject("Sparkle", aPiece).AddComponent<ParticleSystem>();
        var aReach = MathF.Min(aBox.Width, aBox.Height) * pFit;
        aSparkle.Pass = RenderPass.Interface;
        aSparkle.PlayOnAwake = false;
        aSparkle.Sprite = pArt.Sparkle;
        aSparkle.Blend = BlendMode.Additive;
        aSparkle.StartColor = SparkleColour;
        aSparkle.Looping = false;
        aSparkle.Duration = 1.6f;
        aSparkle.EmissionRate = 10f;
        aSparkle.AddBurst(0f, 12);
        aSparkle.MaxParticles = 40;
        aSparkle.ShapeRadius = aReach * 0.45f;
        aSparkle.StartSpeed = new FloatRange(12f * pFit, 40f * pFit);
        aSparkle.StartLifetime = new FloatRange(0.5f, 1.0f);
        aSparkle.StartSize = new FloatRange(8f * pFit, 18f * pFit);
        aSparkle.EndAlpha = 0f;
        aSparkle.EndSize = 0.3f;

        var aParts = aPiece.AddComponent<YavraParts>();
        aParts.Base = aBase;
        aParts.Glow = aGlow;
        aParts.mPsys = aSparkle;
        return aPiece;
    }
}
