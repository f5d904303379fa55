using System.Globalization;
using System.Text;
using Engine.Crypto;
using Engine.Diagnostics;
using Engine.Storage;

namespace Web.Hosting;

/// <summary>
/// A store of strings by key where each single set is atomic (the browser's local storage). Every call may throw an
/// <see cref="IOException"/> (storage full, storage switched off); nothing else.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>Where the store is, for people.</summary>
    string Location { get; }

    /// <summary>The value under the key, or null when there is none.</summary>
    string? Get(string pKey);

    void Set(string pKey, string pValue);

    /// <summary>Removes the key; nothing happens when it is not there.</summary>
    void Remove(string pKey);
}

/// <summary>
/// A data folder on a key-value store whose single sets are atomic (the browser's local storage). Each file lives in
/// two slots ("name#0", "name#1"); a slot holds a sequence number, a checksum and the content. A write is one set of
/// the slot that does not hold the newest good copy, with the next sequence number: it replaces the file in one
/// step, and the copy it did not touch is the previous version (the backup a disk folder keeps as "name.bak"). A read
/// takes the good slot with the highest sequence number, so a slot that was damaged or cut short falls back to the
/// previous version. A file of <see cref="CompressFrom"/> bytes or more is kept deflated and in base 64 when that is
/// shorter (a level set of 418,008 bytes takes about 7,000 characters), since the browser's local storage holds only
/// about 5.2 million characters in all. Names are checked as every data folder checks them (<see cref="DataFolderNames"/>); failures of
/// the store come back as failed results and are logged.
/// </summary>
public sealed class KeyValueDataFolder : IDataFolder
{
    private const string Magic = "s1";
    private const char TextPayload = 't';
    private const char BinaryPayload = 'b';
    private const char DeflatedPayload = 'z';

    /// <summary>Files of this many bytes or more are stored deflated (when that is shorter).</summary>
    public const int CompressFrom = 8 * 1024;

    /// <summary>The most bytes a deflated slot may give back; a slot that would give more counts as damaged.</summary>
    public const int MaxInflated = 64 * 1024 * 1024;

    private readonly IKeyValueStore mStore;
    private readonly string mPrefix;

    /// <param name="pStore">Where the slots are kept.</param>
    /// <param name="pPrefix">Put before every key, so the folder shares the store with nothing else.</param>
    public KeyValueDataFolder(IKeyValueStore pStore, string pPrefix, DiagnosticConsole pConsole)
    {
        mStore = pStore;
        mPrefix = pPrefix;
        Console = pConsole;
    }

    public string Location => $"{mStore.Location} ({mPrefix}*)";

    public DiagnosticConsole Console { get; }

    /// <summary>The key of one slot of a file (for tests and tools that look at the raw store).</summary>
    public string SlotKey(string pName, int pSlot) => mPrefix + pName + (pSlot == 0 ? "#0" : "#1");

    public bool Exists(string pName)
    {
        if (!CheckName(pName, "look for", out _)) return false;
        try
        {
            return mStore.Get(SlotKey(pName, 0)) is not null || mStore.Get(SlotKey(pName, 1)) is not null;
        }
        catch (IOException aEx)
        {
            Fail($"Could not look for \"{pName}\"", aEx);
            return false;
        }
    }

    public DataResult TryReadBytes(string pName, out byte[] pBytes)
    {
        pBytes = [];
        if (!CheckName(pName, "read", out var aRefused)) return aRefused;
        try
        {
            var aRaw0 = mStore.Get(SlotKey(pName, 0));
            var aRaw1 = mStore.Get(SlotKey(pName, 1));
            if (aRaw0 is null && aRaw1 is null) return DataResult.NotFound($"\"{pName}\" is not in the data folder");
            var aOk0 = TryParse(aRaw0, out var aSeq0, out var aBytes0);
            var aOk1 = TryParse(aRaw1, out var aSeq1, out var aBytes1);
            if (!aOk0 && !aOk1) return Fail($"Could not read \"{pName}\"", new IOException("every copy of it is damaged"));
            var aFirst = aOk0 && (!aOk1 || aSeq0 >= aSeq1);
            if (aFirst ? aRaw1 is not null && !aOk1 : aRaw0 is not null && !aOk0)
                Console.Warning($"Data folder: the newest copy of \"{pName}\" in {Location} is damaged; reading the previous one.");
            pBytes = aFirst ? aBytes0 : aBytes1;
            return DataResult.Success;
        }
        catch (IOException aEx)
        {
            pBytes = [];
            return Fail($"Could not read \"{pName}\"", aEx);
        }
    }

    public DataResult TryReadText(string pName, out string pText)
    {
        var aResult = TryReadBytes(pName, out var aBytes);
        pText = aResult.Succeeded ? Decode(aBytes) : string.Empty;
        return aResult;
    }

    public string? ReadText(string pName) => TryReadText(pName, out var aText).Succeeded ? aText : null;

    public byte[]? ReadBytes(string pName) => TryReadBytes(pName, out var aBytes).Succeeded ? aBytes : null;

