using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// A rectangle of a texture drawn as one picture. <see cref="Rect"/> is in texture pixels with its origin at the
/// image's top-left corner. <see cref="Pivot"/> is the point the sprite is placed by, as a fraction of its size with
/// (0, 0) the lower-left and (1, 1) the upper-right corner as seen in the world (y up); (0.5, 0.5) is the centre.
/// </summary>
public sealed class Sprite
{
    public Sprite(string pName, Texture pTexture, RectF pRect, Vector2 pPivot, float pPixelsPerUnit = 1f)
    {
        Name = pName ?? string.Empty;
        Texture = pTexture;
        Rect = pRect;
        Pivot = pPivot;
        PixelsPerUnit = pPixelsPerUnit > 0f && float.IsFinite(pPixelsPerUnit) ? pPixelsPerUnit : 1f;
    }

    /// <summary>A sprite covering a whole texture, pivot in the centre.</summary>
    public Sprite(string pName, Texture pTexture, float pPixelsPerUnit = 1f)
        : this(pName, pTexture, new RectF(0f, 0f, pTexture.Width, pTexture.Height), new Vector2(0.5f, 0.5f), pPixelsPerUnit)
    {
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>The source rectangle in texture pixels (origin top-left).</summary>
    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit; 1 by default (one world unit is one reference pixel).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The rectangle the sprite covers in its object's local space (y up), placed by its pivot.</summary>
    public RectF LocalBounds => LocalBoundsFor(Size);

    internal RectF LocalBoundsFor(Vector2 pSize) => new(-Pivot.X * pSize.X, -Pivot.Y * pSize.Y, pSize.X, pSize.Y);

    /// <summary>The colour of the texture at a pixel of this sprite (origin at the top-left of <see cref="Rect"/>).</summary>
    public Color GetPixel(int pX, int pY) => Texture.GetPixel((int)Rect.X + pX, (int)Rect.Y + pY);

    public override string ToString() => $"Sprite \"{Name}\" of {Texture.Name} {Rect}";
}
