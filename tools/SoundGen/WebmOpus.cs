using System.Buffers.Binary;
using System.Text;

namespace SoundGen;

/// <summary>
/// The Opus audio track of a WebM file, read far enough to check and decode it: the stream header (channels, pre-skip),
/// the container's codec delay, every packet of the track in order and the discard padding of the last one. WebM is
/// EBML: elements of an id and a size, both written as variable-length numbers, with the body after them.
/// </summary>
public sealed class WebmOpus
{
    /// <summary>Opus always decodes at 48 kHz; pre-skip, padding and packet lengths count samples at this rate.</summary>
    public const int DecodeRate = 48000;

    private const uint EbmlHeaderId = 0x1A45DFA3;
    private const uint DocTypeId = 0x4282;
    private const uint SegmentId = 0x18538067;
    private const uint InfoId = 0x1549A966;
    private const uint TimestampScaleId = 0x2AD7B1;
    private const uint ClusterTimestampId = 0xE7;
    private const uint TracksId = 0x1654AE6B;
    private const uint TrackEntryId = 0xAE;
    private const uint TrackNumberId = 0xD7;
    private const uint TrackTypeId = 0x83;
    private const uint CodecIdId = 0x86;
    private const uint CodecPrivateId = 0x63A2;
    private const uint CodecDelayId = 0x56AA;
    private const uint ClusterId = 0x1F43B675;
    private const uint SimpleBlockId = 0xA3;
    private const uint BlockGroupId = 0xA0;
    private const uint BlockId = 0xA1;
    private const uint DiscardPaddingId = 0x75A2;
    private const int AudioTrackType = 2;

    private WebmOpus(int pChannels, int pPreSkip, int pInputRate, long pCodecDelayNs, List<byte[]> pPackets, long pDiscardPaddingNs, long pFirstTimestampNs)
    {
        FirstTimestampNs = pFirstTimestampNs;
        Channels = pChannels;
        PreSkip = pPreSkip;
        InputRate = pInputRate;
        CodecDelayNs = pCodecDelayNs;
        Packets = pPackets;
        DiscardPaddingNs = pDiscardPaddingNs;
        foreach (var aPacket in pPackets) TotalSamples += PacketSamples(aPacket);
    }

    public int Channels { get; }

    /// <summary>Samples the decoder drops at the start (the stream header's pre-skip).</summary>
    public int PreSkip { get; }

    /// <summary>The sample rate of the encoder's input, as the stream header records it.</summary>
    public int InputRate { get; }

    /// <summary>The container's codec delay in nanoseconds; it should say the same as the pre-skip.</summary>
    public long CodecDelayNs { get; }

    /// <summary>The track's packets in order.</summary>
    public IReadOnlyList<byte[]> Packets { get; }

    /// <summary>The discard padding of the last packet in nanoseconds (0 when there is none): samples to drop at the end.</summary>
    public long DiscardPaddingNs { get; }

    /// <summary>The time stamp of the first packet in nanoseconds (before the codec delay is taken off).</summary>
    public long FirstTimestampNs { get; }

    /// <summary>Where the pre-skip is in the file (two bytes, little-endian) and where the codec delay's value is.</summary>
    private int mPreSkipAt, mCodecDelayStart, mCodecDelayEnd;

    /// <summary>Samples every packet decodes to, pre-skip and padding included.</summary>
    public long TotalSamples { get; }

    /// <summary>A duration in nanoseconds as samples at 48 kHz.</summary>
    public static long NsToSamples(long pNs) => (long)Math.Round(pNs * (DecodeRate / 1e9));

