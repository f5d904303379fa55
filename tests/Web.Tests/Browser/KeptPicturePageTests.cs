using System.Globalization;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The canvas 2D page keeps a picture of the commands that stay from frame to frame and draws it with one call, the
/// other commands over it. Every frame drawn so must be the frame drawn whole, pixel for pixel: the same frames are
/// drawn on two canvases of the probe's own, with the kept picture and without it, and compared exactly, through
/// changes of a kept command, commands added and taken away, a command moving under kept ones, changes of a text, a
/// texture, the context, the size, the view and the background, and through a level's real frames.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "Drawing")]
public sealed class KeptPicturePageTests
{
    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public KeptPicturePageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>One frame drawn both ways: the pixels that differ, and whether the kept picture was drawn again or drawn from.</summary>
    private sealed record Drawn(string Step, int Frame, int Differ, bool Built, bool Reused, bool Mended, int Joined, int Kept, int Live, int DrawnOn, int Rects,
        int Deep, int DeepDrawn, int Repainted, double AsideArea, int DeepPart = 0, int DeepDropped = 0, int DeepDrawing = 0);

    // Frames of a board of the tests' own: a panel, a text, a clipped, a wedged and an additive sprite, one of a
    // texture that comes late, 96 squares (some tinted, grey, faded), then ten sprites that move in every frame. Each
    // step changes something and holds it for twenty frames (enough for a picture to be kept and drawn from; a step
    // marked as moving changes in each of them), and the last step changes commands at random, frame by frame.
    private const string StepsScript = """
        () => {
          const pair = gameProbe.keptPair();
          const T1 = 900001, T2 = 900002, X1 = 900101;
          const tex = (seed) => {
            const p = [];
            for (let y = 0; y < 16; y++) for (let x = 0; x < 16; x++) p.push((x * 16 + seed) & 255, (y * 16) & 255, (x * y + seed * 7) & 255, x === 0 || y === 0 ? 128 : 255);
            return p;
          };
          const textRuns = [1.5, 0x101010ff, 1, 0, 9, 0, 0, 14, 0xffee00ff];
          pair.texture(T1, 16, 16, tex(0));
          pair.text(X1, 'Score 100', 'Default', textRuns);
          const sprite = (t, x, y, w, h, color, flags) => [flags || 0, t, 0, 0, 16, 16, w, 0, 0, h, x, y, color];
          const base = [[1, 0, 0, 0, 0, 0, 300, 0, 0, 190, 10, 5, 0x334455ff]];
          base.push([2, X1, 0, 0, 0, 0, 1, 0, 0, 1, 20, 180, 0xffffffff]);
          base.push(sprite(T1, 90, 40, 40, 40, 0xffffffff, 16).concat([100, 50, 30, 20]));
          base.push(sprite(T1, 150, 60, 40, 40, 0xc0ffc0ff, 32).concat([0.5, 0.5, -1.57, 2.0, 0]));
          base.push(sprite(T1, 200, 100, 50, 30, 0xffffffa0, 4));
          base.push(sprite(T2, 240, 20, 30, 30, 0xffffffff, 0));
          for (let r = 0; r < 8; r++) for (let c = 0; c < 12; c++) {
            const n = r * 12 + c;
            const color = n % 7 === 3 ? 0xff8080ff : n % 13 === 5 ? 0xffffffc0 : 0xffffffff;
            base.push(sprite(T1, 14 + c * 24.5, 8 + r * 21.25, 22, 20.5, color, n % 11 === 4 ? 8 : 0));
          }
          // Two sprites over the canvas's edges (the last commands of the board).
          base.push(sprite(T1, 296.5, 176.25, 40, 36, 0xffffffff, 0));
          base.push(sprite(T1, -12.5, -9.75, 30, 26, 0xffe0e0ff, 0));
          const edge = base.length - 2;
          let header = { w: 320, h: 200, vx: 0, vy: 0, vw: 320, vh: 200, bg: 0x203040ff };
          let t = 0;
          const frameOf = (commands) => {
            t++;
            const top = [];
            for (let k = 0; k < 10; k++) top.push(sprite(T1, 30 + 13 * k + t * 1.7, 60 + 5 * Math.sin(t + k), 12, 12, 0xffffffff, 0));
            const all = commands.concat(top);
            return [all.length, header.w, header.h, header.vx, header.vy, header.vw, header.vh, header.bg, t, 0].concat(...all);
          };
          const copy = () => base.map((c) => c.slice());
          // The board with its last 36 squares of a texture of their own (as a board's runes are of another than its squares).
          const T3 = 900003;
          pair.texture(T3, 16, 16, tex(77));
          const late = () => { const c = copy(); for (let n = 60; n < 96; n++) c[6 + n][1] = T3; return c; };
          const lateMoved = () => { const c = late(); for (let k = 0; k < 8; k++) c[66 + 3 * k][10] += 1; return c; };
          const X2 = 900102;
          pair.text(X2, 'Moves 12', 'Default', textRuns);
          const X3 = 900103;
          pair.text(X3, 'Go', 'Default', textRuns);
          const cluster = [
            sprite(T1, 236, 16, 18, 18, 0xffffffa0, 4),
            sprite(T1, 244, 22, 18, 16, 0x80ff80a0, 0),
            sprite(T1, 240, 12, 24, 24, 0xffffffff, 16).concat([246, 14, 14, 12]),
            sprite(T1, 232, 20, 22, 22, 0xffc0c0ff, 32).concat([0.5, 0.5, -1.57, 2.0, 0]),
            [2, X3, 0, 0, 0, 0, 1, 0, 0, 1, 238, 30, 0xffffffc0],
          ];
          const panelOver = (f) => {
            const c = copy();
            for (let n = 0; n < 96; n++) c[6 + n][10] += 1.5;
            const x = 200 - 6 * (20 - f);
            c.push([1, 0, 0, 0, 0, 0, 100, 0, 0, 80, x, 96, 0x503020ff]);
            for (let k = 0; k < 3; k++) c.push(sprite(T1, x + 8 + 30 * k, 104, 24, 24, k === 1 ? 0xc0c0ffff : 0xffffffff, 0));
            c.push([2, X2, 0, 0, 0, 0, 1, 0, 0, 1, x + 6, 150, 0xffffffff]);
            return c;
          };
          // The squares that move in the steps below, one after another: the k-th of them.
          const moved = (k) => 6 + ((k * 7) % 96);
          const sparks = [];
          for (let k = 0; k < 40; k++) sparks.push([1, 0, 0, 0, 0, 0, 3, 0, 0, 3, 7.5 + 7.7 * k, 12 + 4.3 * k, 0xffd913ff]);
          const steps = [
            ['settled', () => copy()],
            ['a square moved half a pixel', () => { const c = copy(); c[60][10] += 0.5; return c; }],
            ['settled again', () => copy()],
            ['a square near the start moved', () => { const c = copy(); c[7][11] += 1; return c; }],
            ['a tint', () => { const c = copy(); c[70][12] = 0x80ff80ff; return c; }],
            ['an alpha', () => { const c = copy(); c[71][12] = 0xffffff80; return c; }],
            ['grey', () => { const c = copy(); c[72][0] |= 8; return c; }],
            ['additive', () => { const c = copy(); c[73][0] |= 4; return c; }],
            ['the source rectangle', () => { const c = copy(); c[74][4] = 8; return c; }],
            ['another texture', () => { const c = copy(); c[75][1] = T2; return c; }],
            ['the clip moved', () => { const c = copy(); c[2][13] += 3; return c; }],
            ['the wedge turned', () => { const c = copy(); c[3][16] += 0.5; return c; }],
            ['a square fewer', () => { const c = copy(); c.splice(80, 1); return c; }],
            ['a square more', () => { const c = copy(); c.splice(40, 0, sprite(T1, 100, 100, 30, 30, 0xffffffff, 0)); return c; }],
            ['settled once more', () => copy()],
            ['the text changed', (f) => { if (f === 0) pair.text(X1, 'Score 250', 'Default', textRuns); return copy(); }],
            ['a text counting up under the squares', (f) => { pair.text(X1, 'Score ' + (300 + 7 * f), 'Default', textRuns); return copy(); }],
            ['the text at rest', () => copy()],
            ['the late texture came', (f) => { if (f === 0) pair.texture(T2, 16, 16, tex(40)); return copy(); }],
            ['a texture replaced', (f) => { if (f === 0) pair.texture(T1, 16, 16, tex(99)); return copy(); }],
            ['a new context', (f) => { if (f === 0) pair.swapContext(); return copy(); }],
            ['resized', (f) => { if (f === 0) header = { ...header, w: 300, h: 180, vw: 300, vh: 180 }; return copy(); }],
            ['the view moved', (f) => { if (f === 0) header = { ...header, vx: 20, vw: 260 }; return copy(); }],
            ['the background', (f) => { if (f === 0) header = { ...header, bg: 0x402030ff }; return copy(); }],
            ['the first size', (f) => { if (f === 0) header = { w: 320, h: 200, vx: 0, vy: 0, vw: 320, vh: 200, bg: 0x203040ff }; return copy(); }],
            ['a sprite moving under the squares', (f) => { const c = copy(); c.splice(8, 0, sprite(T1, 20 + 9 * f, 30 + 4 * f, 40, 40, 0xffffffff, 0)); return c; }, true],
            ['a spark now and then', (f) => { const c = copy(); if (f % 2 === 1) c.splice(50, 0, [1, 0, 0, 0, 0, 0, 3, 0, 0, 3, 60 + f, 70, 0xffd913ff]); return c; }, true],
            ['settled before the falls', () => copy(), false, 40],
            // A square leaves (taken away), comes back where it was and stays long enough to join the picture again.
            ['a square gone and back', (f) => { const c = copy(); if (f < 3) c.splice(30, 1); return c; }, false, 40],
            ['a square away and back', (f) => { const c = copy(); if (f < 6) c[31][11] += 2 * f + 1; return c; }, false, 40],
            ['three squares far apart moved at once', () => { const c = copy(); c[1 + 6][10] += 1.25; c[1 + 52][11] -= 0.75; c[1 + 95][10] += 3; return c; }, false, 30],
            ['the sprites over the edges moved', () => { const c = copy(); c[edge][10] -= 1.5; c[edge + 1][11] += 0.5; return c; }, false, 30],
            ['the sprites over the edges back', () => copy(), false, 30],
            // A column falling one square after another, a square a frame, each falling for a few frames.
            ['squares falling one after another', (f) => { const c = copy(); for (let r = 0; r < 8; r++) { const at = 6 + r * 12; const since = f - 3 * (7 - r); if (since >= 0) c[at][11] += Math.min(21.25, 4 * (since + 1)); } return c; }, true, 40],
            ['the fallen column at rest', () => { const c = copy(); for (let r = 0; r < 8; r++) c[6 + r * 12][11] += 21.25; return c; }, false, 40],
            // Forty sparks over the board that stay (they join the picture, forty rectangles at once) and then go.
            ['forty sparks at rest', () => copy().concat(sparks), false, 40],
            ['the forty sparks gone', () => copy(), false, 30],
            ['the view moving while squares change', (f) => { header = { ...header, vx: f % 2 ? 0 : 1, vw: 319 }; const c = copy(); c[1 + (f * 7) % 96][12] = 0xa0a0ffff; return c; }, true],
            ['the view still again', (f) => { if (f === 0) header = { w: 320, h: 200, vx: 0, vy: 0, vw: 320, vh: 200, bg: 0x203040ff }; return copy(); }, false, 30],
            // Squares leave the picture one after another, one every three frames, while forty sparks come to rest: the
            // sparks stay out of it while squares keep leaving, and join once the board is calm, a few a frame.
            ['squares leaving one after another by sparks at rest', (f) => { const c = copy().concat(sparks); for (let k = 0; k <= Math.floor(f / 3); k++) c[moved(k)][10] += 1; return c; }, true, 45],
            ['the sparks and the moved squares at rest', () => { const c = copy().concat(sparks); for (let k = 0; k < 15; k++) c[moved(k)][10] += 1; return c; }, false, 40],
            // Heavy damage in one frame: the forty sparks and twenty more squares leave at once (more rectangles than
            // are mended apart); then every square moves, more than the picture is mended for, and it is drawn again.
            ['the sparks gone and twenty squares moved at once', () => { const c = copy(); for (let k = 0; k < 15; k++) c[moved(k)][10] += 1; for (let k = 15; k < 35; k++) c[moved(k)][11] -= 0.75; return c; }, false, 30],
            ['every square moved', () => { const c = copy(); for (let n = 0; n < 96; n++) c[6 + n][10] += 1.5; return c; }, false, 40],
            // A panel bigger than the share of the canvas that joins the picture in a frame (100 x 80 of 320 x 200) slides
            // in over the board with a text and three sprites on it and stays: it joins alone, then what is on it.
            ['a panel sliding in over the board', (f) => panelOver(f), true, 20],
            ['the panel at rest', () => panelOver(20), false, 60],
            // Five commands over one another come to rest over the board (additive, faded and tinted, clipped, wedged, a
            // text): they join drawn straight on the picture, over what it holds, in their order.
            ['a cluster at rest', () => panelOver(20).concat(cluster), false, 50],
            // A new picture of the board, then squares late in it leave one after another: what comes before them is
            // kept as a deep base, which must be mended where a square of its own moves, is tinted, comes back or is
            // added under the others (a stale deep base shows the square where it was).
            ['a new context for the deep base', (f) => { if (f === 0) pair.swapContext(); return late(); }, false, 40],
            ['squares late in the board leaving one after another', (f) => { const c = late(); for (let k = 0; k <= Math.floor(f / 3); k++) c[66 + 3 * k][10] += 1; return c; }, true, 24],
            ['the late squares at rest', () => lateMoved(), false, 40],
            ['a square in the deep base moved', (f) => { const c = lateMoved(); if (f < 4) c[20][11] += 2 * f + 2; return c; }, false, 50],
            ['a square in the deep base tinted and a late one moved', () => { const c = lateMoved(); c[21][12] = 0x80ff80ff; c[69][11] += 1; return c; }, false, 50],
            ['a sprite added under the deep base\'s squares', () => { const c = lateMoved(); c[21][12] = 0x80ff80ff; c[69][11] += 1; c.splice(12, 0, sprite(T1, 40, 30, 30, 30, 0xffffffc0, 0)); return c; }, false, 50],
          ];
          const out = [];
          for (const [step, make, moving, frames] of steps) {
            for (let f = 0; f < (frames || 20); f++) out.push({ step: moving ? step + ' (moving)' : step, frame: f, ...pair.draw(frameOf(make(f))) });
          }
          // Random changes: each frame a few commands of the board changed (or none), the text now and then.
          let seed = 12345;
          const random = () => (seed = (seed * 1103515245 + 12345) % 2147483648) / 2147483648;
          for (let f = 0; f < 120; f++) {
            const c = copy();
            const changes = random() < 0.35 ? 0 : 1 + Math.floor(random() * 3);
            for (let k = 0; k < changes; k++) {
              const at = 1 + Math.floor(random() * 96);
              const what = Math.floor(random() * 4);
              if (what === 0) c[at][10] += random() * 4 - 2;
              else if (what === 1) c[at][12] = 0x808080ff + Math.floor(random() * 127) * 0x01010100;
              else if (what === 2) c[at][0] ^= 8;
              else c[at][9] *= 0.5;
            }
            if (random() < 0.05) pair.text(X1, 'Score ' + f, 'Default', textRuns);
            out.push({ step: 'random changes', frame: f, ...pair.draw(frameOf(c)) });
          }
          return JSON.stringify(out);
        }
        """;

