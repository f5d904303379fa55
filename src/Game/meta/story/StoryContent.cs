using System.Numerics;

namespace Game.Meta.Story;

/// <summary>
/// The story as the story scenes tell it, made once and shared: the cutscene scene's two groups of lines (the start at
/// dusk in the village below the volcano, the ending at the festival with Yavra whole again), the walking figure's
/// path, the end scene's final choice, the credits, and the video cutscenes' shots and subtitle cues, which reuse the
/// cutscenes' pictures and line terms. Pictures are named by their set in <see cref="ArtManifest"/>.
/// </summary>
public static class StoryContent
{
    /// <summary>The story art's manifest (a text resource).</summary>
    public const string ArtManifest = "Story/Story";

    public const string SetDusk = "story/bg_dusk";
    public const string SetFestival = "story/bg_festival";
    public const string SetHall = "story/bg_hall";
    public const string SetElder = "story/portrait_elder";
    public const string SetWitch = "story/portrait_witch";
    public const string SetTraveller = "story/portrait_traveller";
    public const string SetYavra = "story/portrait_yavra";
    public const string SetWalker = "story/walker";
    public const string SetSpark = "story/spark";
    public const string SetGlow = "story/glow";
    public const string SetBox = "story/box";

    public const string SpeakerElder = "CS_SpeakerElder";
    public const string SpeakerWitch = "CS_SpeakerWitch";
    public const string SpeakerYavra = "CS_SpeakerYavra";
    public const string SpeakerPlayer = "CS_SpeakerPlayer";

    /// <summary>One line as the tables write it: text term, speaker term ("" for narration), portrait set ("" for none), actions.</summary>
    public readonly record struct Line(string Text, string Speaker, string Portrait, params (string Action, string Data)[] Actions);

    /// <summary>The start cutscene: narration of the statue breaking, the elder and the witch send the player out; the traveller sets off along the road.</summary>
    public static readonly Line[] StartLines =
    [
        new("CS_Start_1", "", ""),
        new("CS_Start_2", "", ""),
        new("CS_Start_3", SpeakerElder, SetElder),
        new("CS_Start_4", SpeakerWitch, SetWitch),
        new("CS_Start_5", SpeakerElder, SetElder),
        new("CS_Start_6", SpeakerPlayer, SetTraveller, ("before_fadein", ManWalking.ActionTarget)),
        new("CS_Start_7", SpeakerWitch, SetWitch, ("before_startwalk", ManWalking.ActionTarget), ("after_endwalk", ManWalking.ActionTarget)),
    ];

    /// <summary>The ending: the statue whole again, the festival music and the fireworks.</summary>
    public static readonly Line[] EndLines =
    [
        new("CS_End_1", "", ""),
        new("CS_End_2", SpeakerElder, SetElder),
        new("CS_End_3", SpeakerYavra, SetYavra),
        new("CS_End_4", SpeakerWitch, SetWitch, ("before_PlayMusic", Framework.SoundIds.MusicFestival)),
        new("CS_End_5", SpeakerElder, SetElder, ("before_StartFireWorks", "")),
        new("CS_End_6", SpeakerPlayer, SetTraveller),
        new("CS_End_7", SpeakerYavra, SetYavra),
    ];

    /// <summary>
    /// The traveller's road, in local positions below the village: from the bottom left up towards the gate, higher
    /// and so smaller at each point (|y| from 352 down to 262).
    /// </summary>
    public static readonly Vector3[] WalkPath =
    [
        new(-470f, -340f, 0f),
        new(-130f, -312f, 0f),
        new(200f, -286f, 0f),
        new(390f, -270f, 0f),
    ];

    /// <summary>Where the traveller stands before the walk.</summary>
    public static readonly Vector3 WalkStart = new(-640f, -352f, 0f);

    // The end scene.
    public static readonly string[] Headings = ["ES_Heading1", "ES_Heading2", "ES_Heading3"];
    public static readonly string[] Choices = ["ES_Choice1", "ES_Choice2"];
    public static readonly string[] Outcomes = ["ES_Outcome1", "ES_Outcome2"];

