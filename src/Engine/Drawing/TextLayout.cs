using System.Globalization;
using System.Text;

namespace Engine.Drawing;

/// <summary>Where a text sits relative to its pivot: the pivot is at the named corner, edge middle or centre of the text's box.</summary>
public enum TextAlignment
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}

/// <summary>
/// A piece of laid-out text of one size and colour on one line, for the backend: characters
/// [<see cref="Start"/>, Start + <see cref="Length"/>) of <see cref="TextLayout.VisibleText"/>, drawn from x =
/// <see cref="X"/> (left edge) with the line's vertical middle at <see cref="Y"/>, both in text space (world units,
/// x right, y down, origin at the pivot).
/// </summary>
public readonly record struct TextRun(int Start, int Length, float X, float Y, float Size, Color Color);

/// <summary>
/// A text and its layout: the rich-text tags &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; and &lt;size=N&gt; (with
/// their closing tags) parsed into per-character colours and sizes, lines split at line feeds, characters placed by
/// the font metrics, and the result as <see cref="Runs"/> for the backend. A tag that cannot be read stays in the
/// text as written.
/// <para>After layout every character of <see cref="VisibleText"/> (line feeds included) has a colour that callers
/// may read and change (<see cref="GetCharacterColor"/>, <see cref="SetCharacterColor"/>). A change of the text, the
/// font, the size, the alignment or the base colour lays out again and resets them.</para>
/// <para>Untagged characters take <see cref="Color"/>; tagged ones take the tag's colour with its alpha multiplied by
/// the base alpha, so fading the base colour fades the whole text.</para>
/// </summary>
public sealed class TextLayout
{
    private static long sVersionCounter;

    // The text as set: a string, or (mText null) the first mCharCount characters of mChars, written by
    // SetText(ReadOnlySpan<char>) so that a changing number is shown without making a string each time; its string is
    // made only when someone asks for it.
    private string? mText = string.Empty;
    private char[] mChars = Array.Empty<char>();
    private int mCharCount;
    private bool mRichText = true;
    private string mFontName = "Default";
    private float mFontSize = 36f;
    private TextAlignment mAlignment = TextAlignment.Center;
    private Color mColor = Color.White;
    private Color mOutlineColor = Color.Black;
    private float mOutlineWidth;

    private bool mParseDirty = true;
    private bool mColorsDirty = true;
    private bool mRunsDirty = true;
    private FontMetrics? mMetrics;
    private int mFontsVersion = -1;
    private int mMetricsVersion = -1;
    private FontLibrary? mLookedUpIn;
    private string? mLookedUpName;
    private bool mWarnedIndex;

    // The text without its tags; null while the visible text is mChars as it stands (its string made when asked).
    private string? mVisible = string.Empty;
    private int mCount;
    private Color[] mTagColor = Array.Empty<Color>();
    private bool[] mTagged = Array.Empty<bool>();
    private float[] mSize = Array.Empty<float>();
    private Color[] mCharColor = Array.Empty<Color>();
    private float[] mCharX = Array.Empty<float>();
    private float[] mAdvance = Array.Empty<float>();
    private int[] mCharLine = Array.Empty<int>();
    private float[] mLineMiddle = Array.Empty<float>();
    private int mLineCount;
    private TextRun[] mRuns = Array.Empty<TextRun>();
    private int mRunCount;

    // Working space of the parse and the layout, kept so that a changed text is laid out again without allocating
    // (the per-character arrays above only grow; everything reads them up to mCount or mLineCount).
    private StringBuilder? mVisibleBuilder;
    private readonly List<Color> mColorStack = new();
    private readonly List<float> mSizeStack = new();
    private float[] mLineWidths = Array.Empty<float>();
    private float[] mLineHeights = Array.Empty<float>();
    private bool mAnyVisible;
    private RectF mLocalBounds;

    // What the plain-line layout keeps between changes (see LayOutPlainLine): the characters laid out last, whose
    // advances, sizes and places are still right for as long as the font, its size and the metrics stay the same.
    private char[] mLaidOut = Array.Empty<char>();
    private bool mKeptPlain;
    private float mKeptPlainSize;
    private float mKeptLineStart;
    // Whether some character took a tag's colour, and whether every character still has the colour the layout gave it.
    private bool mAnyTagged;
    private bool mColorsUniform;