    [BrowserFact]
    public async Task FramesDrawnFromTheKeptPictureAreTheFramesDrawnWhole()
    {
        await using var aGame = await GamePage.OpenAsync(mSession);
        var aDrawn = Parse(await aGame.Page.EvaluateAsync<string>(StepsScript));
        foreach (var aStep in aDrawn.GroupBy(static d => d.Step))
            mOutput.WriteLine($"{aStep.Key}: {string.Join(", ", aStep.Select(static d => $"{(d.Built ? "kept " + d.Kept : d.Reused ? "from " + d.Kept : "whole")}{(d.Mended ? " mended" : "")}{(d.Joined > 0 ? $" +{d.Joined}" : "")}{(d.Differ > 0 ? $" ({d.Differ} px differ)" : "")}"))}");

        Assert.All(aDrawn, static d => Assert.True(d.Differ == 0, $"{d.Step}, frame {d.Frame}: {d.Differ} pixels differ from the frame drawn whole"));
        // The picture is kept and drawn from in every held step: the comparison above looked at the cut.
        Assert.All(aDrawn.Where(static d => d.Step != "random changes" && !d.Step.EndsWith("(moving)", StringComparison.Ordinal) && d.Frame == 19),
            static d => Assert.True(d.Reused && d.Kept >= 80, $"{d.Step}: the last frame was not drawn from a kept picture of the squares"));
        // Where kept commands change, leave or come back, the picture is mended in the frame and drawn from, not drawn
        // again: the comparison above looked at the mended pictures.
        foreach (var aStep in new[] { "a square moved half a pixel", "a tint", "a square fewer", "a square gone and back", "a square away and back",
            "three squares far apart moved at once", "the sprites over the edges moved", "the sprites over the edges back",
            "squares falling one after another (moving)", "the forty sparks gone" })
        {
            var aFrames = aDrawn.Where(d => d.Step == aStep).ToList();
            Assert.True(aFrames[0].Mended, $"{aStep}: the picture was not mended in the first frame");
            Assert.All(aFrames, d => Assert.True(d.Reused && !d.Built, $"{aStep}, frame {d.Frame}: not drawn from the mended picture"));
        }
        // A command that came back (or came to rest) joins the picture once it stayed for a while, and only then (the
        // square taken away comes back in the fourth frame and touches no other).
        Assert.True(aDrawn.Where(static d => d.Step == "a square gone and back" && d.Frame < 3 + 8).Sum(static d => d.Joined) == 0,
            "the square that came back joined the picture within eight frames");
        foreach (var aStep in new[] { "a square gone and back", "a square away and back", "the fallen column at rest" })
        {
            var aFrames = aDrawn.Where(d => d.Step == aStep).ToList();
            Assert.True(aFrames.Sum(static d => d.Joined) >= 1, $"{aStep}: the command that came back never joined the picture");
            Assert.True(aFrames[^1].Kept >= aDrawn.Single(static d => d.Step == "settled before the falls" && d.Frame == 39).Kept,
                $"{aStep}: the picture holds fewer commands than before");
        }
        Assert.True(aDrawn.Where(static d => d.Step == "forty sparks at rest").Sum(static d => d.Joined) >= 40, "the sparks at rest did not join the picture");
        // While kept squares keep leaving the picture nothing joins it (what joins would soon be mended out again); once
        // none has left for a while, the sparks and the squares at rest join, a few a frame, over the frames after.
        var aLeaving = aDrawn.Where(static d => d.Step == "squares leaving one after another by sparks at rest (moving)").ToList();
        Assert.True(aLeaving.Count(static d => d.Mended) >= 10, "the squares leaving one after another did not leave the picture");
        Assert.True(aLeaving.Sum(static d => d.Joined) == 0, $"commands joined the picture while squares kept leaving it: {aLeaving.Sum(static d => d.Joined)}");
        var aCalm = aDrawn.Where(static d => d.Step == "the sparks and the moved squares at rest").ToList();
        Assert.True(aCalm.Sum(static d => d.Joined) >= 40 + 15, $"the sparks and the squares at rest joined {aCalm.Sum(static d => d.Joined)} of 55");
        Assert.True(aCalm.Max(static d => d.Joined) <= 4, $"{aCalm.Max(static d => d.Joined)} commands joined the picture in one frame");
        Assert.True(aCalm[^1].Kept >= aDrawn.Single(static d => d.Step == "settled before the falls" && d.Frame == 39).Kept + 40,
            "the sparks and the squares at rest are not all in the picture");
        var aHeavy = aDrawn.Where(static d => d.Step == "the sparks gone and twenty squares moved at once").ToList();
        Assert.True(aHeavy[0].Mended && aHeavy.All(static d => d.Reused && !d.Built), "the frame of heavy damage was not mended and drawn from the picture");
        var aEvery = aDrawn.Where(static d => d.Step == "every square moved").ToList();
        Assert.True(!aEvery[0].Reused && aEvery.Any(static d => d.Built) && aEvery[^1].Reused,
            "the picture was not given up when every square moved, or not drawn again and drawn from after");
        var aSliding = aDrawn.Where(static d => d.Step == "a panel sliding in over the board (moving)").ToList();
        var aPanel = aDrawn.Where(static d => d.Step == "the panel at rest").ToList();
        Assert.True(aPanel[^1].Kept >= aSliding[^1].Kept + 5 && aPanel[^1].Live == 10,
            $"the panel at rest and what is on it did not all join the picture: {aSliding[^1].Kept} kept before, {aPanel[^1].Kept} and {aPanel[^1].Live} live after");
        Assert.True(aPanel.All(static d => d.Reused && !d.Built) && aPanel.Max(static d => d.Joined) <= 4, "the panel's joins drew the picture again or joined too many in a frame");
        // Commands that join over all that is kept are drawn straight on the picture: nothing is mended for them.
        foreach (var aStep in new[] { "the sparks and the moved squares at rest", "the panel at rest", "a cluster at rest" })
        {
            var aFrames = aDrawn.Where(d => d.Step == aStep).ToList();
            Assert.True(aFrames.Sum(static d => d.Joined) > 0 && aFrames.Sum(static d => d.DrawnOn) == aFrames.Sum(static d => d.Joined)
                && aFrames.All(static d => d.Rects == 0), $"{aStep}: of {aFrames.Sum(static d => d.Joined)} joined, {aFrames.Sum(static d => d.DrawnOn)} drawn on the picture, {aFrames.Sum(static d => d.Rects)} rectangles mended");
        }
        var aCluster = aDrawn.Where(static d => d.Step == "a cluster at rest").ToList();
        Assert.True(aCluster.Sum(static d => d.Joined) >= 5 && aCluster[^1].Live == 10, $"the cluster joined {aCluster.Sum(static d => d.Joined)} of 5, {aCluster[^1].Live} live at its end");
        // Squares leaving late in the board leave what comes before them to a deep base of the squares, drawn once and
        // then mended where one of its own squares moves, is tinted, comes back or a sprite is added among them: it is
        // never drawn whole again, and it still holds the board's first squares at the end.
        var aLate = aDrawn.Where(static d => d.Step == "squares late in the board leaving one after another (moving)").ToList();
        Assert.True(aLate.Sum(static d => d.DeepDrawn) == 1 && aLate[^1].Deep >= 6 + 60, $"no deep base of the squares before the late ones: drawn {aLate.Sum(static d => d.DeepDrawn)}, {aLate[^1].Deep} commands");
        foreach (var (aStep, aAtEnd) in new[] { ("the late squares at rest", 66), ("a square in the deep base moved", 66),
            ("a square in the deep base tinted and a late one moved", 66), ("a sprite added under the deep base's squares", 67) })
        {
            var aFrames = aDrawn.Where(d => d.Step == aStep).ToList();
            Assert.True(aFrames.All(static d => d.Reused && !d.Built && d.DeepDrawn == 0 && d.Deep >= 60) && aFrames[^1].Deep == aAtEnd,
                $"{aStep}: the deep base was drawn whole again, lost or not mended ({string.Join(" ", aFrames.Select(static d => d.Deep))}, {aAtEnd} at the end)");
        }
        var aDeepMoved = aDrawn.Where(static d => d.Step == "a square in the deep base moved").ToList();
        Assert.True(aDeepMoved[0].Mended && aDeepMoved[0].Deep < 66 && aDeepMoved.Sum(static d => d.Joined) >= 1,
            $"the square of the deep base that moved did not leave it and join it again: {string.Join(" ", aDeepMoved.Select(static d => d.Deep))}");
        var aRandom = aDrawn.Where(static d => d.Step == "random changes").ToList();
        Assert.Contains(aRandom, static d => d.Reused);
        Assert.Contains(aRandom, static d => d.Mended);
        Assert.Contains(aDrawn, static d => d.Step == "a new context" && d.Built);
        Assert.Empty(aGame.Problems);
    }

