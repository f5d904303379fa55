using System.Text.Json;

namespace ArtGen;

/// <summary>
/// One sprite sheet being made: sprites placed on shelves in the order they are added (a transparent gutter around
/// each, so smoothing never picks up a neighbour), and named frame sets over them.
/// </summary>
internal sealed class Atlas(string pName, int pWidth, double pPixelsPerUnit)
{
    private const int Gutter = 2;
    private readonly List<(string Name, SpriteCanvas Canvas, int X, int Y)> mSprites = new();
    private readonly List<(string Name, string[] Frames)> mSets = new();
    private int mShelfX = Gutter, mShelfY = Gutter, mShelfHeight;

    /// <summary>The sheet's resource name ("Board/Runes"); the file is that name with ".png".</summary>
    public string Name { get; } = pName;

    public int Width { get; } = pWidth;
    public int Height => mShelfY + mShelfHeight + Gutter;
    public double PixelsPerUnit { get; } = pPixelsPerUnit;

    public IReadOnlyList<(string Name, SpriteCanvas Canvas, int X, int Y)> Sprites => mSprites;
    public IReadOnlyList<(string Name, string[] Frames)> Sets => mSets;

    /// <summary>Places one sprite; its name must be new in the sheet.</summary>
    public string Add(string pSprite, SpriteCanvas pCanvas)
    {
        if (mSprites.Any(s => s.Name == pSprite)) throw new InvalidOperationException($"The sprite \"{pSprite}\" is drawn twice.");
        if (mShelfX + pCanvas.Width + Gutter > Width)
        {
            mShelfX = Gutter;
            mShelfY += mShelfHeight + Gutter * 2;
            mShelfHeight = 0;
        }
        mSprites.Add((pSprite, pCanvas, mShelfX, mShelfY));
        mShelfX += pCanvas.Width + Gutter * 2;
        mShelfHeight = Math.Max(mShelfHeight, pCanvas.Height);
        return pSprite;
    }

    /// <summary>A named set of frames, in showing order.</summary>
    public void AddSet(string pSet, params string[] pFrames)
    {
        foreach (var aFrame in pFrames)
        {
            if (mSprites.All(s => s.Name != aFrame)) throw new InvalidOperationException($"The set \"{pSet}\" names the undrawn sprite \"{aFrame}\".");
        }
        mSets.Add((pSet, pFrames));
    }

    /// <summary>Adds one sprite and a set of the same name holding just it.</summary>
    public void AddSingle(string pName, SpriteCanvas pCanvas) => AddSet(pName, Add(pName, pCanvas));

    /// <summary>Writes the array "sprites": each sprite's name and rectangle, in file order.</summary>
    public void WriteSprites(Utf8JsonWriter pWriter)
    {
        pWriter.WriteStartArray("sprites");
        foreach (var (aName, aCanvas, aX, aY) in mSprites)
        {
            pWriter.WriteStartObject();
            pWriter.WriteString("name", aName);
            pWriter.WriteNumber("x", aX);
            pWriter.WriteNumber("y", aY);
            pWriter.WriteNumber("width", aCanvas.Width);
            pWriter.WriteNumber("height", aCanvas.Height);
            pWriter.WriteEndObject();
        }
        pWriter.WriteEndArray();
    }

    /// <summary>
    /// Writes the sheet's PNG (its name plus ".png", below <paramref name="pResources"/>) and the manifest at
    /// <paramref name="pManifest"/>: the sheet's name, file, pixel size and sprite rectangles, then whatever
    /// <paramref name="pMore"/> adds. Returns the PNG's bytes.
    /// </summary>
    public long WriteWithManifest(string pResources, string pManifest, Action<Utf8JsonWriter>? pMore = null)
    {
        var aFile = Name + ".png";
        var aPng = FilteredPng.Encode(Width, Height, ToRgba());
        File.WriteAllBytes(Path.Combine(pResources, aFile), aPng);
        JsonManifest.Write(pManifest, aWriter =>
        {
            aWriter.WriteString("name", Name);
            aWriter.WriteString("file", aFile);
            aWriter.WriteNumber("width", Width);
            aWriter.WriteNumber("height", Height);
            WriteSprites(aWriter);
            pMore?.Invoke(aWriter);
        });
        return aPng.Length;
    }

    public byte[] ToRgba()
    {
        var aRgba = new byte[Width * Height * 4];
        foreach (var aSprite in mSprites) aSprite.Canvas.CopyTo(aRgba, Width, aSprite.X, aSprite.Y);
        return aRgba;
    }
}
