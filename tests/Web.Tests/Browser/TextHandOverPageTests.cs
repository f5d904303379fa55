using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The canvas 2D page gets the texts set in a frame with the frame's commands, in its draw call, rather than in a
/// call of their own each. Whichever way they come, the page must set every text the game sent, in the order sent,
/// with the same content, font and runs: noted on both sides through the busiest level's busy cascade and fireworks,
/// handed with their frames and sent one by one in turn.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "Drawing")]
public sealed class TextHandOverPageTests
{
    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public TextHandOverPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private sealed record Text(int Id, string Content, string Font, double[] Runs);

    [BrowserFact]
    public async Task EveryTextTheGameSendsIsTheTextThePageSetsHandedWithItsFrameOrNot()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await PerformanceBudgetPageTests.ToReturningPlayersMenuAsync(aGame);
        await PerformanceBudgetPageTests.BeginBusiestLevelAsync(aGame);
        await Task.Delay(3000);
        var aStretches = new List<(string Name, List<Text> Sent, List<Text> Set)>();
        foreach (var aHanded in new[] { true, false })
        {
            await aGame.Page.EvaluateAsync("(handed) => gameProbe.noteTexts(handed)", aHanded);
            await PerformancePageTests.CascadeAsync(aGame, 3);
            await aGame.WaitFramesAsync(10);
            aStretches.Add(await NotedAsync(aGame, $"busy cascade, {(aHanded ? "handed with the frames" : "one by one")}"));
        }
        await Match3Page.WaitSettledAsync(aGame);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.fireworks()"));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('fireworks') === '1'", 10);
        await Task.Delay(TimeSpan.FromSeconds(2.9)); // their first step comes after the referee's delay of 3 s
        foreach (var aHanded in new[] { true, false })
        {
            await aGame.Page.EvaluateAsync("(handed) => gameProbe.noteTexts(handed)", aHanded);
            await aGame.WaitFramesAsync(120);
            aStretches.Add(await NotedAsync(aGame, $"fireworks, {(aHanded ? "handed with the frames" : "one by one")}"));
        }

        foreach (var (aName, aSent, aSet) in aStretches)
        {
            mOutput.WriteLine($"{aName}: {aSent.Count} texts sent ({aSent.Sum(static t => t.Content.Length)} characters), {aSet.Count} set");
            // The score counts up after every match: texts are set in every stretch.
            Assert.NotEmpty(aSent);
            Assert.Equal(aSent.Count, aSet.Count);
            for (var i = 0; i < aSent.Count; i++)
            {
                var (aA, aB) = (aSent[i], aSet[i]);
                Assert.True(aA.Id == aB.Id && aA.Content == aB.Content && aA.Font == aB.Font && aA.Runs.SequenceEqual(aB.Runs),
                    $"{aName}, text {i}: sent {Describe(aA)}, set {Describe(aB)}");
            }
        }
        Assert.DoesNotContain(aGame.Problems, static p => !p.Contains("is not in the data folder", StringComparison.Ordinal)
            && !p.Contains("_LoadSave()", StringComparison.Ordinal));
    }

    private static string Describe(Text pText) => $"{pText.Id} \"{pText.Content}\" {pText.Font} [{string.Join(" ", pText.Runs)}]";

    private static async Task<(string, List<Text>, List<Text>)> NotedAsync(GamePage pGame, string pName)
    {
        using var aJson = JsonDocument.Parse(await pGame.Page.EvaluateAsync<string>("() => gameProbe.textsNoted()"));
        return (pName, Read(aJson.RootElement.GetProperty("sent")), Read(aJson.RootElement.GetProperty("set")));
    }

    private static List<Text> Read(JsonElement pTexts) => pTexts.EnumerateArray().Select(static e => new Text(e.GetProperty("id").GetInt32(),
        e.GetProperty("content").GetString()!, e.GetProperty("font").GetString()!,
        e.GetProperty("runs").EnumerateArray().Select(static r => r.GetDouble()).ToArray())).ToList();
}
