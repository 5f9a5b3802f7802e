/*
 * Once a frame, Gather empties the lists, walks the kept scene and then the other loaded ones, and
 * sorts the cameras by depth. Walk goes down each object tree parent first and files each
 * component by its type, so list order is scene order except in Cameras. The renderer reads the
 * lists until the next Gather, which must run before any drawing of that frame.
 */
namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>Collects what a frame draws from the live scenes in one walk, into lists reused every frame.</summary>
internal sealed class SceneGatherer
{
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Meshes = new();
    public readonly List<ParticleSystem> Particles = new();
    public readonly List<LineRenderer> Lines = new();
    public readonly List<TextMesh> Texts = new();
    public readonly List<LensFlare> Flares = new();
    public readonly List<BlobShadow> Shadows = new();
    public readonly List<Light> Lights = new();

    /// <summary>Cameras asked to render once, enabled or not.</summary>
    public readonly List<Camera> PendingRenders = new();

    public Skybox? Skybox { get; private set; }

    /// <summary>The first enabled ground light map with its light baked.</summary>
    public GroundLightMap? GroundLights { get; private set; }

    public void Gather(GameEngine engine)
    {
        Cameras.Clear();
        Meshes.Clear();
        Particles.Clear();
        Lines.Clear();
        Texts.Clear();
        Flares.Clear();
        Shadows.Clear();
        Lights.Clear();
        PendingRenders.Clear();
        Skybox = null;
        GroundLights = null;
        var scenes = engine.Scenes;
        // The kept scene goes first, so its skybox and ground light map win over those of other
        // scenes; the loop below skips it, or its objects would be listed twice.
        WalkScene(scenes.KeptScene);
        for (int i = 0; i < scenes.LoadedCount; i++)
        {
            var scene = scenes.GetLoaded(i);
            if (scene != scenes.KeptScene) WalkScene(scene);
        }
        SortByDepth(Cameras);
    }

    /// <summary>A stable insertion sort: cameras of equal depth keep their scene order, and nothing is allocated.</summary>
    private static void SortByDepth(List<Camera> cameras)
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            int j = i - 1;
            // The strict comparison stops at an equal depth: for a, b, c with depths 0, 1, 0, c
            // moves past b but stays behind a, giving a, c, b.
            while (j >= 0 && cameras[j].Depth > cam.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = cam;
        }
    }

    private void WalkScene(Scene scene)
    {
        if (!scene.IsActivated) return;
        for (int i = 0; i < scene.RootCount; i++) Walk(scene.GetRoot(i));
    }

    private void Walk(GameObject go)
    {
        // An inactive or destroyed object ends the walk here, so its children are not visited
        // either.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            if (c is Camera cam)
            {
                // Tested before Enabled, so a disabled camera can still render once; an enabled
                // one with a request goes into both lists.
                if (cam.HasPendingRender) PendingRenders.Add(cam);
                if (cam.Enabled) Cameras.Add(cam);
                continue;
            }
            if (!c.Enabled) continue;
            switch (c)
            {
                // MeshPass uses the mesh without a null check and relies on this filter.
                case MeshRenderer mr when mr.Mesh is not null: Meshes.Add(mr); break;
                case ParticleSystem ps: Particles.Add(ps); break;
                case LineRenderer lr: Lines.Add(lr); break;
                case TextMesh tm: Texts.Add(tm); break;
                case LensFlare lf: Flares.Add(lf); break;
                case BlobShadow bs: Shadows.Add(bs); break;
                case Light light: Lights.Add(light); break;
                // A map without a texture does not take the place, so a later one that has a
                // texture still can.
                case GroundLightMap map when GroundLights is null && map.Texture is not null: GroundLights = map; break;
                case Skybox sb when Skybox is null: Skybox = sb; break;
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject);
    }
}
