using Engine;
using Engine.Drawing;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// The cutscene's fireworks and music: "StartFireWorks" makes the fireworks from the action's object template (once)
/// and starts them; "PlayMusic" plays a track once with a fade-in and remembers it. While the display is on, each
/// frame reads the live particles and plays a launch for a particle just born and a bang for one about to die (one
/// copy of each at a time). Leaving the scene fades the remembered tracks out.
/// </summary>
public sealed class CsFireworksDIsplay : Component
{
    /// <summary>A particle this close to its birth or its end sounds.</summary>
    public const float SoundWindow = 0.01f;

    private const string ClassName = nameof(CsFireworksDIsplay);

    public ParticleSystem? mPsysFireworks;
    public bool mFireworkDisplayIsOn;
    public Particle[] mParticles = [];
    public readonly List<string> mMuzikPlayed = new();

    private readonly GameEventHandler mOnEvent;

    public CsFireworksDIsplay() => mOnEvent = OnEvent;

    protected override void OnStarted() => GameEventManagerNx.AddHandler(CutsceneHandler.ExecuteActionEvent, mOnEvent);

    protected override void OnDestroyed()
    {
        GameEventManagerNx.RemoveHandler(CutsceneHandler.ExecuteActionEvent, mOnEvent);
        foreach (var aId in mMuzikPlayed) AudioManager.Fade(aId, 0.5f, true);
        mMuzikPlayed.Clear();
    }

    /// <summary>Makes the fireworks from <paramref name="pTemplate"/> as a child of this object, while none exists.</summary>
    public void Setup(Prefab pTemplate)
    {
        if (mPsysFireworks is not null && mPsysFireworks.Alive) return;
        var aCopy = pTemplate.Instantiate(Object);
        mPsysFireworks = aCopy.GetComponent<ParticleSystem>() ?? aCopy.GetComponentInChildren<ParticleSystem>();
        if (mPsysFireworks is null)
        {
            GenLog.LogError($"{ClassName}.Setup(): the template \"{pTemplate.Name}\" has no particle system.");
            return;
        }
        mParticles = new Particle[mPsysFireworks.MaxParticles];
    }

    /// <summary>Starts or stops the fireworks with their children.</summary>
    public void ToggleFireworks(bool pTurnOn)
    {
        mFireworkDisplayIsOn = pTurnOn;
        if (mPsysFireworks is null) return;
        if (pTurnOn) mPsysFireworks.Play(true);
        else mPsysFireworks.Stop(true);
    }

    protected override void LateStep()
    {
        if (!mFireworkDisplayIsOn || mPsysFireworks is null || !mPsysFireworks.Alive) return;
        var aLive = mPsysFireworks.Particles;
        if (mParticles.Length < aLive.Length) mParticles = new Particle[mPsysFireworks.MaxParticles];
        var aCount = Math.Min(aLive.Length, mParticles.Length);
        aLive[..aCount].CopyTo(mParticles);
        PlaySounds(mParticles.AsSpan(0, aCount));
    }

    /// <summary>A bang for each particle about to die, else a launch for each just born; one copy of each at a time.</summary>
    internal static void PlaySounds(ReadOnlySpan<Particle> pParticles)
    {
        foreach (ref readonly var aParticle in pParticles)
        {
            var aRemaining = aParticle.Lifetime - aParticle.Age;
            if (aRemaining < SoundWindow) AudioManager.PlaySfx(SoundIds.FireworksExplo2, 1);
            else if (aParticle.Lifetime - aRemaining < SoundWindow) AudioManager.PlaySfx(SoundIds.FireworksLaunch, 1);
        }
    }

    private void OnEvent(GameEventNx pEvent)
    {
        if (pEvent.mEventData is not object?[] { Length: >= 1 } aArgs || aArgs[0] is not string aName) return;
        switch (aName)
        {
            case "StartFireWorks":
                if (aArgs.Length < 3 || aArgs[2] is not Prefab aTemplate)
                {
                    GenLog.LogWarning($"{ClassName}: \"StartFireWorks\" without a fireworks template is ignored.");
                    return;
                }
                Setup(aTemplate);
                ToggleFireworks(true);
                break;
            case "PlayMusic":
                var aId = aArgs.Length >= 2 ? aArgs[1] as string : null;
                if (string.IsNullOrEmpty(aId) || AudioManager.GetAudioLength(aId) < 0f)
                {
                    GenLog.LogWarning($"{ClassName}: \"PlayMusic\" with the unknown music \"{aId}\" plays nothing.");
                    return;
                }
                AudioManager.PlayMusic(aId);
                AudioManager.Fade(aId, AudioManager.MusicFadeInTime, false);
                if (!mMuzikPlayed.Contains(aId)) mMuzikPlayed.Add(aId);
                break;
        }
    }
}
