using System.Globalization;
using System.Text;
using Engine;
using Engine.Diagnostics;
using Engine.Storage;

namespace Game.Framework;

/// <summary>
/// The levelled log: one live instance for the run writes every accepted message to the day's log file in the data
/// folder and echoes it to the diagnostic console. Messages sent while no logger lives wait in a start-up buffer and
/// are written, without time stamps, ahead of the first message the live logger writes.
/// <para>
/// The data folder writes whole files atomically and cannot append, so the logger keeps the day's file in memory and
/// rewrites it: at the end of a frame in which a warning or an error was written, otherwise at most every
/// <see cref="FlushInterval"/> seconds, and when the logger goes away (<see cref="Flush"/> writes at once).
/// One day's file is capped at <see cref="MaxLogFileBytes"/>; past the cap the day's messages reach the console only.
/// In the browser, where the data folder is the page's small local storage, only the files of the last
/// <see cref="KeepLogDays"/> calendar days (today included) are kept: whenever a day's file is opened, the files named
/// for any other day of this year and the last are deleted.
/// </para>
/// </summary>
public sealed class GenLog : Singleton<GenLog>
{
    public enum LogType
    {
        Debug = 0,
        Info = 1,
        Warning = 2,
        Error = 3,

        /// <summary>Only a display level: silences everything.</summary>
        None = 4,
    }

    /// <summary>The line form of a stamped message (formatted with the invariant culture).</summary>
    public const string TimeStampFormat = "[{0:d/M/yyyy HH:mm:ss}] {1}";

    /// <summary>Follows <see cref="LogFile"/> in the name of a day's file: the year and the day of the month.</summary>
    public const string FileNameFormat = "_{0}_{1}.txt";

    /// <summary>The most entries the start-up buffer holds whatever their level, for a run in which no logger ever comes.</summary>
    public const int BufferHardLimit = 8192;

    private static readonly Func<DateTime> sLocalNow = static () => DateTime.Now;
    private static readonly Action<string> sErrorSink = static pText => LogError(pText);
    private static Func<DateTime> sClock = sLocalNow;

    // ---------------------------------------------------------------- settings (set in the scene)

    /// <summary>The log file's base name inside the data folder.</summary>
    public string LogFile = "log.txt";

    /// <summary>Echo each written message to the console.</summary>
    public bool EchoToConsole = true;

    /// <summary>Put the local date and time before each message the live logger writes.</summary>
    public bool AddTimeStamp = true;

    /// <summary>The display level installed at the logger's first frame.</summary>
    public LogType DisplayLevel = LogType.Debug;

    /// <summary>Calendar days whose files are kept (0: every file is kept). Three in the browser, all elsewhere.</summary>
    public int KeepLogDays = OperatingSystem.IsBrowser() ? 3 : 0;

    /// <summary>The most bytes of one day's file (0 or less: no limit).</summary>
    public int MaxLogFileBytes = OperatingSystem.IsBrowser() ? 128 * 1024 : 2 * 1024 * 1024;

    /// <summary>Seconds of (unscaled) game time that debug and info messages may wait in memory before the file is rewritten.</summary>
    public float FlushInterval = 0.25f;

    // ---------------------------------------------------------------- state

    /// <summary>The open day's file (its text in memory), or null.</summary>
    private DayFile? OutputStream;

    /// <summary>The local time at which the current file was opened.</summary>
    private DateTime mStartTime = sClock();

    /// <summary>The current file's name in the data folder.</summary>
    private string mLogFilePath = string.Empty;

    private float mUnflushedSeconds;
    private bool mFlushAtFrameEnd;

    private static readonly LinkedList<string> mMsgBuf = new();
    private static LogType mDisplayLevel = LogType.Debug;
    private static readonly int mMsgBufSize = 2048;

    static GenLog() => StaticState.Register(static () =>
    {
        mMsgBuf.Clear();
        mDisplayLevel = LogType.Debug;
        sClock = sLocalNow;
    });