    public TextLayout(FontLibrary? pFonts = null)
    {
        Fonts = pFonts;
        Touch();
    }

    /// <summary>The id draw commands carry (0 until registered with <see cref="DrawingSystem.RegisterText"/>).</summary>
    public int Id { get; internal set; }

    /// <summary>
    /// Changes with every change a backend would draw differently; versions never repeat across records, so
    /// (id, version) names one content.
    /// </summary>
    public long Version { get; private set; }

    /// <summary>Where the metrics come from; null measures with the default metrics.</summary>
    public FontLibrary? Fonts { get; set; }

    /// <summary>The text as set, tags included.</summary>
    public string Text
    {
        get => mText ??= new string(mChars, 0, mCharCount);
        set
        {
            var aText = value ?? string.Empty;
            if (mText is null ? aText.AsSpan().SequenceEqual(Source) : string.Equals(aText, mText, StringComparison.Ordinal))
            {
                mText ??= aText;
                return;
            }
            mText = aText;
            InvalidateParse();
        }
    }

    /// <summary>
    /// Sets the text from characters (a number or a clock written into a buffer of the caller's), copied into the
    /// layout's own buffer: the same as setting <see cref="Text"/>, without making a string until one is asked for.
    /// </summary>
    public void SetText(ReadOnlySpan<char> pText)
    {
        if (pText.SequenceEqual(Source)) return;
        Grow(ref mChars, pText.Length);
        pText.CopyTo(mChars);
        mCharCount = pText.Length;
        mText = null;
        InvalidateParse();
    }

    /// <summary>The text as set, tags included, without making its string.</summary>
    private ReadOnlySpan<char> Source => mText is null ? new ReadOnlySpan<char>(mChars, 0, mCharCount) : mText.AsSpan();

    /// <summary>The visible characters (see <see cref="VisibleText"/>), without making a string.</summary>
    private ReadOnlySpan<char> Visible => mVisible is null ? new ReadOnlySpan<char>(mChars, 0, mCharCount) : mVisible.AsSpan();

    /// <summary>Whether tags are read (true) or shown as written.</summary>
    public bool RichText
    {
        get => mRichText;
        set { if (value != mRichText) { mRichText = value; InvalidateParse(); } }
    }

    public string FontName
    {
        get => mFontName;
        set
        {
            var aName = value ?? "Default";
            if (aName != mFontName) { mFontName = aName; InvalidateParse(); }
        }
    }

    /// <summary>Font size in world units (the em height); a value that is not a positive number is ignored.</summary>
    public float FontSize
    {
        get => mFontSize;
        set { if (value > 0f && float.IsFinite(value) && value != mFontSize) { mFontSize = value; InvalidateParse(); } }
    }

    public TextAlignment Alignment
    {
        get => mAlignment;
        set { if (value != mAlignment) { mAlignment = value; InvalidateParse(); } }
    }

    /// <summary>The base colour (see the class notes).</summary>
    public Color Color
    {
        get => mColor;
        set
        {
            if (value == mColor) return;
            mColor = value;
            mColorsDirty = true;
            mRunsDirty = true;
            Touch();
        }
    }

    public Color OutlineColor
    {
        get => mOutlineColor;
        set { if (value != mOutlineColor) { mOutlineColor = value; Touch(); } }
    }

    /// <summary>Outline width in world units; 0 for none.</summary>
    public float OutlineWidth
    {
        get => mOutlineWidth;
        set
        {
            var aWidth = value >= 0f && float.IsFinite(value) ? value : 0f;
            if (aWidth != mOutlineWidth) { mOutlineWidth = aWidth; Touch(); }
        }
    }

    /// <summary>The text without its tags (what is drawn).</summary>
    public string VisibleText { get { Refresh(); return mVisible ??= Text; } }

    /// <summary>Number of characters of <see cref="VisibleText"/> (line feeds included).</summary>
    public int CharacterCount { get { Refresh(); return mCount; } }

    public int LineCount { get { Refresh(); return mLineCount; } }

    /// <summary>The box of the text in local space (x right, y up, origin at the pivot).</summary>
    public RectF LocalBounds { get { Refresh(); return mLocalBounds; } }

