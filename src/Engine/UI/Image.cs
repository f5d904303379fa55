using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>How an <see cref="Image"/> shows its picture.</summary>
public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Part of the picture, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/> (bars and dials).</summary>
    Filled = 1,
}

/// <summary>
/// A picture stretched over its element's rectangle, tinted by its colour; without a sprite, a plain rectangle of the
/// colour. A filled image shows part of itself: a strip from an edge (horizontal, vertical) or a sweep about a
/// corner, an edge's middle or the centre (radial; the start is given by <see cref="FillOrigin"/> and the direction
/// by <see cref="FillClockwise"/>, as in <see cref="FillSettings"/>).
/// </summary>
public sealed class Image : Graphic
{
    private float mFillAmount = 1f;
    private UiKeptCommand mKept;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite
    {
        get => mSprite;
        set => SetLook(ref mSprite, value);
    }

    public ImageType Type
    {
        get => mType;
        set => SetLook(ref mType, value);
    }

    /// <summary>The kind of fill of a <see cref="ImageType.Filled"/> image; horizontal by default.</summary>
    public FillMethod FillMethod
    {
        get => mFillMethod;
        set => SetLook(ref mFillMethod, value);
    }

    /// <summary>
    /// Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/>, <see cref="Origin90"/>,
    /// <see cref="Origin180"/> or <see cref="Origin360"/> value (as an int) that belongs to <see cref="FillMethod"/>.
    /// For a full-circle fill 0 starts at the bottom, 1 at the right, 2 at the top, 3 at the left.
    /// </summary>
    public int FillOrigin
    {
        get => mFillOrigin;
        set => SetLook(ref mFillOrigin, value);
    }

    /// <summary>Direction of a radial sweep as seen on screen; clockwise by default.</summary>
    public bool FillClockwise
    {
        get => mFillClockwise;
        set => SetLook(ref mFillClockwise, value);
    }

