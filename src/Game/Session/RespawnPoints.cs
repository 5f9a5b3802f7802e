using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Game.Session;

/// <summary>The city's places where a stuck car can be put back on the road: every object below this one.</summary>
public sealed class RespawnPoints : Component
{
    private static RespawnPoints? s_instance;

    /// <summary>The positions and rotations of all objects below this one, gathered when it is created.</summary>
    public List<Transform> transforms { get; } = new();

    /// <summary>The city's respawn points, found and cached on first use.</summary>
    public static RespawnPoints? Instance
    {
        get
        {
            if (!s_instance.IsAlive()) s_instance = GameEngine.Current?.FindObjectOfType<RespawnPoints>();
            return s_instance;
        }
    }

    protected override void OnCreate() => Gather(Transform);

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>The point nearest to a position; the first of equally near points; null when there is none.</summary>
    public Transform? GetNearest(Vector3 pos) => Nearest(pos, null);

    /// <summary>
    /// The nearest point that <paramref name="isClear"/> accepts (nothing stands on it); the nearest of all when
    /// every point is taken; null when there is none.
    /// </summary>
    public Transform? GetNearest(Vector3 pos, Predicate<Vector3> isClear) => Nearest(pos, isClear) ?? Nearest(pos, null);

    private Transform? Nearest(Vector3 pos, Predicate<Vector3>? isClear)
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < transforms.Count; i++)
        {
            float d = Vector3.Distance(transforms[i].Position, pos);
            if (d < bestDistance && (isClear is null || isClear(transforms[i].Position)))
            {
                bestDistance = d;
                best = transforms[i];
            }
        }
        return best;
    }

    private void Gather(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            transforms.Add(child);
            Gather(child);
        }
    }
}