    /// <summary>The runs to draw, in text space (see <see cref="TextRun"/>).</summary>
    public ReadOnlySpan<TextRun> Runs { get { RefreshRuns(); return new ReadOnlySpan<TextRun>(mRuns, 0, mRunCount); } }

    /// <summary>True when some character or the outline would show (any alpha above 0).</summary>
    public bool HasVisibleContent
    {
        get
        {
            RefreshRuns();
            return mAnyVisible || (mOutlineWidth > 0f && mOutlineColor.A * mColor.A > 0f && mCount > 0);
        }
    }

    /// <summary>The colour of a character after layout; clear for an index outside the text.</summary>
    public Color GetCharacterColor(int pIndex)
    {
        Refresh();
        if ((uint)pIndex < (uint)mCount) return mCharColor[pIndex];
        WarnIndex(pIndex);
        return Color.Clear;
    }

    /// <summary>Changes the colour of one character until the text is laid out again; an index outside the text is ignored.</summary>
    public void SetCharacterColor(int pIndex, Color pColor)
    {
        Refresh();
        if ((uint)pIndex >= (uint)mCount)
        {
            WarnIndex(pIndex);
            return;
        }
        if (mCharColor[pIndex] == pColor) return;
        mCharColor[pIndex] = pColor;
        mColorsUniform = false;
        mRunsDirty = true;
        Touch();
    }

    /// <summary>The font size a character is drawn at.</summary>
    public float GetCharacterSize(int pIndex)
    {
        Refresh();
        return (uint)pIndex < (uint)mCount ? mSize[pIndex] : 0f;
    }

    /// <summary>The box of one character in local space (x right, y up); empty outside the text.</summary>
    public RectF GetCharacterBounds(int pIndex)
    {
        Refresh();
        if ((uint)pIndex >= (uint)mCount) return RectF.Empty;
        var aHeight = mSize[pIndex] * (mMetrics?.LineHeight ?? 1.2f);
        var aMiddle = mLineMiddle[mCharLine[pIndex]];
        return new RectF(mCharX[pIndex], -aMiddle - aHeight * 0.5f, mAdvance[pIndex], aHeight);
    }

    private void Touch()
    {
        Version = Interlocked.Increment(ref sVersionCounter);
        // A text shown by an interface canvas: the canvas draws it afresh instead of reusing its last frame's commands.
        mInterfaceSink?.NoteInterfaceChange();
    }

    /// <summary>The object of the interface label showing this text (null for a world text).</summary>
    internal SceneObject? mInterfaceSink;

    private void InvalidateParse()
    {
        mParseDirty = true;
        mColorsDirty = true;
        mRunsDirty = true;
        Touch();
    }

    private void WarnIndex(int pIndex)
    {
        if (mWarnedIndex) return;
        mWarnedIndex = true;
        Fonts?.Console?.Warning($"TextLayout: character {pIndex} asked of a text of {mCount} characters (\"{Shorten(VisibleText)}\").");
    }

    private static string Shorten(string pText) => pText.Length <= 40 ? pText : pText[..40] + "...";

    private void Refresh()
    {
        var aFonts = Fonts;
        var aFontsVersion = aFonts?.Version ?? 0;
        // The font is looked up by name only when the name, the library or its contents changed since the last
        // lookup: a layout is asked for its bounds and runs several times in every frame.
        var aMetrics = mMetrics;
        if (aMetrics is null || !ReferenceEquals(aFonts, mLookedUpIn) || !ReferenceEquals(mFontName, mLookedUpName) || aFontsVersion != mFontsVersion)
        {
            aMetrics = aFonts?.Get(mFontName) ?? DefaultMetrics;
            mLookedUpIn = aFonts;
            mLookedUpName = mFontName;
        }
        if (!ReferenceEquals(aMetrics, mMetrics) || aMetrics.Version != mMetricsVersion || aFontsVersion != mFontsVersion)
        {
            mMetrics = aMetrics;
            mMetricsVersion = aMetrics.Version;
            mFontsVersion = aFonts?.Version ?? 0;
            mKeptPlain = false;
            if (!mParseDirty)
            {
                mParseDirty = true;
                mColorsDirty = true;
                mRunsDirty = true;
                Touch();
            }
        }
        if (mParseDirty)
        {
            if (FullLayoutOnly || !LayOutPlainLine(aMetrics))
            {
                mKeptPlain = false;
                Parse();
                Layout(aMetrics);
            }
            mParseDirty = false;
            mColorsDirty = true;
        }
        if (mColorsDirty)
        {
            if (mAnyTagged)
            {
                for (var i = 0; i < mCount; i++)
                {
                    mCharColor[i] = mTagged[i] ? mTagColor[i] with { A = mTagColor[i].A * mColor.A } : mColor;
                }
            }
            else new Span<Color>(mCharColor, 0, mCount).Fill(mColor);
            mColorsUniform = !mAnyTagged;
            mColorsDirty = false;
            mRunsDirty = true;
        }
    }