    /// <summary>The outcomes' voice-overs: none in our game.</summary>
    public static readonly string[] OutcomeVoiceOvers = ["", ""];

    public const string EndPrompt = "ES_Continue";

    /// <summary>The credits from the top: (term, is a role heading). A blank term is a gap.</summary>
    public static readonly (string Term, bool Heading)[] CreditLines =
    [
        ("CR_Title", true), ("", false),
        ("CR_DevRole", true), ("CR_Dev", false), ("", false),
        ("CR_ArtRole", true), ("CR_Art", false), ("", false),
        ("CR_SoundRole", true), ("CR_Sound", false), ("", false),
        ("CR_FontRole", true), ("CR_Font", false), ("", false),
        ("CR_TechRole", true), ("CR_Tech", false), ("", false),
        ("CR_Licence", false), ("CR_Licence2", false), ("", false),
        ("CR_Thanks", true),
    ];

    /// <summary>One video shot: a picture set, seconds, pan from and to (reference pixels), zoom from and to.</summary>
    public readonly record struct Shot(string Set, float Seconds, Vector2 PanFrom, Vector2 PanTo, float ZoomFrom, float ZoomTo);

    public const string ShotElderDusk = "story/shot_elder_dusk";
    public const string ShotWitchDusk = "story/shot_witch_dusk";
    public const string ShotElderFestival = "story/shot_elder_festival";
    public const string ShotYavraFestival = "story/shot_yavra_festival";

    /// <summary>The prologue video: the village at dusk, the elder and the witch, the road.</summary>
    public static readonly Shot[] PrologueShots =
    [
        new(SetDusk, 5f, new(-60f, 0f), new(60f, 0f), 1.15f, 1.15f),
        new(ShotElderDusk, 5f, Vector2.Zero, Vector2.Zero, 1f, 1.08f),
        new(ShotWitchDusk, 5f, Vector2.Zero, Vector2.Zero, 1.08f, 1f),
        new(ShotElderDusk, 5f, Vector2.Zero, new(0f, 20f), 1f, 1.1f),
        new(SetDusk, 5f, new(200f, 120f), new(-100f, 60f), 1.6f, 1.3f),
        new(SetDusk, 5f, Vector2.Zero, Vector2.Zero, 1.3f, 1f),
    ];

    /// <summary>The prologue's subtitles: line index of the cutscene's start group, shown from/to (seconds of the video).</summary>
    public static readonly (int Line, float Show, float Hide)[] PrologueCues =
    [
        (0, 0.5f, 4.7f), (1, 5.3f, 9.7f), (2, 10.3f, 14.7f), (3, 15.3f, 19.7f), (4, 20.3f, 24.7f), (6, 25.3f, 29.5f),
    ];

    /// <summary>The epilogue video: the festival, the elder, Yavra whole again.</summary>
    public static readonly Shot[] EpilogueShots =
    [
        new(SetFestival, 5f, new(0f, -80f), new(0f, 0f), 1.3f, 1.1f),
        new(ShotElderFestival, 5f, Vector2.Zero, Vector2.Zero, 1f, 1.08f),
        new(ShotYavraFestival, 5f, Vector2.Zero, Vector2.Zero, 1.1f, 1f),
        new(SetFestival, 5f, new(-150f, 40f), new(150f, 40f), 1.4f, 1.4f),
        new(ShotYavraFestival, 5f, Vector2.Zero, Vector2.Zero, 1f, 1.1f),
        new(SetFestival, 5f, Vector2.Zero, Vector2.Zero, 1.1f, 1f),
    ];

    public static readonly (int Line, float Show, float Hide)[] EpilogueCues =
    [
        (0, 0.5f, 4.7f), (1, 5.3f, 9.7f), (2, 10.3f, 14.7f), (3, 15.3f, 19.7f), (6, 20.3f, 24.7f), (4, 25.3f, 29.5f),
    ];
}
