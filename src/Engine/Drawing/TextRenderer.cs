using System.Numerics;
using Engine.Tweening;

namespace Engine.Drawing;

/// <summary>
/// A text placed in the world (or in the interface pass): text, font, size, alignment about the object's origin,
/// colour, outline, rich-text tags and per-character colours after layout (see <see cref="TextLayout"/>). The
/// renderer's <see cref="Renderer.Color"/> is the text's base colour.
/// </summary>
public sealed class TextRenderer : Renderer, IColorTweenTarget, IAlphaTweenTarget
{
    Color IColorTweenTarget.TweenColor
    {
        get => Color;
        set => Color = value;
    }

    float IAlphaTweenTarget.TweenAlpha
    {
        get => Alpha;
        set => Alpha = value;
    }

    private readonly TextLayout mLayout = new();

    /// <summary>The layout record the backend reads (through <see cref="DrawingSystem.GetText"/>).</summary>
    public TextLayout Layout
    {
        get
        {
            Sync();
            return mLayout;
        }
    }

    public string Text
    {
        get => mLayout.Text;
        set
        {
            mLayout.Text = value;
            LookChanged();
        }
    }

    public bool RichText
    {
        get => mLayout.RichText;
        set => mLayout.RichText = value;
    }

    public string FontName
    {
        get => mLayout.FontName;
        set => mLayout.FontName = value;
    }

    /// <summary>Font size in world units; 36 by default.</summary>
    public float FontSize
    {
        get => mLayout.FontSize;
        set => mLayout.FontSize = value;
    }

    /// <summary>Where the text sits relative to the object's origin; centred by default.</summary>
    public TextAlignment Alignment
    {
        get => mLayout.Alignment;
        set => mLayout.Alignment = value;
    }

    public Color OutlineColor
    {
        get => mLayout.OutlineColor;
        set => mLayout.OutlineColor = value;
    }

    /// <summary>Outline width in world units; 0 for none.</summary>
    public float OutlineWidth
    {
        get => mLayout.OutlineWidth;
        set => mLayout.OutlineWidth = value;
    }

    /// <summary>Characters after layout (tags removed, line feeds counted).</summary>
    public int CharacterCount => Layout.CharacterCount;

    public Color GetCharacterColor(int pIndex) => Layout.GetCharacterColor(pIndex);

    public void SetCharacterColor(int pIndex, Color pColor) => Layout.SetCharacterColor(pIndex, pColor);

    /// <summary>The text's box in local space (x right, y up).</summary>
    public RectF LocalTextBounds => Layout.LocalBounds;

    /// <summary>The text's box in the world (axis-aligned).</summary>
    public override RectF Bounds => Layout.LocalBounds.Transform(Object.WorldMatrix);

    protected override bool HasContent => Layout.CharacterCount > 0;

    protected override bool HasNothingToDraw => mLayout.Text.Length == 0;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        mLayout.Fonts = Runtime.Drawing.Fonts;
        Runtime.Drawing.RegisterText(mLayout);
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        Runtime.Drawing.UnregisterText(mLayout);
    }

    protected internal override void CollectCommands(DrawContext pContext)
    {
        if (mLayout.Text.Length == 0) return; // nothing to lay out (the common case of a counter with nothing to show)
        var aLayout = Layout;
        if (aLayout.Id == 0 || !aLayout.HasVisibleContent) return;
        var aView = pContext.GetView(Pass);
        var aWorld = Object.WorldMatrix;
        if (!IsUsable(aWorld) || !aLayout.LocalBounds.Transform(aWorld).Overlaps(aView.VisibleBox)) return;
        var aHasClip = false;
        var aClip = RectF.Empty;
        var aMask = Mask;
        if (aMask is not null && aMask.IsActiveAndEnabled)
        {
            aHasClip = true;
            aClip = aMask.WorldRect.Transform(aView.WorldToScreenMatrix);
        }
        // Text space has y down; local space has y up.
        var aTextToWorld = Matrix3x2.CreateScale(1f, -1f) * aWorld;
        var aCommand = new DrawCommand
        {
            Kind = DrawKind.Text,
            Blend = Blend,
            Material = Material.Kind,
            Transform = aTextToWorld * aView.WorldToScreenMatrix,
            Color = Color,
            HasClip = aHasClip,
            Clip = aClip,
            TextId = aLayout.Id,
            TextVersion = aLayout.Version,
        };
        pContext.Add(in aCommand);
    }

    private void Sync()
    {
        mLayout.Color = Color;
        if (mLayout.Fonts is null && mOwner is not null) mLayout.Fonts = mOwner.Runtime.Drawing.Fonts;
    }
}