    /// <summary>Lays every text out by the parse and the full layout, never by the plain-line path (to compare the two).</summary>
    internal bool FullLayoutOnly { get; set; }

    /// <summary>
    /// Lays out a text of one line with nothing to parse (no tag, no line feed, no carriage return): a number that
    /// counts up. What the full parse and layout would give, bit for bit, with the work of a change cut to what it can
    /// move: every character has the font size and no tag; a character that is the one laid out last at its index
    /// keeps its advance; and while the line starts where it did, the places before the first changed advance stay.
    /// False (nothing done) for any other text.
    /// </summary>
    private bool LayOutPlainLine(FontMetrics pMetrics)
    {
        var aText = Source;
        if (aText.IndexOfAny('\n', '\r') >= 0 || (mRichText && aText.IndexOf('<') >= 0)) return false;
        var aCount = aText.Length;
        // Grown arrays start empty: nothing is kept then.
        var aRegrown = GrowCharacters(aCount);
        if (mLineMiddle.Length == 0) GrowLines(1);
        if (mLaidOut.Length < aCount) Array.Resize(ref mLaidOut, Math.Max(aCount, mLaidOut.Length * 2));

        // The characters (and their advances) still right: a kept layout of the same size, up to its length.
        var aSize = mFontSize;
        var aKept = mKeptPlain && !aRegrown && mKeptPlainSize == aSize ? Math.Min(mCount, aCount) : 0;
        var aLaidOut = mLaidOut;
        var aFirstChange = aCount;
        for (var i = 0; i < aCount; i++)
        {
            var aChar = aText[i];
            if (i < aKept && aLaidOut[i] == aChar) continue;
            if (i < aFirstChange) aFirstChange = i;
            aLaidOut[i] = aChar;
            mAdvance[i] = aSize * pMetrics.GetAdvance(aChar);
        }
        if (aKept < aCount)
        {
            new Span<bool>(mTagged, aKept, aCount - aKept).Clear();
            new Span<Color>(mTagColor, aKept, aCount - aKept).Fill(Color.White);
            new Span<float>(mSize, aKept, aCount - aKept).Fill(aSize);
            new Span<int>(mCharLine, aKept, aCount - aKept).Clear();
        }

        // One line: its width the advances summed in order, its height the size's line.
        var aWidth = 0f;
        for (var i = 0; i < aCount; i++) aWidth += mAdvance[i];
        var aHeight = aSize * pMetrics.LineHeight;
        var aColumn = (int)mAlignment % 3;
        var aRow = (int)mAlignment / 3;
        var aTop = aRow switch { 0 => 0f, 1 => -aHeight * 0.5f, _ => -aHeight };
        var aLineStart = aColumn switch { 0 => 0f, 1 => -aWidth * 0.5f, _ => -aWidth };
        var aFrom = aKept > 0 && BitConverter.SingleToInt32Bits(aLineStart) == BitConverter.SingleToInt32Bits(mKeptLineStart)
            ? Math.Min(aFirstChange, aKept)
            : 0;
        var aX = aFrom == 0 ? aLineStart : mCharX[aFrom - 1] + mAdvance[aFrom - 1];
        for (var i = aFrom; i < aCount; i++)
        {
            mCharX[i] = aX;
            aX += mAdvance[i];
        }
        mLineWidths[0] = aWidth;
        mLineHeights[0] = aHeight;
        mLineMiddle[0] = aTop + aHeight * 0.5f;
        mLineCount = 1;
        mLocalBounds = new RectF(aLineStart, -(aTop + aHeight), aWidth, aHeight);
        mVisible = mText;
        mCount = aCount;
        mWarnedIndex = false;
        mAnyTagged = false;
        mKeptPlain = true;
        mKeptPlainSize = aSize;
        mKeptLineStart = aLineStart;
        return true;
    }

