using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Drawing;

/// <summary>One rectangle of a sprite sheet's metadata: pixels from the image's top-left, pivot as a fraction (y up).</summary>
public readonly record struct SpriteFrameData(string Name, float X, float Y, float Width, float Height, float PivotX = 0.5f, float PivotY = 0.5f);

/// <summary>
/// The metadata of a sprite sheet as the asset loader reads it: the sheet's name (its resource path), the image it
/// cuts, the image's size, pixels per unit, and the rectangles in file order.
/// </summary>
public sealed record SpriteSheetData(
    string Name,
    string TextureName,
    int TextureWidth,
    int TextureHeight,
    IReadOnlyList<SpriteFrameData> Frames,
    float PixelsPerUnit = 1f);

/// <summary>All sprites cut from one image, in file order.</summary>
public sealed class SpriteSheet
{
    private readonly Sprite[] mSprites;

    internal SpriteSheet(string pName, Texture pTexture, Sprite[] pSprites)
    {
        Name = pName;
        Texture = pTexture;
        mSprites = pSprites;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public IReadOnlyList<Sprite> Sprites => mSprites;
    public int Count => mSprites.Length;

    /// <summary>The sprite at a position in file order, or null outside the sheet.</summary>
    public Sprite? Get(int pIndex) => pIndex >= 0 && pIndex < mSprites.Length ? mSprites[pIndex] : null;

    /// <summary>The first sprite of that name, or null.</summary>
    public Sprite? Find(string pName)
    {
        foreach (var aSprite in mSprites)
        {
            if (aSprite.Name == pName) return aSprite;
        }
        return null;
    }

    /// <summary>A new array of the sprites in file order (callers may keep and change it).</summary>
    public Sprite[] ToArray() => (Sprite[])mSprites.Clone();
}

/// <summary>
/// The sprite sheets of a runtime by name (their resource paths). Hosts fill it from real files, tests and tools
/// from metadata; the game's resource index asks it by path. Every lookup gives null for what it does not hold.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, SpriteSheet> mSheets = new(StringComparer.Ordinal);
    private readonly DiagnosticConsole mConsole;

    internal SpriteLibrary(TextureRegistry pTextures, DiagnosticConsole pConsole)
    {
        Textures = pTextures;
        mConsole = pConsole;
    }

    public TextureRegistry Textures { get; }

    public int SheetCount => mSheets.Count;

    /// <summary>
    /// Files a sheet from its metadata: adds (or reuses) its texture and cuts the sprites in order. A rectangle with no
    /// area or reaching outside the image is logged and left out; a sheet of the same name is replaced.
    /// </summary>
    public SpriteSheet AddSheet(SpriteSheetData pData)
    {
        var aName = pData.Name ?? string.Empty;
        var aTexture = Textures.Add(pData.TextureName ?? aName, pData.TextureWidth, pData.TextureHeight);
        var aFrames = pData.Frames ?? Array.Empty<SpriteFrameData>();
        var aSprites = new List<Sprite>(aFrames.Count);
        for (var i = 0; i < aFrames.Count; i++)
        {
            var aFrame = aFrames[i];
            var aRect = new RectF(aFrame.X, aFrame.Y, aFrame.Width, aFrame.Height);
            if (aRect.IsEmpty || aRect.X < 0f || aRect.Y < 0f || aRect.XMax > aTexture.Width || aRect.YMax > aTexture.Height
                || !float.IsFinite(aRect.X + aRect.Y + aRect.Width + aRect.Height))
            {
                mConsole.Error($"SpriteLibrary.AddSheet(): \"{aName}\" frame {i} \"{aFrame.Name}\" {aRect} does not fit the image {aTexture.Width}x{aTexture.Height}; left out.");
                continue;
            }
            var aPivot = new Vector2(SafePivot(aFrame.PivotX), SafePivot(aFrame.PivotY));
            aSprites.Add(new Sprite(aFrame.Name ?? string.Empty, aTexture, aRect, aPivot, pData.PixelsPerUnit));
        }
        var aSheet = new SpriteSheet(aName, aTexture, aSprites.ToArray());
        mSheets[aName] = aSheet;
        return aSheet;
    }

    /// <summary>Files a single-image sheet: one sprite covering the whole image, pivot in the centre.</summary>
    public SpriteSheet AddImage(string pName, int pWidth, int pHeight, float pPixelsPerUnit = 1f) =>
        AddSheet(new SpriteSheetData(pName, pName, pWidth, pHeight,
            new[] { new SpriteFrameData(LastPathPart(pName), 0f, 0f, Math.Max(1, pWidth), Math.Max(1, pHeight)) }, pPixelsPerUnit));

    public bool Contains(string pName) => pName is not null && mSheets.ContainsKey(pName);

    public SpriteSheet? GetSheet(string pName) => pName is not null && mSheets.TryGetValue(pName, out var aSheet) ? aSheet : null;

    /// <summary>The first sprite of a sheet (a single image), or null.</summary>
    public Sprite? GetSprite(string pSheetName) => GetSheet(pSheetName)?.Get(0);

    /// <summary>A sprite of a sheet by position in file order, or null.</summary>
    public Sprite? GetSprite(string pSheetName, int pIndex) => GetSheet(pSheetName)?.Get(pIndex);

    /// <summary>A sprite of a sheet by its name, or null.</summary>
    public Sprite? GetSprite(string pSheetName, string pSpriteName) => GetSheet(pSheetName)?.Find(pSpriteName);

    /// <summary>All sprites of a sheet in file order as a new array (empty for a sheet that has none), or null for an unknown sheet.</summary>
    public Sprite[]? GetSprites(string pSheetName) => GetSheet(pSheetName)?.ToArray();

    private static float SafePivot(float pValue) => float.IsFinite(pValue) ? pValue : 0.5f;

    private static string LastPathPart(string pPath)
    {
        var aSlash = pPath.LastIndexOf('/');
        return aSlash >= 0 ? pPath[(aSlash + 1)..] : pPath;
    }
}