    /// <summary>How much is shown, 0 to 1 (clamped; NaN reads as 0).</summary>
    public float FillAmount
    {
        get => mFillAmount;
        set => SetLook(ref mFillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The material: <see cref="Drawing.Material.Grey"/> draws the picture in shades of grey.</summary>
    public Material Material
    {
        get => mMaterial;
        set => SetLook(ref mMaterial, value);
    }

    private Sprite? mSprite;
    private ImageType mType = ImageType.Simple;
    private FillMethod mFillMethod = FillMethod.Horizontal;
    private int mFillOrigin;
    private bool mFillClockwise = true;
    private Material mMaterial = Material.Normal;

    /// <summary>The fill as the drawing model takes it (none for a simple image).</summary>
    public FillSettings Fill => Type == ImageType.Filled && FillMethod != FillMethod.None
        ? new FillSettings(FillMethod, mFillAmount, FillOrigin, FillClockwise)
        : FillSettings.None;

    /// <summary>
    /// The angle in degrees a radial fill shows (a quarter, half or full circle times the amount); 0 for the other fills.
    /// </summary>
    public float VisibleAngle
    {
        get
        {
            var aFill = Fill;
            return aFill.Method switch
            {
                FillMethod.Radial90 => 90f * aFill.ClampedAmount,
                FillMethod.Radial180 => 180f * aFill.ClampedAmount,
                FillMethod.Radial360 => 360f * aFill.ClampedAmount,
                _ => 0f,
            };
        }
    }

    /// <summary>True when the point of the element's local space lies inside the rectangle and in the shown part of the fill.</summary>
    public bool IsPointInFill(Vector2 pLocal)
    {
        var aRect = Rect.Rect;
        if (aRect.IsEmpty || !aRect.Contains(pLocal)) return false;
        var aU = (pLocal.X - aRect.XMin) / aRect.Width;
        var aV = (aRect.YMax - pLocal.Y) / aRect.Height;
        return Fill.Covers(aU, aV);
    }

    /// <summary>Sets the picture's native size as the element's size (nothing without a sprite).</summary>
    public void SetNativeSize()
    {
        var aSprite = Sprite;
        if (aSprite is null) return;
        var aRect = Rect;
        aRect.AnchorMax = aRect.AnchorMin;
        aRect.SizeDelta = aSprite.Size;
    }

    internal override void AddCommands(DrawContext pContext, float pGroupAlpha, in UiClip pClip)
    {
        var aColor = DrawColor;
        aColor = aColor with { A = aColor.A * pGroupAlpha };
        var aFill = Fill;
        if (!(aColor.A > 0f) || aFill.IsEmpty) return;
        var aRect = Rect.Rect;
        if (aRect.IsEmpty) return;
        var aWorldVersion = Object.WorldVersion;
        var aViewVersion = pContext.GetViewVersion(RenderPass.Interface);
        var aSprite = Sprite;
        var aMaterial = Material;
        if (mKept.Matches(aColor, aFill, aRect, aWorldVersion, aViewVersion, aSprite, aMaterial, pClip))
        {
            if (mKept.Draws) pContext.Add(in mKept.Command);
            return;
        }
        var aDraws = MakeCommand(pContext, aColor, aFill, aRect, aSprite, aMaterial, pClip, out var aCommand);
        if (aDraws) pContext.Add(in aCommand);
        mKept.Keep(aColor, aFill, aRect, aWorldVersion, aViewVersion, aSprite, aMaterial, pClip, aDraws, aCommand);
    }

    private bool MakeCommand(DrawContext pContext, Color pColor, FillSettings pFill, RectF pRect, Sprite? pSprite, Material pMaterial,
        in UiClip pClip, out DrawCommand pCommand)
    {
        pCommand = default;
        var aColor = pColor;
        var aFill = pFill;
        var aRect = pRect;
        ref readonly var aView = ref pContext.GetView(RenderPass.Interface);
        // The unit square (v down) to local space (y up), then to the screen.
        var aQuadToLocal = new Matrix3x2(aRect.Width, 0f, 0f, -aRect.Height, aRect.XMin, aRect.YMax);
        var aQuadToScreen = Affine.Multiply(Affine.Multiply(aQuadToLocal, Object.WorldMatrix), aView.WorldToScreenMatrix);
        aFill.GetKeptRange(out var aU0, out var aU1, out var aV0, out var aV1);
        var aSub = new Matrix3x2(aU1 - aU0, 0f, 0f, aV1 - aV0, aU0, aV0);
        var aTransform = Affine.Multiply(aSub, aQuadToScreen);
        if (!UiDraw.TryPlace(aTransform, aView, pClip, out var aHasClip, out var aClipRect)) return false;

        var aSprite = pSprite;
        var aTextureId = aSprite?.Texture.Id ?? 0;
        var aSource = RectF.Empty;
        if (aSprite is not null)
        {
            var aS = aSprite.Rect;
            aSource = new RectF(aS.X + aU0 * aS.Width, aS.Y + aV0 * aS.Height, (aU1 - aU0) * aS.Width, (aV1 - aV0) * aS.Height);
        }
        pCommand = new DrawCommand
        {
            Kind = aTextureId == 0 ? DrawKind.Rect : DrawKind.Sprite,
            Blend = BlendMode.Normal,
            Material = pMaterial.Kind,
            TextureId = aTextureId,
            SourceRect = aSource,
            Transform = aTransform,
            Color = aColor,
            Fill = aFill.NeedsRadialClip ? aFill : FillSettings.None,
            HasClip = aHasClip,
            Clip = aClipRect,
            Owner = this,
        };
        return true;
    }
}

/// <summary>
/// The command an image made in an earlier frame and everything it was made from. While all of it is the same (the
/// colour with the groups' alpha, the fill, the rectangle, the object's world version, the interface view, the
/// sprite, the material and the clip), the command is drawn again as it was: comparing is far cheaper than making it.
/// </summary>
internal struct UiKeptCommand
{
    public DrawCommand Command;
    public bool Draws;
    private bool mValid;
    private Color mColor;
    private FillSettings mFill;
    private RectF mRect;
    private int mWorldVersion;
    private int mViewVersion;
    private Sprite? mSprite;
    private Material? mMaterial;
    private bool mHasClip;
    private RectF mClip;

    public readonly bool Matches(in Color pColor, in FillSettings pFill, in RectF pRect, int pWorldVersion, int pViewVersion,
        Sprite? pSprite, Material pMaterial, in UiClip pClip) =>
        mValid && pWorldVersion == mWorldVersion && pViewVersion == mViewVersion
        && ReferenceEquals(pSprite, mSprite) && ReferenceEquals(pMaterial, mMaterial)
        && pColor.R == mColor.R && pColor.G == mColor.G && pColor.B == mColor.B && pColor.A == mColor.A
        && pRect.X == mRect.X && pRect.Y == mRect.Y && pRect.Width == mRect.Width && pRect.Height == mRect.Height
        && pFill.Method == mFill.Method && pFill.Amount == mFill.Amount && pFill.Origin == mFill.Origin && pFill.Clockwise == mFill.Clockwise
        && pClip.HasClip == mHasClip && (!mHasClip || pClip.ScreenRect == mClip);

    public void Keep(in Color pColor, in FillSettings pFill, in RectF pRect, int pWorldVersion, int pViewVersion, Sprite? pSprite,
        Material pMaterial, in UiClip pClip, bool pDraws, in DrawCommand pCommand)
    {
        mValid = true;
        mColor = pColor;
        mFill = pFill;
        mRect = pRect;
        mWorldVersion = pWorldVersion;
        mViewVersion = pViewVersion;
        mSprite = pSprite;
        mMaterial = pMaterial;
        mHasClip = pClip.HasClip;
        mClip = pClip.ScreenRect;
        Draws = pDraws;
        Command = pCommand;
    }
}

/// <summary>Helpers shared by the interface graphics' drawing.</summary>
internal static class UiDraw
{
    /// <summary>
    /// Decides how a unit-square picture under <paramref name="pQuadToScreen"/> is drawn: false when it is off the
    /// screen, degenerate or clipped away entirely; otherwise whether the backend must clip (the picture crosses the
    /// clip's edge).
    /// </summary>
    public static bool TryPlace(in Matrix3x2 pQuadToScreen, in CameraView pView, in UiClip pClip, out bool pHasClip, out RectF pClipRect)
    {
        pHasClip = false;
        pClipRect = RectF.Empty;
        var aDet = pQuadToScreen.M11 * pQuadToScreen.M22 - pQuadToScreen.M12 * pQuadToScreen.M21;
        if (!float.IsFinite(pQuadToScreen.M11 + pQuadToScreen.M12 + pQuadToScreen.M21 + pQuadToScreen.M22
                + pQuadToScreen.M31 + pQuadToScreen.M32) || MathF.Abs(aDet) < 1e-12f) return false;
        var aBox = new RectF(0f, 0f, 1f, 1f).Transform(pQuadToScreen);
        return TryClipBox(aBox, pView, pClip, out pHasClip, out pClipRect);
    }

    /// <summary>As <see cref="TryPlace"/>, for a box already in screen pixels.</summary>
    public static bool TryClipBox(RectF pScreenBox, in CameraView pView, in UiClip pClip, out bool pHasClip, out RectF pClipRect)
    {
        pHasClip = false;
        pClipRect = RectF.Empty;
        if (!pScreenBox.Overlaps(new RectF(0f, 0f, pView.ScreenWidth, pView.ScreenHeight))) return false;
        if (!pClip.HasClip) return true;
        var aClip = pClip.ScreenRect;
        if (aClip.IsEmpty || !pScreenBox.Overlaps(aClip)) return false;
        var aInside = pScreenBox.XMin >= aClip.XMin && pScreenBox.XMax <= aClip.XMax
            && pScreenBox.YMin >= aClip.YMin && pScreenBox.YMax <= aClip.YMax;
        if (aInside) return true;
        pHasClip = true;
        pClipRect = aClip;
        return true;
    }
}