    // Frames of a board whose deep base takes many frames to draw: a panel, a small sprite, thirty sprites over the
    // board's upper half (each a quarter of the canvas, a share of a frame by itself), 60 squares and 36 late ones of a
    // texture of their own (the late squares leave the picture, so the deep base is all before them: 92 commands), and
    // ten sprites that move in every frame. Each case begins with a new picture, then late squares leave one every three frames (the
    // fourth mend starts the deep base), and something happens while the deep base is being drawn.
    private const string DeepStepsScript = """
        () => {
          const pair = gameProbe.keptPair();
          const T1 = 900011, T3 = 900013;
          const tex = (seed) => {
            const p = [];
            for (let y = 0; y < 16; y++) for (let x = 0; x < 16; x++) p.push((x * 16 + seed) & 255, (y * 16) & 255, (x * y + seed * 7) & 255, x === 0 || y === 0 ? 128 : 255);
            return p;
          };
          pair.texture(T1, 16, 16, tex(0));
          pair.texture(T3, 16, 16, tex(77));
          const sprite = (t, x, y, w, h, color) => [0, t, 0, 0, 16, 16, w, 0, 0, h, x, y, color];
          // A small sprite drawn first, over which only late squares lie (it is drawn in the deep base's second share).
          const base = [[1, 0, 0, 0, 0, 0, 300, 0, 0, 190, 10, 5, 0x334455ff], sprite(T1, 260, 140, 10, 10, 0xff80ffff)];
          for (let k = 0; k < 30; k++) base.push(sprite(T1, 10 + 2 * k, 5 + 0.3 * k, 160, 100, (0x40 + 4 * k) * 0x1000000 + 0xc0ff30));
          const first = base.length;
          for (let r = 0; r < 8; r++) for (let c = 0; c < 12; c++) base.push(sprite(r < 5 ? T1 : T3, 14 + c * 24.5, 8 + r * 21.25, 22, 20.5, (r * 12 + c) % 7 === 3 ? 0xff8080ff : 0xffffffff));
          const late = first + 60;
          // Forty sparks in the strip under the squares, drawn among the board's commands (before the squares).
          const sparks = [];
          for (let k = 0; k < 40; k++) sparks.push([1, 0, 0, 0, 0, 0, 3, 0, 0, 3, 122 + 4 * k, 193, 0xffd913ff]);
          let t = 0;
          const frameOf = (commands) => {
            t++;
            const top = [];
            for (let k = 0; k < 10; k++) top.push(sprite(T1, 30 + 13 * k + t * 1.7, 60 + 5 * Math.sin(t + k), 12, 12, 0xffffffff));
            const all = commands.concat(top);
            return [all.length, 320, 200, 0, 0, 320, 200, 0x203040ff, t, 0].concat(...all);
          };
          // The board with its first n late squares moved.
          const left = (n) => { const c = base.map((d) => d.slice()); for (let k = 0; k < n; k++) c[late + (5 * k) % 36][10] += 1; return c; };
          const leaving = (f) => left(Math.floor(f / 3) + 1);
          const withSparks = (c, f) => { c.splice(first, 0, ...sparks.map((d) => [...d.slice(0, 12), d[12] - (f % 2) * 0x100])); return c; };
          // Thirty frames of the board at rest, then a new context: a new picture, drawn a share a frame.
          const newPicture = (name, sparking) => [name, (f) => { if (f === 30) pair.swapContext(); return sparking ? withSparks(left(0), f) : left(0); }, false, 70];
          const steps = [
            newPicture('a first picture'),
            ['late squares leaving while the deep base is drawn', leaving, true, 80],
            newPicture('a new picture for a square of the deep base moved'),
            ['late squares leaving, the small sprite taken away in their 46th frame', (f) => { const c = leaving(f); if (f >= 45) c.splice(1, 1); return c; }, true, 120],
            // The sparks flicker (live) while the picture is drawn, and come to rest with the first late square leaving.
            newPicture('a new picture with sparks flickering', true),
            ['sparks coming to rest among the deep base\'s commands', (f) => withSparks(left(Math.min(4, Math.floor(f / 3) + 1)), 0), true, 60],
            newPicture('a new picture for a new context'),
            ['late squares leaving before a new context', leaving, true, 20],
            ['a new context while the deep base is drawn', (f) => { if (f === 0) pair.swapContext(); return left(7); }, false, 40],
            newPicture('a new picture for a texture replaced'),
            ['late squares leaving before a texture replaced', leaving, true, 20],
            // The squares' and sprites' texture replaced: the picture is given up and drawn again of the same commands.
            ['a texture replaced while the deep base is drawn', (f) => { if (f === 0) pair.texture(T1, 16, 16, tex(99)); return left(7); }, false, 70],
            ['late squares leaving after the picture given up', leaving, true, 80],
            newPicture('a new picture for every square moving'),
            ['late squares leaving before every square moves', leaving, true, 20],
            ['every square moving while the deep base is drawn', (f) => { const c = left(7); for (let n = first; n < c.length; n++) c[n][10] += (f + 1) % 2; return c; }, true, 130],
            ['settled after the picture let go', () => left(0), false, 70],
            ['late squares leaving after the picture let go', leaving, true, 80],
          ];
          const out = [];
          for (const [step, make, moving, frames] of steps) {
            for (let f = 0; f < frames; f++) out.push({ step: moving ? step + ' (moving)' : step, frame: f, ...pair.draw(frameOf(make(f))) });
          }
          return JSON.stringify(out);
        }
        """;

