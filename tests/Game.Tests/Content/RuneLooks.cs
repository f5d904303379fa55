namespace Game.Tests.Content;

/// <summary>
/// How a rune of the committed art looks to a player: its cell laid over a square's picture, shrunk to a size on
/// screen, as seen with normal colour vision or with deuteranopia; and the brightness measures that compare them.
/// </summary>
internal static class RuneLooks
{
    /// <summary>The relative luminance of an sRGB colour in 0-255 units (0 black, 1 white).</summary>
    public static double Luminance(double pR, double pG, double pB) =>
        0.2126 * Linear(pR / 255.0) + 0.7152 * Linear(pG / 255.0) + 0.0722 * Linear(pB / 255.0);

    /// <summary>The contrast ratio of two luminances, 1 : 1 to 21 : 1.</summary>
    public static double Contrast(double pA, double pB) => (Math.Max(pA, pB) + 0.05) / (Math.Min(pA, pB) + 0.05);

    public static double Linear(double pChannel) => pChannel <= 0.04045 ? pChannel / 12.92 : Math.Pow((pChannel + 0.055) / 1.055, 2.4);

    private static double Encode(double pLinear)
    {
        var aL = Math.Clamp(pLinear, 0.0, 1.0);
        return aL <= 0.0031308 ? aL * 12.92 : 1.055 * Math.Pow(aL, 1 / 2.4) - 0.055;
    }

    /// <summary>The frame of a set: its width, height and RGBA bytes.</summary>
    public static (int Width, int Height, byte[] Rgba) Frame(string pSet)
    {
        var (aSheet, aRect) = BoardArtFiles.FirstFrame(pSet);
        var aPicture = BoardArtFiles.Decode(aSheet.File);
        var aRgba = new byte[aRect.Width * aRect.Height * 4];
        for (var y = 0; y < aRect.Height; y++)
        {
            Array.Copy(aPicture.Rgba, ((aRect.Y + y) * aPicture.Width + aRect.X) * 4, aRgba, y * aRect.Width * 4, aRect.Width * 4);
        }
        return (aRect.Width, aRect.Height, aRgba);
    }

    /// <summary>The mean colour (0-1 sRGB) of a frame's opaque pixels: a square's picture as seen from afar.</summary>
    public static (double R, double G, double B) MeanColour(string pSet)
    {
        var (aW, aH, aRgba) = Frame(pSet);
        double aR = 0, aG = 0, aB = 0, aWeight = 0;
        for (var i = 0; i < aW * aH; i++)
        {
            var aA = aRgba[i * 4 + 3] / 255.0;
            aR += aA * aRgba[i * 4] / 255.0;
            aG += aA * aRgba[i * 4 + 1] / 255.0;
            aB += aA * aRgba[i * 4 + 2] / 255.0;
            aWeight += aA;
        }
        return (aR / aWeight, aG / aWeight, aB / aWeight);
    }

    /// <summary>
    /// The rune's cell laid over a plain ground of <paramref name="pGround"/> (0-1 sRGB) and shrunk by area to
    /// <paramref name="pSize"/> x <paramref name="pSize"/> pixels: linear RGB, three values per pixel.
    /// </summary>
    public static double[] OnGround(int pRuneId, (double R, double G, double B) pGround, int pSize)
    {
        var (aW, aH, aRgba) = Frame($"rune/{pRuneId}");
        var aGround = new[] { Linear(pGround.R), Linear(pGround.G), Linear(pGround.B) };
        var aOut = new double[pSize * pSize * 3];
        var aArea = new double[pSize * pSize];
        for (var y = 0; y < aH; y++)
        {
            for (var x = 0; x < aW; x++)
            {
                var i = (y * aW + x) * 4;
                var aA = aRgba[i + 3] / 255.0;
                // Each source pixel goes to the target pixel its centre falls in (the cell is larger than the target).
                var aTx = Math.Min(pSize - 1, (int)((x + 0.5) * pSize / aW));
                var aTy = Math.Min(pSize - 1, (int)((y + 0.5) * pSize / aH));
                var t = aTy * pSize + aTx;
                for (var c = 0; c < 3; c++) aOut[t * 3 + c] += aA * Linear(aRgba[i + c] / 255.0) + (1 - aA) * aGround[c];
                aArea[t]++;
            }
        }
        for (var t = 0; t < aArea.Length; t++)
        {
            for (var c = 0; c < 3; c++) aOut[t * 3 + c] /= aArea[t];
        }
        return aOut;
    }

    /// <summary>Linear RGB as a deuteranope sees it (the full-severity simulation of Machado, Oliveira and Fernandes, 2009).</summary>
    public static double[] Deuteranopia(double[] pLinear)
    {
        var aOut = new double[pLinear.Length];
        for (var p = 0; p < pLinear.Length; p += 3)
        {
            double r = pLinear[p], g = pLinear[p + 1], b = pLinear[p + 2];
            aOut[p] = 0.367322 * r + 0.860646 * g - 0.227968 * b;
            aOut[p + 1] = 0.280085 * r + 0.672501 * g + 0.047413 * b;
            aOut[p + 2] = -0.011820 * r + 0.042940 * g + 0.968881 * b;
        }
        return aOut;
    }

    /// <summary>The mean distance of two pictures, pixel by pixel, in 0-255 sRGB units (as the eye compares them).</summary>
    public static double Difference(double[] pA, double[] pB)
    {
        double aSum = 0;
        for (var p = 0; p < pA.Length; p += 3)
        {
            double aSq = 0;
            for (var c = 0; c < 3; c++)
            {
                var aD = 255 * (Encode(pA[p + c]) - Encode(pB[p + c]));
                aSq += aD * aD;
            }
            aSum += Math.Sqrt(aSq);
        }
        return aSum / (pA.Length / 3);
    }
}
