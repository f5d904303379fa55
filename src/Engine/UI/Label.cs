using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// A text in its element's rectangle: text, font, size, alignment inside the rectangle, colour, outline and rich-text
/// tags (colour and size), laid out by the drawing model's <see cref="TextLayout"/>, which also gives per-character
/// colours after layout and the text's bounds. Lines break only at line feeds. A label does not catch the pointer
/// unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    private readonly TextLayout mLayout = new();
    private Color mLayoutColor = Color.White;
    private float mGroupAlpha = 1f;

    public Label() => RaycastTarget = false;

    /// <summary>The layout record (per-character colours, bounds); up to date when read.</summary>
    public TextLayout Layout
    {
        get
        {
            SyncLayout(mGroupAlpha);
            return mLayout;
        }
    }

    public string Text
    {
        get => mLayout.Text;
        set => mLayout.Text = value;
    }

    /// <summary>Sets the text from characters (see <see cref="TextLayout.SetText(ReadOnlySpan{char})"/>): no string is made.</summary>
    public void SetText(ReadOnlySpan<char> pText) => mLayout.SetText(pText);

    /// <summary>Shows <paramref name="pValue"/> in the invariant culture (digits, a minus sign before a negative one) without making a string.</summary>
    public void SetNumber(long pValue)
    {
        // Written digit by digit from the end: the general formatting looks up the culture's number format each time.
        Span<char> aDigits = stackalloc char[20];
        var aMagnitude = pValue < 0 ? (ulong)(-(pValue + 1)) + 1UL : (ulong)pValue;
        var aAt = aDigits.Length;
        do
        {
            aDigits[--aAt] = (char)('0' + (int)(aMagnitude % 10UL));
            aMagnitude /= 10UL;
        }
        while (aMagnitude != 0UL);
        if (pValue < 0) aDigits[--aAt] = '-';
        mLayout.SetText(aDigits[aAt..]);
    }

    /// <summary>Whether the colour and size tags are read (true by default) or shown as written.</summary>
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

    /// <summary>Font size in reference pixels; 36 by default.</summary>
    public float FontSize
    {
        get => mLayout.FontSize;
        set => mLayout.FontSize = value;
    }

    /// <summary>Where the text sits in the rectangle; centred by default.</summary>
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

    /// <summary>Outline width in reference pixels; 0 for none.</summary>
    public float OutlineWidth
    {
        get => mLayout.OutlineWidth;
        set => mLayout.OutlineWidth = value;
    }

    /// <summary>Characters after layout (tags removed, line feeds counted).</summary>
    public int CharacterCount => Layout.CharacterCount;

    public Color GetCharacterColor(int pIndex) => Layout.GetCharacterColor(pIndex);

    public void SetCharacterColor(int pIndex, Color pColor) => Layout.SetCharacterColor(pIndex, pColor);

    /// <summary>Where the text's pivot sits in the element's local space (the corner, edge middle or centre of the alignment).</summary>
    public Vector2 TextOrigin
    {
        get
        {
            var aRect = Rect.Rect;
            var aAlignment = (int)mLayout.Alignment;
            var aX = (aAlignment % 3) switch { 0 => aRect.XMin, 1 => aRect.Center.X, _ => aRect.XMax };
            var aY = (aAlignment / 3) switch { 0 => aRect.YMax, 1 => aRect.Center.Y, _ => aRect.YMin };
            return new Vector2(aX, aY);
        }
    }

    /// <summary>The text's box in the element's local space (x right, y up).</summary>
    public RectF TextBounds
    {
        get
        {
            var aBounds = Layout.LocalBounds;
            var aOrigin = TextOrigin;
            return new RectF(aBounds.X + aOrigin.X, aBounds.Y + aOrigin.Y, aBounds.Width, aBounds.Height);
        }
    }

    /// <summary>
    /// The x position, in the element's local space, of the gap before character <paramref name="pIndex"/> of the
    /// visible text (the end of the text for an index at or past its end); used for carets.
    /// </summary>
    public float GetCaretX(int pIndex)
    {
        var aLayout = Layout;
        var aOrigin = TextOrigin;
        var aCount = aLayout.CharacterCount;
        if (aCount == 0) return aOrigin.X + aLayout.LocalBounds.X;
        if (pIndex < aCount) return aOrigin.X + aLayout.GetCharacterBounds(Math.Max(0, pIndex)).X;
        var aLast = aLayout.GetCharacterBounds(aCount - 1);
        return aOrigin.X + aLast.XMax;
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        mLayout.Fonts = Runtime.Drawing.Fonts;
        mLayout.mInterfaceSink = Object;
        Runtime.Drawing.RegisterText(mLayout);
    }

    protected internal override void OnDestroyed() => Runtime.Drawing.UnregisterText(mLayout);

    internal override void AddCommands(DrawContext pContext, float pGroupAlpha, in UiClip pClip)
    {
        SyncLayout(pGroupAlpha);
        var aLayout = mLayout;
        if (aLayout.Id == 0 || !aLayout.HasVisibleContent) return;
        var aOrigin = TextOrigin;
        var aWorldVersion = Object.WorldVersion;
        var aViewVersion = pContext.GetViewVersion(RenderPass.Interface);
        // The text's layout version covers its characters, colours, font and box: with it, the object's transform,
        // the view, the origin and the clip unchanged, the last command is still right.
        if (mKeptValid && aLayout.Version == mKeptTextVersion && aLayout.Id == mKept.TextId && aWorldVersion == mKeptWorld
            && aViewVersion == mKeptView && aOrigin == mKeptOrigin && pClip.HasClip == mKeptHasClip
            && (!pClip.HasClip || pClip.ScreenRect == mKeptClip))
        {
            if (mKeptDraws) pContext.Add(in mKept);
            return;
        }
        mKeptValid = true;
        mKeptTextVersion = aLayout.Version;
        mKeptWorld = aWorldVersion;
        mKeptView = aViewVersion;
        mKeptOrigin = aOrigin;
        mKeptHasClip = pClip.HasClip;
        mKeptClip = pClip.ScreenRect;
        mKeptDraws = false;
        mKept = new DrawCommand { TextId = aLayout.Id };
        ref readonly var aView = ref pContext.GetView(RenderPass.Interface);
        // Text space has y down; local space has y up: flip y, then move to the text's origin.
        var aLocalToScreen = Affine.Multiply(Object.WorldMatrix, aView.WorldToScreenMatrix);
        var aTextToScreen = Affine.Multiply(new Matrix3x2(1f, 0f, 0f, -1f, aOrigin.X, aOrigin.Y), aLocalToScreen);
        var aBounds = aLayout.LocalBounds;
        var aBoundsToScreen = new RectF(aBounds.X + aOrigin.X, aBounds.Y + aOrigin.Y, aBounds.Width, aBounds.Height)
            .Transform(aLocalToScreen);
        if (!UiDraw.TryClipBox(aBoundsToScreen, aView, pClip, out var aHasClip, out var aClipRect)) return;
        var aCommand = new DrawCommand
        {
            Kind = DrawKind.Text,
            Blend = BlendMode.Normal,
            Material = MaterialKind.Normal,
            Transform = aTextToScreen,
            Color = aLayout.Color,
            HasClip = aHasClip,
            Clip = aClipRect,
            TextId = aLayout.Id,
            TextVersion = aLayout.Version,
            Owner = this,
        };
        mKept = aCommand;
        mKeptDraws = true;
        pContext.Add(in aCommand);
    }

    // The command of the last frame and what it was made from (see AddCommands).
    private DrawCommand mKept;
    private bool mKeptValid;
    private bool mKeptDraws;
    private long mKeptTextVersion;
    private int mKeptWorld;
    private int mKeptView;
    private Vector2 mKeptOrigin;
    private bool mKeptHasClip;
    private RectF mKeptClip;

    /// <summary>
    /// Hands the colour to the layout: the label's colour times its state tint, with the groups' alpha folded in
    /// (the layout fades tagged characters with it).
    /// </summary>
    private void SyncLayout(float pGroupAlpha)
    {
        mGroupAlpha = pGroupAlpha;
        var aColor = DrawColor;
        aColor = aColor with { A = aColor.A * pGroupAlpha };
        if (aColor != mLayoutColor || mLayout.Color != aColor)
        {
            mLayoutColor = aColor;
            mLayout.Color = aColor;
        }
        if (mLayout.Fonts is null && mOwner is not null) mLayout.Fonts = mOwner.Runtime.Drawing.Fonts;
    }
}
