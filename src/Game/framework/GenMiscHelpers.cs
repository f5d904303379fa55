using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// Small static helpers: 64-bit packing, money formatting, device information, the MD5 text digest, touch and address
/// tests, combinations, interface-rectangle conversion, screenshots and translation lookup. Numbers are always
/// formatted with the invariant culture (group separator ",", decimal point "."), never the machine's.
/// </summary>
public static class GenMiscHelpers
{
    /// <summary>The preference that counts the screenshots taken.</summary>
    public const string ScreenshotCounterKey = "ScreenshotNum";

    /// <summary>The name of a screenshot file: the prefix and the counter with at least four digits.</summary>
    public const string ScreenshotFileFormat = "{0}_{1:0000}.png";

    private const string AbbreviationSuffixes = " KMBTQUS";

    /// <summary>Element 0 the low 32 bits, element 1 the high 32 bits.</summary>
    public static int[] LongTo2Ints(long a) => [unchecked((int)a), (int)(a >> 32)];

    /// <summary><paramref name="a1"/> as the unsigned low word, <paramref name="a2"/> as the high word.</summary>
    public static long TwoIntsToLong(int a1, int a2) => ((long)a2 << 32) | (uint)a1;

    /// <summary>
    /// The amount with group separators ("1,234,567"); "0" for zero. With <paramref name="pAbbreviate"/> and an amount
    /// above <paramref name="pAbbrFrom"/>: divided by 1000 while it stays above 1000, rounded, and followed by the
    /// step's suffix (a blank for no step, then K, M, B, T, Q, U, S).
    /// </summary>
    public static string FormatMoney(long pMoney, bool pAbbreviate, int pAbbrFrom)
    {
        if (pMoney == 0) return "0";
        var aCulture = CultureInfo.InvariantCulture;
        if (pAbbreviate && pMoney > pAbbrFrom)
        {
            double aValue = pMoney;
            var aSteps = 0;
            while (aValue > 1000.0 && aSteps < AbbreviationSuffixes.Length - 1)
            {
                aValue /= 1000.0;
                aSteps++;
            }
            return string.Format(aCulture, "{0:##,##}", aValue) + AbbreviationSuffixes[aSteps];
        }
        return string.Format(aCulture, "{0:##,#}", pMoney);
    }

    /// <summary>The device's identifier, and its model, graphics vendor and processor type joined without separators.</summary>
    public static void GetHardwareInfo(out string pMachineID, out string pMachineInfo)
    {
        var aDevice = Runtime.Current?.Screen.Device ?? new Engine.Platform.DeviceInfo();
        pMachineID = aDevice.UniqueId;
        pMachineInfo = aDevice.Model + aDevice.GraphicsVendor + aDevice.ProcessorType;
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 upper-case hexadecimal digits (save files are named by it).</summary>
    public static string Md5(string originalKey)
    {
        if (originalKey is null)
        {
            GenLog.LogError("GenMiscHelpers.Md5(): the text is null; hashing the empty text.");
            originalKey = string.Empty;
        }
        return Engine.Crypto.Md5.HexUpper(originalKey);
    }

    /// <summary>The same digest as <see cref="Md5"/>.</summary>
    public static string GetMD5Hash(string originalKey) => Md5(originalKey);

    /// <summary>True when a touch of this frame is in its ended phase.</summary>
    public static bool ScreenTap()
    {
        var aInput = Runtime.Current?.Input;
        if (aInput is null) return false;
        foreach (var aTouch in aInput.Touches)
        {
            if (aTouch.Phase == TouchPhase.Ended) return true;
        }
        return false;
    }

    /// <summary>True when the text is an absolute address with the scheme "http" or "https".</summary>
    public static bool IsHttpURL(string pURI) =>
        Uri.TryCreate(pURI, UriKind.Absolute, out var aUri) && (aUri.Scheme == Uri.UriSchemeHttp || aUri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// The number of ways to choose <paramref name="pP"/> of <paramref name="pN"/>: 0 when pN &lt; pP, when pP is 0 or
    /// when either is negative; 1 when they are equal. A count beyond the 64-bit range gives <see cref="long.MaxValue"/>.
    /// </summary>
    public static long Combinations(int pN, int pP)
    {
        if (pN < pP || pP <= 0) return 0;
        if (pN == pP) return 1;
        var aK = Math.Min(pP, pN - pP);
        // C(n, i + 1) = C(n, i) * (n - i) / (i + 1) is exact at every step, so nothing overflows before the result does.
        Int128 aResult = 1;
        for (var i = 0; i < aK; i++)
        {
            aResult = aResult * (pN - i) / (i + 1);
            if (aResult > long.MaxValue) return long.MaxValue;
        }
        return (long)aResult;
    }

    /// <summary>
    /// The world position of <paramref name="pFrom"/> (its pivot) converted to a screen point and then to a local point
    /// of <paramref name="pTo"/>, both through the interface view. Zero when either is missing or cannot convert.
    /// </summary>
    public static Vector2 SwitchToRectTransform(RectTransform? pFrom, RectTransform? pTo)
    {
        if (pFrom is null || pTo is null || !pFrom.Alive || !pTo.Alive) return Vector2.Zero;
        var aWorld = pFrom.Object.Position;
        var aScreen = pFrom.Runtime.Drawing.GetView(RenderPass.Interface).WorldToScreen(new Vector2(aWorld.X, aWorld.Y));
        return pTo.ScreenPointToLocalPoint(aScreen, out var aLocal) ? aLocal : Vector2.Zero;
    }

    /// <summary>
    /// Captures the screen to "{prefix}_{counter:0000}.png", the counter being the preference "ScreenshotNum" (default 0),
    /// then stores the counter plus one. The counter is formatted with the invariant culture, so the name holds only
    /// the letters, digits, "_" and "-" a screenshot name may have (as long as the prefix does).
    /// </summary>
    public static void TakeScreenshot(string pFilePrefix)
    {
        var aRuntime = Runtime.Current;
        if (aRuntime is null)
        {
            GenLog.LogError("GenMiscHelpers.TakeScreenshot(): there is no runtime to capture.");
            return;
        }
        var aPreferences = aRuntime.Preferences;
        var aCounter = aPreferences.GetInt(ScreenshotCounterKey, 0);
        var aFileName = string.Format(CultureInfo.InvariantCulture, ScreenshotFileFormat, pFilePrefix, aCounter);
        aRuntime.Screen.CaptureScreenshot(aFileName);
        aPreferences.SetInt(ScreenshotCounterKey, aCounter == int.MaxValue ? 0 : aCounter + 1);
        aPreferences.Save();
    }

    /// <summary>The current language's text for the term; the term itself when it is empty or has no (or an empty) translation.</summary>
    public static string GetTranslatedText(string pText)
    {
        if (string.IsNullOrEmpty(pText)) return pText ?? string.Empty;
        return Runtime.Current?.Localization.Text(pText) ?? pText;
    }
}
