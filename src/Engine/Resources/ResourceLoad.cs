namespace Engine.Resources;

/// <summary>
/// A resource's bytes loaded a part at a time (<see cref="ResourceStore.BeginLoadBytes"/>): a resource embedded
/// compressed is inflated a slice per <see cref="Step"/>, so that the megabytes of a level set do not hold up one
/// frame; any other resource is there at once. The bytes, and the message logged when the resource is damaged, are
/// those <see cref="ResourceStore.LoadBytes"/> gives.
/// </summary>
public sealed class ResourceLoad : IDisposable
{
    private Stream? mInflating;
    private byte[]? mBytes;
    private int mFilled;
    private readonly string mName = string.Empty;
    private readonly Action<Exception>? mFailed;

    private ResourceLoad(byte[]? pBytes)
    {
        mBytes = pBytes;
        IsDone = true;
    }

    private ResourceLoad(Stream pInflating, byte[] pBytes, string pName, Action<Exception> pFailed)
    {
        mInflating = pInflating;
        mBytes = pBytes;
        mName = pName;
        mFailed = pFailed;
    }

    /// <summary>A load that is over: the bytes, or null for a resource that is missing or could not be read.</summary>
    internal static ResourceLoad Done(byte[]? pBytes) => new(pBytes);

    /// <summary>
    /// A load that inflates <paramref name="pInflating"/> into <paramref name="pBytes"/> (the length the resource says
    /// it inflates to) step by step; a failure goes to <paramref name="pFailed"/>.
    /// </summary>
    internal static ResourceLoad Inflating(Stream pInflating, byte[] pBytes, string pName, Action<Exception> pFailed) =>
        new(pInflating, pBytes, pName, pFailed);

    /// <summary>True once the bytes are all in, or the load failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The resource's bytes once <see cref="IsDone"/>; null before, and for a missing or damaged resource.</summary>
    public byte[]? Bytes => IsDone ? mBytes : null;

    /// <summary>Bytes in so far.</summary>
    public long Loaded => IsDone ? mBytes?.Length ?? 0 : mFilled;

    /// <summary>
    /// Inflates up to <paramref name="pMaxBytes"/> more bytes (all that are left for <see cref="int.MaxValue"/>); true
    /// once the load is done. A damaged resource ends the load with no bytes, logged as the store logs it.
    /// </summary>
    public bool Step(int pMaxBytes)
    {
        if (IsDone) return true;
        var aBytes = mBytes!;
        try
        {
            var aCount = (int)Math.Min(aBytes.Length - mFilled, Math.Max(1, (long)pMaxBytes));
            mInflating!.ReadExactly(aBytes, mFilled, aCount);
            mFilled += aCount;
            if (mFilled < aBytes.Length) return false;
            EmbeddedResourceProvider.CheckEnd(mInflating, mName, aBytes.Length);
        }
        catch (Exception aEx)
        {
            mBytes = null;
            mFailed!(aEx);
        }
        IsDone = true;
        mInflating?.Dispose();
        mInflating = null;
        return true;
    }

    /// <summary>Lets the inflating stream go (a load dropped before it is done keeps no bytes).</summary>
    public void Dispose()
    {
        if (!IsDone && mInflating is not null) mBytes = null;
        mInflating?.Dispose();
        mInflating = null;
        IsDone = true;
    }
}
