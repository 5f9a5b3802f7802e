/*
 * Finds what each part of a frame costs by taking it away from the live scene and comparing. Run
 * first lists the UI graphics by area, then renders one frame with and one without each large
 * group of meshes to count its draws, and last times every variant in the table through the
 * caller's measure function. All of this works on the one running engine, so each step has to put
 * back what it switched off before the next begins. The snapshot of renderer states and the saved
 * overlay and render scale serve that.
 */
using System.Diagnostics;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;

namespace Lanecraft.Bench.Render;

/// <summary>
/// Where a frame goes: the same frame measured with one part left out at a time (the widgets, the sky, the ground,
/// the city's cells, the blob shadows, everything but the city, the windows, the traffic, the city's edge), at other render
/// scales, and with nothing 3D at all, rounds interleaved; and the meshes there are, by the object they belong to.
/// </summary>
internal static class Breakdown
{
    /// <summary>
    /// Needs a main camera in the scene and at least one round, because the medians at the end
    /// index into the results.
    /// </summary>
    public static void Run(GameEngine engine, WindowHost host, Func<Action, (double Wall, double Cpu, double MainThread, double Fragments)> measure, int rounds)
    {
        var cam = Camera.Main(engine)!;
        float scale = engine.Screen.RenderScale;
        var overlay = host.DrawOverlay;
        var renderers = new List<MeshRenderer>();
        engine.FindObjectsOfType(renderers);
        string RootName(MeshRenderer r) { var t = r.Transform; while (t.Parent is not null) t = t.Parent; return t.GameObject.Name; }
        // Parts are left out by switching their renderers off and put back as they were: the game keeps some off
        // itself (the levels of detail it does not show), and those must stay off.
        var wasEnabled = renderers.ConvertAll(r => r.Enabled);
        // Puts back every renderer, not just one part, matching the snapshot by index; the
        // renderers list must therefore keep its order.
        void Restore() { for (int i = 0; i < renderers.Count; i++) renderers[i].Enabled = wasEnabled[i]; }
        // Only ever switches off, so successive calls add up until Restore.
        void LeaveOut(Predicate<MeshRenderer> part) { foreach (var r in renderers) if (part(r)) r.Enabled = false; }
        // The name matters only when switching off; switching on restores all parts. That is why
        // two roots can be left out together, one call after the other.
        void SetRoot(string name, bool on) { if (on) Restore(); else LeaveOut(r => RootName(r) == name); }
        // Goes by the object's own name, whereas SetRoot goes by the name of its topmost parent.
        static bool IsCity(MeshRenderer r) => r.GameObject.Name.StartsWith("Tile_") || r.GameObject.Name == "Ground";
        var nodes = engine.UI.Nodes;
        var areas = new List<(float Area, string Name)>();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Graphic is null) continue;
            var r = n.Rect.Rect;
            float ps = n.PixelScale;
            string path = n.Rect.GameObject.Name;
            for (var t = n.Rect.GameObject.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
            // The pixel scale counts twice, for width and for height, and the unit is a 1280x720
            // screen: a 640x360 rectangle is 0.25 at scale 1 and 1.0 at scale 2. Overlaps and
            // transparent graphics count in full, so the total can pass 1.
            areas.Add((r.Width * r.Height * ps * ps / (1280f * 720f), path + " " + n.Graphic.GetType().Name + " a=" + n.Alpha.ToString("0.00")));
        }
        Console.WriteLine($"UI nodes with graphics: {areas.Count}, total area {areas.Sum(a => a.Area):0.00} screens");
        foreach (var a in areas.OrderByDescending(a => a.Area).Take(15)) Console.WriteLine($"  {a.Area:0.000} {a.Name}");
        var flares = new List<LensFlare>();
        engine.FindObjectsOfType(flares);
        // Remembers which flares were on at the start, so that putting them back leaves the others
        // off.
        var lit = flares.FindAll(f => f.Enabled);
        Console.WriteLine($"lens flares on: {lit.Count} of {flares.Count}");
        // On takes the part out and Off puts it back. Each Off has to undo its own On, or the
        // change would leak into the variants measured after it. The whole frame, with nothing to
        // do in either, is the figure to compare the others with.
        var list = new (string Name, Action On, Action Off)[]
        {
            ("no lens flares", () => lit.ForEach(f => f.Enabled = false), () => lit.ForEach(f => f.Enabled = true)),
            ("the whole frame", () => { }, () => { }),
            ("no UI", () => host.DrawOverlay = null, () => host.DrawOverlay = overlay),
            ("no sky", () => cam.DrawSky = false, () => cam.DrawSky = true),
            ("no ground", () => LeaveOut(r => r.GameObject.Name == "Ground"), Restore),
            ("no tiles", () => LeaveOut(r => r.GameObject.Name.StartsWith("Tile_")), Restore),
            ("no shadows", () => engine.Quality.Shadows = false, () => engine.Quality.Shadows = true),
            ("only the city's meshes", () => LeaveOut(r => !IsCity(r)), Restore),
            ("no windows", () => SetRoot("Windows", false), () => SetRoot("Windows", true)),
            ("no traffic cars", () => SetRoot("TrafficCar", false), () => SetRoot("TrafficCar", true)),
            ("no CityEdge+Outskirts", () => { SetRoot("CityEdge", false); SetRoot("Outskirts", false); }, () => { SetRoot("CityEdge", true); SetRoot("Outskirts", true); }),
            ("3D view at 100 %", () => engine.Screen.RenderScale = 1f, () => engine.Screen.RenderScale = scale),
            ("3D view at 50 %", () => engine.Screen.RenderScale = 0.5f, () => engine.Screen.RenderScale = scale),
            ("nothing 3D but clear", () => { LeaveOut(_ => true); cam.DrawSky = false; engine.Quality.Shadows = false; host.DrawOverlay = null; }, () => { Restore(); cam.DrawSky = true; engine.Quality.Shadows = true; host.DrawOverlay = overlay; }),
        };
        var groups = new Dictionary<string, (int Count, int Vertices, int Indices)>();
        foreach (var r in renderers)
        {
            // Counts only what is switched on and active. A mesh shared by several renderers is
            // added once for each, and roots with the same name fall into one group, just as
            // SetRoot leaves them out together.
            if (!r.Enabled || !r.GameObject.ActiveInHierarchy || r.Mesh is null) continue;
            var root = r.Transform;
            while (root.Parent is not null) root = root.Parent;
            string key = root.GameObject.Name;
            var g = groups.GetValueOrDefault(key);
            groups[key] = (g.Count + 1, g.Vertices + r.Mesh.VertexCount, g.Indices + r.Mesh.IndexCount);
        }
        // The statistics describe a rendered frame, so one is drawn with everything in place
        // before they are read as the reference.
        host.RunFrames(1, 1f / 60f);
        int drawn = host.Renderer.Stats.MeshVertices, draws = host.Renderer.Stats.MeshDrawCalls;
        Console.WriteLine(FormattableString.Invariant($"meshes, by the object they belong to (the frame draws {draws} meshes of {drawn} vertices):"));
        foreach (var kv in groups.OrderByDescending(k => k.Value.Vertices).Take(25))
        {
            SetRoot(kv.Key, false);
            host.RunFrames(1, 1f / 60f);
            // What a group really adds is the difference: 900 draws with it and 860 without make
            // 40. This can differ from the group's own totals, which are summed from its
            // renderers' meshes.
            int without = host.Renderer.Stats.MeshVertices, drawsWithout = host.Renderer.Stats.MeshDrawCalls;
            SetRoot(kv.Key, true);
            Console.WriteLine(FormattableString.Invariant(
                $"  {kv.Key,-30} {kv.Value.Count,4} renderers, {kv.Value.Vertices,7} vertices, {kv.Value.Indices / 3,7} triangles; drawn: {draws - drawsWithout,4} draws, {drawn - without,6} vertices"));
        }
        // Filled by position from measure's result, so F holds the main-thread milliseconds and P
        // the fragment-shader runs per pixel.
        var results = new List<(double W, double C, double F, double P)>[list.Length];
        for (int i = 0; i < list.Length; i++) results[i] = new();
        // Every round passes through all variants, so a slow drift in the machine's speed touches
        // them all alike instead of weighing on the last ones.
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < list.Length; i++)
            {
                list[i].On();
                results[i].Add(measure(() => host.RunFrames(1, 1f / 60f)));
                list[i].Off();
            }
        }
        Console.WriteLine("the lesson frame with parts left out (medians):");
        for (int i = 0; i < list.Length; i++)
        {
            // Sorted ascending, so index 0 is the best round and Count / 2 the median: the fifth
            // of 9 values, or the upper of the middle two when the count is even. The fragment
            // figure is no median but the first round's value.
            var w = results[i].Select(x => x.W).Order().ToList();
            var c = results[i].Select(x => x.C).Order().ToList();
            var m = results[i].Select(x => x.F).Order().ToList();
            Console.WriteLine(FormattableString.Invariant(
                $"  {list[i].Name,-28} {w[w.Count / 2],6:0.00} ms wall (best {w[0],6:0.00}), {c[c.Count / 2],6:0.0} ms CPU (best {c[0],6:0.0}), {m[m.Count / 2],5:0.0} on the main thread, {results[i][0].P:0.00} fragment-shader runs per pixel"));
        }
    }
}
