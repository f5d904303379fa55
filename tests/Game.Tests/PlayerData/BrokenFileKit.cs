using System.Text;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Xunit;

namespace Game.Tests.PlayerData;

/// <summary>The three ways a stored file may be taken.</summary>
public enum FileOutcome
{
    /// <summary>Read as it says, with no warning.</summary>
    Read,

    /// <summary>Read with fields put back to their defaults, each named in one warning.</summary>
    Repaired,

    /// <summary>Unreadable: kept aside as ".bad", and the previous version read instead (or nothing, when there is none).</summary>
    KeptAside,
}

/// <summary>One broken input of a reader's table: edits of a good file and what the reader must make of it.</summary>
/// <param name="Name">The case as the test runner shows it.</param>
/// <param name="Outcome">What the reader must do.</param>
/// <param name="Fields">Fields the warning must name, each exactly once (for <see cref="FileOutcome.Repaired"/>).</param>
/// <param name="Expect">A piece of text the record must hold afterwards, as the game writes it (its value).</param>
/// <param name="Edits">Replacements of the first occurrence in the good file; "*" replaces the whole text.</param>
public sealed record BrokenCase(string Name, FileOutcome Outcome, string[] Fields, string Expect, params (string Find, string Replace)[] Edits)
{
    public override string ToString() => Name;
}

/// <summary>Helpers of the broken-input tables and property tests of the stored-file readers.</summary>
internal static partial class BrokenFileKit
{
    /// <summary>The bytes of a text in which "&lt;FF&gt;" stands for one raw byte (so a test can hold invalid UTF-8).</summary>
    public static byte[] Bytes(string pText)
    {
        var aBytes = new List<byte>();
        var aAt = 0;
        foreach (Match aMatch in RawByte().Matches(pText))
        {
            aBytes.AddRange(Encoding.UTF8.GetBytes(pText[aAt..aMatch.Index]));
            aBytes.Add(Convert.ToByte(aMatch.Groups[1].Value, 16));
            aAt = aMatch.Index + aMatch.Length;
        }
        aBytes.AddRange(Encoding.UTF8.GetBytes(pText[aAt..]));
        return aBytes.ToArray();
    }

    /// <summary>The good text with the case's edits made.</summary>
    public static string Edit(string pGood, (string Find, string Replace)[] pEdits)
    {
        var aText = pGood;
        foreach (var (aFind, aReplace) in pEdits)
        {
            if (aFind == "*")
            {
                aText = aReplace;
                continue;
            }
            var aAt = aText.IndexOf(aFind, StringComparison.Ordinal);
            Assert.True(aAt >= 0, $"The good file has no \"{aFind}\" to edit.");
            aText = aText[..aAt] + aReplace + aText[(aAt + aFind.Length)..];
        }
        return aText;
    }

    /// <summary>How often a field's path stands in a message as a whole name (not as part of a longer path).</summary>
    public static int TimesNamed(string pMessage, string pField) =>
        Regex.Matches(pMessage, $@"(?<![\w.\]]){Regex.Escape(pField)}(?![\w\[]|\.\w)").Count;

    /// <summary>
    /// Checks what a reader did with a case: the warnings and errors of <paramref name="pPrefix"/>, the kept-aside copy,
    /// and the record's text (<paramref name="pRecordText"/>) against the expected piece.
    /// </summary>
    public static void AssertOutcome(TestHost pHost, string pPrefix, string pFile, BrokenCase pCase, byte[] pPlanted, string pRecordText)
    {
        var aWarnings = pHost.Logged(ConsoleChannel.Warning, pPrefix);
        var aErrors = pHost.Errors(pPrefix);
        var aKept = pHost.Folder().ReadBytes(pFile + ".bad");
        switch (pCase.Outcome)
        {
            case FileOutcome.Read:
                Assert.Empty(aWarnings);
                Assert.Empty(aErrors);
                Assert.Null(aKept);
                break;
            case FileOutcome.Repaired:
                Assert.Empty(aErrors);
                Assert.Null(aKept);
                var aRepair = Assert.Single(aWarnings, w => w.Contains("was read with repairs", StringComparison.Ordinal));
                foreach (var aField in pCase.Fields) Assert.True(TimesNamed(aRepair, aField) == 1, $"\"{aField}\" is not named once in: {aRepair}");
                break;
            case FileOutcome.KeptAside:
                Assert.Equal(pPlanted, aKept);
                Assert.Contains(aErrors, e => e.Contains("is not a valid file", StringComparison.Ordinal));
                Assert.Contains(aWarnings, w => w.Contains("read the previous version", StringComparison.Ordinal));
                break;
        }
        Assert.Contains(pCase.Expect, pRecordText, StringComparison.Ordinal);
    }

    [GeneratedRegex("<([0-9A-F]{2})>")]
    private static partial Regex RawByte();
}
