using BenchmarkDotNet.Attributes;
using Engine.Drawing;

namespace Engine.Bench;

/// <summary>
/// A score label's text record, centred, measured with a table of advances like the page's: each operation shows the
/// next number of a count-up (six or seven digits, the last ones changing) and reads what a frame reads of it (its box
/// and its runs), as the interface canvas and the draw encoding do; and, to compare, the same numbers with a colour tag
/// around them, which always takes the full parse.
/// </summary>
[MemoryDiagnoser]
public class TextLayoutBenchmark
{
    public const int Changes = 64;

    private readonly TextLayout mPlain = new();
    private readonly TextLayout mTagged = new();
    private readonly char[] mBuffer = new char[32];
    private int mScore = 123_456;

    [GlobalSetup]
    public void Setup()
    {
        var aMetrics = new FontMetrics("Measured", 0.55f, 1.25f);
        for (var c = '0'; c <= '9'; c++) aMetrics.SetAdvance(c, 0.56f + (c - '0') * 0.001f);
        foreach (var aLayout in new[] { mPlain, mTagged })
        {
            aLayout.Fonts = Fonts(aMetrics);
            aLayout.FontName = "Measured";
            aLayout.FontSize = 36f;
            aLayout.Alignment = TextAlignment.Center;
        }
        for (var i = 0; i < 4; i++)
        {
            NumberChanges();
            TaggedNumberChanges();
        }
    }

    private static FontLibrary Fonts(FontMetrics pMetrics)
    {
        var aFonts = new FontLibrary(null);
        aFonts.Register(pMetrics);
        return aFonts;
    }

    /// <summary>A plain number counting up.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Changes)]
    public float NumberChanges()
    {
        var aSum = 0f;
        for (var i = 0; i < Changes; i++)
        {
            mScore = mScore >= 2_000_000 ? 123_456 : mScore + 137;
            mScore.TryFormat(mBuffer, out var aLength, default, System.Globalization.CultureInfo.InvariantCulture);
            mPlain.SetText(mBuffer.AsSpan(0, aLength));
            aSum += mPlain.LocalBounds.Width + mPlain.Runs.Length;
        }
        return aSum;
    }

    /// <summary>The same numbers inside a colour tag.</summary>
    [Benchmark(OperationsPerInvoke = Changes)]
    public float TaggedNumberChanges()
    {
        var aSum = 0f;
        for (var i = 0; i < Changes; i++)
        {
            mScore = mScore >= 2_000_000 ? 123_456 : mScore + 137;
            "<color=#FFCC00>".CopyTo(mBuffer);
            mScore.TryFormat(mBuffer.AsSpan(15), out var aLength, default, System.Globalization.CultureInfo.InvariantCulture);
            "</color>".CopyTo(mBuffer.AsSpan(15 + aLength));
            mTagged.SetText(mBuffer.AsSpan(0, 23 + aLength));
            aSum += mTagged.LocalBounds.Width + mTagged.Runs.Length;
        }
        return aSum;
    }
}
