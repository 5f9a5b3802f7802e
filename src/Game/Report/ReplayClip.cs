namespace Lanecraft.Game.Report;

/// <summary>
/// The seconds around one fault, copied out of the recorder's ring: from <see cref="LessonRecorder.ReplayBefore"/>
/// before it (or the start of the attempt, if that is nearer) to <see cref="LessonRecorder.ReplayAfter"/> after it.
/// </summary>
public sealed class ReplayClip
{
    public ReplayClip(DriveTape tape) => Tape = tape;

    public DriveTape Tape { get; }

    public ReportEntry? Entry { get; internal set; }

    /// <summary>When the fault was judged, seconds from the start of the attempt.</summary>
    public float FaultTime { get; internal set; }

    /// <summary>Where the light of the fault is in each sample's light states; −1 when no light was involved.</summary>
    public int LightIndex { get; internal set; } = -1;

    /// <summary>The samples after the fault are all in (or the attempt ended first).</summary>
    public bool Complete { get; internal set; }
}