    /// <summary>
    /// Where the log reads the local date and time (the only wall-clock reading of the game). Tests pin it; null
    /// restores the machine's clock.
    /// </summary>
    public static Func<DateTime> Clock
    {
        get => sClock;
        set => sClock = value ?? sLocalNow;
    }

    /// <summary>The live logger, or null.</summary>
    public static GenLog? Singleton => Instance;

    /// <summary>The level filter of every static log operation.</summary>
    public static LogType CurrentDisplayLevel => mDisplayLevel;

    /// <summary>Entries waiting in the start-up buffer, oldest first.</summary>
    public static IReadOnlyCollection<string> BufferedMessages => mMsgBuf;

    /// <summary>The name of the open day's file in the data folder ("" before one was opened).</summary>
    public string LogFilePath => mLogFilePath;

    // ---------------------------------------------------------------- static operations

    public static void LogDebug(string Message) => Route(LogType.Debug, Message);

    public static void LogDebug(string pFormat, params object?[]? pParams) => RouteFormat(LogType.Debug, pFormat, pParams);

    public static void Log(string Message) => Route(LogType.Info, Message);

    public static void Log(string pFormat, params object?[]? pParams) => RouteFormat(LogType.Info, pFormat, pParams);

    public static void LogWarning(string Message) => Route(LogType.Warning, Message);

    public static void LogWarning(string pFormat, params object?[]? pParams) => RouteFormat(LogType.Warning, pFormat, pParams);

    public static void LogError(string Message) => Route(LogType.Error, Message);

    public static void LogError(string pFormat, params object?[]? pParams) => RouteFormat(LogType.Error, pFormat, pParams);

    /// <summary>Sets the display level at once.</summary>
    public static void AllowOutputType(LogType pAllowType)
    {
        if (!Enum.IsDefined(pAllowType))
        {
            LogError($"GenLog.AllowOutputType(): {(int)pAllowType} is not a log level; the level stays {mDisplayLevel}.");
            return;
        }
        mDisplayLevel = pAllowType;
    }

    /// <summary>
    /// When <paramref name="pCondition"/> is false: hands "Assert {message} Failed: " and the stack to the live logger as
    /// an error (no level test, no buffering) and, when <paramref name="pThrowException"/>, throws with the same text.
    /// </summary>
    public static void Assert(bool pCondition, string pAssertMsg, bool pThrowException)
    {
        if (pCondition) return;
        var aText = "Assert " + pAssertMsg + " Failed: \n" + Environment.StackTrace;
        Instance?.Write(aText, LogType.Error);
        if (pThrowException) throw new InvalidOperationException(aText);
    }

    public static void Assert(bool pCondition) { }

    public static void Assert(bool pCondition, string pFormat, params object?[]? pParams) { }

    public static void AssertNoThrow(bool pCondition, string pFormat, params object?[]? pParams) { }

    private static void RouteFormat(LogType pLevel, string pFormat, object?[]? pParams)
    {
        if (mDisplayLevel > pLevel) return;
        Route(pLevel, Format(pFormat, pParams));
    }

