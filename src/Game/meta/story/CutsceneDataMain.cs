using Engine;
using Engine.Drawing;

namespace Game.Meta.Story;

/// <summary>
/// The line table of the cutscene scene: one group of dialogue lines per cutscene (index 0 the start cutscene, 1 the
/// ending), each with its background picture. The first copy in a scene is the instance the static queries read; a
/// copy made while it lives destroys its own object. It lives with its scene.
/// </summary>
public sealed class CutsceneDataMain : Component
{
    /// <summary>One scripted action of a line: "before" or "after", a "_" and the action's name, with its arguments.</summary>
    public sealed class Action
    {
        public string mAction = string.Empty;
        public string mActionData = string.Empty;
        public object? mActionObj;
    }

    /// <summary>One dialogue line.</summary>
    public sealed class CutsceneData
    {
        /// <summary>Localisation term of the line's text.</summary>
        public string mTextID = string.Empty;

        /// <summary>Localisation term of the speaker's name.</summary>
        public string mSpeaker = string.Empty;

        /// <summary>The speaker's portrait.</summary>
        public Sprite? mSpeakerImg;

        /// <summary>Sound id of the line's voice-over; "" for none.</summary>
        public string mVoiceover = string.Empty;

        /// <summary>The line's scripted actions.</summary>
        public Action[] mActions = [];

        /// <summary>Seconds the line shows; 0 means the driver's default.</summary>
        public float mTimeDelay;
    }

    /// <summary>One cutscene: its background and its lines in order.</summary>
    public sealed class CutsceneDataGroup
    {
        public Sprite? mCutsceneBG;
        public CutsceneData[] mCutsceneDatas = [];
    }

    private static CutsceneDataMain? sInstance;

    static CutsceneDataMain() => StaticState.Register(static () => sInstance = null);

    /// <summary>The instance of the current scene, or null.</summary>
    public static CutsceneDataMain? _mInstance => sInstance is not null && sInstance.Alive ? sInstance : null;

    /// <summary>The groups (set in the scene).</summary>
    public CutsceneDataGroup[]? Cutscenes;

    protected override void OnCreated()
    {
        if (_mInstance is { } aLive && !ReferenceEquals(aLive, this))
        {
            SceneObject.Destroy(Object);
            return;
        }
        sInstance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    /// <summary>The groups of the instance, or null without one.</summary>
    public static CutsceneDataGroup[]? GetCutsceneDataGroups() => _mInstance?.Cutscenes;

    /// <summary>Group <paramref name="pIx"/>, or null without an instance or groups, or for an index outside them.</summary>
    public static CutsceneDataGroup? GetCutsceneDataGroup(int pIx)
    {
        var aGroups = GetCutsceneDataGroups();
        if (aGroups is null || pIx < 0 || pIx >= aGroups.Length) return null;
        return aGroups[pIx];
    }

    /// <summary>The number of lines of group <paramref name="pIx"/>; 0 where <see cref="GetCutsceneDataGroup"/> gives null.</summary>
    public static int GetCutsceneDataSize(int pIx) => GetCutsceneDataGroup(pIx)?.mCutsceneDatas?.Length ?? 0;

    /// <summary>Line <paramref name="pDataIx"/> of group <paramref name="pIx"/>, or null when there is no such line.</summary>
    public static CutsceneData? GetCutsceneData(int pIx, int pDataIx)
    {
        var aLines = GetCutsceneDataGroup(pIx)?.mCutsceneDatas;
        if (aLines is null || pDataIx < 0 || pDataIx >= aLines.Length) return null;
        return aLines[pDataIx];
    }
}
