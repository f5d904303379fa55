using System.Numerics;

namespace Engine.Drawing;

/// <summary>What a draw command draws.</summary>
public enum DrawKind : byte
{
    /// <summary>A rectangle of a texture (<see cref="DrawCommand.TextureId"/>, <see cref="DrawCommand.SourceRect"/>) drawn into the unit square.</summary>
    Sprite = 0,

    /// <summary>The unit square filled with the command's colour (particles without a sprite, trail segments).</summary>
    Rect = 1,

    /// <summary>A laid-out text (<see cref="DrawCommand.TextId"/>); its runs are in text space.</summary>
    Text = 2,
}

/// <summary>
/// One entry of the frame's draw list: plain data a backend turns into canvas calls.
/// <para><see cref="Transform"/> maps the command's own space to screen pixels (origin top-left, y down), in the
/// row-vector convention of <see cref="Matrix3x2"/> (screen = point * Transform); as canvas arguments it is
/// setTransform(M11, M12, M21, M22, M31, M32). For <see cref="DrawKind.Sprite"/> and <see cref="DrawKind.Rect"/> the
/// own space is the unit square: (0, 0) the top-left and (1, 1) the bottom-right corner of the picture as it is
/// seen, so a sprite is drawImage(image, sx, sy, sw, sh, 0, 0, 1, 1). For <see cref="DrawKind.Text"/> it is text
/// space: world units, x right, y down, origin at the text's pivot; the runs of <see cref="TextLayout"/> are there.</para>
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public RenderPass Pass;
    public BlendMode Blend;
    public MaterialKind Material;

    /// <summary>Index of the sorting layer in <see cref="SortingLayers"/>.</summary>
    public int Layer;

    /// <summary>Order in layer.</summary>
    public int Order;

    /// <summary>The texture (<see cref="TextureRegistry"/>); 0 for none.</summary>
    public int TextureId;

    /// <summary>The source rectangle in texture pixels (origin top-left), already cut by fills and masks.</summary>
    public RectF SourceRect;

    public Matrix3x2 Transform;

    /// <summary>Tint and alpha; for texts the base colour (the runs carry each character's own colour).</summary>
    public Color Color;

    /// <summary>A radial fill the backend clips with (horizontal and vertical fills are already applied); None otherwise.</summary>
    public FillSettings Fill;

    /// <summary>True when the backend must clip to <see cref="Clip"/> (a mask that could not be applied to the source rectangle).</summary>
    public bool HasClip;

    /// <summary>A clip rectangle in screen pixels (top-left origin), when <see cref="HasClip"/>.</summary>
    public RectF Clip;

    /// <summary>For texts: the id of the text record (<see cref="DrawingSystem.GetText"/>); 0 otherwise.</summary>
    public int TextId;

    /// <summary>For texts: the record's version; a backend sends a text again only when (id, version) changed.</summary>
    public long TextVersion;

    /// <summary>The component that made the command (for tests and diagnostics).</summary>
    public Component? Owner;
}