    private static readonly FontMetrics DefaultMetrics = new("Default");

    // ---------------------------------------------------------------- parsing

    private void Parse()
    {
        var aText = Source;
        GrowCharacters(aText.Length);
        // A text without tags or carriage returns is shown as it stands: no visible copy is made.
        var aPlain = aText.IndexOf('\r') < 0 && (!mRichText || aText.IndexOf('<') < 0);
        var aVisible = aPlain ? null : mVisibleBuilder ??= new StringBuilder();
        aVisible?.Clear();
        var aColorStack = mColorStack;
        var aSizeStack = mSizeStack;
        aColorStack.Clear();
        aSizeStack.Clear();
        var aCount = 0;
        for (var i = 0; i < aText.Length; i++)
        {
            var aChar = aText[i];
            if (aChar == '\r') continue;
            if (mRichText && aChar == '<')
            {
                var aClose = aText[(i + 1)..].IndexOf('>');
                if (aClose >= 0) aClose += i + 1;
                if (aClose > i && TryTag(aText.Slice(i + 1, aClose - i - 1), aColorStack, aSizeStack))
                {
                    i = aClose;
                    continue;
                }
            }
            aVisible?.Append(aChar);
            var aHasColor = aColorStack.Count > 0;
            mTagged[aCount] = aHasColor;
            mTagColor[aCount] = aHasColor ? aColorStack[^1] : Color.White;
            mSize[aCount] = aSizeStack.Count > 0 ? aSizeStack[^1] : mFontSize;
            aCount++;
        }
        mVisible = aVisible is not null ? aVisible.ToString() : mText;
        mCount = aCount;
        mWarnedIndex = false;
        mAnyTagged = new ReadOnlySpan<bool>(mTagged, 0, aCount).Contains(true);
    }

    /// <summary>
    /// Makes the per-character arrays hold at least <paramref name="pLength"/> characters (and the runs as many runs);
    /// they grow together, so that one length tells for all. True when they were made anew (their contents lost).
    /// </summary>
    private bool GrowCharacters(int pLength)
    {
        if (mRuns.Length < pLength || mRuns.Length == 0) Grow(ref mRuns, Math.Max(1, pLength));
        if (mCharX.Length >= pLength) return false;
        var aLength = Math.Max(pLength, mCharX.Length * 2);
        mTagColor = new Color[aLength];
        mTagged = new bool[aLength];
        mSize = new float[aLength];
        mCharColor = new Color[aLength];
        mCharX = new float[aLength];
        mAdvance = new float[aLength];
        mCharLine = new int[aLength];
        return true;
    }

    /// <summary>Makes the per-line arrays hold at least <paramref name="pLines"/> lines; they grow together.</summary>
    private void GrowLines(int pLines)
    {
        if (mLineMiddle.Length >= pLines) return;
        var aLength = Math.Max(pLines, mLineMiddle.Length * 2);
        mLineWidths = new float[aLength];
        mLineHeights = new float[aLength];
        mLineMiddle = new float[aLength];
    }

    /// <summary>Makes <paramref name="pArray"/> hold at least <paramref name="pLength"/> items (its contents need not survive).</summary>
    private static void Grow<T>(ref T[] pArray, int pLength)
    {
        if (pArray.Length < pLength) pArray = new T[Math.Max(pLength, pArray.Length * 2)];
    }