    public DataResult WriteText(string pName, string pText)
    {
        if (pText is null) return Refuse($"Refused to write \"{pName}\": the text is null");
        return WriteBytes(pName, Encoding.UTF8.GetBytes(pText));
    }

    public DataResult WriteBytes(string pName, ReadOnlySpan<byte> pBytes)
    {
        if (!CheckName(pName, "write", out var aRefused)) return aRefused;
        try
        {
            WriteSlot(pName, pBytes);
            return DataResult.Success;
        }
        catch (IOException aEx)
        {
            return Fail($"Could not write \"{pName}\"", aEx);
        }
    }

    public DataResult Delete(string pName)
    {
        if (!CheckName(pName, "delete", out var aRefused)) return aRefused;
        try
        {
            mStore.Remove(SlotKey(pName, 0));
            mStore.Remove(SlotKey(pName, 1));
            return DataResult.Success;
        }
        catch (IOException aEx)
        {
            return Fail($"Could not delete \"{pName}\"", aEx);
        }
    }

    public DataResult Move(string pFrom, string pTo)
    {
        if (!CheckName(pFrom, "move", out var aRefused) || !CheckName(pTo, "move to", out aRefused)) return aRefused;
        if (pFrom == pTo) return Refuse($"Refused to move \"{pFrom}\" onto itself");
        try
        {
            var aRaw0 = mStore.Get(SlotKey(pFrom, 0));
            var aRaw1 = mStore.Get(SlotKey(pFrom, 1));
            if (aRaw0 is null && aRaw1 is null) return DataResult.NotFound($"\"{pFrom}\" is not in the data folder");
            var aOk0 = TryParse(aRaw0, out var aSeq0, out var aBytes0);
            var aOk1 = TryParse(aRaw1, out var aSeq1, out var aBytes1);
            if (aOk0 || aOk1)
            {
                // One write of the newest good copy: the target changes in one step. Only that copy leaves: the
                // other slot is the file's previous version, which stays behind as a disk folder's backup does, so
                // the next read of the file finds it.
                var aNewest = aOk0 && (!aOk1 || aSeq0 >= aSeq1) ? 0 : 1;
                WriteSlot(pTo, aNewest == 0 ? aBytes0 : aBytes1);
                mStore.Remove(SlotKey(pFrom, aNewest));
            }
            else
            {
                // Nothing readable: the slots move as they are (a damaged file set aside keeps its bytes).
                CopyRaw(SlotKey(pTo, 0), aRaw0);
                CopyRaw(SlotKey(pTo, 1), aRaw1);
                mStore.Remove(SlotKey(pFrom, 0));
                mStore.Remove(SlotKey(pFrom, 1));
            }
            Console.Info($"Data folder: moved \"{pFrom}\" to \"{pTo}\" in {Location}.");
            return DataResult.Success;
        }
        catch (IOException aEx)
        {
            return Fail($"Could not move \"{pFrom}\" to \"{pTo}\"", aEx);
        }
    }

    private void WriteSlot(string pName, ReadOnlySpan<byte> pBytes)
    {
        var aOk0 = TryParse(mStore.Get(SlotKey(pName, 0)), out var aSeq0, out _);
        var aOk1 = TryParse(mStore.Get(SlotKey(pName, 1)), out var aSeq1, out _);
        // Overwrite the slot that does not hold the newest good copy; that copy stays as the previous version.
        var aTarget = aOk0 && (!aOk1 || aSeq0 >= aSeq1) ? 1 : 0;
        var aSeq = Math.Max(aOk0 ? aSeq0 : 0, aOk1 ? aSeq1 : 0) + 1;
        mStore.Set(SlotKey(pName, aTarget), Format(aSeq, pBytes));
    }

    private void CopyRaw(string pKey, string? pRaw)
    {
        if (pRaw is null) mStore.Remove(pKey);
        else mStore.Set(pKey, pRaw);
    }

    private bool CheckName(string pName, string pVerb, out DataResult pRefused)
    {
        if (DataFolderNames.IsValid(pName, out var aReason))
        {
            pRefused = DataResult.Success;
            return true;
        }
        pRefused = Refuse($"Refused to {pVerb} \"{pName}\": {aReason}");
        return false;
    }

    private DataResult Refuse(string pText)
    {
        Console.Error($"Data folder: {pText}.");
        return DataResult.Failure(pText);
    }

    private DataResult Fail(string pWhat, IOException pEx)
    {
        var aText = $"{pWhat} in {Location}: {pEx.Message}";
        Console.Error($"Data folder: {aText}");
        return DataResult.Failure(aText);
    }

    /// <summary>UTF-8 to text as every data folder reads it: a byte order mark dropped, broken sequences replaced.</summary>
    private static string Decode(ReadOnlySpan<byte> pBytes)
    {
        if (pBytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) pBytes = pBytes[3..];
        return Encoding.UTF8.GetString(pBytes);
    }