    /// <summary>
    /// The deep base is drawn a share a frame and used only once it is whole: mends go on meanwhile (painted from the
    /// base), a mend that changes its commands drops the half drawn canvas and it starts again (drawn whole at once
    /// once dropped three times running), and a new context, a picture given up or let go end its drawing. Every frame
    /// is the frame drawn whole.
    /// </summary>
    [BrowserFact]
    public async Task TheDeepBaseIsDrawnAShareAFrameAndUsedOnlyWhole()
    {
        await using var aGame = await GamePage.OpenAsync(mSession);
        var aDrawn = Parse(await aGame.Page.EvaluateAsync<string>(DeepStepsScript));
        foreach (var aStep in aDrawn.GroupBy(static d => d.Step))
            mOutput.WriteLine($"{aStep.Key}: {string.Join(", ", aStep.Select(static d => $"{(d.Built ? "kept " + d.Kept : d.Reused ? "from " + d.Kept : "whole")}{(d.Mended ? " mended" : "")}{(d.Joined > 0 ? $" +{d.Joined}" : "")}{(d.DeepPart > 0 ? $" deep+{d.DeepPart}" : "")}{(d.DeepDrawing > 0 ? " drawing" : "")}{(d.DeepDropped > 0 ? " dropped" : "")}{(d.DeepDrawn > 0 ? $" deep {d.Deep}" : "")}{(d.Differ > 0 ? $" ({d.Differ} px differ)" : "")}"))}");
        List<Drawn> Step(string pName) => aDrawn.Where(d => d.Step == pName).ToList();

        Assert.All(aDrawn, static d => Assert.True(d.Differ == 0, $"{d.Step}, frame {d.Frame}: {d.Differ} pixels differ from the frame drawn whole"));
        // While it is drawn the deep base is not used, and no frame draws more than a share of it.
        Assert.All(aDrawn, static d => Assert.True(d.DeepDrawing == 0 || d.Deep == 0, $"{d.Step}, frame {d.Frame}: a deep base used while one is drawn"));
        var aLeaving = Step("late squares leaving while the deep base is drawn (moving)");
        Assert.True(aLeaving.Sum(static d => d.DeepDrawn) == 1 && aLeaving.Sum(static d => d.DeepDropped) == 0 && aLeaving[^1].Deep == 92,
            $"the deep base of the 92 commands before the late squares was not drawn once, undropped: drawn {aLeaving.Sum(static d => d.DeepDrawn)}, dropped {aLeaving.Sum(static d => d.DeepDropped)}, {aLeaving[^1].Deep} commands");
        Assert.True(aLeaving.Count(static d => d.DeepPart > 0) >= 20 && aLeaving.Max(static d => d.DeepPart) <= 40,
            $"the deep base was drawn in {aLeaving.Count(static d => d.DeepPart > 0)} frames, at most {aLeaving.Max(static d => d.DeepPart)} commands in one");
        Assert.True(aLeaving.Count(static d => d.DeepDrawing > 0 && d.Mended) >= 5, "the picture was hardly mended while the deep base was drawn");
        Assert.True(aLeaving.SkipWhile(static d => d.DeepDrawn == 0).Skip(1).Count(static d => d.Mended) >= 3, "the picture was hardly mended from the deep base once it was whole");
        // A command of its own taken away while it is drawn (one drawn already: it would show where the late square
        // over it is mended from the deep base): dropped, drawn again from its start, then used.
        var aMoved = Step("late squares leaving, the small sprite taken away in their 46th frame (moving)");
        Assert.True(aMoved[44].DeepDrawing > 0 && aMoved[45].DeepDropped == 1 && aMoved.Sum(static d => d.DeepDropped) == 1,
            $"the deep base was not dropped where a command of its own left: drawing {aMoved[44].DeepDrawing} before, dropped {string.Join(" ", aMoved.Select(static d => d.DeepDropped))}");
        var aAgain = aMoved.FindIndex(static d => d.DeepDrawn == 1);
        Assert.True(aMoved.Sum(static d => d.DeepDrawn) == 1 && aMoved[aAgain].Deep == 91 && aMoved.Skip(45).Take(aAgain - 44).Sum(static d => d.DeepPart) == 91,
            $"the deep base was not drawn again from its start and used: drawn {aMoved.Sum(static d => d.DeepDrawn)}, at frame {aAgain}, {(aAgain < 0 ? 0 : aMoved[aAgain].Deep)} commands");
        // Sparks that join among its commands drop it in each frame they join; dropped three times running, it is
        // drawn whole at once (and the rest of the sparks join it).
        var aSparks = Step("sparks coming to rest among the deep base's commands (moving)");
        var aWhole = aSparks.FindIndex(static d => d.DeepDrawn == 1);
        Assert.True(aSparks.Sum(static d => d.Joined) >= 40 && aSparks.Sum(static d => d.DeepDropped) == 3 && aWhole > 0
            && aSparks[aWhole].DeepPart == aSparks[aWhole].Deep && aSparks[aWhole].Deep > 92 && aSparks[aWhole - 1].DeepDropped == 1,
            $"joined {aSparks.Sum(static d => d.Joined)}, dropped {string.Join(" ", aSparks.Select(static d => d.DeepDropped))}, drawn at frame {aWhole}");
        Assert.True(aSparks[^1].Deep == 132, $"the sparks did not all join the deep base: {aSparks[^1].Deep} commands");
        // A new context, a picture given up and one let go while it is drawn end the drawing; the next picture's deep
        // base is drawn from its start.
        foreach (var (aBefore, aEvent, aBuilt, aAfter) in new[] {
            ("late squares leaving before a new context (moving)", "a new context while the deep base is drawn", true, null),
            ("late squares leaving before a texture replaced (moving)", "a texture replaced while the deep base is drawn", true, "late squares leaving after the picture given up (moving)"),
            ("late squares leaving before every square moves (moving)", "every square moving while the deep base is drawn (moving)", false, "late squares leaving after the picture let go (moving)") })
        {
            var aFrames = Step(aEvent);
            Assert.True(Step(aBefore)[^1].DeepDrawing > 0 && aFrames.All(static d => d.DeepDrawing == 0 && d.DeepDrawn == 0 && d.Deep == 0) && aFrames.Any(static d => d.Built) == aBuilt,
                $"{aEvent}: the deep base was {(Step(aBefore)[^1].DeepDrawing > 0 ? "still drawn or used after" : "not being drawn before")}");
            if (aAfter is not null)
                Assert.True(Step(aAfter).Sum(static d => d.DeepDrawn) == 1 && Step(aAfter).Sum(static d => d.DeepPart) == 92, $"{aAfter}: the deep base was not drawn anew");
        }
        Assert.Empty(aGame.Problems);
    }

