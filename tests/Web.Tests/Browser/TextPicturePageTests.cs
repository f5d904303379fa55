using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The canvas 2D page draws a text it drew the same way in the frame before from a picture of it (a small canvas the
/// text was drawn on once). Every frame drawn so must be the frame with its texts drawn straight, but for the blending
/// of a text's outline and letters (a level or two of a channel at their edges): the same frames are drawn on two
/// canvases of the probe's own, with pictures and with every text straight, through texts faded, grey, scaled and
/// turned, clipped, of two runs, additive, and through every change that must draw a text anew: set again in another
/// colour, size or content, another alpha, grey taken off, moved by a fraction of a pixel, scaled, a texture added, a
/// text counting up, more texts than pictures are kept for.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "Drawing")]
public sealed class TextPicturePageTests
{
    /// <summary>How far a channel of a pixel may differ from the frame with its texts drawn straight.</summary>
    private const int MostDifference = 8;

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public TextPicturePageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private sealed record Drawn(string Step, int Frame, int Differ, int Most, int Over8, int Built, int FromPicture, int Straight, int Held);

    // A board of the tests' own: a background, a striped sprite under the texts, then eight texts: plain, faded, grey,
    // scaled and turned, of two runs with a faded outline, clipped, additive and one without an outline, on fractions
    // of pixels. Each step changes something and holds it for five frames.
    private const string StepsScript = """
        () => {
          const pair = gameProbe.textPair();
          const T1 = 910001;
          const X = [910101, 910102, 910103, 910104, 910105, 910106, 910107, 910108];
          const stripes = [];
          for (let y = 0; y < 16; y++) for (let x = 0; x < 16; x++) stripes.push(x * 16, (x + y) & 1 ? 200 : 40, y * 16, 255);
          pair.texture(T1, 16, 16, stripes);
          const one = (size, color, outline, outlineColor, length) => [outline, outlineColor, 1, 0, length, 0, 0, size, color];
          const set = (k, content, runs) => pair.text(X[k], content, 'Default', runs);
          set(0, 'Score 1250', one(16, 0xffee00ff, 1.5, 0x101010ff, 10));
          set(1, 'Faded', one(18, 0x80ffc0ff, 1.5, 0x200000ff, 5));
          set(2, 'Grey', one(20, 0xff4040ff, 1, 0x0000ffff, 4));
          set(3, 'Turned', one(15, 0xffffffff, 2, 0x004000ff, 6));
          set(4, 'Moves 12', [2, 0x00000099, 2, 0, 6, 0, 0, 12, 0xffffffb3, 6, 2, 46.5, -1.25, 20, 0xff3020ff]);
          set(5, 'Clipped', one(22, 0x40e0ffff, 1.5, 0x000000ff, 7));
          set(6, 'Glow', one(20, 0xff8000ff, 1.5, 0x402000ff, 4));
          set(7, 'Plain', one(17, 0xd0d0ffff, 0, 0x000000ff, 5));
          const at = (k, a, b, c, d, e, f, color, flags) => [(flags || 0) | 2, X[k], 0, 0, 0, 0, a, b, c, d, e, f, color];
          const board = () => [
            [1, 0, 0, 0, 0, 0, 240, 0, 0, 140, 0, 0, 0x2a3b4cff],
            [0, T1, 0, 0, 16, 16, 220, 0, 0, 120, 10.5, 10.25, 0xffffffff],
            at(0, 1, 0, 0, 1, 12.3, 20.6, 0xffffffff),
            at(1, 1, 0, 0, 1, 12.7, 45.25, 0xffffff80),
            at(2, 1, 0, 0, 1, 130.4, 20.1, 0xffffffff, 8),
            at(3, 1.25 * Math.cos(0.2), 1.25 * Math.sin(0.2), -1.25 * Math.sin(0.2), 1.25 * Math.cos(0.2), 140.5, 60.5, 0xffffffff),
            at(4, 1, 0, 0, 1, 14.125, 75.5, 0xffffffff),
            at(5, 1, 0, 0, 1, 20.6, 100.4, 0xffffffff, 16).concat([30, 90, 40, 20]),
            at(6, 1, 0, 0, 1, 120.2, 100.7, 0xffffffff, 4),
            at(7, 1, 0, 0, 1, 150.9, 120.3, 0xffffffff),
          ];
          let t = 0;
          const frameOf = (commands) => {
            t++;
            return [commands.length, 240, 140, 0, 0, 240, 140, 0x000000ff, t, 0].concat(...commands);
          };
          // The board as the steps left it: each changes one text and keeps the change.
          const cur = board();
          const now = () => cur.map((c) => c.slice());
          const many = () => {
            const c = now();
            for (let k = 0; k < 60; k++) c.push([2, 910200 + k, 0, 0, 0, 0, 1, 0, 0, 1, 5 + (k % 10) * 23.3, 10 + Math.floor(k / 10) * 21.7, 0xffffffff]);
            return c;
          };
          const steps = [
            ['at rest', () => now()],
            ['set again in another colour', (f) => { if (f === 0) set(0, 'Score 1250', one(16, 0x30ff30ff, 1.5, 0x101010ff, 10)); return now(); }],
            ['set again bigger', (f) => { if (f === 0) set(0, 'Score 1250', one(19, 0x30ff30ff, 1.5, 0x101010ff, 10)); return now(); }],
            ['set again with another content', (f) => { if (f === 0) set(0, 'Score 4250', one(19, 0x30ff30ff, 1.5, 0x101010ff, 10)); return now(); }],
            ['another outline', (f) => { if (f === 0) set(0, 'Score 4250', one(19, 0x30ff30ff, 3, 0xff00ffff, 10)); return now(); }],
            ['another alpha', (f) => { if (f === 0) cur[3][12] = 0xffffffd0; return now(); }],
            ['grey taken off', (f) => { if (f === 0) cur[4][0] = 2; return now(); }],
            ['moved by whole pixels', (f) => { if (f === 0) { cur[5][10] += 3; cur[5][11] -= 2; } return now(); }],
            ['moved by a fraction of a pixel', (f) => { if (f === 0) cur[5][10] += 0.375; return now(); }],
            ['scaled', (f) => { if (f === 0) { cur[5][6] *= 1.1; cur[5][9] *= 1.1; } return now(); }],
            ['a texture added', (f) => { if (f === 0) pair.texture(T1 + 1, 16, 16, stripes); return now(); }],
            ['moving by fractions (moving)', () => { cur[2][10] += 0.3; return now(); }],
            ['counting up (moving)', (f) => { set(0, 'Score ' + (4250 + 25 * (f + 1)), one(19, 0x30ff30ff, 3, 0xff00ffff, 10)); return now(); }],
            ['sixty more texts', (f) => {
              if (f === 0) for (let k = 0; k < 60; k++) pair.text(910200 + k, 'T' + k, 'Default', one(14, 0xffffffff, 1, 0x000000ff, ('T' + k).length));
              return many();
            }],
            ['sixty more texts, one set again', (f) => { if (f === 0) pair.text(910200 + 59, 'U59', 'Default', one(14, 0xff0000ff, 1, 0x000000ff, 3)); return many(); }],
          ];
          const out = [];
          for (const [step, make] of steps) {
            for (let f = 0; f < 5; f++) out.push({ step, frame: f, ...pair.draw(frameOf(make(f))) });
          }
          return JSON.stringify(out);
        }
        """;

    [BrowserFact]
    public async Task TextsDrawnFromTheirPicturesAreTheTextsDrawnStraight()
    {
        await using var aGame = await GamePage.OpenAsync(mSession);
        var aDrawn = Parse(await aGame.Page.EvaluateAsync<string>(StepsScript));
        foreach (var aStep in aDrawn.GroupBy(static d => d.Step))
            mOutput.WriteLine($"{aStep.Key}: {string.Join(", ", aStep.Select(static d => $"built {d.Built} from {d.FromPicture} straight {d.Straight} held {d.Held} ({d.Differ} px differ, at most {d.Most})"))}");

        Assert.All(aDrawn, static d => Assert.True(d.Over8 == 0,
            $"{d.Step}, frame {d.Frame}: {d.Over8} pixels differ by more than {MostDifference} from the texts drawn straight (at most {d.Most})"));
        List<Drawn> Of(string pStep) => aDrawn.Where(d => d.Step == pStep).ToList();

        // At rest: the first frame draws every text straight, the second draws the pictures of all but the additive
        // one, the frames after draw from them only.
        var aRest = Of("at rest");
        Assert.True(aRest[0].Built == 0 && aRest[0].FromPicture == 0 && aRest[1].Built == 7, $"at rest: built {aRest[0].Built} then {aRest[1].Built} of 7");
        Assert.All(aRest.Skip(1), static d => Assert.True(d.FromPicture == 7 && d.Straight == 1, $"at rest, frame {d.Frame}: {d.FromPicture} from pictures, {d.Straight} straight"));
        Assert.All(aRest.Skip(2), static d => Assert.True(d.Built == 0, $"at rest, frame {d.Frame}: a picture drawn again"));
        // A change of what a text's pixels are made of draws it straight once and then a new picture of it.
        foreach (var aStep in new[] { "set again in another colour", "set again bigger", "set again with another content", "another outline",
            "another alpha", "grey taken off", "moved by a fraction of a pixel", "scaled" })
        {
            var aFrames = Of(aStep);
            Assert.True(aFrames[0].Built == 0 && aFrames[0].Straight == 2 && aFrames[1].Built == 1 && aFrames.Skip(2).All(static d => d.Built == 0 && d.FromPicture == 7),
                $"{aStep}: built {string.Join(" ", aFrames.Select(static d => d.Built))}, straight {string.Join(" ", aFrames.Select(static d => d.Straight))}");
        }
        // Whole pixels of translation keep the picture.
        Assert.True(Of("moved by whole pixels").All(static d => d.Built == 0 && d.FromPicture == 7), "a text moved by whole pixels was drawn anew");
        // A texture or a font added may change how a text looks: every picture is drawn anew.
        var aTexture = Of("a texture added");
        Assert.True(aTexture[0].FromPicture == 0 && aTexture[1].Built == 7, $"after a texture was added: {aTexture[0].FromPicture} drawn from old pictures, {aTexture[1].Built} built");
        // A text that moves by fractions or is set in every frame is drawn straight: no picture is drawn for it.
        foreach (var aStep in new[] { "moving by fractions (moving)", "counting up (moving)" })
            Assert.True(Of(aStep).Skip(1).All(static d => d.Built == 0 && d.Straight == 2 && d.FromPicture == 6), $"{aStep}: a picture drawn of a text that changes in every frame");
        // More texts than pictures kept for: the number held stays bounded, and the frames stay the same.
        var aMany = Of("sixty more texts").Concat(Of("sixty more texts, one set again")).ToList();
        // A text that finds every picture in use is drawn straight rather than have one given up for it.
        Assert.True(aMany.All(static d => d.Held <= 48) && aMany[1].Held == 48 && aMany.Skip(2).All(static d => d.Built <= 1),
            $"sixty more texts: held {string.Join(" ", aMany.Select(static d => d.Held))}, built {string.Join(" ", aMany.Select(static d => d.Built))}");
        Assert.Empty(aGame.Problems);
    }

    /// <summary>
    /// The busiest level's frames through a busy cascade and the fireworks (the side panel's labels, the moves, the
    /// score, the praise over the board), drawn again both ways: every frame the same within the blending's levels, and
    /// most of their texts drawn from pictures.
    /// </summary>
    [BrowserFact]
    public async Task ALevelsTextsDrawnFromTheirPicturesAreTheTextsDrawnStraight()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await PerformanceBudgetPageTests.ToReturningPlayersMenuAsync(aGame);
        // Every asset in and the board at rest first: a texture or a font that comes in draws every picture anew, and
        // on a loaded machine the last of them can still be coming in seconds into the level.
        await aGame.WaitAssetsLoadedAsync();
        await PerformanceBudgetPageTests.BeginBusiestLevelAsync(aGame);
        await Task.Delay(3000);
        await Match3Page.WaitSettledAsync(aGame);
        await aGame.Page.EvaluateAsync("() => gameProbe.capture(240)");
        await PerformancePageTests.CascadeAsync(aGame, 4);
        await aGame.WaitFramesAsync(10);
        var aCascade = await ReplayAsync(aGame, "busy cascade");
        await Match3Page.WaitSettledAsync(aGame);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.fireworks()"));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('fireworks') === '1'", 10);
        await Task.Delay(TimeSpan.FromSeconds(2.9)); // their first step comes after the referee's delay of 3 s
        await aGame.Page.EvaluateAsync("() => gameProbe.capture(300)");
        await aGame.WaitFramesAsync(305);
        var aFireworks = await ReplayAsync(aGame, "fireworks");

        foreach (var aStep in new[] { aCascade, aFireworks })
        {
            mOutput.WriteLine($"{aStep[0].Step}: {aStep.Count} frames, {aStep.Sum(static d => d.FromPicture)} texts drawn from pictures, "
                + $"{aStep.Sum(static d => d.Straight)} straight, {aStep.Sum(static d => d.Built)} pictures built, at most {aStep.Max(static d => d.Most)} apart");
            Assert.All(aStep, static d => Assert.True(d.Over8 == 0, $"{d.Step}, frame {d.Frame}: {d.Over8} pixels differ by more than {MostDifference} (at most {d.Most})"));
            // The panel's labels and numbers at least, in every frame after the first.
            Assert.True(aStep.Skip(1).All(static d => d.FromPicture >= 6), $"{aStep[0].Step}: texts drawn from pictures {string.Join(" ", aStep.Select(static d => d.FromPicture))}");
        }
        Assert.DoesNotContain(aGame.Problems, static p => !p.Contains("is not in the data folder", StringComparison.Ordinal)
            && !p.Contains("_LoadSave()", StringComparison.Ordinal));
    }

    /// <summary>The frames captured last, drawn again both ways on a new pair of canvases.</summary>
    private static async Task<List<Drawn>> ReplayAsync(GamePage pGame, string pStep) =>
        Parse(await pGame.Page.EvaluateAsync<string>("""
            (step) => {
              const pair = gameProbe.textPair();
              return JSON.stringify(gameProbe.captured().map((f, i) => ({ step, frame: i, ...pair.draw(f) })));
            }
            """, pStep));

    private static List<Drawn> Parse(string pJson)
    {
        using var aJson = JsonDocument.Parse(pJson);
        return aJson.RootElement.EnumerateArray().Select(static e => new Drawn(e.GetProperty("step").GetString()!, e.GetProperty("frame").GetInt32(),
            e.GetProperty("differ").GetInt32(), e.GetProperty("most").GetInt32(), e.GetProperty("over8").GetInt32(), e.GetProperty("built").GetInt32(),
            e.GetProperty("drawn").GetInt32(), e.GetProperty("straight").GetInt32(), e.GetProperty("held").GetInt32())).ToList();
    }
}