    /// <summary>Reads the first Opus track of a WebM file; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static WebmOpus Read(byte[] pFile)
    {
        var aPos = 0;
        var aSawHeader = false;
        byte[]? aHead = null;
        long aCodecDelay = 0;
        var aTrack = -1L;
        var aPackets = new List<byte[]>();
        long aDiscard = 0;
        long aScale = 1_000_000;
        long? aFirstTimestamp = null;
        (int PreSkipAt, int DelayStart, int DelayEnd) aPlaces = (-1, -1, -1);
        while (aPos < pFile.Length)
        {
            var (aId, aStart, aEnd) = Element(pFile, aPos, pFile.Length);
            if (aId == EbmlHeaderId)
            {
                aSawHeader = true;
                var aDocType = Children(pFile, aStart, aEnd).FirstOrDefault(c => c.Id == DocTypeId);
                var aName = aDocType.Id == 0 ? "" : Encoding.ASCII.GetString(pFile, aDocType.Start, aDocType.End - aDocType.Start).TrimEnd('\0');
                if (aName != "webm") throw new InvalidDataException($"the document type is \"{aName}\", not \"webm\"");
            }
            else if (aId == SegmentId)
            {
                if (!aSawHeader) throw new InvalidDataException("the segment comes before the EBML header");
                foreach (var aTop in Children(pFile, aStart, aEnd))
                {
                    if (aTop.Id == InfoId)
                    {
                        var aScaleValue = Unsigned(pFile, Children(pFile, aTop.Start, aTop.End).ToList(), TimestampScaleId);
                        if (aScaleValue > 0) aScale = aScaleValue;
                    }
                    else if (aTop.Id == TracksId)
                    {
                        foreach (var aEntry in Children(pFile, aTop.Start, aTop.End).Where(c => c.Id == TrackEntryId))
                        {
                            var aFields = Children(pFile, aEntry.Start, aEntry.End).ToList();
                            if (aTrack >= 0 || Unsigned(pFile, aFields, TrackTypeId) != AudioTrackType) continue;
                            var aCodec = aFields.FirstOrDefault(c => c.Id == CodecIdId);
                            if (aCodec.Id == 0 || Encoding.ASCII.GetString(pFile, aCodec.Start, aCodec.End - aCodec.Start) != "A_OPUS") continue;
                            aTrack = Unsigned(pFile, aFields, TrackNumberId);
                            aCodecDelay = Unsigned(pFile, aFields, CodecDelayId);
                            var aDelay = aFields.FirstOrDefault(c => c.Id == CodecDelayId);
                            var aPrivate = aFields.FirstOrDefault(c => c.Id == CodecPrivateId);
                            if (aPrivate.Id != 0) aHead = pFile[aPrivate.Start..aPrivate.End];
                            aPlaces = (aPrivate.Id != 0 ? aPrivate.Start + 10 : -1, aDelay.Id != 0 ? aDelay.Start : -1, aDelay.Id != 0 ? aDelay.End : -1);
                        }
                    }
                    else if (aTop.Id == ClusterId)
                    {
                        if (aTrack < 0) throw new InvalidDataException("a cluster comes before the Opus track is described");
                        long aClusterTime = 0;
                        foreach (var aChild in Children(pFile, aTop.Start, aTop.End))
                        {
                            if (aChild.Id == ClusterTimestampId)
                            {
                                aClusterTime = Unsigned(pFile, [aChild], ClusterTimestampId);
                            }
                            else if (aChild.Id == SimpleBlockId)
                            {
                                if (AddBlock(pFile, aChild, aTrack, aPackets, out var aTime)) aFirstTimestamp ??= (aClusterTime + aTime) * aScale;
                                aDiscard = 0;
                            }
                            else if (aChild.Id == BlockGroupId)
                            {
                                var aParts = Children(pFile, aChild.Start, aChild.End).ToList();
                                var aBlock = aParts.FirstOrDefault(c => c.Id == BlockId);
                                if (aBlock.Id == 0 || !AddBlock(pFile, aBlock, aTrack, aPackets, out var aTime)) continue;
                                aFirstTimestamp ??= (aClusterTime + aTime) * aScale;
                                var aPadding = aParts.FirstOrDefault(c => c.Id == DiscardPaddingId);
                                aDiscard = aPadding.Id == 0 ? 0 : Signed(pFile, aPadding);
                            }
                        }
                    }
                }
            }
            aPos = aEnd;
        }
        if (!aSawHeader) throw new InvalidDataException("there is no EBML header");
        if (aTrack < 0) throw new InvalidDataException("there is no Opus audio track");
        if (aHead is null || aHead.Length < 19 || Encoding.ASCII.GetString(aHead, 0, 8) != "OpusHead")
            throw new InvalidDataException("the Opus track has no OpusHead stream header");
        if (aPackets.Count == 0) throw new InvalidDataException("the Opus track has no packets");
        return new WebmOpus(aHead[9], BinaryPrimitives.ReadUInt16LittleEndian(aHead.AsSpan(10)),
            (int)BinaryPrimitives.ReadUInt32LittleEndian(aHead.AsSpan(12)), aCodecDelay, aPackets, aDiscard, aFirstTimestamp ?? 0)
        {
            mPreSkipAt = aPlaces.PreSkipAt,
            mCodecDelayStart = aPlaces.DelayStart,
            mCodecDelayEnd = aPlaces.DelayEnd,
        };
    }

    /// <summary>
    /// A copy of the file read as <paramref name="pFile"/> whose stream header and codec delay both say
    /// <paramref name="pPreSkip"/> samples; nothing else moves (the codec delay keeps its width, or this throws).
    /// </summary>
    public byte[] WithPreSkip(byte[] pFile, int pPreSkip)
    {
        if (mPreSkipAt < 0 || mCodecDelayStart < 0) throw new InvalidOperationException("the file has no codec delay to change");
        var aDelayNs = (long)Math.Round(pPreSkip * (1e9 / DecodeRate));
        var aWidth = mCodecDelayEnd - mCodecDelayStart;
        if (pPreSkip is < 0 or > ushort.MaxValue || aWidth > 8 || aDelayNs >> Math.Min(63, 8 * aWidth) != 0)
            throw new InvalidOperationException($"a pre-skip of {pPreSkip} samples does not fit the file's fields");
        var aCopy = (byte[])pFile.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(aCopy.AsSpan(mPreSkipAt), (ushort)pPreSkip);
        for (var i = 0; i < aWidth; i++) aCopy[mCodecDelayEnd - 1 - i] = (byte)(aDelayNs >> (8 * i));
        return aCopy;
    }

