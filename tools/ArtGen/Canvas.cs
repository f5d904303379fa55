namespace ArtGen;

/// <summary>A colour with channels from 0 to 1 (sRGB, as stored in the file).</summary>
internal readonly record struct Rgb(double R, double G, double B)
{
    /// <summary>A colour from its hex code, such as 0x1F8A8A.</summary>
    public static Rgb Hex(int pCode) => new(((pCode >> 16) & 0xFF) / 255.0, ((pCode >> 8) & 0xFF) / 255.0, (pCode & 0xFF) / 255.0);
}

/// <summary>
/// An opaque picture that shapes are painted onto, back to front. Each pixel is sampled on a 4 x 4 grid, so an edge
/// gets one of 17 levels of coverage: smooth to the eye, and few enough distinct values to compress well.
/// </summary>
internal sealed class Canvas
{
    private const int Grid = 4;
    private readonly double[] mPixels;

    public Canvas(int pWidth, int pHeight, Rgb pBackground)
    {
        Width = pWidth;
        Height = pHeight;
        mPixels = new double[pWidth * pHeight * 3];
        for (var i = 0; i < mPixels.Length; i += 3)
        {
            mPixels[i] = pBackground.R;
            mPixels[i + 1] = pBackground.G;
            mPixels[i + 2] = pBackground.B;
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints <paramref name="pShape"/> in <paramref name="pColour"/>, blended over what is there by <paramref name="pOpacity"/>.</summary>
    public void Fill(Shape pShape, Rgb pColour, double pOpacity = 1.0)
    {
        var aBounds = pShape.Bounds;
        var aX0 = Math.Max(0, (int)Math.Floor(aBounds.X0));
        var aY0 = Math.Max(0, (int)Math.Floor(aBounds.Y0));
        var aX1 = Math.Min(Width - 1, (int)Math.Ceiling(aBounds.X1));
        var aY1 = Math.Min(Height - 1, (int)Math.Ceiling(aBounds.Y1));
        for (var y = aY0; y <= aY1; y++)
        {
            for (var x = aX0; x <= aX1; x++)
            {
                var aHits = 0;
                for (var sy = 0; sy < Grid; sy++)
                {
                    var aSampleY = y + (sy + 0.5) / Grid;
                    for (var sx = 0; sx < Grid; sx++)
                    {
                        if (pShape.Contains(x + (sx + 0.5) / Grid, aSampleY)) aHits++;
                    }
                }
                if (aHits == 0) continue;
                var aAlpha = pOpacity * aHits / (Grid * Grid);
                var i = (y * Width + x) * 3;
                mPixels[i] += (pColour.R - mPixels[i]) * aAlpha;
                mPixels[i + 1] += (pColour.G - mPixels[i + 1]) * aAlpha;
                mPixels[i + 2] += (pColour.B - mPixels[i + 2]) * aAlpha;
            }
        }
    }

    /// <summary>The picture as 8-bit RGBA rows from the top (alpha always 255), as the PNG encoder takes it.</summary>
    public byte[] ToRgba()
    {
        var aRgba = new byte[Width * Height * 4];
        for (int p = 0, i = 0; p < aRgba.Length; p += 4, i += 3)
        {
            aRgba[p] = ToByte(mPixels[i]);
            aRgba[p + 1] = ToByte(mPixels[i + 1]);
            aRgba[p + 2] = ToByte(mPixels[i + 2]);
            aRgba[p + 3] = 255;
        }
        return aRgba;
    }

    private static byte ToByte(double pValue) => (byte)Math.Round(Math.Clamp(pValue, 0.0, 1.0) * 255.0);
}
