using System.Numerics;

namespace Engine.Video;

/// <summary>One picture of a video clip: an image shown for a while, panning and zooming in a straight line.</summary>
public sealed class VideoShot
{
    /// <summary>The image's resource name.</summary>
    public string Image { get; set; } = string.Empty;

    /// <summary>Seconds on screen (a value that is negative or not a number counts as 0).</summary>
    public float Duration { get; set; }

    /// <summary>The image's offset from the centre of the display at the start of the shot, in reference pixels.</summary>
    public Vector2 PanFrom { get; set; }

    /// <summary>The offset at the end of the shot.</summary>
    public Vector2 PanTo { get; set; }

    /// <summary>The image's scale at the start of the shot (1: as large as the display).</summary>
    public float ZoomFrom { get; set; } = 1f;

    public float ZoomTo { get; set; } = 1f;
}

/// <summary>A subtitle line: a localisation term shown from <see cref="Start"/> (included) to <see cref="End"/> (excluded).</summary>
public sealed class VideoCaption
{
    public string Term { get; set; } = string.Empty;

    public float Start { get; set; }

    public float End { get; set; }
}

/// <summary>
/// A video clip of our own: shots one after another, subtitle lines on their own times, and a music track. It is data
/// (written in code or read from a file); the player makes the picture of any moment from it.
/// </summary>
public sealed class VideoClip
{
    public string Name { get; set; } = string.Empty;

    public List<VideoShot> Shots { get; set; } = new();

    public List<VideoCaption> Captions { get; set; } = new();

    /// <summary>Sound id of the music played with the clip; empty for a silent clip.</summary>
    public string MusicTrack { get; set; } = string.Empty;

    /// <summary>Seconds from the start to the end of the last shot or the last caption, whichever is later.</summary>
    public float Length
    {
        get
        {
            var aShots = 0f;
            if (Shots is not null)
            {
                foreach (var aShot in Shots) aShots += DurationOf(aShot);
            }
            var aCaptions = 0f;
            if (Captions is not null)
            {
                foreach (var aCaption in Captions)
                {
                    if (aCaption is not null && float.IsFinite(aCaption.End)) aCaptions = Math.Max(aCaptions, aCaption.End);
                }
            }
            return Math.Max(aShots, aCaptions);
        }
    }

    internal static float DurationOf(VideoShot? pShot) =>
        pShot is not null && float.IsFinite(pShot.Duration) && pShot.Duration > 0f ? pShot.Duration : 0f;

    public override string ToString() => $"video clip {Name}";
}
