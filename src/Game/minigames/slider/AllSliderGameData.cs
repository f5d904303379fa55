using System.Text.Json.Serialization;
using Engine.Json;

namespace Game.Minigames.Slider;

/// <summary>
/// The sliding-block levels of the text resource "SliderGameData": the harder (medium) list and the easy list. A list
/// the resource lacks stays null.
/// </summary>
public sealed class AllSliderGameData
{
    /// <summary>Levels of the harder difficulty.</summary>
    public List<SliderGameData>? mMediumSliderGames;

    /// <summary>Levels of the easy difficulty.</summary>
    public List<SliderGameData>? mEasySliderGames;

    /// <summary>The list of one difficulty: medium for true, easy for false (null when absent).</summary>
    public List<SliderGameData>? Games(bool pDifficult) => pDifficult ? mMediumSliderGames : mEasySliderGames;

    /// <summary>The text as the game's record writer writes it (pretty, with a closing line break).</summary>
    public static string Write(AllSliderGameData pData) =>
        JsonRecords.Write(pData, SliderJsonContext.Default.AllSliderGameData, pIndented: true) + JsonRecords.NewLine;

    /// <summary>The levels the text holds.</summary>
    /// <exception cref="JsonFormatException">The text is no such record.</exception>
    public static AllSliderGameData Read(string pText) => JsonRecords.Read(pText, SliderJsonContext.Default.AllSliderGameData);
}

/// <summary>One sliding-block level: its blocks in the order they are created.</summary>
public sealed class SliderGameData
{
    public List<SliderObjs> mSliderObjects = new();
}

/// <summary>
/// One block of a level. <see cref="mXIx"/> and <see cref="mYIx"/> index the position tables of the block's kind
/// (<see cref="SliderBoardManager"/>): a horizontal block's <see cref="mYIx"/> 0 is the top row, a vertical block's
/// <see cref="mYIx"/> 0 its lowest place.
/// </summary>
public sealed class SliderObjs
{
    /// <summary>3: a three-cell block; any other value: a two-cell block.</summary>
    public int mSize;
    public int mXIx;
    public int mYIx;

    /// <summary>True: the block lies and moves horizontally; false: vertically.</summary>
    public bool mHoriz;

    /// <summary>True for the main block.</summary>
    public bool mMain;

    public SliderObjs() { }

    public SliderObjs(int pSize, int pXIx, int pYIx, bool pHoriz, bool pMain = false)
    {
        mSize = pSize;
        mXIx = pXIx;
        mYIx = pYIx;
        mHoriz = pHoriz;
        mMain = pMain;
    }

    /// <summary>Cells the block covers: 3 for a three-cell block, else 2.</summary>
    [JsonIgnore]
    public int Length => mSize == 3 ? 3 : 2;
}

/// <summary>The JSON metadata of the sliding-block levels: public fields by name in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AllSliderGameData))]
internal sealed partial class SliderJsonContext : JsonSerializerContext
{
}
