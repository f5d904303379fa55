using System.IO.Compression;
using System.Reflection;

namespace Engine.Resources;

/// <summary>
/// The resources embedded in an assembly. The game embeds everything under its resources/ folder with the logical
/// name set to the path below that folder; the build writes the folder part with the host's separator, so a "\" in
/// a manifest name is read as "/". A manifest name ending in <see cref="CompressedSuffix"/> is a gzip-compressed copy:
/// its resource is named without the suffix and is inflated when loaded.
/// </summary>
public sealed class EmbeddedResourceProvider : IResourceProvider
{
    /// <summary>The manifest-name suffix of a resource embedded gzip-compressed.</summary>
    public const string CompressedSuffix = ".gz";

    private readonly Assembly mAssembly;
    private readonly Dictionary<string, string> mManifestNames = new(StringComparer.Ordinal);

    public EmbeddedResourceProvider(Assembly pAssembly)
    {
        mAssembly = pAssembly;
        foreach (var aManifestName in pAssembly.GetManifestResourceNames())
        {
            var aName = ResourceNames.Normalise(aManifestName);
            if (aName.EndsWith(CompressedSuffix, StringComparison.Ordinal)) aName = aName[..^CompressedSuffix.Length];
            mManifestNames[aName] = aManifestName;
        }
    }

    public IReadOnlyCollection<string> Names => mManifestNames.Keys;

    public bool Contains(string pName) => mManifestNames.ContainsKey(pName);

    /// <summary>The resource's bytes (inflated when it is embedded compressed); null when there is none.</summary>
    /// <exception cref="InvalidDataException">A compressed resource is damaged (the store logs it).</exception>
    public byte[]? Load(string pName)
    {
        if (!mManifestNames.TryGetValue(pName, out var aManifestName)) return null;
        using var aStream = mAssembly.GetManifestResourceStream(aManifestName);
        if (aStream is null) return null;
        if (aManifestName.EndsWith(CompressedSuffix, StringComparison.Ordinal)) return Inflate(aStream, pName);
        var aBytes = new byte[aStream.Length];
        aStream.ReadExactly(aBytes);
        return aBytes;
    }

    /// <summary>
    /// A gzip stream's content, read into one array of the length its trailer gives (the level sets inflate to
    /// megabytes: no growing buffer and no second copy).
    /// </summary>
    private static byte[] Inflate(Stream pStream, string pName)
    {
        var aBytes = InflatedArray(pStream, pName);
        using var aInflated = new GZipStream(pStream, CompressionMode.Decompress);
        aInflated.ReadExactly(aBytes);
        CheckEnd(aInflated, pName, aBytes.Length);
        return aBytes;
    }

    /// <summary>
    /// The load of a resource embedded compressed, inflated a slice per step (<see cref="ResourceLoad.Step"/>); null
    /// when the provider has no such resource or has it uncompressed. The bytes and the faults are <see cref="Load"/>'s.
    /// </summary>
    /// <exception cref="InvalidDataException">The resource says it inflates to more than an array holds.</exception>
    internal ResourceLoad? BeginInflate(string pName, Action<Exception> pFailed)
    {
        if (!mManifestNames.TryGetValue(pName, out var aManifestName) || !aManifestName.EndsWith(CompressedSuffix, StringComparison.Ordinal)) return null;
        var aStream = mAssembly.GetManifestResourceStream(aManifestName);
        if (aStream is null) return null;
        try
        {
            var aBytes = InflatedArray(aStream, pName);
            return ResourceLoad.Inflating(new GZipStream(aStream, CompressionMode.Decompress), aBytes, pName, pFailed);
        }
        catch
        {
            aStream.Dispose();
            throw;
        }
    }

    /// <summary>An array of the length a gzip stream's trailer gives; the stream is back at its start.</summary>
    private static byte[] InflatedArray(Stream pStream, string pName)
    {
        Span<byte> aTrailer = stackalloc byte[4];
        pStream.Seek(-4, SeekOrigin.End);
        pStream.ReadExactly(aTrailer);
        pStream.Seek(0, SeekOrigin.Begin);
        var aLength = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(aTrailer);
        if (aLength > Array.MaxLength) throw new InvalidDataException($"\"{pName}\" says it inflates to {aLength} bytes.");
        return new byte[aLength];
    }

    /// <summary>Throws when the inflated stream goes on past the length the resource says.</summary>
    internal static void CheckEnd(Stream pInflated, string pName, int pLength)
    {
        if (pInflated.ReadByte() >= 0) throw new InvalidDataException($"\"{pName}\" inflates to more than the {pLength} bytes it says.");
    }

    public override string ToString() => $"embedded resources of {mAssembly.GetName().Name}";
}
