namespace Engine.Drawing;

/// <summary>How a command's colours combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Ordinary alpha blending ("source-over").</summary>
    Normal = 0,

    /// <summary>Adds the colour to what is below ("lighter"), for glows and sparks.</summary>
    Additive = 1,
}

/// <summary>The shading a material asks the backend for.</summary>
public enum MaterialKind
{
    Normal = 0,

    /// <summary>The picture drawn in shades of grey (a locked or unavailable look).</summary>
    Grey = 1,
}

/// <summary>
/// A named material of a renderer. The drawing model only knows its <see cref="Kind"/>; scenes may make named
/// materials of their own (a "selected" and an "unselected" look) that share a kind.
/// </summary>
public sealed class Material
{
    public static readonly Material Normal = new("Normal", MaterialKind.Normal);
    public static readonly Material Grey = new("Grey", MaterialKind.Grey);

    public Material(string pName, MaterialKind pKind = MaterialKind.Normal)
    {
        Name = pName;
        Kind = pKind;
    }

    public string Name { get; }
    public MaterialKind Kind { get; }

    public override string ToString() => $"Material {Name} ({Kind})";
}

/// <summary>Which part of the picture a draw source belongs to. The world is drawn first, the interface over it.</summary>
public enum RenderPass
{
    /// <summary>Seen through the main camera.</summary>
    World = 0,

    /// <summary>The screen-space overlay: a fixed 1366 x 768 box at the origin that the camera's moves do not shift.</summary>
    Interface = 1,
}
