using Engine;

namespace Game.Framework;

/// <summary>
/// Builds the parts of a scene that are not needed on its first frames (dialogs that start switched off) over the
/// frames that follow, one part a frame, so that the frame that switches scenes does not build them all at once.
/// Each part is built in the order it was added, as one build (its created hooks run once the whole part is made, as
/// in the scene's own build). <see cref="FinishAll"/> builds what is left at once, for a caller that
/// needs the parts before their frames have come (the level's end, for one). Each step that builds tells the scene
/// manager (<see cref="SceneManager.NoteBuildWork"/>), so that a host does not catch up its time with extra steps.
/// </summary>
public sealed class SpreadBuild : Component
{
    private static readonly List<SpreadBuild> sLive = new();

    private readonly Queue<Action> mParts = new();

    /// <summary>Parts not built yet.</summary>
    public int Pending => mParts.Count;

    /// <summary>Adds a part to build on a later frame.</summary>
    public void Add(Action pPart)
    {
        ArgumentNullException.ThrowIfNull(pPart);
        mParts.Enqueue(pPart);
    }

    /// <summary>Builds every part not built yet, in order.</summary>
    public void Finish()
    {
        if (mParts.Count == 0) return;
        while (mParts.TryDequeue(out var aPart)) Runtime.Build(aPart);
        Runtime.Scenes.NoteBuildWork();
    }

    /// <summary>Builds the parts still waiting in every live spreader.</summary>
    public static void FinishAll()
    {
        for (var i = 0; i < sLive.Count; i++) sLive[i].Finish();
    }

    protected override void OnCreated() => sLive.Add(this);

    protected override void OnDestroyed() => sLive.Remove(this);

    protected override void Step()
    {
        if (!mParts.TryDequeue(out var aPart)) return;
        Runtime.Build(aPart);
        Runtime.Scenes.NoteBuildWork(); // a frame of the scene's build: the host does not catch its time up
    }
}