    /// <summary>
    /// The busiest level's own frames, settled and in a cascade, drawn again both ways; and the page's canvas draws
    /// the settled board from its kept picture.
    /// </summary>
    [BrowserFact]
    public async Task ALevelsFramesDrawnFromTheKeptPictureAreTheFramesDrawnWhole()
    {
        await using var aGame = await BusiestLevelAsync();
        var aBefore = await KeptAsync(aGame);
        await aGame.WaitFramesAsync(60);
        var aAfter = await KeptAsync(aGame);
        mOutput.WriteLine($"the page's settled board: {aBefore} then {aAfter}");
        Assert.True(aAfter.GetProperty("reuses").GetInt32() - aBefore.GetProperty("reuses").GetInt32() >= 20,
            $"the settled board was not drawn from the kept picture: {aBefore} then {aAfter}");
        Assert.True(aAfter.GetProperty("commands").GetInt32() >= 200, $"the kept picture holds too little of the settled board: {aAfter}");

        await aGame.Page.EvaluateAsync("() => gameProbe.capture(40)");
        await aGame.WaitFramesAsync(45);
        var aSettled = await ReplayAsync(aGame, "settled");
        var aHint = await Match3Page.QueryAsync(aGame, "hint");
        Assert.False(string.IsNullOrEmpty(aHint), "the board offered no line-making swap");
        var aParts = aHint.Split(' ').Select(static p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        await aGame.Page.EvaluateAsync("() => gameProbe.capture(150)");
        await Match3Page.DragAsync(aGame, (aParts[1], aParts[0]), (aParts[3], aParts[2]));
        await aGame.WaitFramesAsync(155);
        var aCascade = await ReplayAsync(aGame, "cascade");

        Assert.Equal(40, aSettled.Count);
        Assert.Equal(150, aCascade.Count);
        Assert.All(aSettled.Concat(aCascade), static d => Assert.True(d.Differ == 0, $"{d.Step} frame {d.Frame}: {d.Differ} pixels differ from the frame drawn whole"));
        // A command is kept once it has stayed for a few frames, and the picture is drawn a share a frame: the first
        // frames are drawn whole.
        Assert.True(aSettled.Count(static d => d.Reused) >= aSettled.Count / 4, "the settled board's frames were drawn whole");
        // Through the cascade the picture is mended where runes leave it and join it, not drawn again: most frames
        // are drawn from it.
        Assert.True(aCascade.Count(static d => d.Reused) >= aCascade.Count * 3 / 4, "the cascade's frames were drawn whole too often");
        Assert.Contains(aCascade, static d => d.Mended);
        Assert.Contains(aCascade, static d => d.Joined > 0);
        // A first start finds no player files yet (nor a save of the new profile): those errors are the game's own.
        Assert.DoesNotContain(aGame.Problems, static p => !p.Contains("is not in the data folder", StringComparison.Ordinal)
            && !p.Contains("_LoadSave()", StringComparison.Ordinal));
    }

    /// <summary>
    /// The busiest level's frames through a busy cascade (swaps one after another) and then through the fireworks,
    /// drawn again both ways with one keeper, as the page draws them: every frame the same, the picture mended through
    /// both and drawn from a deep base of the board's squares and frame (the runes leave and join the picture over it),
    /// which is drawn once and then mended where its own commands change.
    /// </summary>
    [BrowserFact]
    public async Task ABusyCascadeAndTheFireworksDrawnFromTheKeptPictureAreTheFramesDrawnWhole()
    {
        await using var aGame = await BusiestLevelAsync();
        await aGame.Page.EvaluateAsync("() => gameProbe.capture(240)");
        await PerformancePageTests.CascadeAsync(aGame, 4);
        await aGame.WaitFramesAsync(10);
        var aCascade = await ReplayAsync(aGame, "busy cascade", pKeepPair: true);
        await Match3Page.WaitSettledAsync(aGame);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.fireworks()"));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('fireworks') === '1'", 10);
        await Task.Delay(TimeSpan.FromSeconds(2.9)); // their first step comes after the referee's delay of 3 s
        await aGame.Page.EvaluateAsync("() => gameProbe.capture(300)");
        await aGame.WaitFramesAsync(305);
        var aFireworks = await ReplayAsync(aGame, "fireworks", pKeepPair: true);

        Assert.All(aCascade.Concat(aFireworks), static d => Assert.True(d.Differ == 0, $"{d.Step} frame {d.Frame}: {d.Differ} pixels differ from the frame drawn whole"));
        Assert.True(aCascade.Count(static d => d.Reused) >= aCascade.Count * 3 / 4, "the cascade's frames were drawn whole too often");
        Assert.True(aFireworks.Count(static d => d.Reused) >= aFireworks.Count * 3 / 4, "the fireworks' frames were drawn whole too often");
        Assert.True(aFireworks.Count(static d => d.Mended) >= 10, "the fireworks hardly mended the picture");
        // The board's 150-odd squares and its frame come before the runes: they are the deep base once runes have left
        // the picture, drawn whole once or twice (a new picture), and the runes' rectangles are painted from it.
        Assert.True(aCascade.Concat(aFireworks).Sum(static d => d.DeepDrawn) is >= 1 and <= 3, $"deep bases drawn: {aCascade.Concat(aFireworks).Sum(static d => d.DeepDrawn)}");
        // The fireworks may end on a new picture (one built late in them, when the runes' comings and goings outgrow the
        // mends: how late depends on how many steps each frame ran), whose deep base is still to come after a few
        // mends: in their frames the deep base held the squares before that.
        var aFireworksDeep = aFireworks.Max(static d => d.Deep);
        Assert.True(aCascade[^1].Deep >= 150 && aFireworksDeep >= 150, $"the deep base does not hold the board's squares: {aCascade[^1].Deep} after the cascade, at most {aFireworksDeep} in the fireworks");
        Assert.DoesNotContain(aGame.Problems, static p => !p.Contains("is not in the data folder", StringComparison.Ordinal)
            && !p.Contains("_LoadSave()", StringComparison.Ordinal));
    }

