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
/// A data folder on a key-value store. Each file lives in two slots ("name#0", "name#1"); a slot holds a sequence
/// number, a checksum and the content. A write goes to the slot that does not hold the newest good copy, with the
/// next sequence number, so a write that is cut off or damaged leaves the previous copy readable: a read takes the
/// good slot with the highest sequence number. The shared rules of <see cref="DataFolderBase"/> (checked names, the
/// temporary file, the ".bak" copy of the previous version, logged failures) sit on top.
/// </summary>
public sealed class KeyValueDataFolder : DataFolderBase
{
    private const string Magic = "s1";
    private const char TextPayload = 't';
    private const char BinaryPayload = 'b';

    private readonly IKeyValueStore mStore;
    private readonly string mPrefix;

    /// <param name="pStore">Where the slots are kept.</param>
    /// <param name="pPrefix">Put before every key, so the folder shares the store with nothing else.</param>
    public KeyValueDataFolder(IKeyValueStore pStore, string pPrefix, DiagnosticConsole pConsole) : base(pConsole)
    {
        mStore = pStore;
        mPrefix = pPrefix;
    }

    public override string Location => $"{mStore.Location} ({mPrefix}*)";

    /// <summary>The key of one slot of a file (for tests and tools that look at the raw store).</summary>
    public string SlotKey(string pName, int pSlot) => mPrefix + pName + (pSlot == 0 ? "#0" : "#1");

    protected override bool FileExists(string pName) =>
        mStore.Get(SlotKey(pName, 0)) is not null || mStore.Get(SlotKey(pName, 1)) is not null;

    protected override byte[] ReadFile(string pName)
    {
        var aRaw0 = mStore.Get(SlotKey(pName, 0));
        var aRaw1 = mStore.Get(SlotKey(pName, 1));
        var aOk0 = TryParse(aRaw0, out var aSeq0, out var aBytes0);
        var aOk1 = TryParse(aRaw1, out var aSeq1, out var aBytes1);
        if (aOk0 && (!aOk1 || aSeq0 >= aSeq1))
        {
            if (aRaw1 is not null && !aOk1) Console.Warning($"Data folder: slot 1 of \"{pName}\" in {Location} is damaged; read slot 0.");
            return aBytes0;
        }
        if (aOk1)
        {
            if (aRaw0 is not null && !aOk0) Console.Warning($"Data folder: slot 0 of \"{pName}\" in {Location} is damaged; read slot 1.");
            return aBytes1;
        }
        if (aRaw0 is null && aRaw1 is null) throw new FileNotFoundException($"\"{pName}\" has no slot in {Location}");
        throw new IOException($"both slots of \"{pName}\" are damaged");
    }

    protected override void WriteFileFlushed(string pName, ReadOnlySpan<byte> pBytes)
    {
        var aOk0 = TryParse(mStore.Get(SlotKey(pName, 0)), out var aSeq0, out _);
        var aOk1 = TryParse(mStore.Get(SlotKey(pName, 1)), out var aSeq1, out _);
        // Overwrite the slot that does not hold the newest good copy.
        int aTarget;
        long aSeq;
        if (aOk0 && aOk1)
        {
            aTarget = aSeq0 >= aSeq1 ? 1 : 0;
            aSeq = Math.Max(aSeq0, aSeq1) + 1;
        }
        else if (aOk0)
        {
            aTarget = 1;
            aSeq = aSeq0 + 1;
        }
        else if (aOk1)
        {
            aTarget = 0;
            aSeq = aSeq1 + 1;
        }
        else
        {
            aTarget = 0;
            aSeq = 1;
        }
        mStore.Set(SlotKey(pName, aTarget), Format(aSeq, pBytes));
    }

    protected override void RenameFile(string pFrom, string pTo)
    {
        var aRaw0 = mStore.Get(SlotKey(pFrom, 0));
        var aRaw1 = mStore.Get(SlotKey(pFrom, 1));
        if (aRaw0 is null && aRaw1 is null) throw new FileNotFoundException($"\"{pFrom}\" has no slot in {Location}");
        var aGood = TryParse(aRaw0, out _, out _) || TryParse(aRaw1, out _, out _);
        if (aGood)
        {
            // One write of the newest good copy: the target changes in one atomic step.
            WriteFileFlushed(pTo, ReadFile(pFrom));
        }
        else
        {
            // Nothing readable: move the slots as they are (a damaged file set aside keeps its bytes).
            CopyRaw(SlotKey(pTo, 0), aRaw0);
            CopyRaw(SlotKey(pTo, 1), aRaw1);
        }
        mStore.Remove(SlotKey(pFrom, 0));
        mStore.Remove(SlotKey(pFrom, 1));
    }

    protected override void DeleteFile(string pName)
    {
        mStore.Remove(SlotKey(pName, 0));
        mStore.Remove(SlotKey(pName, 1));
    }

    private void CopyRaw(string pKey, string? pRaw)
    {
        if (pRaw is null) mStore.Remove(pKey);
        else mStore.Set(pKey, pRaw);
    }

    // ---------------------------------------------------------------- slot format
    // "s1;<sequence>;<payload kind t|b>;<MD5 hex of the payload>;<payload>": text stays text when the bytes are UTF-8
    // that comes back unchanged, anything else is base 64.

    internal static string Format(long pSequence, ReadOnlySpan<byte> pBytes)
    {
        var aKind = BinaryPayload;
        string? aPayload = null;
        if (IsRoundTripUtf8(pBytes))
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
        if (aSpan.Length < 2 || aSpan[1] != ';' || (aSpan[0] != TextPayload && aSpan[0] != BinaryPayload)) return false;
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
