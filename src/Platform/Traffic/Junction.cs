using System.Numerics;

namespace Lanecraft.Platform.Traffic;

public enum JunctionKind
{
    /// <summary>Traffic lights govern every approach.</summary>
    Signals,

    /// <summary>The side approaches have stop lines; the main road has the right of way.</summary>
    StopLines,
}

/// <summary>A crossroad or T-junction: its centre and every connector through it.</summary>
public sealed class Junction
{
    internal Junction(int index, Vector3 center, JunctionKind kind)
    {
        Index = index;
        Center = center;
        Kind = kind;
    }

    public int Index { get; }

    public Vector3 Center { get; }

    public JunctionKind Kind { get; }

    public List<LaneConnector> Connectors { get; } = new();
}