    /// <summary>A returning player's page with the busiest level begun, its board filled and slid in.</summary>
    private async Task<GamePage> BusiestLevelAsync()
    {
        var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        try
        {
            await PerformanceBudgetPageTests.ToReturningPlayersMenuAsync(aGame);
            await PerformanceBudgetPageTests.BeginBusiestLevelAsync(aGame);
            await Task.Delay(6000);
            return aGame;
        }
        catch
        {
            await aGame.DisposeAsync();
            throw;
        }
    }

    /// <summary>The frames captured last, drawn again both ways on a new pair of canvases (or on the pair kept from the last replay).</summary>
    private async Task<List<Drawn>> ReplayAsync(GamePage pGame, string pStep, bool pKeepPair = false)
    {
        var aDrawn = Parse(await pGame.Page.EvaluateAsync<string>("""
            ([step, keepPair]) => {
              const pair = keepPair ? (globalThis.keptPairOfTest ??= gameProbe.keptPair()) : gameProbe.keptPair();
              return JSON.stringify(gameProbe.captured().map((f, i) => ({ step, frame: i, ...pair.draw(f) })));
            }
            """, new object[] { pStep, pKeepPair }));
        mOutput.WriteLine($"{pStep}: {aDrawn.Count} frames, {aDrawn.Count(static d => d.Reused)} drawn from a kept picture, "
            + $"{aDrawn.Count(static d => d.Mended)} mended, {aDrawn.Sum(static d => d.Joined)} commands joined, "
            + $"pictures drawn {aDrawn.Count(static d => d.Built)}, kept {string.Join(" ", aDrawn.Select(static d => d.Kept).Distinct())}; "
            + $"{aDrawn.Sum(static d => d.Rects)} rectangles mended, {aDrawn.Sum(static d => d.Repainted)} commands drawn again for them "
            + $"({aDrawn.Sum(static d => d.AsideArea):0} pixels), deep bases drawn {aDrawn.Sum(static d => d.DeepDrawn)}, deep {string.Join(" ", aDrawn.Select(static d => d.Deep).Distinct())}; "
            + $"its commands drawn in {aDrawn.Count(static d => d.DeepPart > 0)} frames (at most {aDrawn.Select(static d => d.DeepPart).DefaultIfEmpty().Max()} in one), "
            + $"its drawings dropped {aDrawn.Sum(static d => d.DeepDropped)}");
        return aDrawn;
    }