    private static bool TryTag(ReadOnlySpan<char> pTag, List<Color> pColors, List<float> pSizes)
    {
        var aTag = pTag.Trim();
        if (aTag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (pColors.Count > 0) pColors.RemoveAt(pColors.Count - 1);
            return true;
        }
        if (aTag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (pSizes.Count > 0) pSizes.RemoveAt(pSizes.Count - 1);
            return true;
        }
        var aEquals = aTag.IndexOf('=');
        if (aEquals <= 0) return false;
        var aName = aTag[..aEquals].Trim();
        var aValue = aTag[(aEquals + 1)..].Trim();
        if (aValue.Length >= 2 && (aValue[0] == '"' || aValue[0] == '\'') && aValue[^1] == aValue[0]) aValue = aValue[1..^1];
        if (aName.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (aValue.Length == 0 || aValue[0] != '#' || !Color.TryParseHex(aValue.ToString(), out var aColor)) return false;
            pColors.Add(aColor);
            return true;
        }
        if (aName.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(aValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var aSize) || !(aSize > 0f) || !float.IsFinite(aSize)) return false;
            pSizes.Add(aSize);
            return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- layout

    private void Layout(FontMetrics pMetrics)
    {
        // Pass 1: line widths and heights.
        var aVisible = Visible;
        var aLines = 1;
        for (var i = 0; i < mCount; i++) if (aVisible[i] == '\n') aLines++;
        GrowLines(aLines);
        var aWidths = mLineWidths;
        var aHeights = mLineHeights;
        Array.Clear(aWidths, 0, aLines);
        Array.Clear(aHeights, 0, aLines);
        var aLine = 0;
        for (var i = 0; i < mCount; i++)
        {
            var aChar = aVisible[i];
            var aSize = mSize[i];
            mCharLine[i] = aLine;
            aHeights[aLine] = MathF.Max(aHeights[aLine], aSize * pMetrics.LineHeight);
            if (aChar == '\n')
            {
                mAdvance[i] = 0f;
                aLine++;
                continue;
            }
            mAdvance[i] = aSize * pMetrics.GetAdvance(aChar);
            aWidths[aLine] += mAdvance[i];
        }
        var aBlockWidth = 0f;
        var aBlockHeight = 0f;
        for (var l = 0; l < aLines; l++)
        {
            if (aHeights[l] <= 0f) aHeights[l] = mFontSize * pMetrics.LineHeight;
            aBlockWidth = MathF.Max(aBlockWidth, aWidths[l]);
            aBlockHeight += aHeights[l];
        }

        var aColumn = (int)mAlignment % 3; // 0 left, 1 centre, 2 right
        var aRow = (int)mAlignment / 3;    // 0 top, 1 middle, 2 bottom
        var aTop = aRow switch { 0 => 0f, 1 => -aBlockHeight * 0.5f, _ => -aBlockHeight };
        var aBlockLeft = aColumn switch { 0 => 0f, 1 => -aBlockWidth * 0.5f, _ => -aBlockWidth };

        // Pass 2: character positions (text space: y down).
        var aY = aTop;
        for (var l = 0; l < aLines; l++)
        {
            mLineMiddle[l] = aY + aHeights[l] * 0.5f;
            aY += aHeights[l];
        }
        aLine = -1;
        var aX = 0f;
        for (var i = 0; i < mCount; i++)
        {
            if (mCharLine[i] != aLine)
            {
                aLine = mCharLine[i];
                aX = aColumn switch { 0 => 0f, 1 => -aWidths[aLine] * 0.5f, _ => -aWidths[aLine] };
            }
            mCharX[i] = aX;
            aX += mAdvance[i];
        }
        mLineCount = aLines;
        mLocalBounds = new RectF(aBlockLeft, -(aTop + aBlockHeight), aBlockWidth, aBlockHeight);
    }

    private void RefreshRuns()
    {
        Refresh();
        if (!mRunsDirty) return;
        mRunCount = 0;
        mAnyVisible = false;
        if (mKeptPlain && mColorsUniform)
        {
            // One line of one size and one colour: one run (none for no characters).
            if (mCount > 0)
            {
                mRuns[mRunCount++] = new TextRun(0, mCount, mCharX[0], mLineMiddle[0], mSize[0], mCharColor[0]);
                mAnyVisible = mCharColor[0].A > 0f;
            }
            mRunsDirty = false;
            return;
        }
        var aStart = -1;
        var aVisible = Visible;
        for (var i = 0; i <= mCount; i++)
        {
            var aBreak = i == mCount || aVisible[i] == '\n';
            if (aStart >= 0 && (aBreak || mCharLine[i] != mCharLine[aStart] || mSize[i] != mSize[aStart] || mCharColor[i] != mCharColor[aStart]))
            {
                mRuns[mRunCount++] = new TextRun(aStart, i - aStart, mCharX[aStart], mLineMiddle[mCharLine[aStart]], mSize[aStart], mCharColor[aStart]);
                if (mCharColor[aStart].A > 0f) mAnyVisible = true;
                aStart = -1;
            }
            if (!aBreak && aStart < 0) aStart = i;
        }
        mRunsDirty = false;
    }
}
