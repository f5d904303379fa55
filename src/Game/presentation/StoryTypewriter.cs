using System.Text;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace Game.Presentation;

/// <summary>
/// Types a laid-out label out character by character through its per-character colours: a new character starts
/// every <see cref="RevealInterval"/> seconds (the interval timer restarts at 0 when it arrives), and each started
/// character's alpha byte rises by <see cref="AlphaSpeed"/> per second to 255. <see cref="Begin"/> takes the
/// characters' colours one frame after the text was set (every character transparent); <see cref="Step"/> runs one
/// frame, writes the colours it changed and tells when a key press is due (each third character, while more are to
/// come); <see cref="Keep"/> writes them all again when a change of the label's colour or fade has laid the text out
/// anew (which resets them). Nothing is allocated once the buffers have grown to the longest text.
/// </summary>
internal sealed class StoryTypewriter
{
    public const float RevealInterval = 0.04f;
    public const float AlphaSpeed = 2125f;

    private Label? mLabel;
    private float[] mAlpha = Array.Empty<float>();
    private Color[] mColour = Array.Empty<Color>();
    private int mCount;
    private int mFirstUnfinished;
    private int mEndIndex;
    private float mIntervalTimer;

    /// <summary>The layout's version after the last push: another version means its colours were reset since.</summary>
    private long mPushedVersion = -1;

    /// <summary>Every character is fully shown (at once for an empty text).</summary>
    public bool Finished => mFirstUnfinished >= mCount;

    /// <summary>Characters after layout.</summary>
    public int Count => mCount;

    /// <summary>The first character not yet fully shown.</summary>
    public int FirstUnfinished => mFirstUnfinished;

    /// <summary>The end (exclusive) of the characters that have started to show.</summary>
    public int EndIndex => mEndIndex;

    /// <summary>The alpha byte (0 to 255) of a character.</summary>
    public float AlphaOf(int pIndex) => (uint)pIndex < (uint)mCount ? mAlpha[pIndex] : 0f;

    /// <summary>Starts on a laid-out label: all characters transparent, the first one starting.</summary>
    public void Begin(Label pLabel)
    {
        mLabel = pLabel;
        mCount = pLabel.CharacterCount;
        if (mAlpha.Length < mCount)
        {
            mAlpha = new float[mCount];
            mColour = new Color[mCount];
        }
        for (var i = 0; i < mCount; i++)
        {
            mAlpha[i] = 0f;
            mColour[i] = pLabel.GetCharacterColor(i);
        }
        mFirstUnfinished = 0;
        mEndIndex = Math.Min(1, mCount);
        mIntervalTimer = 0f;
        mPushedVersion = -1;
        Push();
    }

    /// <summary>Forgets the label (nothing is pushed any more).</summary>
    public void Clear()
    {
        mLabel = null;
        mCount = 0;
        mFirstUnfinished = 0;
        mEndIndex = 0;
    }

    /// <summary>One frame of typing; true when the key press sound is due.</summary>
    public bool Step(float pDeltaTime)
    {
        if (mLabel is null || Finished) return false;
        var aRise = AlphaSpeed * pDeltaTime;
        var aFrom = mFirstUnfinished;
        for (var i = mFirstUnfinished; i < mEndIndex; i++)
        {
            // The alpha is a byte of the character's vertex colours: the rise is cut to whole steps.
            var aAlpha = MathF.Floor(Math.Clamp(mAlpha[i] + aRise, 0f, 255f));
            mAlpha[i] = aAlpha;
            if (aAlpha >= 255f && i == mFirstUnfinished) mFirstUnfinished++;
        }
        Push(aFrom, mEndIndex);
        mIntervalTimer += pDeltaTime;
        if (mIntervalTimer < RevealInterval) return false;
        mIntervalTimer = 0f;
        mEndIndex = Math.Min(mEndIndex + 1, mCount);
        return mEndIndex < mCount && mEndIndex % 3 == 0;
    }

    /// <summary>Writes every character's colour with its alpha to the label.</summary>
    public void Push() => Push(0, mCount);

    /// <summary>Writes the colours again only when the text was laid out anew since the last push.</summary>
    public void Keep() => Push(0, 0);

    /// <summary>
    /// Writes the colours of characters [<paramref name="pFrom"/>, <paramref name="pTo"/>); all of them when the text
    /// was laid out anew since the last push (that resets the characters' colours).
    /// </summary>
    private void Push(int pFrom, int pTo)
    {
        var aLabel = mLabel;
        if (aLabel is null || !aLabel.Alive) return;
        var aLayout = aLabel.Layout;
        // A text laid out anew (another text, or the label's colour changed) has other characters: stop pushing.
        if (aLayout.CharacterCount != mCount) return;
        if (aLayout.Version != mPushedVersion)
        {
            pFrom = 0;
            pTo = mCount;
        }
        for (var i = pFrom; i < pTo; i++) aLayout.SetCharacterColor(i, mColour[i] with { A = mAlpha[i] / 255f });
        mPushedVersion = aLayout.Version;
    }

    /// <summary>
    /// Breaks a text into lines no wider than <paramref name="pWidth"/> at its spaces (the label itself breaks only
    /// at line feeds), measured with the font's metrics; a word longer than a line stays whole.
    /// </summary>
    public static string Wrap(string pText, FontMetrics pMetrics, float pSize, float pWidth)
    {
        if (string.IsNullOrEmpty(pText) || !(pWidth > 0f)) return pText ?? string.Empty;
        var aOut = new StringBuilder(pText.Length + 8);
        var aLineWidth = 0f;
        var aLineHasWord = false;
        var aSpaceWidth = pSize * pMetrics.GetAdvance(' ');
        var i = 0;
        while (i < pText.Length)
        {
            var aChar = pText[i];
            if (aChar == '\n')
            {
                aOut.Append('\n');
                aLineWidth = 0f;
                aLineHasWord = false;
                i++;
                continue;
            }
            if (aChar == ' ')
            {
                i++;
                continue;
            }
            var aEnd = i;
            var aWordWidth = 0f;
            while (aEnd < pText.Length && pText[aEnd] != ' ' && pText[aEnd] != '\n')
            {
                aWordWidth += pSize * pMetrics.GetAdvance(pText[aEnd]);
                aEnd++;
            }
            if (aLineHasWord && aLineWidth + aSpaceWidth + aWordWidth > pWidth)
            {
                aOut.Append('\n');
                aLineWidth = 0f;
                aLineHasWord = false;
            }
            if (aLineHasWord)
            {
                aOut.Append(' ');
                aLineWidth += aSpaceWidth;
            }
            aOut.Append(pText, i, aEnd - i);
            aLineWidth += aWordWidth;
            aLineHasWord = true;
            i = aEnd;
        }
        return aOut.ToString();
    }
}
