using Engine.Diagnostics;

namespace Engine.Drawing;

/// <summary>
/// An image the backend can draw from, referred to by number in the draw list. Pixel data is optional: the browser
/// host keeps the real image; a host or tool that knows the pixels may hand them over for callers that read one pixel.
/// Pixel coordinates have their origin at the top-left corner of the image, y growing downward.
/// </summary>
public sealed class Texture
{
    private byte[]? mPixels;
    private bool mWarnedNoPixels;

    internal Texture(int pId, string pName, int pWidth, int pHeight)
    {
        Id = pId;
        Name = pName;
        Width = pWidth;
        Height = pHeight;
    }

    /// <summary>The number the draw list uses; 1 and up (0 means "no texture: a plain colour").</summary>
    public int Id { get; }

    /// <summary>The name the host loads the image by (a resource path such as "Sprites/Runes/rune_01").</summary>
    public string Name { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>True when pixel data was handed over.</summary>
    public bool HasPixels => mPixels is not null;

    internal DiagnosticConsole? Console { get; set; }

    /// <summary>
    /// Hands over the pixels: 8-bit red, green, blue and alpha per pixel, rows from the top. Data of the wrong length
    /// is refused (logged) and the texture keeps what it had.
    /// </summary>
    public bool SetPixels(byte[] pRgba)
    {
        if (pRgba is null || pRgba.Length != Width * Height * 4)
        {
            Console?.Error($"Texture.SetPixels(): \"{Name}\" needs {Width * Height * 4} bytes, got {pRgba?.Length ?? 0}.");
            return false;
        }
        mPixels = pRgba;
        return true;
    }

    /// <summary>
    /// The colour of one pixel (origin top-left). Coordinates outside the image are clamped to its edge. Without pixel
    /// data the answer is white, and a warning is logged once.
    /// </summary>
    public Color GetPixel(int pX, int pY)
    {
        if (mPixels is null || Width <= 0 || Height <= 0)
        {
            if (!mWarnedNoPixels)
            {
                mWarnedNoPixels = true;
                Console?.Warning($"Texture.GetPixel(): \"{Name}\" has no pixel data; reading white.");
            }
            return Color.White;
        }
        var aX = Math.Clamp(pX, 0, Width - 1);
        var aY = Math.Clamp(pY, 0, Height - 1);
        var aIndex = (aY * Width + aX) * 4;
        return Color.FromBytes(mPixels[aIndex], mPixels[aIndex + 1], mPixels[aIndex + 2], mPixels[aIndex + 3]);
    }

    public override string ToString() => $"Texture #{Id} \"{Name}\" {Width}x{Height}";
}

/// <summary>The textures of a runtime by number and by name. Hosts and tests fill it (through <see cref="SpriteLibrary"/>).</summary>
public sealed class TextureRegistry
{
    private readonly List<Texture> mById = new();
    private readonly Dictionary<string, Texture> mByName = new(StringComparer.Ordinal);
    private readonly DiagnosticConsole mConsole;

    internal TextureRegistry(DiagnosticConsole pConsole) => mConsole = pConsole;

    public int Count => mById.Count;

    /// <summary>Every texture in the order they were added (id 1 first).</summary>
    public IReadOnlyList<Texture> All => mById;

    /// <summary>
    /// Adds a texture, or returns the one already filed under that name (its size is kept; a different size is logged).
    /// A size below 1 pixel is logged and taken as 1.
    /// </summary>
    public Texture Add(string pName, int pWidth, int pHeight)
    {
        pName ??= string.Empty;
        if (mByName.TryGetValue(pName, out var aKnown))
        {
            if (aKnown.Width != pWidth || aKnown.Height != pHeight)
                mConsole.Warning($"TextureRegistry.Add(): \"{pName}\" is already {aKnown.Width}x{aKnown.Height}; {pWidth}x{pHeight} ignored.");
            return aKnown;
        }
        if (pWidth < 1 || pHeight < 1)
        {
            mConsole.Error($"TextureRegistry.Add(): \"{pName}\" has the size {pWidth}x{pHeight}; taken as at least 1x1.");
            pWidth = Math.Max(1, pWidth);
            pHeight = Math.Max(1, pHeight);
        }
        var aTexture = new Texture(mById.Count + 1, pName, pWidth, pHeight) { Console = mConsole };
        mById.Add(aTexture);
        mByName[pName] = aTexture;
        return aTexture;
    }

    /// <summary>The texture with that id, or null (0 and unknown ids).</summary>
    public Texture? Get(int pId) => pId >= 1 && pId <= mById.Count ? mById[pId - 1] : null;

    public Texture? Find(string pName) => pName is not null && mByName.TryGetValue(pName, out var aTexture) ? aTexture : null;
}