    private static async Task<JsonElement> KeptAsync(GamePage pGame) =>
        JsonDocument.Parse(await pGame.Page.EvaluateAsync<string>("() => JSON.stringify(gameProbe.kept())")).RootElement.Clone();

    private static int Number(JsonElement pFrame, string pName) => pFrame.TryGetProperty(pName, out var aValue) ? aValue.GetInt32() : 0;

    private static List<Drawn> Parse(string pJson)
    {
        using var aJson = JsonDocument.Parse(pJson);
        return aJson.RootElement.EnumerateArray().Select(static e => new Drawn(e.GetProperty("step").GetString()!, e.GetProperty("frame").GetInt32(),
            e.GetProperty("differ").GetInt32(), e.GetProperty("built").GetBoolean(), e.GetProperty("reused").GetBoolean(),
            e.GetProperty("mended").GetBoolean(), e.GetProperty("joined").GetInt32(), e.GetProperty("kept").GetInt32(),
            e.GetProperty("live").GetInt32(), e.GetProperty("drawnOn").GetInt32(), e.GetProperty("rects").GetInt32(),
            Number(e, "deep"), Number(e, "deepDrawn"), e.GetProperty("repainted").GetInt32(),
            e.GetProperty("asideArea").GetDouble(), Number(e, "deepPart"), Number(e, "deepDropped"), Number(e, "deepDrawing"))).ToList();
    }
}
