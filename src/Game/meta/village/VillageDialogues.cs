using Engine;
using Engine.Drawing;
using Engine.Json;
using Game.Framework;

namespace Game.Meta.Village;

/// <summary>One line of a village dialogue.</summary>
public sealed class DlgDataKv
{
    /// <summary>Term of the speaker's name; "" for narration.</summary>
    public string mSpeakerName = string.Empty;

    /// <summary>Term of the line's text.</summary>
    public string mSpeechText = string.Empty;

    /// <summary>The speaker's portrait, or none.</summary>
    public Sprite? mSpeakerImg;

    /// <summary>"", "shakescreen" or "startgameonend".</summary>
    public string mAction = string.Empty;
}

/// <summary>One village dialogue: the level it is due at and its lines in order.</summary>
public sealed class CutsceneDataKv
{
    public int mTriggerLevel;
    public DlgDataKv[] mDialogs = Array.Empty<DlgDataKv>();
}

/// <summary>The dialogue file's shape: portraits named by their picture set.</summary>
public sealed class VillageDialogueFile
{
    public sealed class Line
    {
        public string mSpeakerName = string.Empty;
        public string mSpeechText = string.Empty;
        public string mSpeakerImg = string.Empty;
        public string mAction = string.Empty;
    }

    public sealed class Dialogue
    {
        public int mTriggerLevel;
        public Line[] mDialogs = Array.Empty<Line>();
    }

    public Dialogue[] mCutsceneData = Array.Empty<Dialogue>();
}

/// <summary>
/// Reads the village dialogue table. Dialogue k is due at level 10 k, as the village screen's own test expects; a
/// dialogue whose trigger level says otherwise is logged (its level is kept, so the two tests may disagree on it).
/// </summary>
public static class VillageDialogues
{
    public const string ResourcePath = "Story/VillageDialogues";
    public const int LevelsPerDialogue = 10;

    /// <summary>The table of <paramref name="pText"/> with each portrait taken by <paramref name="pPortrait"/>; empty (logged) when unreadable.</summary>
    public static CutsceneDataKv[] Parse(string? pText, Func<string, Sprite?> pPortrait)
    {
        if (string.IsNullOrEmpty(pText) || !JsonRecords.TryRead(pText, VillageJsonContext.Default.VillageDialogueFile, out var aFile, out var aError))
        {
            GenLog.LogError($"{nameof(VillageDialogues)}: the dialogue table cannot be read ({(string.IsNullOrEmpty(pText) ? "no text" : "bad JSON")}); the village has no dialogues.");
            return Array.Empty<CutsceneDataKv>();
        }
        var aDialogues = aFile.mCutsceneData ?? Array.Empty<VillageDialogueFile.Dialogue>();
        var aResult = new CutsceneDataKv[aDialogues.Length];
        for (var k = 0; k < aDialogues.Length; k++)
        {
            var aSource = aDialogues[k] ?? new VillageDialogueFile.Dialogue();
            if (aSource.mTriggerLevel != LevelsPerDialogue * k)
                GenLog.LogWarning($"{nameof(VillageDialogues)}: dialogue {k} is due at level index {aSource.mTriggerLevel}, not {LevelsPerDialogue * k}; the village's own test expects {LevelsPerDialogue * k}.");
            var aLines = aSource.mDialogs ?? Array.Empty<VillageDialogueFile.Line>();
            aResult[k] = new CutsceneDataKv
            {
                mTriggerLevel = aSource.mTriggerLevel,
                mDialogs = aLines.Select(l => new DlgDataKv
                {
                    mSpeakerName = l?.mSpeakerName ?? string.Empty,
                    mSpeechText = l?.mSpeechText ?? string.Empty,
                    mSpeakerImg = string.IsNullOrEmpty(l?.mSpeakerImg) ? null : pPortrait(l.mSpeakerImg),
                    mAction = l?.mAction ?? string.Empty,
                }).ToArray(),
            };
        }
        return aResult;
    }

    /// <summary>The shipped table, with portraits from the village's sheet.</summary>
    public static CutsceneDataKv[] Load(Runtime pRuntime, Func<string, Sprite?> pPortrait) =>
        Parse(pRuntime.Resources.LoadText(ResourcePath), pPortrait);
}
