namespace ArtGen;

/// <summary>
/// A transparent picture for sprites: straight (not premultiplied) RGBA from 0 to 1, painted back to front with the
/// usual "over" blend. Coverage is sampled on a 4 x 4 grid per pixel, as on <see cref="Canvas"/>.
/// </summary>
internal sealed class SpriteCanvas
{
    private const int Grid = 4;
    private readonly double[] mPixels; // r, g, b, a per pixel

    public SpriteCanvas(int pWidth, int pHeight)
    {
        Width = pWidth;
        Height = pHeight;
        mPixels = new double[pWidth * pHeight * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints <paramref name="pShape"/> in one colour.</summary>
    public void Fill(Shape pShape, Rgb pColour, double pOpacity = 1.0) => Fill(pShape, (_, _) => pColour, pOpacity);

    /// <summary>Paints <paramref name="pShape"/> with a colour that depends on the pixel centre (a gradient).</summary>
    public void Fill(Shape pShape, Func<double, double, Rgb> pColour, double pOpacity = 1.0)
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
                Blend(x, y, pColour(x + 0.5, y + 0.5), pOpacity * aHits / (Grid * Grid));
            }
        }
    }

    /// <summary>Paints a radial glow: alpha falls from <paramref name="pOpacity"/> at the centre to 0 at the radius.</summary>
    public void Glow(double pCx, double pCy, double pRadius, Rgb pColour, double pOpacity, double pPower = 2.0)
    {
        var aX0 = Math.Max(0, (int)Math.Floor(pCx - pRadius));
        var aY0 = Math.Max(0, (int)Math.Floor(pCy - pRadius));
        var aX1 = Math.Min(Width - 1, (int)Math.Ceiling(pCx + pRadius));
        var aY1 = Math.Min(Height - 1, (int)Math.Ceiling(pCy + pRadius));
        for (var y = aY0; y <= aY1; y++)
        {
            for (var x = aX0; x <= aX1; x++)
            {
                var aD = Math.Sqrt((x + 0.5 - pCx) * (x + 0.5 - pCx) + (y + 0.5 - pCy) * (y + 0.5 - pCy)) / pRadius;
                if (aD >= 1) continue;
                // Quantised to 1/32 steps so the soft ramp still packs well.
                var aAlpha = Math.Round(Math.Pow(1 - aD, pPower) * 32) / 32;
                if (aAlpha > 0) Blend(x, y, pColour, pOpacity * aAlpha);
            }
        }
    }

    /// <summary>
    /// Moves every pixel's colour towards its own grey (luma) by <paramref name="pAmount"/> (0 keeps it, 1 is fully
    /// grey), tints the grey with <paramref name="pTint"/> and scales it by <paramref name="pBrightness"/>; alpha stays.
    /// </summary>
    public void Desaturate(double pAmount, Rgb pTint, double pBrightness)
    {
        for (var i = 0; i < mPixels.Length; i += 4)
        {
            if (mPixels[i + 3] <= 0) continue;
            var aLuma = 0.299 * mPixels[i] + 0.587 * mPixels[i + 1] + 0.114 * mPixels[i + 2];
            mPixels[i] = pBrightness * (mPixels[i] + (aLuma * pTint.R - mPixels[i]) * pAmount);
            mPixels[i + 1] = pBrightness * (mPixels[i + 1] + (aLuma * pTint.G - mPixels[i + 1]) * pAmount);
            mPixels[i + 2] = pBrightness * (mPixels[i + 2] + (aLuma * pTint.B - mPixels[i + 2]) * pAmount);
        }
    }

    /// <summary>Paints <paramref name="pTop"/> (the same size) over this picture with the "over" blend.</summary>
    public void PaintOver(SpriteCanvas pTop)
    {
        for (var y = 0; y < Math.Min(Height, pTop.Height); y++)
        {
            for (var x = 0; x < Math.Min(Width, pTop.Width); x++)
            {
                var s = (y * pTop.Width + x) * 4;
                if (pTop.mPixels[s + 3] <= 0) continue;
                Blend(x, y, new Rgb(pTop.mPixels[s], pTop.mPixels[s + 1], pTop.mPixels[s + 2]), pTop.mPixels[s + 3]);
            }
        }
    }

    private void Blend(int pX, int pY, Rgb pColour, double pAlpha)
    {
        var i = (pY * Width + pX) * 4;
        var aDstA = mPixels[i + 3];
        var aOutA = pAlpha + aDstA * (1 - pAlpha);
        if (aOutA <= 0) return;
        var aKeep = aDstA * (1 - pAlpha);
        mPixels[i] = (pColour.R * pAlpha + mPixels[i] * aKeep) / aOutA;
        mPixels[i + 1] = (pColour.G * pAlpha + mPixels[i + 1] * aKeep) / aOutA;
        mPixels[i + 2] = (pColour.B * pAlpha + mPixels[i + 2] * aKeep) / aOutA;
        mPixels[i + 3] = aOutA;
    }

    /// <summary>Copies the picture as 8-bit RGBA into <paramref name="pTarget"/> (rows of <paramref name="pTargetWidth"/> pixels) at (pLeft, pTop).</summary>
    public void CopyTo(byte[] pTarget, int pTargetWidth, int pLeft, int pTop)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var s = (y * Width + x) * 4;
                var d = ((pTop + y) * pTargetWidth + pLeft + x) * 4;
                var aAlpha = ToByte(mPixels[s + 3]);
                if (aAlpha == 0)
                {
                    // Fully clear pixels are all zero, which packs best and keeps no stray colour.
                    pTarget[d] = pTarget[d + 1] = pTarget[d + 2] = pTarget[d + 3] = 0;
                    continue;
                }
                pTarget[d] = ToByte(mPixels[s]);
                pTarget[d + 1] = ToByte(mPixels[s + 1]);
                pTarget[d + 2] = ToByte(mPixels[s + 2]);
                pTarget[d + 3] = aAlpha;
            }
        }
    }

    private static byte ToByte(double pValue) => (byte)Math.Round(Math.Clamp(pValue, 0.0, 1.0) * 255.0);
}
