using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Resources;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;

namespace Game.Tests.Story;

/// <summary>
/// The statue as the level-won dialog holds it: a canvas, a piece panel (300 x 400 unless told) and the figure built
/// in it from the game's own art (or, without the game's resources, from none), plus an audio service that knows the
/// statue's two sounds, so that what plays is heard.
/// </summary>
internal sealed class StatueRig : IDisposable
{
    public const string Thud = "sfx_thud_low_01";
    public const string Magic = "sfx_magic_01";

    public readonly TestHost Host = new();
    public readonly YavraDisplayer Statue;
    public readonly SceneObject Panel;

    public StatueRig(float pPanelWidth = 300f, float pPanelHeight = 400f, bool pWithArt = true)
    {
        if (pWithArt) Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        SpawnAudio();
        YavraDisplayer? aStatue = null;
        SceneObject? aPanel = null;
        Host.Runtime.Build(() =>
        {
            var aCanvas = new SceneObject("Canvas").AddComponent<Canvas>();
            aPanel = new SceneObject("PanelGotPieceDisplay", aCanvas.Object);
            RectTransform.Of(aPanel).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(200f, 50f), new Vector2(pPanelWidth, pPanelHeight));
            aStatue = StatueFigure.Build(aPanel);
        });
        Statue = aStatue!;
        Panel = aPanel!;
        Host.Step();
    }

    public IReadOnlyList<YavraParts> Parts => Statue.mYavras!;

    public float BaseAlpha(int pPiece) => Parts[pPiece].Base!.Color.A;

    public float GlowAlpha(int pPiece) => Parts[pPiece].Glow!.Color.A;

    public HeadlessAudioBackend Heard => (HeadlessAudioBackend)Host.Runtime.Audio.Backend;

    public double Now => Host.Runtime.Time.TimeAsDouble;

    private void SpawnAudio()
    {
        var aRows = new AudioMixerDataNx[AudioGroupsNx.GroupCount];
        for (var g = 0; g < aRows.Length; g++)
        {
            var aName = AudioGroupsNx.Names[g];
            aRows[g] = new AudioMixerDataNx { mName = aName, mExposedVolVariableName = aName, mAudioClips = [] };
        }
        aRows[AudioGroupsNx.Sfx].mAudioClips = [Host.Runtime.Audio.Clips.Register(Thud, 0.5f), Host.Runtime.Audio.Clips.Register(Magic, 1f)];
        Host.Spawn<AudioManager>("AudioManager", a => a.mAudioMixerData = aRows);
    }

    public void Dispose() => Host.Dispose();
}
