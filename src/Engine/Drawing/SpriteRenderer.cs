using System.Numerics;
using Engine.Tweening;

namespace Engine.Drawing;

/// <summary>
/// Draws a sprite at its object's transform, placed by the sprite's pivot, with colour, alpha, flips, sorting,
/// blending, material, an optional fill and mask.
/// </summary>
public sealed class SpriteRenderer : Renderer, IColorTweenTarget, IAlphaTweenTarget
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

    /// <summary>The picture; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Size in world units to draw the sprite at, instead of its own size; null for its own.</summary>
    public Vector2? DrawSize { get; set; }

    /// <summary>How much of the sprite is shown (fill bars); the whole sprite by default.</summary>
    public FillSettings Fill { get; set; } = FillSettings.None;

    /// <summary>The size the sprite is drawn at in local units (zero without a sprite).</summary>
    public Vector2 Size
    {
        get
        {
            var aSprite = Sprite;
            if (aSprite is null) return Vector2.Zero;
            var aSize = DrawSize ?? aSprite.Size;
            return float.IsFinite(aSize.X) && float.IsFinite(aSize.Y) ? aSize : aSprite.Size;
        }
    }

    /// <summary>The rectangle the sprite covers in local space (y up).</summary>
    public RectF LocalBounds => Sprite?.LocalBoundsFor(Size) ?? RectF.Empty;

    public override RectF Bounds
    {
        get
        {
            if (Sprite is null)
            {
                var aPosition = Object.Position;
                return new RectF(aPosition.X, aPosition.Y, 0f, 0f);
            }
            return LocalBounds.Transform(Object.WorldMatrix);
        }
    }

    protected override bool HasContent => Sprite is not null;

    protected internal override void CollectCommands(DrawContext pContext)
    {
        var aSprite = Sprite;
        if (aSprite is null || Color.A <= 0f) return; // nothing to see: skip the matrix work
        var aSize = Size;
        var aLocal = aSprite.LocalBoundsFor(aSize);
        // The unit square (v down) to local space (y up), then to the world.
        var aQuadToLocal = new Matrix3x2(aSize.X, 0f, 0f, -aSize.Y, aLocal.X, aLocal.YMax);
        var aQuadToWorld = Affine.Multiply(aQuadToLocal, Object.WorldMatrix);
        AddQuad(pContext, aQuadToWorld, aSprite.Texture.Id, aSprite.Rect, Color, Fill, FlipX, FlipY);
    }
}