    /// <summary>The samples (per channel, at 48 kHz) an Opus packet decodes to, from its table-of-contents byte.</summary>
    public static int PacketSamples(ReadOnlySpan<byte> pPacket)
    {
        if (pPacket.Length == 0) return 0;
        var aConfig = pPacket[0] >> 3;
        // Configurations 0-11 are 10, 20, 40 or 60 ms long; 12-15 are 10 or 20 ms; 16-31 are 2.5, 5, 10 or 20 ms.
        var aFrame = aConfig < 12 ? (aConfig % 4 == 3 ? 2880 : 480 << (aConfig % 4))
            : aConfig < 16 ? 480 << (aConfig % 2)
            : 120 << (aConfig % 4);
        var aFrames = (pPacket[0] & 3) switch
        {
            0 => 1,
            1 or 2 => 2,
            _ => pPacket.Length > 1 ? pPacket[1] & 0x3F : 0,
        };
        return aFrame * aFrames;
    }

    private static bool AddBlock(byte[] pFile, (uint Id, int Start, int End) pBlock, long pTrack, List<byte[]> pPackets, out long pTime)
    {
        var (aTrack, aBody) = VarInt(pFile, pBlock.Start, pBlock.End, pMarkerKept: false);
        pTime = 0;
        if (aTrack != pTrack) return false;
        aBody += 3; // the time stamp relative to the cluster (two bytes, signed) and the flags
        if (aBody > pBlock.End) throw new InvalidDataException("a block is cut short");
        pTime = BinaryPrimitives.ReadInt16BigEndian(pFile.AsSpan(aBody - 3));
        if ((pFile[aBody - 1] & 0x06) != 0) throw new InvalidDataException("a block is laced; one packet per block is expected");
        pPackets.Add(pFile[aBody..pBlock.End]);
        return true;
    }

    private static IEnumerable<(uint Id, int Start, int End)> Children(byte[] pFile, int pStart, int pEnd)
    {
        var aPos = pStart;
        while (aPos < pEnd)
        {
            var aElement = Element(pFile, aPos, pEnd);
            yield return aElement;
            aPos = aElement.End;
        }
    }

    private static (uint Id, int Start, int End) Element(byte[] pFile, int pPos, int pLimit)
    {
        var (aId, aAfterId) = VarInt(pFile, pPos, pLimit, pMarkerKept: true);
        var aSizeLength = Length(pFile, aAfterId, pLimit);
        var (aSize, aBody) = VarInt(pFile, aAfterId, pLimit, pMarkerKept: false);
        // A size of all ones means "unknown": the element runs to the end of its parent.
        var aUnknown = aSize == (1L << (7 * aSizeLength)) - 1;
        var aEnd = aUnknown ? pLimit : aBody + aSize;
        if (aEnd > pLimit) throw new InvalidDataException($"the element {aId:X} at byte {pPos} runs past its parent");
        return ((uint)aId, aBody, (int)aEnd);
    }

    private static int Length(byte[] pFile, int pPos, int pLimit)
    {
        if (pPos >= pLimit) throw new InvalidDataException($"the file ends inside an element header at byte {pPos}");
        var aFirst = pFile[pPos];
        if (aFirst == 0) throw new InvalidDataException($"a variable-length number at byte {pPos} is longer than 8 bytes");
        return 1 + System.Numerics.BitOperations.LeadingZeroCount((uint)aFirst) - 24;
    }

    private static (long Value, int Next) VarInt(byte[] pFile, int pPos, int pLimit, bool pMarkerKept)
    {
        var aLength = Length(pFile, pPos, pLimit);
        if (pPos + aLength > pLimit) throw new InvalidDataException($"the file ends inside an element header at byte {pPos}");
        long aValue = pMarkerKept ? pFile[pPos] : pFile[pPos] & (0xFF >> aLength);
        for (var i = 1; i < aLength; i++) aValue = (aValue << 8) | pFile[pPos + i];
        return (aValue, pPos + aLength);
    }

    private static long Unsigned(byte[] pFile, IReadOnlyList<(uint Id, int Start, int End)> pFields, uint pId)
    {
        var aField = pFields.FirstOrDefault(c => c.Id == pId);
        long aValue = 0;
        if (aField.Id == 0) return 0;
        for (var i = aField.Start; i < aField.End; i++) aValue = (aValue << 8) | pFile[i];
        return aValue;
    }

    private static long Signed(byte[] pFile, (uint Id, int Start, int End) pField)
    {
        if (pField.End == pField.Start) return 0;
        long aValue = (sbyte)pFile[pField.Start];
        for (var i = pField.Start + 1; i < pField.End; i++) aValue = (aValue << 8) | pFile[i];
        return aValue;
    }
}
