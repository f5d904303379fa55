using System.Globalization;

namespace Game.Tests.Framework;

/// <summary>
/// Makes the current culture one that formats unlike the invariant culture (decimal comma, "." as group, date and
/// time separator, other day names) for the length of a test, so that any text that leans on the machine's culture shows.
/// </summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo mCulture = CultureInfo.CurrentCulture;
    private readonly CultureInfo mUiCulture = CultureInfo.CurrentUICulture;

    public CultureScope()
    {
        var aOdd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        aOdd.NumberFormat.NumberDecimalSeparator = ",";
        aOdd.NumberFormat.NumberGroupSeparator = ".";
        aOdd.NumberFormat.NegativeSign = "\u2212";
        aOdd.DateTimeFormat.DateSeparator = ".";
        aOdd.DateTimeFormat.TimeSeparator = "-";
        CultureInfo.CurrentCulture = aOdd;
        CultureInfo.CurrentUICulture = aOdd;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = mCulture;
        CultureInfo.CurrentUICulture = mUiCulture;
    }
}
