/*
 * Registers builders for four things used in a drive: the finish bay, the gate trail with its
 * arch, the car shadow and the police light bar. Register files each under a name that other code
 * loads it by, and each builder assembles a fresh object tree from boxes through Part. Materials
 * are made inside the builders and shared between the pieces that must change together, because
 * components such as GlowPulse, GateMarker and PoliceSiren work on the material they are handed.
 * Heights count from the root's y = 0.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform;

namespace Lanecraft.Content.Lessons;

/// <summary>
/// The lesson's things in the world: the finish gate (a glowing parking frame with its trigger), the guiding
/// trail of a gate with the gate's arch, the cars' blob shadow and the police light bar. Bright unlit colours,
/// so all of them read by day and by night.
/// </summary>
public static class LessonWorldTemplates
{
    public const string FinishTemplate = "Prefabs/RouteFinish";
    public const string TrailTemplate = "Effects/WaypointTrail";

    /// <summary>The parking frame, inside measures (metres across and along).</summary>
    public static readonly Vector2 BaySize = new(3.4f, 6.4f);

    public static readonly Color FinishColor = new(1f, 0.82f, 0.2f);
    public static readonly Color TrailColor = new(0.3f, 0.95f, 1f);

    public static void Register(ResourceRegistry resources)
    {
        resources.RegisterTemplate(new Template(FinishTemplate, BuildFinish));
        resources.RegisterTemplate(new Template(TrailTemplate, BuildTrail));
        // The shadow and siren names come from CarGamePlugin, so both sides refer to the same
        // constants.
        resources.RegisterTemplate(new Template(CarGamePlugin.ShadowTemplateName, BuildShadow));
        resources.RegisterTemplate(new Template(CarGamePlugin.SirenTemplateName, BuildSiren));
    }

    private static GameObject BuildFinish(GameEngine engine)
    {
        var root = new GameObject(engine, "RouteFinish") { Layer = PhysicsLayers.Trigger };
        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(BaySize.X, 3f, BaySize.Y);
        // Raised by half its height, so the trigger reaches from the ground to 3 rather than being
        // half buried.
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.IsTrigger = true;
        root.AddComponent<RouteFinish>();

        var line = new Material("Unlit", FinishColor) { Name = "Finish frame" };
        float w = BaySize.X, l = BaySize.Y, t = 0.2f;
        // Each strip is centred on the edge of the bay, so half its 0.2 lies inside and the clear
        // space between the strips is 3.2 by 6.2. The added t makes the strips overlap at the
        // corners, where a notch would otherwise be left.
        Part(root, "FrameLeft", MeshFactory.Box(new Vector3(t, 0.04f, l + t)), line, new Vector3(-w / 2f, 0.02f, 0f));
        Part(root, "FrameRight", MeshFactory.Box(new Vector3(t, 0.04f, l + t)), line, new Vector3(w / 2f, 0.02f, 0f));
        Part(root, "FrameFront", MeshFactory.Box(new Vector3(w + t, 0.04f, t)), line, new Vector3(0f, 0.02f, l / 2f));
        Part(root, "FrameBack", MeshFactory.Box(new Vector3(w + t, 0.04f, t)), line, new Vector3(0f, 0.02f, -l / 2f));

        var floor = new Material("Transparent", FinishColor.WithAlpha(0.22f)) { Name = "Finish floor" };
        // The sheet lies between 0.005 and 0.015, just off the ground and below the top of the
        // frame at 0.04, so it shares no surface with either.
        Part(root, "Floor", MeshFactory.Box(new Vector3(w, 0.01f, l)), floor, new Vector3(0f, 0.01f, 0f));

        // A low wall of light round the bay; it breathes so the eye finds it from down the street.
        var glow = new Material("Particles/Additive", FinishColor.WithAlpha(0.5f)) { Name = "Finish glow" };
        // The four walls use one material, so the single GlowPulse added below moves them in step.
        // It takes the starting alpha of 0.5 as its peak and swings between that and 0.225.
        var walls = new GameObject(engine, "Glow");
        walls.Transform.SetParent(root.Transform, false);
        Part(walls, "GlowLeft", MeshFactory.Box(new Vector3(0.02f, 1.1f, l)), glow, new Vector3(-w / 2f, 0.55f, 0f));
        Part(walls, "GlowRight", MeshFactory.Box(new Vector3(0.02f, 1.1f, l)), glow, new Vector3(w / 2f, 0.55f, 0f));
        Part(walls, "GlowFront", MeshFactory.Box(new Vector3(w, 1.1f, 0.02f)), glow, new Vector3(0f, 0.55f, l / 2f));
        Part(walls, "GlowBack", MeshFactory.Box(new Vector3(w, 1.1f, 0.02f)), glow, new Vector3(0f, 0.55f, -l / 2f));
        walls.AddComponent<GlowPulse>().Material = glow;

        var sign = new GameObject(engine, "Sign");
        sign.Transform.SetParent(root.Transform, false);
        sign.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        // Not turned to the camera: it reads the right way round for a car driving into the bay.
        var text = sign.AddComponent<TextMesh>();
        text.Text = "PARK HERE";
        text.CharacterSize = 0.7f;
        text.Color = FinishColor;
        return root;
    }

    private static GameObject BuildTrail(GameEngine engine)
    {
        var root = new GameObject(engine, "WaypointTrail");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Material = new Material("Particles/Additive", TrailColor) { Name = "Trail" };
        ps.MaxParticles = 400;
        ps.EmissionRate = 40f;
        // With no speed and no cone the particles get no push of their own. They shrink from 0.75
        // to about 0.53 over their life instead of fading.
        ps.StartSpeed = 0f;
        ps.StartSize = 0.75f;
        ps.StartColor = TrailColor;
        ps.ConeAngle = 0f;
        ps.EndSizeMultiplier = 0.7f;
        ps.FadeOut = false;
        // The trail stays still until some code starts it.
        ps.PlayOnAwake = false;

        // The arch is a separate child because GateMarker moves its own object to the gate when it
        // starts, which must not drag the particle system along. The marker looks for a
        // RouteWaypoint among its parents and leaves the arch where it is if there is none.
        var arch = new GameObject(engine, "GateArch");
        arch.Transform.SetParent(root.Transform, false);
        var marker = arch.AddComponent<GateMarker>();
        var armed = new Material("Unlit", TrailColor) { Name = "Gate" };
        // Posts and bar share this material, so one colour change by the marker reaches the whole
        // arch. They must be children of the arch, since the marker switches the renderers it
        // finds beneath itself.
        marker.Material = armed;
        float half = RouteManager.GateSize / 2f;
        // Tall enough that the chase camera passes under the bar.
        const float height = 5.2f;
        Part(arch, "PostLeft", MeshFactory.Box(new Vector3(0.3f, height, 0.3f)), armed, new Vector3(-half, height / 2f, 0f));
        Part(arch, "PostRight", MeshFactory.Box(new Vector3(0.3f, height, 0.3f)), armed, new Vector3(half, height / 2f, 0f));
        // The extra 0.3 is one post's width, which makes the bar end flush with the outer sides of
        // the posts. It is centred on the post tops, so its underside is at 5.05.
        Part(arch, "Bar", MeshFactory.Box(new Vector3(RouteManager.GateSize + 0.3f, 0.3f, 0.3f)), armed, new Vector3(0f, height, 0f));
        return root;
    }

    private static GameObject BuildShadow(GameEngine engine)
    {
        var root = new GameObject(engine, "CarShadow");
        root.AddComponent<BlobShadow>().Opacity = 0.6f;
        root.AddComponent<CarShadowProjector>();
        return root;
    }

    private static GameObject BuildSiren(GameEngine engine)
    {
        var root = new GameObject(engine, "PoliceSiren");
        var siren = root.AddComponent<PoliceSiren>();
        Part(root, "Base", MeshFactory.Box(new Vector3(1.1f, 0.06f, 0.26f)), new Material("Lit", new Color(0.1f, 0.1f, 0.12f)), new Vector3(0f, 0.03f, 0f));
        // One material per lamp, so the siren can change left and right independently; a shared
        // one would make both lamps change together.
        var left = new Material("Lit", new Color(0.8f, 0.06f, 0.05f)) { Name = "SirenLeft" };
        var right = new Material("Lit", new Color(0.06f, 0.2f, 0.9f)) { Name = "SirenRight" };
        // Each lamp spans 0.055 to 0.505 from the middle, within the base's half width of 0.55,
        // and sinks 0.005 into the base so that no gap shows.
        Part(root, "LampLeft", MeshFactory.Box(new Vector3(0.45f, 0.11f, 0.22f)), left, new Vector3(-0.28f, 0.11f, 0f));
        Part(root, "LampRight", MeshFactory.Box(new Vector3(0.45f, 0.11f, 0.22f)), right, new Vector3(0.28f, 0.11f, 0f));
        siren.LeftLamp = left;
        siren.RightLamp = right;
        return root;
    }

    /// <summary>A child of <paramref name="parent"/> drawing the mesh at a local position, without shadow.</summary>
    internal static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(parent.Engine, name);
        go.Transform.SetParent(parent.Transform, false);
        // Set after the parent, so the position is measured from the parent's origin and the part
        // follows when the whole object is placed.
        go.Transform.LocalPosition = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = false;
    }
}
