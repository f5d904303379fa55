namespace Game.Editors;

/// <summary>
/// The match-3 editor's sheet of flattened square pictures, shared by the game and the art generator: one picture
/// per square kind, its base, middle and cover layers drawn into one, so a grid cell and a palette button show the
/// whole square in a single image. BLOCKED, which the board leaves empty, gets a walled-off stone of its own.
/// </summary>
public static class EditorArtNames
{
    public const string SheetPath = "Ui/EditorSquares";

    /// <summary>Side of one picture in pixels (the board's square size).</summary>
    public const int PictureSize = 56;

    /// <summary>The set holding one frame per square kind, indexed by the kind's number.</summary>
    public const string SetSquares = "editor/squares";
}