    // ---------------------------------------------------------------- slot format
    // "s1;<sequence>;<payload kind t|b|z>;<MD5 hex of the payload>;<payload>": text stays text when the bytes are UTF-8
    // that comes back unchanged, anything else is base 64; a large file whose deflated base 64 is shorter is that (z).

    internal static string Format(long pSequence, ReadOnlySpan<byte> pBytes)
    {
        var aKind = BinaryPayload;
        string? aPayload = null;
        if (pBytes.Length >= CompressFrom && Deflated(pBytes) is { } aDeflated)
        {
            aKind = DeflatedPayload;
            aPayload = aDeflated;
        }
        else if (IsRoundTripUtf8(pBytes))
        {
            aKind = TextPayload;
            aPayload = Encoding.UTF8.GetString(pBytes);
        }
        aPayload ??= Convert.ToBase64String(pBytes);
        var aSum = Checksum(pSequence, aKind, aPayload);
        return string.Create(CultureInfo.InvariantCulture, $"{Magic};{pSequence};{aKind};{aSum};{aPayload}");
    }

    internal static bool TryParse(string? pRaw, out long pSequence, out byte[] pBytes)
    {
        pSequence = 0;
        pBytes = [];
        if (pRaw is null) return false;
        var aSpan = pRaw.AsSpan();
        if (!aSpan.StartsWith(Magic + ";")) return false;
        aSpan = aSpan[(Magic.Length + 1)..];
        var aSemi = aSpan.IndexOf(';');
        if (aSemi <= 0 || !long.TryParse(aSpan[..aSemi], NumberStyles.None, CultureInfo.InvariantCulture, out var aSeq)) return false;
        aSpan = aSpan[(aSemi + 1)..];
        if (aSpan.Length < 2 || aSpan[1] != ';' || (aSpan[0] != TextPayload && aSpan[0] != BinaryPayload && aSpan[0] != DeflatedPayload)) return false;
        var aKind = aSpan[0];
        aSpan = aSpan[2..];
        aSemi = aSpan.IndexOf(';');
        if (aSemi != Md5.HashSize * 2) return false;
        var aSum = aSpan[..aSemi];
        var aPayload = aSpan[(aSemi + 1)..].ToString();
        if (!aSum.SequenceEqual(Checksum(aSeq, aKind, aPayload))) return false;
        if (aKind == TextPayload)
        {
            pBytes = Encoding.UTF8.GetBytes(aPayload);
        }
        else if (aKind == DeflatedPayload)
        {
            if (Inflated(aPayload) is not { } aInflated) return false;
            pBytes = aInflated;
        }
        else
        {
            try
            {
                pBytes = Convert.FromBase64String(aPayload);
            }
            catch (FormatException)
            {
                return false;
            }
        }
        pSequence = aSeq;
        return true;
    }

    /// <summary>The bytes deflated, in base 64, when that is shorter than the plain form would be; else null.</summary>
    private static string? Deflated(ReadOnlySpan<byte> pBytes)
    {
        using var aBuffer = new MemoryStream();
        using (var aDeflate = new System.IO.Compression.DeflateStream(aBuffer, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            aDeflate.Write(pBytes);
        var aBase64Length = (aBuffer.Length + 2) / 3 * 4;
        return aBase64Length < pBytes.Length ? Convert.ToBase64String(aBuffer.GetBuffer(), 0, (int)aBuffer.Length) : null;
    }

    private static byte[]? Inflated(string pPayload)
    {
        try
        {
            using var aInflate = new System.IO.Compression.DeflateStream(new MemoryStream(Convert.FromBase64String(pPayload)), System.IO.Compression.CompressionMode.Decompress);
            using var aOut = new MemoryStream();
            var aChunk = new byte[81920];
            int aRead;
            while ((aRead = aInflate.Read(aChunk, 0, aChunk.Length)) > 0)
            {
                if (aOut.Length + aRead > MaxInflated) return null;
                aOut.Write(aChunk, 0, aRead);
            }
            return aOut.ToArray();
        }
        catch (Exception aEx) when (aEx is FormatException or InvalidDataException)
        {
            return null;
        }
    }

    private static string Checksum(long pSequence, char pKind, string pPayload)
    {
        var aText = string.Create(CultureInfo.InvariantCulture, $"{pSequence};{pKind};{pPayload}");
        return Convert.ToHexString(Md5.Hash(Encoding.UTF8.GetBytes(aText)));
    }

    private static bool IsRoundTripUtf8(ReadOnlySpan<byte> pBytes)
    {
        // A byte order mark would be dropped by some readers; keep such files binary.
        if (pBytes.Length >= 3 && pBytes[0] == 0xEF && pBytes[1] == 0xBB && pBytes[2] == 0xBF) return false;
        if (!System.Text.Unicode.Utf8.IsValid(pBytes)) return false;
        foreach (var aByte in pBytes)
        {
            // Control characters other than tab and line ends make a poor text (and a NUL cuts some stores).
            if (aByte < 0x20 && aByte != (byte)'\t' && aByte != (byte)'\n' && aByte != (byte)'\r') return false;
        }
        return true;
    }
}
