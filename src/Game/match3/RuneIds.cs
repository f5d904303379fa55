namespace Game.Match3;

/// <summary>
/// The rune ids. The specials are 1 to 17; every id above 17 is one of the 36 coloured (normal) runes. The id is also
/// the index of the rune's sprite array.
/// </summary>
public static class RuneIds
{
    /// <summary>No rune.</summary>
    public const int RUNE_NONE = 0;

    /// <summary>Wildcard: lines up with itself and with every coloured rune.</summary>
    public const int RUNE_ANY = 1;

    /// <summary>Clears every rune of the id it was swapped with.</summary>
    public const int RUNE_DESTRY_ALL_OFTYPE = 2;

    public const int RUNE_BOMB = 3;
    public const int RUNE_BOMB_BIG = 4;

    /// <summary>Leaves the board from a bottom square; opens weight locks.</summary>
    public const int RUNE_WEIGHT = 5;

    /// <summary>Leaves the board from a bottom square; counts for holy-water locks.</summary>
    public const int RUNE_HOLY_WATER = 6;

    public const int RUNE_LIFE = 7;
    public const int RUNE_DEATH = 8;
    public const int RUNE_EXPLODER = 9;
    public const int RUNE_2X = 10;
    public const int RUNE_ARROW_ROW = 11;
    public const int RUNE_ARROW_COL = 12;
    public const int RUNE_ARROW_ROW3 = 13;
    public const int RUNE_ARROW_COL3 = 14;
    public const int RUNE_ARROW_ROWCOL = 15;
    public const int RUNE_ARROW_ROWCOL3 = 16;

    /// <summary>An ordinary rune of its own kind; also the last special id.</summary>
    public const int RUNE_MATCH4 = 17;

    public const int LAST_SPECIALRUNE = RUNE_MATCH4;

    public const int RUNE_001 = 18;
    public const int RUNE_002 = 19;
    public const int RUNE_003 = 20;
    public const int RUNE_004 = 21;
    public const int RUNE_005 = 22;
    public const int RUNE_006 = 23;
    public const int RUNE_007 = 24;
    public const int RUNE_008 = 25;
    public const int RUNE_009 = 26;
    public const int RUNE_010 = 27;
    public const int RUNE_011 = 28;
    public const int RUNE_012 = 29;
    public const int RUNE_013 = 30;
    public const int RUNE_014 = 31;
    public const int RUNE_015 = 32;
    public const int RUNE_016 = 33;
    public const int RUNE_017 = 34;
    public const int RUNE_018 = 35;
    public const int RUNE_019 = 36;
    public const int RUNE_020 = 37;
    public const int RUNE_021 = 38;
    public const int RUNE_022 = 39;
    public const int RUNE_023 = 40;
    public const int RUNE_024 = 41;
    public const int RUNE_025 = 42;
    public const int RUNE_026 = 43;
    public const int RUNE_027 = 44;
    public const int RUNE_028 = 45;
    public const int RUNE_029 = 46;
    public const int RUNE_030 = 47;
    public const int RUNE_031 = 48;
    public const int RUNE_032 = 49;
    public const int RUNE_033 = 50;
    public const int RUNE_034 = 51;
    public const int RUNE_035 = 52;
    public const int RUNE_036 = 53;

    /// <summary>The number of ids.</summary>
    public const int RUNE_NUM = 54;

    /// <summary>The first coloured rune.</summary>
    public const int FirstColoured = RUNE_001;

    /// <summary>The last coloured rune.</summary>
    public const int LastColoured = RUNE_036;

    /// <summary>True for the 36 coloured runes (ids 18 to 53).</summary>
    public static bool IsColoured(int pRuneId) => pRuneId >= FirstColoured && pRuneId <= LastColoured;
}
