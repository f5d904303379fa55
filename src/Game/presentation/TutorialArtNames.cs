namespace Game.Presentation;

/// <summary>
/// The tutorial's sheet, shared by the game and the art generator: the four balloons (general, power, make-a-match and
/// winning-condition, each framed in its own colour), the balloons' close button and skip-all check box, and the
/// pointer's five shapes (a ring and four arrows). The pointer's glow shows the pointer's own shape, larger and
/// additive, so it has no picture of its own.
/// </summary>
public static class TutorialArtNames
{
    public const string SheetPath = "Ui/Tutorial";

    /// <summary>The balloons' size in reference pixels (their pictures are drawn at it).</summary>
    public const int BalloonWidth = 460, BalloonHeight = 230;

    /// <summary>The close button's and the check box's sides in pixels.</summary>
    public const int CloseSize = 44, CheckSize = 30;

    /// <summary>The ring's side and an arrow's side in pixels.</summary>
    public const int CircleSize = 320, ArrowSize = 96;

    public const string BalloonGeneral = "tutorial/balloon_general";
    public const string BalloonPower = "tutorial/balloon_power";
    public const string BalloonMakeMatch = "tutorial/balloon_makematch";
    public const string BalloonWinningCond = "tutorial/balloon_winningcond";
    public const string CloseButton = "tutorial/close";
    public const string CheckBox = "tutorial/check_box";
    public const string CheckMark = "tutorial/check_mark";

    // The pointer's shapes, read into the tutorial service's CircleIndicator, LeftArrow, UpArrow, RightArrow and DownArrow.
    public const string CircleIndicator = "tutorial/circle";
    public const string LeftArrow = "tutorial/arrow_left";
    public const string UpArrow = "tutorial/arrow_up";
    public const string RightArrow = "tutorial/arrow_right";
    public const string DownArrow = "tutorial/arrow_down";
}
