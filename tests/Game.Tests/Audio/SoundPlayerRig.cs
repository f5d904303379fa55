using Engine;
using Engine.Audio;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Xunit;

namespace Game.Tests.Audio;

/// <summary>
/// The level's sound player as a board sees it: the general bus, the audio service with the game's own clips, and a
/// board object carrying the match-3 bus and the statistics manager; the sound player on its own object. What the
/// audio service starts is read from the headless backend.
/// </summary>
internal sealed class SoundPlayerRig : IDisposable
{
    public readonly TestHost Host;
    public readonly PlayerSfxMusic Player;
    public readonly PlayStatsManagerNx Stats;
    public readonly Match3EventHandler BoardBus;

    public SoundPlayerRig()
    {
        Host = new TestHost();
        Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Host.Spawn<GameEventManagerNx>("GameEventManagerNx");
        Host.Spawn<AudioManager>("AudioManager");
        PlayStatsManagerNx? aStats = null;
        Match3EventHandler? aBus = null;
        PlayerSfxMusic? aPlayer = null;
        Host.Runtime.Build(() =>
        {
            var aBoard = new SceneObject("Match3Board");
            aBus = aBoard.AddComponent<Match3EventHandler>();
            aStats = aBoard.AddComponent<PlayStatsManagerNx>();
            aPlayer = new SceneObject(nameof(PlayerSfxMusic)).AddComponent<PlayerSfxMusic>();
        });
        Stats = aStats!;
        BoardBus = aBus!;
        Player = aPlayer!;
        Host.Step();
    }

    public HeadlessAudioBackend Backend => (HeadlessAudioBackend)Host.Runtime.Audio.Backend;

    /// <summary>
    /// Hands the event <paramref name="pTimes"/> times at once to the player's handler, lets a second of sound time
    /// pass, and says what started, grouped by sound and delay in the order first heard: "id@delay xN", joined by
    /// "; ". The ids a random choice picks from read as one ("sfx_combine?", "sfx_fireworks_explo_?").
    /// </summary>
    public string Heard(string pName, object? pPayload, int pTimes = 1)
    {
        Backend.Clear();
        var aStart = Host.Runtime.Audio.Clock;
        for (var i = 0; i < pTimes; i++) Player.EventHandler(new GameEventNx(pName, pPayload));
        Host.StepSeconds(1f);
        return Summary(aStart);
    }

    /// <summary>What started since the clock read <paramref name="pStart"/>, as <see cref="Heard"/> writes it.</summary>
    public string Summary(double pStart)
    {
        var aGroups = new List<(string Key, int Count)>();
        foreach (var aEntry in Backend.Log)
        {
            if (aEntry.Kind != AudioEventKind.Start) continue;
            var aKey = FormattableString.Invariant($"{OneOfChoice(aEntry.ClipId)}@{aEntry.Time - pStart:0.000}");
            var aIx = aGroups.FindIndex(g => g.Key == aKey);
            if (aIx < 0) aGroups.Add((aKey, 1));
            else aGroups[aIx] = (aKey, aGroups[aIx].Count + 1);
        }
        return string.Join("; ", aGroups.Select(static g => $"{g.Key} x{g.Count}"));
    }

    private static string OneOfChoice(string pId) => pId switch
    {
        "sfx_combine1" or "sfx_combine2" or "sfx_combine3" => "sfx_combine?",
        "sfx_fireworks_explo_1" or "sfx_fireworks_explo_2" => "sfx_fireworks_explo_?",
        _ => pId,
    };

    /// <summary>A line of three runes of <paramref name="pRuneId"/> across a row, as the match events carry it.</summary>
    public RuneMatchResult MatchOf(int pRuneId) => MatchOf(Host, pRuneId);

    /// <summary>A line of three runes of <paramref name="pRuneId"/> on squares of their own (no board needed).</summary>
    public static RuneMatchResult MatchOf(TestHost pHost, int pRuneId)
    {
        var aSquares = new Square?[3];
        pHost.Runtime.Build(() =>
        {
            for (var i = 0; i < aSquares.Length; i++)
            {
                var aSquare = new SceneObject($"Square{i}").AddComponent<Square>();
                aSquare.mRune = aSquare.Object.AddComponent<Rune>();
                aSquares[i] = aSquare;
            }
        });
        // After the build: a rune blanks its record when it is created.
        foreach (var aSquare in aSquares) aSquare!.mRune!.mRuneData.mRuneID = pRuneId;
        Assert.Equal(pRuneId, HelpersGame.GetMatchedRuneID(new RuneMatchResult { mMatchesHoriz = aSquares, mMatchesVert = [null] }));
        return new RuneMatchResult { mMatchSuccess = true, mMatchCount = 3, mMatchesHoriz = aSquares, mMatchesVert = [null] };
    }

    public void Dispose() => Host.Dispose();
}
