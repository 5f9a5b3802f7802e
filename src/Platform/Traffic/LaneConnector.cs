namespace Lanecraft.Platform.Traffic;

/// <summary>
/// A path through a crossroad from the end of one lane to the start of another. Its light (if any) sets
/// <see cref="IsRed"/> and <see cref="GreenTimeLeft"/>; <see cref="ForceStop"/> marks a stop line at its start.
/// </summary>
public sealed class LaneConnector
{
    internal LaneConnector(int lane, int index, int targetLane, int junction, LanePoint[] points, bool forceStop, TurnDirection turn)
    {
        Lane = lane;
        Index = index;
        TargetLane = targetLane;
        Junction = junction;
        Points = points;
        ForceStop = forceStop;
        Turn = turn;
        Path = new LanePath(points);
    }

    /// <summary>The lane this connector leaves from.</summary>
    public int Lane { get; }

    /// <summary>Position in that lane's connector array.</summary>
    public int Index { get; }

    public int TargetLane { get; }

    public int Junction { get; }

    public LanePoint[] Points { get; }

    public bool ForceStop { get; }

    /// <summary>Held by a traffic light showing red (or all-red).</summary>
    public bool IsRed { get; internal set; }

    /// <summary>Seconds of green left; above 0 only while its light shows green.</summary>
    public float GreenTimeLeft { get; internal set; }

    public SignalState Signal { get; internal set; }

    /// <summary>Seconds of amber left while its light shows amber.</summary>
    public float AmberTimeLeft { get; internal set; }

    public TurnDirection Turn { get; }

    /// <summary>Cars on this connector give way: at stop lines, and when turning left across oncoming traffic.</summary>
    public bool GivesWay => ForceStop || Turn == TurnDirection.Left;

    /// <summary>Connectors of the same crossroad whose paths cross or merge with this one.</summary>
    public LaneConnector[] Conflicts { get; internal set; } = [];

    /// <summary>How many cars have claimed this connector (entering or inside it).</summary>
    public int Claims { get; internal set; }

    /// <summary>The comfortable speed through it (m/s), from its tightest bend.</summary>
    public float MaxSpeed { get; internal set; }

    public LanePath Path { get; }

    public float Length => Path.Length;

    internal void SetSignal(SignalState state, float timeLeft)
    {
        Signal = state;
        IsRed = state == SignalState.Red;
        GreenTimeLeft = state == SignalState.Green ? MathF.Max(timeLeft, 1e-3f) : 0f;
        AmberTimeLeft = state == SignalState.Amber ? timeLeft : 0f;
    }
}
