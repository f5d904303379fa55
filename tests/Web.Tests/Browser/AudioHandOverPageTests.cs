using System.Text.Json;
using Engine.Tests.Harness;
using Game.Framework;
using Microsoft.Playwright;
using Xunit;

namespace Web.Tests.Browser;

/// <summary>
/// The sounds the game hands the page in a frame's list are what Web Audio plays: nothing before the first press, then
/// the button's click once per press, each for the clip's length as the game's sound manifest gives it and at one volume.
/// </summary>
[Collection(BrowserCollection3.Name)]
public sealed class AudioHandOverPageTests
{
    /// <summary>Writes down every buffer source Web Audio is told to start or stop, before the page's own script runs.</summary>
    private const string HeardScript = @"(() => {
        window.__heard = [];
        const proto = AudioBufferSourceNode.prototype;
        const connect = AudioNode.prototype.connect;
        AudioNode.prototype.connect = function (target) {
            if (this instanceof AudioBufferSourceNode) this.__to = target;
            return connect.apply(this, arguments);
        };
        const start = proto.start;
        proto.start = function (when, offset, duration) {
            const gain = this.__to && this.__to.gain ? this.__to.gain.value : -1;
            window.__heard.push({ kind: 'start', loop: this.loop, offset: offset ?? 0, duration: duration ?? -1, gain });
            return start.apply(this, arguments);
        };
        const stop = proto.stop;
        proto.stop = function () {
            window.__heard.push({ kind: 'stop', loop: this.loop, offset: 0, duration: -1, gain: -1 });
            return stop.apply(this, arguments);
        };
    })()";

    private readonly BrowserSession mSession;

    public AudioHandOverPageTests(BrowserSession pSession) => mSession = pSession;

    private static async Task<List<(string Kind, bool Loop, double Offset, double Duration, double Gain)>> HeardAsync(GamePage pGame)
    {
        var aHeard = await pGame.Page.EvaluateAsync<JsonElement>("() => window.__heard");
        return aHeard.EnumerateArray().Select(e => (e.GetProperty("kind").GetString()!, e.GetProperty("loop").GetBoolean(),
            e.GetProperty("offset").GetDouble(), e.GetProperty("duration").GetDouble(), e.GetProperty("gain").GetDouble())).ToList();
    }

    [BrowserFact]
    public async Task EachPressOfTheButtonSoundsItsClickOnceForTheClipsLength()
    {
        if (GamePage.SceneName != "Demo") return; // the click sound belongs to the demo's button
        float aClickSeconds;
        using (new TestHost())
        {
            var aManifest = GameAudioClips.Parse(File.ReadAllText(Path.Combine(TestEnvironment.RepositoryRoot, "src", "Game", "resources", "Audio", "Clips.json")));
            aClickSeconds = aManifest.Single(c => c.Id == SoundIds.UiButtonClickSmall).Seconds;
        }
        await using var aGame = await GamePage.OpenAsync(mSession, pInitScript: HeardScript);
        await aGame.WaitAssetsLoadedAsync();
        await aGame.WaitFramesAsync(10);
        Assert.Equal("locked", await aGame.Page.EvaluateAsync<string>("() => gameProbe.audioState()"));
        Assert.Empty(await HeardAsync(aGame));

        var aButton = await aGame.FindAsync("Button");
        var aWait = new PageWaitForFunctionOptions { Timeout = 5000 };
        for (var aPress = 1; aPress <= 3; aPress++)
        {
            await aGame.Page.Mouse.ClickAsync((float)aButton.CentreX, (float)aButton.CentreY);
            await aGame.Page.WaitForFunctionAsync("n => gameProbe.soundsStarted().filter(k => k.includes('ui_button_click_small')).length === n", aPress, aWait);
            await aGame.WaitFramesAsync(2);
            var aStarts = (await HeardAsync(aGame)).Where(h => h.Kind == "start").ToList();
            Assert.Equal(aPress, aStarts.Count);
            // Each press plays through a gain node at the same volume as the first (a node kept from an earlier click
            // is set again, not left as it was).
            Assert.All(aStarts, s =>
            {
                Assert.False(s.Loop);
                Assert.InRange(s.Duration, aClickSeconds - 0.002, aClickSeconds + 0.002);
                Assert.True(s.Gain > 0, $"a click played at the gain {s.Gain}");
                Assert.Equal(aStarts[0].Gain, s.Gain, 6);
            });
            // The presses are far apart: each click had ended before the next began.
            await Task.Delay(TimeSpan.FromSeconds(aClickSeconds + 0.1));
        }
        Assert.Equal(3, (await aGame.Page.EvaluateAsync<string[]>("() => gameProbe.soundsStarted()")).Length);
        Assert.Empty(aGame.Problems);
    }
}
