namespace Web.Hosting;

/// <summary>
/// The page's voices told through one call a frame: while <see cref="Holding"/>, every start, stop, pause, resume,
/// volume, loop and global pause is written as numbers into a list, and the list goes to the page in one hand-over at
/// the end of the drawn step (or by <see cref="HandOver"/>), which plays the commands in the order they were given.
/// A frame that told nothing hands over nothing. While not holding (between frames: an asset that arrived, the audio's
/// unlock), each command is handed over as it is given.
/// </summary>
/// <remarks>
/// The list: a command's code, then its numbers. <see cref="Start"/>: source, asset key, position (s), volume, loop
/// (1 or 0); <see cref="Stop"/>, <see cref="Pause"/>, <see cref="Resume"/>: source; <see cref="Volume"/>: source,
/// volume; <see cref="Loop"/>: source, loop (1 or 0); <see cref="GlobalPause"/>: paused (1 or 0).
/// </remarks>
public sealed class PageAudioCommands : IPageAudio
{
    public const int CodeStart = 1, CodeStop = 2, CodePause = 3, CodeResume = 4, CodeVolume = 5, CodeLoop = 6, CodeGlobalPause = 7;

    private readonly Action<ArraySegment<double>> mHandOver;
    private double[] mList = new double[192];
    private int mLength;

    /// <param name="pHandOver">Gives the page a list of commands (it reads them during the call and keeps nothing).</param>
    public PageAudioCommands(Action<ArraySegment<double>> pHandOver) => mHandOver = pHandOver;

    /// <summary>True while commands wait for the hand-over (the host sets it for the length of a frame).</summary>
    public bool Holding { get; set; }

    /// <summary>How many numbers wait for the hand-over.</summary>
    public int Waiting => mLength;

    public void Start(int pSource, int pKey, double pPosition, double pVolume, bool pLoop)
    {
        var aAt = Reserve(6);
        mList[aAt] = CodeStart;
        mList[aAt + 1] = pSource;
        mList[aAt + 2] = pKey;
        mList[aAt + 3] = pPosition;
        mList[aAt + 4] = pVolume;
        mList[aAt + 5] = pLoop ? 1 : 0;
        Written();
    }

    public void Stop(int pSource) => Add(CodeStop, pSource);

    public void Pause(int pSource) => Add(CodePause, pSource);

    public void Resume(int pSource) => Add(CodeResume, pSource);

    public void Volume(int pSource, double pVolume) => Add(CodeVolume, pSource, pVolume);

    public void Loop(int pSource, bool pLoop) => Add(CodeLoop, pSource, pLoop ? 1 : 0);

    public void GlobalPause(bool pPaused) => Add(CodeGlobalPause, pPaused ? 1 : 0);

    /// <summary>The drawn step ended: its frame's commands go to the page.</summary>
    public void StepEnded(bool pDrawn)
    {
        if (pDrawn) HandOver();
    }

    /// <summary>Gives the page the commands that wait, if any; the list is empty afterwards, even when the page failed.</summary>
    public void HandOver()
    {
        if (mLength == 0) return;
        var aLength = mLength;
        mLength = 0;
        mHandOver(new ArraySegment<double>(mList, 0, aLength));
    }

    private void Add(int pCode, double pFirst)
    {
        var aAt = Reserve(2);
        mList[aAt] = pCode;
        mList[aAt + 1] = pFirst;
        Written();
    }

    private void Add(int pCode, double pFirst, double pSecond)
    {
        var aAt = Reserve(3);
        mList[aAt] = pCode;
        mList[aAt + 1] = pFirst;
        mList[aAt + 2] = pSecond;
        Written();
    }

    private int Reserve(int pCount)
    {
        var aAt = mLength;
        if (aAt + pCount > mList.Length) Array.Resize(ref mList, Math.Max(mList.Length * 2, aAt + pCount));
        mLength = aAt + pCount;
        return aAt;
    }

    private void Written()
    {
        if (!Holding) HandOver();
    }
}