    private static string Format(string? pFormat, object?[]? pParams)
    {
        if (pFormat is null) return string.Empty;
        if (pParams is null) return pFormat;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pFormat, pParams);
        }
        catch (FormatException aEx)
        {
            return pFormat + " (the log could not fill in its values: " + aEx.Message + ")";
        }
    }

    private static void Route(LogType pLevel, string? pText)
    {
        if (mDisplayLevel > pLevel) return;
        pText ??= string.Empty;
        var aLive = Instance;
        if (aLive is not null)
        {
            aLive.Write(pText, pLevel);
            return;
        }
        mMsgBuf.AddLast(pText);
        if (pLevel <= LogType.Info && mMsgBuf.Count > mMsgBufSize) mMsgBuf.RemoveFirst();
        while (mMsgBuf.Count > BufferHardLimit) mMsgBuf.RemoveFirst();
        Echo(Runtime.Current?.Console, pLevel, pText);
    }

    private static void Echo(DiagnosticConsole? pConsole, LogType pLevel, string pText)
    {
        pConsole?.Write(pLevel switch
        {
            LogType.Warning => ConsoleChannel.Warning,
            LogType.Error => ConsoleChannel.Error,
            _ => ConsoleChannel.Info,
        }, pText);
    }

    // ---------------------------------------------------------------- the live logger

    protected override void OnInstanceCreated()
    {
        EventBus.ErrorSink = sErrorSink;
        OpenNewStream();
    }

    protected override void OnStarted()
    {
        if (Enum.IsDefined(DisplayLevel)) mDisplayLevel = DisplayLevel;
        else LogError($"GenLog: the display level {(int)DisplayLevel} set in the scene is not a log level; it stays {mDisplayLevel}.");
    }

    /// <summary>Frames between two readings of the clock for the change of day.</summary>
    public const int ClockCheckFrames = 60;

    protected override void Step()
    {
        // A new file only when the day number grows: at the turn of a month the open file stays open. The clock is
        // read once a second, not every frame (reading the local time is slow, in the browser above all).
        if (Time.FrameCount % ClockCheckFrames != 0) return;
        if (sClock().Day > mStartTime.Day) OpenNewStream();
    }

    protected override void LateStep()
    {
        if (OutputStream is not { Dirty: true }) return;
        mUnflushedSeconds += Time.UnscaledDeltaTime;
        if (mFlushAtFrameEnd || mUnflushedSeconds >= FlushInterval) Flush();
    }

    protected override void OnInstanceDestroyed()
    {
        CloseStream();
        if (EventBus.ErrorSink == sErrorSink) EventBus.ErrorSink = null;
    }

    /// <summary>Writes what the day's file holds in memory to the data folder now.</summary>
    public void Flush()
    {
        mUnflushedSeconds = 0f;
        mFlushAtFrameEnd = false;
        var aFile = OutputStream;
        if (aFile is null || !aFile.Dirty || aFile.Failed) return;
        aFile.Dirty = false;
        var aResult = Runtime.DataFolder.WriteBytes(mLogFilePath, aFile.Content);
        if (aResult.Succeeded) return;
        aFile.Failed = true;
        Runtime.Console.Error($"GenLog.Flush(): could not write \"{mLogFilePath}\" ({aResult.Error}); the rest of the day's messages go to the console only.");
    }

    private void Write(string message, LogType pLogType)
    {
        if (AddTimeStamp) message = string.Format(CultureInfo.InvariantCulture, TimeStampFormat, sClock(), message);
        if (OutputStream is not null)
        {
            while (mMsgBuf.First is { } aOldest)
            {
                Append(aOldest.Value);
                mMsgBuf.RemoveFirst();
            }
            Append(message);
            if (pLogType >= LogType.Warning) mFlushAtFrameEnd = true;
        }
        if (EchoToConsole) Echo(Runtime.Console, pLogType, message);
    }

    /// <summary>Adds one entry and an empty line to the day's file, unless the file is full.</summary>
    private void Append(string pEntry)
    {
        var aFile = OutputStream!;
        if (aFile.Capped || aFile.Failed) return;
        var aBytes = Encoding.UTF8.GetByteCount(pEntry) + 1 + Encoding.UTF8.GetByteCount(Environment.NewLine);
        if (MaxLogFileBytes > 0 && aFile.Length + aBytes > MaxLogFileBytes)
        {
            aFile.Capped = true;
            var aNotice = $"GenLog: this log file reached its limit of {MaxLogFileBytes} bytes; the rest of the day's messages go to the console only.";
            if (AddTimeStamp) aNotice = string.Format(CultureInfo.InvariantCulture, TimeStampFormat, sClock(), aNotice);
            aFile.AppendEntry(aNotice);
            return;
        }
        aFile.AppendEntry(pEntry);
    }

    /// <summary>Opens the day's file: "{LogFile}_{year}_{day of the month}.txt", adding to what it already holds.</summary>
    private void OpenNewStream()
    {
        CloseStream();
        mStartTime = sClock();
        mLogFilePath = LogFile + string.Format(CultureInfo.InvariantCulture, FileNameFormat, mStartTime.Year, mStartTime.Day);
        if (!DataFolderNames.IsValid(mLogFilePath, out var aReason))
        {
            Runtime.Console.Error($"GenLog.OpenNewStream(): \"{mLogFilePath}\" cannot be a file of the data folder ({aReason}); the log writes to the console only.");
            return;
        }
        var aFolder = Runtime.DataFolder;
        var aFile = new DayFile();
        var aRead = aFolder.TryReadBytes(mLogFilePath, out var aOld);
        if (aRead.Succeeded)
        {
            if (MaxLogFileBytes > 0 && aOld.Length >= MaxLogFileBytes) aFile.Capped = true;
            else aFile.Load(aOld);
        }
        else if (aRead.Status == DataStatus.Failed)
        {
            // Never overwrite what could not be read: keep it aside and start the day's file afresh.
            var aAside = mLogFilePath + ".bad";
            Runtime.Console.Error($"GenLog.OpenNewStream(): \"{mLogFilePath}\" could not be read ({aRead.Error}); keeping it as \"{aAside}\".");
            if (!aFolder.Move(mLogFilePath, aAside).Succeeded) aFile.Failed = true;
        }
        OutputStream = aFile;
        if (KeepLogDays > 0) DeleteOldFiles(mStartTime);
    }

    private void CloseStream()
    {
        Flush();
        OutputStream = null;
    }

    /// <summary>Deletes the files named for the days of this year and the last that are not among the kept days.</summary>
    private void DeleteOldFiles(DateTime pToday)
    {
        var aFolder = Runtime.DataFolder;
        var aToday = pToday.Date;
        for (var aYear = aToday.Year; aYear >= aToday.Year - 1; aYear--)
        {
            for (var aDay = 1; aDay <= 31; aDay++)
            {
                if (IsKeptDay(aToday, aYear, aDay)) continue;
                var aName = LogFile + string.Format(CultureInfo.InvariantCulture, FileNameFormat, aYear, aDay);
                if (aFolder.Exists(aName)) aFolder.Delete(aName);
            }
        }
    }

    private bool IsKeptDay(DateTime pToday, int pYear, int pDay)
    {
        for (var i = 0; i < KeepLogDays; i++)
        {
            var aDate = pToday.AddDays(-i);
            if (aDate.Year == pYear && aDate.Day == pDay) return true;
        }
        return false;
    }

    /// <summary>The day's file as UTF-8 bytes in memory.</summary>
    private sealed class DayFile
    {
        private byte[] mBytes = new byte[4096];

        public int Length { get; private set; }
        public bool Dirty;
        public bool Capped;
        public bool Failed;

        public ReadOnlySpan<byte> Content => mBytes.AsSpan(0, Length);

        public void Load(byte[] pBytes)
        {
            Reserve(pBytes.Length);
            pBytes.CopyTo(mBytes, 0);
            Length = pBytes.Length;
        }

        /// <summary>The entry, "\n" and the line end: every entry is followed by an empty line.</summary>
        public void AppendEntry(string pEntry)
        {
            AppendText(pEntry);
            AppendText("\n");
            AppendText(Environment.NewLine);
            Dirty = true;
        }

        private void AppendText(string pText)
        {
            var aCount = Encoding.UTF8.GetByteCount(pText);
            Reserve(Length + aCount);
            Length += Encoding.UTF8.GetBytes(pText, mBytes.AsSpan(Length));
        }

        private void Reserve(int pSize)
        {
            if (pSize <= mBytes.Length) return;
            var aSize = mBytes.Length;
            while (aSize < pSize) aSize = aSize <= int.MaxValue / 2 ? aSize * 2 : int.MaxValue;
            Array.Resize(ref mBytes, aSize);
        }
    }
}
