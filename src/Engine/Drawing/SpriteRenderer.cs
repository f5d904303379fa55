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

    private Sprite? mSprite;
    private bool mFlipX;
    private bool mFlipY;
    private Vector2? mDrawSize;
    private FillSettings mFill = FillSettings.None;

    // The command of the last frame is kept in the base's fields (mKept...): while neither the object's world
    // transform, nor the renderer's look, nor the view of its pass changed, the same command is drawn again without
    // working it out (the frame's walk adds it itself).

    /// <summary>The picture; null draws nothing.</summary>
    public Sprite? Sprite
    {
        get => mSprite;
        set
        {
            if (ReferenceEquals(value, mSprite)) return;
            mSprite = value;
            LookChanged();
        }
    }

    public bool FlipX
    {
        get => mFlipX;
        set
        {
            mFlipX = value;
            LookChanged();
        }
    }

    public bool FlipY
    {
        get => mFlipY;
        set
        {
            mFlipY = value;
            LookChanged();
        }
    }

    /// <summary>Size in world units to draw the sprite at, instead of its own size; null for its own.</summary>
    public Vector2? DrawSize
    {
        get => mDrawSize;
        set
        {
            mDrawSize = value;
            LookChanged();
        }
    }

    /// <summary>How much of the sprite is shown (fill bars); the whole sprite by default.</summary>
    public FillSettings Fill
    {
        get => mFill;
        set
        {
            mFill = value;
            LookChanged();
        }
    }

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

    protected override bool HasNothingToDraw => mSprite is null || !(Color.A > 0f);

    protected internal override void CollectCommands(DrawContext pContext)
    {
        var aSprite = mSprite;
        if (aSprite is null || Color.A <= 0f) return; // nothing to see: skip the matrix work
        var aWorldVersion = Object.WorldVersion;
        var aViewVersion = pContext.GetViewVersion(Pass);
        // A mask's rectangle moves with its own object: a masked sprite is worked out every frame.
        var aKeep = Mask is null;
        if (aKeep && aWorldVersion == mKeptWorld && mLookVersion == mKeptLook && aViewVersion == mKeptView)
        {
            if (mKeptDraws) pContext.Add(in mKept);
            return;
        }
        if (mQuadLook != mLookVersion) UpdateQuad(aSprite);
        if (!aKeep)
        {
            var aQuadToWorld = Affine.Multiply(mQuadToLocal, Object.WorldMatrix);
            mKeptWorld = -1;
            if (MakeQuad(pContext, aQuadToWorld, aSprite.Texture.Id, aSprite.Rect, Color, mFill, mFlipX, mFlipY, out var aCommand)) pContext.Add(in aCommand);
            return;
        }
        Remake(pContext, aSprite, aWorldVersion, aViewVersion);
        if (mKeptDraws) pContext.Add(in mKept);
    }

    internal override bool RefreshKept(DrawContext pContext)
    {
        var aSprite = mSprite;
        // Without a picture there is no command (the source is blank and leaves the block); a masked one is worked out
        // in every frame's walk.
        if (aSprite is null || Color.A <= 0f || Mask is not null) return false;
        if (mQuadLook != mLookVersion) UpdateQuad(aSprite);
        Remake(pContext, aSprite, Object.WorldVersion, pContext.GetViewVersion(Pass));
        return true;
    }

    // Works the kept command out afresh for the object's transform and the view now.
    private void Remake(DrawContext pContext, Sprite pSprite, int pWorldVersion, int pViewVersion)
    {
        var aQuadToWorld = Affine.Multiply(mQuadToLocal, Object.WorldMatrix);
        // Nothing is kept while the command is being written (it is written in place, into the kept one).
        mKeptWorld = -1;
        mKeptDraws = MakeQuad(pContext, aQuadToWorld, pSprite.Texture.Id, pSprite.Rect, Color, mFill, mFlipX, mFlipY, out mKept);
        mKeptWorld = pWorldVersion;
        mKeptLook = mLookVersion;
        mKeptView = pViewVersion;
    }

    private void UpdateQuad(Sprite pSprite)
    {
        var aSize = Size;
        var aLocal = pSprite.LocalBoundsFor(aSize);
        // The unit square (v down) to local space (y up); then to the world below.
        mQuadToLocal = new Matrix3x2(aSize.X, 0f, 0f, -aSize.Y, aLocal.X, aLocal.YMax);
        mQuadLook = mLookVersion;
    }

    // The unit square's mapping to local space for the sprite and size of look mQuadLook: worked out again only when
    // the look changes, not for every frame a sprite moves.
    private Matrix3x2 mQuadToLocal;
    private int mQuadLook = -1;
}
