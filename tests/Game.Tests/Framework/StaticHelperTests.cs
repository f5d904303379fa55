/*
 * Pins the results of the game's static helpers: text formatting, digests, integer arithmetic, arc
 * geometry, translation, device queries, and loading and saving of text. The pure functions are
 * called directly with worked values. Those that reach the platform read the current runtime, so
 * their tests create a TestHost first, and one test disposes it to see the fallbacks.
 * SaveLoadHelperTests covers names and paths, then resource reads and authoring writes, where a
 * failure must come back to the caller and also be logged.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Engine.Resources;
using Engine.Storage;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Xunit;

namespace Game.Tests.Framework;

public sealed class StaticHelperTests
{
    /// <summary>
    /// Abbreviation starts strictly above the threshold: 45000 with a threshold of 45000 stays
    /// "45,000". The unit is chosen before rounding, so 999999 gives 999.999 thousand and prints
    /// "1,000K". Below a thousand the unit is a space, hence "800 " with its trailing blank.
    /// </summary>
    [Theory]
    [InlineData(0L, true, 0, "0")]
    [InlineData(1234567L, false, 0, "1,234,567")]
    [InlineData(45000L, true, 10000, "45K")]
    [InlineData(800L, true, 500, "800 ")]
    [InlineData(999999L, true, 1000, "1,000K")]
    [InlineData(987654321L, true, 0, "988M")]
    [InlineData(1234567890L, true, 0, "1B")]
    [InlineData(45000L, true, 45000, "45,000")]
    [InlineData(-1234L, false, 0, "-1,234")]
    [InlineData(long.MaxValue, true, 0, "9U")]
    public void Money_is_formatted_with_the_fixed_culture_whatever_the_machines(long pMoney, bool pAbbreviate, int pFrom, string pExpected)
    {
        using var aCulture = new CultureScope();
        Assert.Equal(pExpected, GenMiscHelpers.FormatMoney(pMoney, pAbbreviate, pFrom));
    }

    /// <summary>
    /// The Cyrillic case depends on the encoding: its five letters take two bytes each in UTF-8, so
    /// 12 bytes are hashed for 7 characters. Both entry points must agree.
    /// </summary>
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9E107D9D372BB6826BD81D3542A419D6")]
    [InlineData("Игрок 1", "F1827212B289E26ABC5D19AD3735CC89")]
    public void The_text_digest_is_32_upper_case_hex_digits_of_the_utf8_bytes(string pText, string pExpected)
    {
        Assert.Equal(pExpected, GenMiscHelpers.Md5(pText));
        Assert.Equal(pExpected, GenMiscHelpers.GetMD5Hash(pText));
    }

    /// <summary>
    /// Choosing none gives 0 here, not the mathematical 1, and so do a negative count and one
    /// larger than the set. The last two rows straddle the limit: 66 over 33 still fits a long, 67
    /// over 33 is about 1.4e19 and gives long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 10L)]
    [InlineData(5, 0, 0L)]
    [InlineData(5, 5, 1L)]
    [InlineData(2, 5, 0L)]
    [InlineData(5, -1, 0L)]
    [InlineData(70, 3, 54740L)]
    [InlineData(40, 20, 137846528820L)]
    [InlineData(66, 33, 7219428434016265740L)] // the plain product of 33 factors would overflow long before this
    [InlineData(67, 33, long.MaxValue)]
    public void Combinations_count_exactly_and_saturate_beyond_the_64_bit_range(int pN, int pP, long pExpected)
    {
        Assert.Equal(pExpected, GenMiscHelpers.Combinations(pN, pP));
    }

    /// <summary>
    /// Values whose low half has its top bit set are the hard ones. 0x1_8000_0000 splits into
    /// int.MinValue and 1; joining with a sign-extended low half would overwrite the 1 and give
    /// -2147483648.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    [InlineData(0x1_8000_0000L)]
    [InlineData(0x7FFF_FFFF_8000_0001L)]
    public void Packing_a_long_into_two_ints_and_back_keeps_it(long pValue)
    {
        var aInts = GenMiscHelpers.LongTo2Ints(pValue);
        Assert.Equal(unchecked((int)pValue), aInts[0]);
        // Index 0 holds the low 32 bits and index 1 the high 32, with the sign; TwoIntsToLong
        // takes them in that order.
        Assert.Equal((int)(pValue >> 32), aInts[1]);
        Assert.Equal(pValue, GenMiscHelpers.TwoIntsToLong(aInts[0], aInts[1]));
    }

    /// <summary>
    /// Exact results are pinned, with both ends of the uint range among the seeds, so any change to
    /// the mixing shows.
    /// </summary>
    [Theory]
    [InlineData(0u, 3232319850u)]
    [InlineData(1u, 663891101u)]
    [InlineData(0xFFFFFFFFu, 1895078355u)]
    [InlineData(123456789u, 2974685137u)]
    public void The_integer_hash_gives_the_published_values(uint pSeed, uint pExpected)
    {
        Assert.Equal(pExpected, HashInt.Hash32(pSeed));
    }

    /// <summary>
    /// Being absolute is not enough: ftp is absolute too, and .NET on Unix reads "/local/path" as a
    /// file address. The scheme decides, whatever its case.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/x", true)]
    [InlineData("HTTPS://example.com", true)]
    [InlineData("ftp://example.com", false)]
    [InlineData("/local/path", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_count_as_web_addresses(string pUri, bool pExpected)
    {
        Assert.Equal(pExpected, GenMiscHelpers.IsHttpURL(pUri));
    }

    [Fact]
    public void Screenshots_are_named_by_prefix_and_counter_and_the_counter_advances()
    {
        using var aCulture = new CultureScope();
        using var aHost = new TestHost();
        var aShots = (HeadlessScreenshotBackend)aHost.Runtime.Screen.ScreenshotBackend;
        var aPrefs = aHost.Runtime.Preferences;

        // The counter is used first and advanced after: a fresh one names the file 0000 and is
        // stored as 1.
        GenMiscHelpers.TakeScreenshot("P");
        Assert.Equal(1, aPrefs.GetInt("ScreenshotNum"));
        GenMiscHelpers.TakeScreenshot("P");
        aPrefs.SetInt("ScreenshotNum", 12345);
        GenMiscHelpers.TakeScreenshot("Kavrel3");
        aPrefs.SetInt("ScreenshotNum", -3); // a broken counter still makes a name the screen accepts
        GenMiscHelpers.TakeScreenshot("P");

        // Four digits are a minimum width, so 12345 is written in full and -3 becomes "-0003",
        // after which the counter moves on to -2.
        Assert.Equal(new[] { "P_0000.png", "P_0001.png", "Kavrel3_12345.png", "P_-0003.png" }, aShots.Requests);
        Assert.Equal(-2, aPrefs.GetInt("ScreenshotNum"));
        Assert.Equal(0, aHost.Console.ErrorCount);
    }

    [Fact]
    public void Translation_gives_the_term_itself_when_it_is_empty_missing_or_translated_as_empty()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new DictionaryProvider { { "Localization/English.txt", "UI_OK=Fine\nUI_Blank=\n" } });

        Assert.Equal("", GenMiscHelpers.GetTranslatedText(""));
        Assert.Empty(aHost.Console.Lines); // the empty text never reaches the localisation
        Assert.Equal("Fine", GenMiscHelpers.GetTranslatedText("UI_OK"));
        Assert.Equal("UI_Blank", GenMiscHelpers.GetTranslatedText("UI_Blank"));
        Assert.Equal("UI_Missing", GenMiscHelpers.GetTranslatedText("UI_Missing"));
    }

    [Fact]
    public void Device_information_and_touches_come_from_the_platform()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Screen.Device = new DeviceInfo { UniqueId = "id-7", Model = "Tab", GraphicsVendor = "Gpu", ProcessorType = "Arm" };
        GenMiscHelpers.GetHardwareInfo(out var aId, out var aInfo);
        Assert.Equal("id-7", aId);
        // Model, graphics vendor and processor type are joined in this order with no separator.
        Assert.Equal("TabGpuArm", aInfo);

        var aInput = (ScriptedInput)aHost.Runtime.Input.Backend;
        aInput.Push(InputEvent.TouchBegin(4, new Vector2(10, 10)));
        aHost.Step();
        // A tap is the end of a touch, seen only in the step that receives it: not at the
        // beginning, and no longer one step later.
        Assert.False(GenMiscHelpers.ScreenTap());
        aInput.Push(InputEvent.TouchEnd(4, new Vector2(10, 10)));
        aHost.Step();
        Assert.True(GenMiscHelpers.ScreenTap());
        aHost.Step();
        Assert.False(GenMiscHelpers.ScreenTap());
    }

    [Fact]
    public void Without_a_runtime_the_helpers_give_neutral_values()
    {
        // Creating and disposing a host leaves no current runtime, which the next line confirms
        // before the fallbacks are tried.
        new TestHost().Dispose();
        Assert.Null(Runtime.Current);

        Assert.Equal("UI_OK", GenMiscHelpers.GetTranslatedText("UI_OK"));
        Assert.False(GenMiscHelpers.ScreenTap());
        GenMiscHelpers.GetHardwareInfo(out var aId, out var aInfo);
        Assert.Equal(new DeviceInfo().UniqueId, aId);
        // A default DeviceInfo has "Unknown" in each of the three joined fields.
        Assert.Equal("UnknownUnknownUnknown", aInfo);
        GenMiscHelpers.TakeScreenshot("P");
        var aError = "";
        Assert.Equal("", SaveLoadHelper.LoadTextResourcesFolder("Levels", ref aError));
        Assert.StartsWith("SaveLoadHelper.LoadTextResourcesFolder(): Failed to open [Levels]", aError);
        Assert.False(SaveLoadHelper.SaveTextResourcesFolder("Levels", "{}", ".json").Succeeded);
        // With no runtime console to take them, messages wait in GenLog's static buffer; the reset
        // that follows clears static state for later tests.
        Assert.Equal(3, GenLog.BufferedMessages.Count);
        StaticState.ResetAll();
    }

    [Fact]
    public void A_rectangles_position_converts_to_a_local_point_of_another()
    {
        using var aHost = new TestHost();
        var aFrom = RectTransform.Of(new SceneObject("From"));
        var aTo = RectTransform.Of(new SceneObject("To"));
        aFrom.Object.Position = new Vector3(100, 50, 0);
        aTo.Object.Position = new Vector3(10, 20, 0);
        aTo.Object.LocalScale = new Vector3(2, 2, 1);

        var aLocal = GenMiscHelpers.SwitchToRectTransform(aFrom, aTo);
        // The offset between the positions is divided by the target's scale: (100 - 10) / 2 = 45
        // and (50 - 20) / 2 = 15.
        Assert.Equal(45f, aLocal.X, 3);
        Assert.Equal(15f, aLocal.Y, 3);
        // A missing source gives zero instead of throwing.
        Assert.Equal(Vector2.Zero, GenMiscHelpers.SwitchToRectTransform(null, aTo));
    }

    [Fact]
    public void Points_on_an_arc_run_counter_clockwise_from_the_first_point_to_the_second_on_the_circle()
    {
        var aP1 = new Vector2(0, 0);
        var aP2 = new Vector2(10, 0);
        // The chord is 10 long, so the centre lies sqrt(10² - 5²) = sqrt(75) from its midpoint (5,
        // 0): above it for side 0, below it for side 1.
        var aCentre = MathHelper.GetCircleCentre(aP1, aP2, 10f, 0);
        Assert.Equal(5f, aCentre.X, 4);
        Assert.Equal(MathF.Sqrt(75f), aCentre.Y, 4);
        Assert.Equal(-MathF.Sqrt(75f), MathHelper.GetCircleCentre(aP1, aP2, 10f, 1).Y, 4);
        // Chord and radius are equal, so the two points and the centre form an equilateral
        // triangle with an angle of 60 degrees.
        Assert.Equal(MathF.PI / 3f, MathHelper.GetAngleBetweenPointsOnCircle(aP1, aP2, 10f), 5);

        var aPath = MathHelper.GetPointsOnArc(aP1, aP2, 10f, 10, 0, -2f);
        // Ten segments need eleven points, both ends included, which makes index 5 the middle of
        // the arc.
        Assert.Equal(11, aPath.Length);
        Assert.Equal(0f, aPath[0].X, 3);
        Assert.Equal(0f, aPath[0].Y, 3);
        Assert.Equal(10f, aPath[^1].X, 3);
        Assert.Equal(0f, aPath[^1].Y, 3);
        Assert.Equal(5f, aPath[5].X, 3);
        Assert.Equal(MathF.Sqrt(75f) - 10f, aPath[5].Y, 3); // the minor arc, below the chord
        Assert.All(aPath, p =>
        {
            Assert.Equal(-2f, p.Z);
            Assert.Equal(10f, Vector2.Distance(new Vector2(p.X, p.Y), aCentre), 3);
        });
        // X growing at every point rules out repeated points and the long way round the circle.
        for (var i = 1; i < aPath.Length; i++) Assert.True(aPath[i].X > aPath[i - 1].X);

        // No circle of that radius passes through both points.
        Assert.True(float.IsNaN(MathHelper.GetPointsOnArc(aP1, aP2, 4f, 10, 0, 0f)[3].X));
    }

    /// <summary>
    /// The line through (0, 1) and (2, 5) has slope 2 and intercept 1, so its height at x = 1 is 3.
    /// The point at 3 lies on the line and does not count as above.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, true)]
    [InlineData(1f, 2f, false)]
    [InlineData(1f, 3f, false)]
    public void A_point_is_above_a_line_when_its_height_beats_the_lines(float pX, float pY, bool pAbove)
    {
        MathHelper.GetLineEquation(new Vector2(0, 1), new Vector2(2, 5), out var aM, out var aB);
        Assert.Equal(2f, aM);
        Assert.Equal(1f, aB);
        Assert.Equal(pAbove, MathHelper.IsPointAboveLine(aM, aB, new Vector2(pX, pY)));
    }

    [Fact]
    public void The_frame_rate_label_shows_the_smoothed_step_rate_with_a_decimal_point()
    {
        using var aCulture = new CultureScope();
        using var aHost = new TestHost();
        var aLabel = new SceneObject("Label").AddComponent<Label>();
        aHost.Spawn<FPSHelper>("Fps", f => f.fpsText = aLabel);
        aHost.Step(2);
        // Each step moves the smoothed time a tenth of the way to 1/60 s. Two steps reach 1 - 0.9²
        // = 0.19 of it, which reads as about 316 frames a second.
        Assert.StartsWith("FPS 3", aLabel.Text); // 1 / (0.19 * 1/60): smoothing starts from 0
        aHost.Step(300);
        Assert.StartsWith("FPS ", aLabel.Text);
        // Skips the four characters of "FPS " and parses with the invariant culture, so a decimal
        // comma in the label would not pass as 60.
        var aRate = float.Parse(aLabel.Text[4..], CultureInfo.InvariantCulture);
        Assert.InRange(aRate, 59.99f, 60.01f);
    }
}

public sealed class SaveLoadHelperTests
{
    /// <summary>
    /// Folders separated by forward slashes are allowed; parent steps, rooted paths, drive letters,
    /// spaces and backslashes are not. A refused name gives an empty path and exactly one logged
    /// error.
    /// </summary>
    [Theory]
    [InlineData("PlayerPrefs.json", true)]
    [InlineData("D41D8CD98F00B204E9800998ECF8427E.json", true)]
    [InlineData("saves/slot_1.json", true)]
    [InlineData("", false)]
    [InlineData("../PlayerPrefs.json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/save.json", false)]
    [InlineData("my save.json", false)]
    [InlineData("a\\b.json", false)]
    public void A_save_path_is_the_checked_relative_name_or_empty(string pName, bool pUsable)
    {
        using var aHost = new TestHost();
        Assert.Equal(pUsable ? pName : "", SaveLoadHelper.GetSavePath(pName));
        Assert.Equal(pUsable ? 0 : 1, aHost.Console.ErrorCount);
    }

    /// <summary>
    /// Stricter than a save path: no dots or slashes, and letters must be ASCII, so Cyrillic and é
    /// fail. The two long rows mark the length limit, 64 characters accepted and 65 refused.
    /// </summary>
    [Theory]
    [InlineData("Player_1", true)]
    [InlineData("Level-set_2", true)]
    [InlineData("Игрок-2", false)]
    [InlineData("caf\u00e9", false)]
    [InlineData("1234567890123456789012345678901234567890123456789012345678901234", true)]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345", false)]
    [InlineData("a\\b", false)]
    [InlineData("", false)]
    [InlineData("a.b", false)]
    [InlineData("a/b", false)]
    [InlineData("..", false)]
    [InlineData("x y", false)]
    public void Only_letters_digits_underscores_and_dashes_make_a_plain_name(string pName, bool pPlain)
    {
        Assert.Equal(pPlain, SaveLoadHelper.IsPlainName(pName));
    }

    [Fact]
    public void Text_resources_load_and_failures_set_the_error_text_and_log_it()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new DictionaryProvider { { "Pipes/PipePack.json", "{\"levels\":[]}" }, { "Blank.txt", "" } });

        var aError = "untouched";
        // The resource is asked for without its extension, and a successful load leaves the
        // caller's error text as it was.
        Assert.Equal("{\"levels\":[]}", SaveLoadHelper.LoadTextResourcesFolder("Pipes/PipePack", ref aError));
        Assert.Equal("untouched", aError);

        Assert.Equal("", SaveLoadHelper.LoadTextResourcesFolder("", ref aError));
        Assert.Equal("LoadTextResourcesFolder(): Filename is empty!", aError);

        // A resource that exists but holds no text is reported exactly like a missing one.
        foreach (var aName in new[] { "Pipes/Missing", "Blank" })
        {
            Assert.Equal("", SaveLoadHelper.LoadTextResourcesFolder(aName, ref aError));
            Assert.Equal($"SaveLoadHelper.LoadTextResourcesFolder(): Failed to open [{aName}]. File doesn't exist or the path is wrong.", aError);
        }
        var aLogged = aHost.Console.Lines.Where(l => l.Channel == ConsoleChannel.Error).Select(l => l.Text);
        // Three entries in call order also show that the successful load logged nothing.
        Assert.Equal(new[]
        {
            "LoadTextResourcesFolder(): Filename is empty!",
            "SaveLoadHelper.LoadTextResourcesFolder(): Failed to open [Pipes/Missing]. File doesn't exist or the path is wrong.",
            "SaveLoadHelper.LoadTextResourcesFolder(): Failed to open [Blank]. File doesn't exist or the path is wrong.",
        }, aLogged);
    }

    [Fact]
    public void The_authoring_write_puts_the_text_and_a_line_end_in_the_resource_folder_and_refuses_odd_names()
    {
        using var aHost = new TestHost();
        Assert.True(SaveLoadHelper.SaveTextResourcesFolder("Pipes/PipePack", "{}", ".json").Succeeded);
        Assert.Equal("{}\n", aHost.Runtime.DataFolder.ReadText("Assets/Resources/Pipes/PipePack.json"));
        // A saved text is read back by name before any shipped resource of that name.
        var aError = "";
        Assert.Equal("{}\n", SaveLoadHelper.LoadTextResourcesFolder("Pipes/PipePack", ref aError));
        Assert.Equal(0, aHost.Console.ErrorCount);

        // Each row breaks one rule: a parent step, a space in the name, an extension without its
        // dot, and an extension holding a slash.
        string[][] aRefused = [["../PipePack", ".json"], ["Pipe Pack", ".json"], ["PipePack", "json"], ["PipePack", ".js/on"]];
        foreach (var aCall in aRefused)
        {
            var aResult = SaveLoadHelper.SaveTextResourcesFolder(aCall[0], "{}", aCall[1]);
            Assert.Equal(DataStatus.Failed, aResult.Status);
            Assert.StartsWith("SaveLoadHelper.SaveTextResourcesFolder(): ", aResult.Error);
        }
        // One error per refused call, so a refusal is neither silent nor logged twice.
        Assert.Equal(aRefused.Length, aHost.Console.Lines.Count(static l => l.Channel == ConsoleChannel.Error
            && l.Text.StartsWith("SaveLoadHelper.SaveTextResourcesFolder(): ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_authoring_write_is_logged_and_reported_and_the_previous_file_stays()
    {
        using var aDisk = new Game.Tests.PlayerData.TempDiskFolder();
        using var aHost = new TestHost(pDataFolder: aDisk.Folder);
        Assert.True(SaveLoadHelper.SaveTextResourcesFolder("Pipes/PipePack", "{\"v\": 1}", ".json").Succeeded);
        // Something the storage cannot replace stands where the write goes through.
        Directory.CreateDirectory(aDisk.PathOf("Assets/Resources/Pipes/PipePack.json.tmp"));

        // The write goes through the ".tmp" name, now taken by a directory, so it fails before the
        // target is replaced and version 1 can still be read below.
        var aResult = SaveLoadHelper.SaveTextResourcesFolder("Pipes/PipePack", "{\"v\": 2}", ".json");

        Assert.Equal(DataStatus.Failed, aResult.Status);
        Assert.Contains("writing \"Assets/Resources/Pipes/PipePack.json\" failed", aResult.Error);
        Assert.Contains(aHost.Console.Lines, l => l.Channel == ConsoleChannel.Error
            && l.Text.StartsWith("SaveLoadHelper.SaveTextResourcesFolder(): writing", StringComparison.Ordinal));
        Assert.Equal("{\"v\": 1}\n", aHost.Runtime.DataFolder.ReadText("Assets/Resources/Pipes/PipePack.json"));
    }
}
