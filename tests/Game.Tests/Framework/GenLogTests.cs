/*
 * Checks the static logger's behaviour before, during and after the life of a GenLog component,
 * reading back the console, the start-up buffer and the day files. Messages logged before a logger
 * is spawned go to the console and to GenLog.BufferedMessages; a spawned logger writes that buffer
 * ahead of its own entries and takes later messages directly. The tests share the static clock,
 * level and buffer of GenLog through LogHost, which each test creates first and disposes last.
 * Info and debug text reaches the data folder only after a delay, so a test either calls Flush,
 * steps enough frames or ends the logger before it reads.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;

namespace Game.Tests.Framework;

public sealed class GenLogTests
{
    /// <summary>
    /// Every entry ends with a line feed and then the platform's own line break, so whole-file
    /// comparisons must add both.
    /// </summary>
    private static readonly string sEnd = "\n" + Environment.NewLine;

    /// <summary>A host with the log's clock pinned; <see cref="Now"/> moves it.</summary>
    private sealed class LogHost : IDisposable
    {
        /// <summary>
        /// The clock delegate reads Now at each call instead of capturing pNow, which is why a test
        /// can move time after the logger has started.
        /// </summary>
        public LogHost(DateTime pNow)
        {
            Host = new TestHost();
            Now = pNow;
            GenLog.Clock = () => Now;
        }

        public TestHost Host { get; }
        public DateTime Now { get; set; }

        public GenLog SpawnLog(Action<GenLog>? pSetup = null) => Host.Spawn<GenLog>("Log", pSetup);

        public string? File(string pName) => Host.Runtime.DataFolder.ReadText(pName);

        public List<string> Console(ConsoleChannel pChannel) =>
            Host.Console.Lines.Where(l => l.Channel == pChannel).Select(l => l.Text).ToList();

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Early_messages_are_echoed_at_once_and_written_unstamped_ahead_of_the_first_stamped_entry_in_any_culture()
    {
        // The expected text has 1.5 with a point and the date with slashes, so neither may follow
        // the culture in force.
        using var aCulture = new CultureScope();
        using var aLog = new LogHost(new DateTime(2024, 3, 5, 14, 7, 9));
        // No logger exists yet, so this message is both echoed to the console and held in the
        // buffer.
        GenLog.LogDebug("early {0} {1}", 1.5, -2);
        GenLog.LogWarning("careful");
        Assert.Equal(new[] { "early 1.5 -2" }, aLog.Console(ConsoleChannel.Info));
        Assert.Equal(new[] { "careful" }, aLog.Console(ConsoleChannel.Warning));

        var aLogger = aLog.SpawnLog();
        Assert.Null(aLog.File("log.txt_2024_5.txt")); // nothing to write yet: the buffer waits for a message
        GenLog.Log("hello");
        aLogger.Flush();

        // The stamp is day/month/year without padding, so 5 March reads 5/3/2024, while the time
        // is padded. The file name holds the year and the day of the month but no month: 2024_5.
        Assert.Equal("early 1.5 -2" + sEnd + "careful" + sEnd + "[5/3/2024 14:07:09] hello" + sEnd, aLog.File("log.txt_2024_5.txt"));
        Assert.Empty(GenLog.BufferedMessages);
        // Buffered entries are not echoed again; the stamped message is.
        Assert.Equal(new[] { "early 1.5 -2", "[5/3/2024 14:07:09] hello" }, aLog.Console(ConsoleChannel.Info));
    }

    [Fact]
    public void Only_debug_and_info_appends_trim_the_start_up_buffer_to_its_newest_2048()
    {
        using var aLog = new LogHost(new DateTime(2024, 3, 5));
        GenLog.LogError("first error");
        // One error and 2050 infos make 2051 entries, three over the cap, so the error, info 0 and
        // info 1 are dropped and info 2 comes first.
        for (var i = 0; i < 2050; i++) GenLog.Log($"info {i}");
        // The info appends dropped the oldest entries, the error among them.
        Assert.Equal(2048, GenLog.BufferedMessages.Count);
        Assert.Equal("info 2", GenLog.BufferedMessages.First());

        for (var i = 0; i < 5; i++) GenLog.LogWarning($"warning {i}");
        GenLog.LogError("late error");
        // Warnings and errors are added without trimming: 2048 + 5 + 1 = 2054.
        Assert.Equal(2054, GenLog.BufferedMessages.Count);

        // A debug append to an overfull buffer takes out a single entry; it does not cut the
        // buffer back to 2048.
        GenLog.LogDebug("one more");
        Assert.Equal(2054, GenLog.BufferedMessages.Count); // one in, the oldest out
        Assert.Equal("info 3", GenLog.BufferedMessages.First());
        Assert.Equal("one more", GenLog.BufferedMessages.Last());
    }

    [Theory]
    [InlineData(GenLog.LogType.None, "")]
    [InlineData(GenLog.LogType.Warning, "w,e")]
    [InlineData(GenLog.LogType.Info, "i,w,e")]
    [InlineData(GenLog.LogType.Debug, "d,i,w,e")]
    public void The_display_level_filters_the_file_the_buffer_and_the_console(GenLog.LogType pLevel, string pExpected)
    {
        using var aLog = new LogHost(new DateTime(2024, 3, 5, 8, 0, 0));
        // The level is set before any message, because filtering happens on logging: a refused
        // message does not enter the buffer either.
        GenLog.AllowOutputType(pLevel);
        void LogAll()
        {
            GenLog.LogDebug("d");
            GenLog.Log("i");
            GenLog.LogWarning("w");
            GenLog.LogError("{0}", "e");
        }
        LogAll();
        Assert.Equal(pExpected, string.Join(",", GenLog.BufferedMessages));
        Assert.Equal(pExpected, string.Join(",", aLog.Host.Console.Lines.Select(l => l.Text)));

        // Without stamps the entries logged to the live logger look the same as the buffered ones,
        // so one pattern serves for both passes.
        var aLogger = aLog.SpawnLog(l => l.AddTimeStamp = false);
        aLog.Host.Step(); // the first frame installs the scene's display level: make it the same
        GenLog.AllowOutputType(pLevel);
        LogAll();
        aLogger.Flush();
        // The file holds the buffered pass and then the live pass, so "w,e" becomes w, e, w, e,
        // each with its line end. With nothing allowed no file is created, and reading it gives
        // null.
        var aExpectedFile = pExpected.Length == 0 ? null : string.Concat(Enumerable.Repeat(pExpected.Split(',').Select(e => e + sEnd), 2).SelectMany(e => e));
        Assert.Equal(aExpectedFile, aLog.File("log.txt_2024_5.txt"));
    }

    /// <summary>
    /// Only the day number is compared: 15 to 16 opens a new file, but 31 to 1 is a fall, so the
    /// logger stays with the old file even over a month or year end.
    /// </summary>
    [Theory]
    [InlineData("2024-03-15 23:59:59", "2024-03-16 00:00:01", "log.txt_2024_15.txt", "log.txt_2024_16.txt")]
    [InlineData("2024-01-31 23:59:59", "2024-02-01 00:00:01", "log.txt_2024_31.txt", "log.txt_2024_31.txt")]
    [InlineData("2023-12-31 23:59:59", "2024-01-01 00:00:01", "log.txt_2023_31.txt", "log.txt_2023_31.txt")]
    public void A_new_file_opens_only_when_the_day_of_the_month_grows(string pStart, string pLater, string pFirstFile, string pLaterFile)
    {
        using var aLog = new LogHost(DateTime.Parse(pStart, System.Globalization.CultureInfo.InvariantCulture));
        var aLogger = aLog.SpawnLog(l => l.AddTimeStamp = false);
        GenLog.Log("before");
        aLog.Host.Step();
        // The clock moves only after "before" has been logged, so that message belongs to the
        // first day's file.
        aLog.Now = DateTime.Parse(pLater, System.Globalization.CultureInfo.InvariantCulture);
        aLog.Host.Step(GenLog.ClockCheckFrames); // the clock is read once a second
        GenLog.Log("after");
        aLogger.Flush();

        Assert.Equal(pLaterFile, aLogger.LogFilePath);
        // Equal names mean no change of file, so both messages must stand in the one file in
        // order.
        if (pFirstFile == pLaterFile)
        {
            Assert.Equal("before" + sEnd + "after" + sEnd, aLog.File(pFirstFile));
        }
        else
        {
            Assert.Equal("before" + sEnd, aLog.File(pFirstFile));
            Assert.Equal("after" + sEnd, aLog.File(pLaterFile));
        }
    }

    [Fact]
    public void The_days_file_is_added_to_and_written_once_a_flush_is_due()
    {
        using var aLog = new LogHost(new DateTime(2024, 7, 9, 10, 0, 0));
        // Text already in the day's file must survive, which shows that the logger appends instead
        // of starting the file afresh.
        aLog.Host.Runtime.DataFolder.WriteText("game_2024_9.txt", "from this morning" + sEnd);
        aLog.SpawnLog(l =>
        {
            // The suffix goes behind the whole configured name: "game" gives game_2024_9.txt, and
            // the default gives log.txt_2024_9.txt.
            l.LogFile = "game";
            l.AddTimeStamp = false;
        });
        aLog.Host.Step();
        GenLog.Log("info");
        aLog.Host.Step();
        Assert.Equal("from this morning" + sEnd, aLog.File("game_2024_9.txt")); // debug and info wait a little
        aLog.Host.StepSeconds(0.25f);
        Assert.Equal("from this morning" + sEnd + "info" + sEnd, aLog.File("game_2024_9.txt"));

        GenLog.LogError("error");
        aLog.Host.Step(); // an error is written at the end of its frame
        Assert.EndsWith("info" + sEnd + "error" + sEnd, aLog.File("game_2024_9.txt"));

        GenLog.Log("last words");
        // No Flush is called here; the closing runtime has to write the waiting entry itself.
        aLog.Host.Runtime.Dispose(); // going away writes what is left
        Assert.EndsWith("error" + sEnd + "last words" + sEnd, aLog.File("game_2024_9.txt"));
    }

    [Fact]
    public void A_days_file_stops_growing_at_its_cap_and_the_console_still_hears_everything()
    {
        using var aLog = new LogHost(new DateTime(2024, 7, 9, 10, 0, 0));
        var aLogger = aLog.SpawnLog(l =>
        {
            // An entry is 17 characters plus a line end of 2 or 3 bytes, so at most 15 of the 100
            // messages fit in 300 bytes.
            l.MaxLogFileBytes = 300;
            l.AddTimeStamp = false;
        });
        for (var i = 0; i < 100; i++) GenLog.Log($"message number {i:00}");
        aLogger.Flush();

        var aText = aLog.File("log.txt_2024_9.txt")!;
        var aEntries = aText.Split(sEnd, StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("GenLog: this log file reached its limit of 300 bytes", aEntries[^1]);
        // The entries before the closing notice must be an unbroken run from 00; a later message
        // may not slip in after one was refused.
        Assert.Equal(Enumerable.Range(0, aEntries.Length - 1).Select(i => $"message number {i:00}"), aEntries[..^1]);
        // The notice is written on top of the cap, so its bytes and its line end are taken off
        // before the comparison.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(aText) - System.Text.Encoding.UTF8.GetByteCount(aEntries[^1] + sEnd) <= 300);
        Assert.Contains("message number 99", aLog.Console(ConsoleChannel.Info));
    }

    /// <summary>
    /// Three days means today and the two before it by the calendar: 1 March 2024 keeps 29 and 28
    /// February, and 2 January 2024 keeps 31 December under the year 2023.
    /// </summary>
    [Theory]
    [InlineData("2024-03-10", "2024_10,2024_9,2024_8")]
    [InlineData("2024-03-01", "2024_1,2024_29,2024_28")]
    [InlineData("2024-01-02", "2024_2,2024_1,2023_31")]
    public void With_a_kept_day_count_only_the_files_of_the_last_days_stay(string pToday, string pKept)
    {
        using var aLog = new LogHost(DateTime.Parse(pToday, System.Globalization.CultureInfo.InvariantCulture));
        var aFolder = aLog.Host.Runtime.DataFolder;
        var aAll = new List<string>();
        // A file for every day number in both years also catches a clean-up that compares the day
        // and ignores the year.
        foreach (var aYear in new[] { 2023, 2024 })
        {
            for (var aDay = 1; aDay <= 31; aDay++)
            {
                aAll.Add($"{aYear}_{aDay}");
                aFolder.WriteText($"log.txt_{aYear}_{aDay}.txt", "old" + sEnd);
            }
        }
        // A file that is not a log must survive the clean-up.
        aFolder.WriteText("PlayerPrefs.json", "{}");

        // The clean-up runs while the logger is spawned; no frame or message is needed.
        aLog.SpawnLog(l => l.KeepLogDays = 3);

        var aLeft = aAll.Where(n => aFolder.Exists($"log.txt_{n}.txt")).ToList();
        // Both sides are sorted because the expected names are listed newest first.
        Assert.Equal(pKept.Split(',').OrderBy(n => n), aLeft.OrderBy(n => n));
        Assert.True(aFolder.Exists("PlayerPrefs.json"));
    }

    [Fact]
    public void The_first_logger_wins_and_after_it_goes_messages_wait_in_the_buffer_again()
    {
        using var aLog = new LogHost(new DateTime(2024, 3, 5, 14, 7, 9));
        var aFirst = aLog.SpawnLog();
        var aSecond = aLog.Host.Spawn<GenLog>("Log2", l => l.LogFile = "other.txt");
        Assert.Same(aFirst, GenLog.Instance);
        Assert.Same(aFirst, GenLog.Singleton);
        // The second logger is already gone when Spawn returns, before a frame has passed.
        Assert.False(aSecond.Object.Alive);
        Assert.True(aFirst.Object.IsKept);

        GenLog.Log("kept");
        Assert.Empty(GenLog.BufferedMessages);
        // Destruction is followed by one step and no Flush, so the entry found below was written
        // by the departing logger.
        SceneObject.Destroy(aFirst.Object);
        aLog.Host.Step();
        Assert.Null(GenLog.Instance);
        Assert.Equal("[5/3/2024 14:07:09] kept" + sEnd, aLog.File("log.txt_2024_5.txt"));
        // The rejected logger had its own file name, so a missing file shows that it wrote
        // nothing.
        Assert.Null(aLog.File("other.txt_2024_5.txt"));

        GenLog.Log("waiting");
        Assert.Equal(new[] { "waiting" }, GenLog.BufferedMessages);
    }

    [Fact]
    public void A_failing_bus_handler_reaches_the_log_file_while_the_logger_lives()
    {
        using var aLog = new LogHost(new DateTime(2024, 3, 5, 14, 7, 9));
        var aLogger = aLog.SpawnLog();
        aLog.Host.Spawn<GameEventManagerNx>("Bus");
        // The exception is thrown inside event dispatch in the next step and must not escape from
        // that step.
        GameEventManagerNx.AddHandler("Boom", static _ => throw new InvalidOperationException("kaput"));
        GameEventManagerNx.EnqueueEvent("Boom", null);
        aLog.Host.Step();

        // The file can be read without Flush because an error is written at the end of its frame.
        var aText = aLog.File("log.txt_2024_5.txt")!;
        Assert.StartsWith("[5/3/2024 14:07:09] GameEventManagerNx.DispatchEvents(): handler", aText);
        Assert.Contains("\"Boom\" failed: kaput", aText);
        Assert.Single(aLog.Console(ConsoleChannel.Error), l => l.Contains("kaput"));

        SceneObject.Destroy(aLogger.Object);
        aLog.Host.Step();
        // The sink is static and outlives the logger, so the logger has to clear it when it is
        // destroyed.
        Assert.Null(EventBus.ErrorSink);
    }

    [Fact]
    public void Asserts_write_an_error_with_the_stack_and_throw_only_when_asked()
    {
        using var aLog = new LogHost(new DateTime(2024, 3, 5, 14, 7, 9));
        var aLogger = aLog.SpawnLog(l => l.AddTimeStamp = false);
        // No frame is stepped in this test, since the first one would replace this level with the
        // scene's.
        GenLog.AllowOutputType(GenLog.LogType.None); // an assert passes by the level test

        // A true condition writes nothing even when throwing is asked for; the file therefore
        // begins with the "quiet" entry.
        GenLog.Assert(true, "fine", true);
        GenLog.Assert(false, "quiet", false);
        var aThrown = Assert.Throws<InvalidOperationException>(() => GenLog.Assert(false, "loud", true));
        GenLog.Assert(false);
        GenLog.AssertNoThrow(false, "{0}", 1);
        aLogger.Flush();

        Assert.StartsWith("Assert loud Failed: \n", aThrown.Message);
        var aText = aLog.File("log.txt_2024_5.txt")!;
        Assert.StartsWith("Assert quiet Failed: \n", aText);
        // The throwing assert is logged as well as thrown, with the same opening text in both
        // places.
        Assert.Contains(sEnd + "Assert loud Failed: \n", aText);
        // The test's own name can reach the file only through the stack trace.
        Assert.Contains(nameof(Asserts_write_an_error_with_the_stack_and_throw_only_when_asked), aText);
    }

    [Fact]
    public void A_broken_format_or_file_name_is_reported_not_thrown()
    {
        using var aLog = new LogHost(new DateTime(2024, 3, 5));
        // Two placeholders with one value cannot be formatted, so the raw text is kept with a note
        // behind it.
        GenLog.LogError("value {0} and {1}", 7);
        Assert.StartsWith("value {0} and {1} (the log could not fill in its values", GenLog.BufferedMessages.Single());

        // The name points outside the data folder, so opening fails. The logger reports that on
        // the error channel and goes on echoing messages.
        aLog.SpawnLog(l => l.LogFile = "../outside");
        GenLog.Log("still echoed");
        Assert.Contains(aLog.Console(ConsoleChannel.Error), l => l.StartsWith("GenLog.OpenNewStream(): \"../outside_2024_5.txt\""));
        Assert.Contains(aLog.Console(ConsoleChannel.Info), l => l.EndsWith("still echoed"));
    }
}
