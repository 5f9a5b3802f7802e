/*
 * Dresses the showcase street under one root: a spark fountain, a trail of dots, a fading route
 * line and two lines of floating text. Build creates each through Child, at a position local to
 * the root. The trail's end points are converted to world space once, so the root must already
 * stand in its final place when Build runs.
 */
using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content;

/// <summary>A spark fountain, a lesson-style guiding trail, a route line on the road and the street's title.</summary>
internal static class ShowcaseEffects
{
    public static void Build(GameEngine engine, Transform root)
    {
        var fountain = Child(engine, root, "Fountain", new Vector3(-6.2f, 0.2f, 12f));
        // A quarter turn about X stands the emitter's Z axis upright.
        fountain.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        var sparks = fountain.AddComponent<ParticleSystem>();
        sparks.Material = new Material("Particles/Additive", new Color(1f, 0.62f, 0.25f)) { Name = "Sparks" };
        // At 90 sparks a second living 1.6 seconds, about 144 are alive at once, well under this
        // cap.
        sparks.MaxParticles = 300;
        sparks.EmissionRate = 90f;
        sparks.StartLifetime = 1.6f;
        sparks.StartSpeed = 6f;
        sparks.StartSize = 0.35f;
        sparks.ConeAngle = 14f;
        sparks.GravityModifier = 0.6f;
        sparks.EndSizeMultiplier = 0.3f;
        sparks.Seed = 3;

        var start = new Vector3(2.2f, 0.3f, 8f);
        var gate = new Vector3(-2f, 0.3f, 30f);
        var trail = Child(engine, root, "Trail", start);
        var dots = trail.AddComponent<ParticleSystem>();
        dots.Material = new Material("Particles/Additive", new Color(0.35f, 0.95f, 1f)) { Name = "Trail" };
        dots.MaxParticles = 120;
        dots.EmissionRate = 16f;
        dots.StartSpeed = 0f;
        dots.StartSize = 0.55f;
        // Lifetime is the time needed to cover the path at 10 units a second: about 22.4 units, so
        // 2.24 seconds. At 16 dots a second some 36 are alive, within the limit of 120.
        dots.StartLifetime = Vector3.Distance(start, gate) / 10f;
        dots.FadeOut = false;
        var follow = trail.AddComponent<ShowcaseTrail>();
        // ShowcaseTrail is given world points and directions, whereas start and gate are local to
        // the root.
        follow.From = root.TransformPoint(start);
        follow.To = root.TransformPoint(gate);
        follow.FromForward = root.TransformDirection(Vector3.UnitZ);
        follow.ToForward = root.TransformDirection(Vector3.Normalize(new Vector3(-0.3f, 0f, 1f)));

        var route = Child(engine, root, "Route line", Vector3.Zero);
        var line = route.AddComponent<LineRenderer>();
        // The points below are relative to the route object, which sits at the root's origin, so
        // the line moves with the root.
        line.UseWorldSpace = false;
        // The line changes from x = -2.2 to 2.2 between z = 14 and 36, and lies 0.06 up to keep it
        // off the road surface.
        line.SetPositions([new Vector3(-2.2f, 0.06f, -8f), new Vector3(-2.2f, 0.06f, 14f), new Vector3(-1.2f, 0.06f, 24f), new Vector3(2.2f, 0.06f, 36f), new Vector3(2.2f, 0.06f, 70f)]);
        line.StartWidth = 0.25f;
        line.EndWidth = 0.25f;
        line.StartColor = new Color(0.3f, 1f, 0.5f, 0.85f);
        line.EndColor = new Color(0.3f, 1f, 0.5f, 0.1f);

        var title = Child(engine, root, "Title", new Vector3(0f, 8.5f, 44f));
        var text = title.AddComponent<TextMesh>();
        text.Text = "LANECRAFT";
        text.CharacterSize = 2.2f;
        text.Color = new Color(1f, 0.96f, 0.86f);
        var sub = Child(engine, root, "Subtitle", new Vector3(0f, 6.8f, 44f));
        var subText = sub.AddComponent<TextMesh>();
        subText.Text = "driving school";
        subText.CharacterSize = 1f;
        subText.Color = new Color(0.95f, 0.8f, 0.4f);
    }

    /// <summary>
    /// Parents first, then sets the local position, so the given position is always relative to the
    /// parent.
    /// </summary>
    private static GameObject Child(GameEngine engine, Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(engine, name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
