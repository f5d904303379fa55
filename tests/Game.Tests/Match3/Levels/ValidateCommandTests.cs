using Xunit;

namespace Game.Tests.Match3.Levels;

/// <summary>
/// The headless host's "validate" command takes a level set by the names "prove" and "play" take: the set's own name
/// ("Campaign") or its resource path ("Levels/Campaign"); a name that is no set's is refused as a wrong call.
/// </summary>
[Trait("Category", "Campaign")]
public sealed class ValidateCommandTests
{
    [Theory]
    [InlineData("Campaign")]
    [InlineData("Levels/Campaign")]
    public void The_campaign_named_either_way_is_read_and_passes(string pName)
    {
        var aOut = new StringWriter();
        var aError = new StringWriter();
        var aCode = Headless.CampaignValidate.Run(["validate", "--set", pName], aOut, aError);
        Assert.Equal("", aError.ToString());
        Assert.Equal("200 levels, 0 errors", aOut.ToString().TrimEnd().Split('\n')[^1].TrimEnd('\r'));
        Assert.Equal(0, aCode);
    }

    [Theory]
    [InlineData("../Campaign", 2)]
    [InlineData("Levels/../Campaign", 2)]
    [InlineData("NoSuchSet", 1)]
    public void A_set_that_cannot_be_named_or_found_is_an_error(string pName, int pCode)
    {
        var aOut = new StringWriter();
        var aError = new StringWriter();
        Assert.Equal(pCode, Headless.CampaignValidate.Run(["validate", "--set", pName], aOut, aError));
        if (pCode == 2) Assert.Contains($"\"{pName}\" is no level set name.", aError.ToString(), StringComparison.Ordinal);
        else Assert.EndsWith("0 levels, 1 errors", aOut.ToString().TrimEnd(), StringComparison.Ordinal);
    }
}
