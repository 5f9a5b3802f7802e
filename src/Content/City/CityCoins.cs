using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform;
using Lanecraft.Game.Rules;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.Content.City;

/// <summary>
/// The city's coins: one floating over the middle of every lane about every 80 metres, so a driver passes
/// several a minute. Each is a trigger with a spinning gold disc that picks up for one gold.
/// </summary>
public static class CityCoins
{
    public const string RootName = "Coins";
    public const float Spacing = 80f;
    private const float FromLaneEnds = 20f;

    public static List<Coin> Place(GameEngine engine, RoadNetworkData network)
    {
        var root = new GameObject(engine, RootName);
        var mesh = CoinMesh();
        var material = new Material("Lit", new Color(1f, 0.8f, 0.22f)) { Name = "Coin" };
        material.SetColor(Material.EmissionProperty, new Color(0.45f, 0.3f, 0.05f));
        var sound = SoundSynth.Coin();
        var coins = new List<Coin>();
        foreach (var lane in network.Lanes)
        {
            float usable = lane.Length - 2f * FromLaneEnds;
            if (usable < 10f) continue;
            int count = Math.Max(1, (int)MathF.Round(usable / Spacing));
            for (int k = 0; k < count; k++)
            {
                float s = FromLaneEnds + usable * (k + 0.5f) / count;
                var coin = Coin(engine, root.Transform, $"Coin_{coins.Count}", lane.Path.PositionAt(s), mesh, material, sound);
                // The same number on every machine (lanes and coins come in the same order), so a room's calls find it.
                coin.GameObject.AddComponent<Platform.Networking.NetworkView>().ViewId = Multiplayer.OnlineGameplay.FirstCoinViewId + coins.Count;
                coins.Add(coin);
            }
        }
        return coins;
    }

    private static Coin Coin(GameEngine engine, Transform parent, string name, Vector3 at, Mesh mesh, Material material, AudioClip sound)
    {
        var go = new GameObject(engine, name) { Layer = PhysicsLayers.Trigger };
        go.Transform.SetParent(parent);
        go.Transform.Position = at + new Vector3(0f, 1f, 0f);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(1.6f, 2.4f, 1.6f);
        trigger.IsTrigger = true;
        var model = new GameObject(engine, "CoinModel");
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = false;
        model.AddComponent<CoinSpin>();
        var coin = go.AddComponent<Coin>();
        coin.CoinModel = model;
        coin.CollectSound = sound;
        return coin;
    }

    /// <summary>A gold disc on edge, 0.9 m across with a raised rim, facing along z.</summary>
    private static Mesh CoinMesh()
    {
        var batch = new MeshBatch();
        const int sides = 16;
        const float radius = 0.45f, half = 0.05f, inner = 0.33f;
        var gold = Color.White;
        var face = new Color(0.9f, 0.9f, 0.85f);
        for (int k = 0; k < sides; k++)
        {
            float a0 = MathF.Tau * k / sides, a1 = MathF.Tau * (k + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
            var zf = new Vector3(0f, 0f, half);
            // The rim round the edge, the raised ring on each face, the sunken middle.
            batch.Quad(d0 * radius - zf, d1 * radius - zf, d1 * radius + zf, d0 * radius + zf, Vector3.Normalize(d0 + d1), gold);
            foreach (float side in new[] { -1f, 1f })
            {
                var n = new Vector3(0f, 0f, side);
                batch.Quad(d0 * radius + zf * side, d1 * radius + zf * side, d1 * inner + zf * side, d0 * inner + zf * side, n, gold);
                batch.Quad(d0 * inner + zf * side * 0.6f, d1 * inner + zf * side * 0.6f, zf * side * 0.6f, zf * side * 0.6f, n, face);
            }
        }
        return batch.ToMesh("Coin");
    }
}

/// <summary>Turns a coin round and lets it bob; far from the camera it is not drawn at all.</summary>
public sealed class CoinSpin : Component
{
    private const float DrawnWithin = 140f;

    private MeshRenderer? m_renderer;
    private Transform? m_camera;
    private float m_phase;

    protected override void OnCreate()
    {
        m_renderer = GetComponent<MeshRenderer>();
        m_phase = (Transform.Position.X + Transform.Position.Z) * 0.37f;
    }

    protected override void OnUpdate()
    {
        float t = (float)Time.Time + m_phase;
        Transform.LocalRotation = Rotations.Euler(0f, t * 140f % 360f, 0f);
        Transform.LocalPosition = new Vector3(0f, MathF.Sin(t * 2.2f) * 0.12f, 0f);
        if (Time.FrameCount % 30 != 0 || m_renderer is null) return;
        if (m_camera is not { GameObject: { IsDestroyed: false, ActiveInHierarchy: true } }) m_camera = Camera.Main(Engine)?.Transform;
        if (m_camera is not null) m_renderer.Enabled = Vector3.DistanceSquared(m_camera.Position, Transform.Position) < DrawnWithin * DrawnWithin;
    }
}
