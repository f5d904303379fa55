using Engine;
using Engine.Drawing;
using Web.Hosting;

namespace Web.Browser;

/// <summary>
/// The drawing stage of the browser: after the last step of an animation frame it encodes the draw list and hands it
/// to the page in one call, as quads and batches where the page draws through WebGL2, as commands for canvas 2D
/// where it does not. Textures the page has not heard of yet are bound to their decoded images (or
/// their pixels are uploaded) first, and a texture whose image is still on its way is bound when it arrives (it draws
/// nothing until then); texts are sent only when they changed.
/// </summary>
internal sealed partial class CanvasDrawStage : IFrameStage, ITextSink
{
    private readonly DrawEncoder mEncoder = new();
    private readonly AssetCatalog mAssets;
    private readonly List<Texture> mUnbound = new();
    private int mKnownTextures;
    private int mImageVersion;

    public CanvasDrawStage(AssetCatalog pAssets) => mAssets = pAssets;

    /// <summary>Whether the page draws through WebGL2 (the page says so, <see cref="HostExports.DrawPath"/>).</summary>
    public static bool UsesQuads { get; set; }

    /// <summary>Set by the host for the step whose picture is shown; the other steps of a frame draw nothing.</summary>
    public bool Armed { get; set; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    public DrawEncoder Encoder => mEncoder;

    public void RunStage(Runtime pRuntime)
    {
        StageStarting();
        if (!Armed) return;
        var aDrawing = pRuntime.Drawing;
        if (aDrawing.Textures.Count != mKnownTextures) BindNewTextures(pRuntime);
        if (mUnbound.Count > 0 && mAssets.ImageVersion != mImageVersion) BindArrivedImages();
        if (UsesQuads)
        {
            var (aQuads, aBatches) = mEncoder.EncodeQuads(aDrawing.Frame, aDrawing, this);
            PageImports.DrawQuads(aQuads, aBatches);
        }
        else
        {
            mTextsLength = 0;
            var aFrame = mEncoder.Encode(aDrawing.Frame, aDrawing, this);
            PageImports.Draw(aFrame, new ArraySegment<double>(mTexts, 0, mTextsLength));
        }
        Drawn();
        FramesDrawn++;
    }

    /// <summary>
    /// Whether the texts set in a frame drawn with canvas 2D go to the page with the frame's commands, in the same call
    /// (on by default); off, each goes in a call of its own as it is encoded, as the WebGL2 path sends them.
    /// </summary>
    public static bool HandsTextsWithFrame { get; set; } = true;

    // The texts set in the frame being encoded, for the page's draw call: per text its id, its font's number
    // (mFonts, told to the page once), its characters' count and the characters (UTF-16 code units), the count of its
    // runs' numbers and those numbers as the sink gets them. A call into the page costs far more than these numbers.
    private double[] mTexts = new double[256];
    private int mTextsLength;
    private readonly List<string> mFonts = new();

    public void SendText(int pId, string pText, string pFont, ArraySegment<double> pRuns)
    {
        TextSent(pId, pText, pFont, pRuns);
        if (UsesQuads || !HandsTextsWithFrame)
        {
            PageImports.SetText(pId, pText, pFont, pRuns);
            return;
        }
        var aFont = -1;
        for (var k = 0; k < mFonts.Count; k++)
        {
            if (string.Equals(mFonts[k], pFont, StringComparison.Ordinal))
            {
                aFont = k;
                break;
            }
        }
        if (aFont < 0)
        {
            aFont = mFonts.Count;
            mFonts.Add(pFont);
            PageImports.SetFontName(aFont, pFont);
        }
        var aLength = pText.Length;
        var aRuns = pRuns.Count;
        var aNeeded = mTextsLength + 4 + aLength + aRuns;
        if (aNeeded > mTexts.Length) Array.Resize(ref mTexts, Math.Max(aNeeded, mTexts.Length * 2));
        var aTexts = mTexts;
        var j = mTextsLength;
        aTexts[j] = pId;
        aTexts[j + 1] = aFont;
        aTexts[j + 2] = aLength;
        j += 3;
        for (var i = 0; i < aLength; i++) aTexts[j + i] = pText[i];
        j += aLength;
        aTexts[j] = aRuns;
        if (aRuns > 0) Array.Copy(pRuns.Array!, pRuns.Offset, aTexts, j + 1, aRuns);
        mTextsLength = j + 1 + aRuns;
    }

    private void BindNewTextures(Runtime pRuntime)
    {
        var aAll = pRuntime.Drawing.Textures.All;
        for (var i = mKnownTextures; i < aAll.Count; i++)
        {
            var aTexture = aAll[i];
            var aKey = mAssets.FindImage(aTexture.Name);
            if (aKey != 0)
            {
                PageImports.BindTexture(aTexture.Id, aKey);
            }
            else if (aTexture.HasPixels)
            {
                PageImports.UploadTexture(aTexture.Id, aTexture.Width, aTexture.Height, new ArraySegment<byte>(ReadPixels(aTexture)));
            }
            else if (mAssets.IsImageComing(aTexture.Name))
            {
                mUnbound.Add(aTexture);
            }
            else
            {
                pRuntime.Console.Warning($"Drawing: no image was loaded for the texture \"{aTexture.Name}\" ({aTexture.Width}x{aTexture.Height}); it draws nothing.");
            }
        }
        mKnownTextures = aAll.Count;
    }

    /// <summary>Binds the waiting textures whose images arrived; those whose images failed stay drawing nothing.</summary>
    private void BindArrivedImages()
    {
        mImageVersion = mAssets.ImageVersion;
        for (var i = mUnbound.Count - 1; i >= 0; i--)
        {
            var aTexture = mUnbound[i];
            var aKey = mAssets.FindImage(aTexture.Name);
            if (aKey != 0) PageImports.BindTexture(aTexture.Id, aKey);
            else if (mAssets.IsImageComing(aTexture.Name)) continue;
            mUnbound.RemoveAt(i);
        }
    }

    private static byte[] ReadPixels(Texture pTexture)
    {
        var aPixels = new byte[pTexture.Width * pTexture.Height * 4];
        var j = 0;
        for (var y = 0; y < pTexture.Height; y++)
        {
            for (var x = 0; x < pTexture.Width; x++)
            {
                var aColor = pTexture.GetPixel(x, y);
                aPixels[j++] = Byte(aColor.R);
                aPixels[j++] = Byte(aColor.G);
                aPixels[j++] = Byte(aColor.B);
                aPixels[j++] = Byte(aColor.A);
            }
        }
        return aPixels;
    }

    // The browser tests' probe (Probe/CanvasDrawStage.Probe.cs) times the draws; without the test hooks these have no
    // body and their calls are left out.

    /// <summary>The stage runs, for a step that draws or one that does not.</summary>
    partial void StageStarting();

    /// <summary>The frame's list went to the page.</summary>
    partial void Drawn();

    /// <summary>A text goes to the page.</summary>
    partial void TextSent(int pId, string pText, string pFont, ArraySegment<double> pRuns);

    private static byte Byte(float pValue) => pValue >= 1f ? (byte)255 : pValue > 0f ? (byte)(pValue * 255f + 0.5f) : (byte)0;
}
