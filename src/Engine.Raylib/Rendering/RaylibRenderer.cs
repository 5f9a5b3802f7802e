using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>
/// Draws every enabled camera of the live scenes, in depth order, into its render target or the window. The
/// game's left-handed world is shown by mirroring the projection's X (so +X is on the right of the screen)
/// and culling the other winding; nothing outside this class knows OpenGL's convention. Needs a window.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly GameEngine m_engine;
    private readonly ShaderLibrary m_shaders;
    private readonly GpuMeshCache m_meshes = new();
    private readonly SpriteTextures m_sprites;
    private readonly MeshPass m_meshPass;
    private readonly SpriteDrawer m_spriteDrawer;
    private readonly SkyDrawer m_sky;
    private readonly FlareDrawer m_flares;
    private readonly SceneGatherer m_scene = new();
    private const uint ClipDistance0 = 0x3000;
    private readonly SystemGl m_gl = new();
    private readonly delegate* unmanaged<uint, void> m_glEnable;
    private readonly delegate* unmanaged<uint, void> m_glDisable;
    private readonly DepthProbe m_depth;
    private readonly ViewTarget m_view;
    private readonly BlurPass m_blur = new();
    private readonly WorldFont m_worldFont;
    private readonly LightSelection m_lights = new();
    private float[] m_flareVisibility = new float[8];
    private Camera? m_flareCamera;
    private RenderStats m_stats;
    private float m_daylight;

    public RaylibRenderer(GameEngine engine)
    {
        if (!IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window.");
        m_engine = engine;
        m_shaders = new ShaderLibrary();
        m_sprites = new SpriteTextures();
        Textures = new GpuTextures();
        m_meshPass = new MeshPass(m_shaders, m_meshes, Textures, (delegate* unmanaged<void>)m_gl.Find("glFlush"));
        m_worldFont = new WorldFont(engine.Log);
        m_spriteDrawer = new SpriteDrawer(m_sprites, Textures, m_worldFont.Font);
        m_sky = new SkyDrawer(m_shaders.Sky);
        m_flares = new FlareDrawer(m_sprites);
        m_depth = new DepthProbe(m_gl);
        m_glEnable = (delegate* unmanaged<uint, void>)m_gl.Find("glEnable");
        m_glDisable = (delegate* unmanaged<uint, void>)m_gl.Find("glDisable");
        if (m_glDisable == null) m_glEnable = null;
        m_view = new ViewTarget(m_gl);
    }

    /// <summary>The GPU side of textures and render targets (the widget drawing shows them too).</summary>
    public GpuTextures Textures { get; }

    public RenderStats Stats => m_stats;

    /// <summary>Makes a loaded font available to world text by name (<see cref="TextMesh.FontName"/>); the caller keeps it loaded.</summary>
    public void RegisterFont(string name, Font font) => m_spriteDrawer.RegisterFont(name, font);

    /// <summary>Draws the 3D views of this frame; call between BeginDrawing and EndDrawing.</summary>
    public void DrawScene()
    {
        int frame = m_engine.Time.FrameCount;
        m_stats = default;
        m_meshPass.DrawCalls = 0;
        m_meshPass.Vertices = 0;
        m_daylight = Daylight(m_engine.Lighting);
        m_meshPass.PaintFill = 0.8f * (1f - m_daylight);
        m_meshes.BeginFrame(frame);
        Textures.CollectReleased();
        m_scene.Gather(m_engine);

        foreach (var cam in m_scene.PendingRenders)
        {
            var target = cam.TakePendingRender();
            if (target is not null) RenderIntoTarget(cam, target, frame);
        }

        var screen = m_engine.Screen;
        int w = GetScreenWidth(), h = GetScreenHeight();
        bool scaled = screen.RenderScale < 0.999f;
        int rw = scaled ? screen.RenderWidth : w, rh = scaled ? screen.RenderHeight : h;
        m_flareCamera = FlareCamera();
        if (m_flareVisibility.Length < m_scene.Flares.Count) m_flareVisibility = new float[m_scene.Flares.Count * 2];
        Array.Fill(m_flareVisibility, 1f);
        // With no camera on the screen the window shows black; with nothing 3D to draw, the cameras only clear it.
        // Neither needs a buffer of its own.
        bool screenCamera = HasScreenCamera();
        if (!screenCamera) ClearBackground(Raylib_cs.Color.Black);
        if (screenCamera && HasAnything3D())
        {
            m_view.Begin(w, h, rw, rh, m_engine.Quality.AntiAliasing);
        }
        else
        {
            rw = w;
            rh = h;
        }
        bool screenCleared = false;
        foreach (var cam in m_scene.Cameras)
        {
            if (cam.TargetTexture is { } target)
            {
                m_view.Suspend();
                RenderIntoTarget(cam, target, frame);
                m_view.Resume();
                continue;
            }
            cam.PixelWidth = w;
            cam.PixelHeight = h;
            RenderView(cam, rw, rh, clearColour: !screenCleared, frame);
            screenCleared = true;
        }
        m_stats.FullScreenPasses += m_view.End();
        if (m_flareCamera is not null) m_flares.Draw(m_scene.Flares, m_flareVisibility, m_flareCamera, w, h, m_daylight);
        m_stats.MeshDrawCalls = m_meshPass.DrawCalls;
        m_stats.MeshVertices = m_meshPass.Vertices;
        m_stats.MeshUploads = m_meshes.UploadsThisFrame;
    }

    /// <summary>Flares are seen through the main camera when it draws to the screen, else the last screen camera.</summary>
    private Camera? FlareCamera()
    {
        Camera? found = null;
        foreach (var cam in m_scene.Cameras)
        {
            if (cam.TargetTexture is not null) continue;
            if (cam.GameObject.CompareTag(Camera.MainCameraTag)) return cam;
            found = cam;
        }
        return found;
    }

    /// <summary>How much of each flare's source the depth buffer of this view leaves uncovered.</summary>
    private void ProbeFlares(Camera cam, in ViewInfo view, int width, int height)
    {
        if (!m_depth.Available) return;
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < m_scene.Flares.Count; i++)
        {
            var flare = m_scene.Flares[i];
            if (flare.Brightness <= 0f) continue;
            var source = FlareDrawer.SourceOf(flare, cam);
            var p = cam.WorldToScreenPoint(source);
            if (p.Z <= view.Near) continue;
            int x = (int)(p.X * width / cam.PixelWidth), y = (int)(p.Y * height / cam.PixelHeight);
            if (x < 0 || y < 0 || x >= width || y >= height) continue;
            float depth = flare.Directional ? 0.99999f : WindowDepth(view.DepthOf(source), view.Near, view.ProjectionFar) - 0.0005f;
            m_view.ExposeDepth(x, height - 1 - y, DepthProbe.Reach);
            m_flareVisibility[i] = m_depth.Visibility(x, y, width, height, depth);
        }
        m_view.EndDepthReads();
    }

    /// <summary>0 by night to 1 in full daylight, from the sun's strength.</summary>
    private static float Daylight(SceneLighting lighting)
    {
        var sun = lighting.SunColor;
        return Maths.Clamp01((0.3f * sun.R + 0.59f * sun.G + 0.11f * sun.B - 0.3f) / 0.45f);
    }

    private static float WindowDepth(float distance, float near, float far)
    {
        float ndc = (far + near) / (far - near) - 2f * far * near / ((far - near) * distance);
        return Math.Clamp(ndc * 0.5f + 0.5f, 0f, 1f);
    }

    private bool HasAnything3D()
    {
        var s = m_scene;
        if (s.Meshes.Count + s.Particles.Count + s.Lines.Count + s.Texts.Count + s.Shadows.Count > 0) return true;
        if (s.Skybox is null) return false;
        foreach (var cam in s.Cameras)
        {
            if (cam.DrawSky) return true;
        }
        return false;
    }

    private bool HasScreenCamera()
    {
        foreach (var cam in m_scene.Cameras)
        {
            if (cam.TargetTexture is null) return true;
        }
        return false;
    }

    private void RenderIntoTarget(Camera cam, RenderTarget target, int frame)
    {
        var rt = Textures.Get(target);
        cam.PixelWidth = target.Width;
        cam.PixelHeight = target.Height;
        BeginTextureMode(rt);
        RenderView(cam, target.Width, target.Height, clearColour: true, frame);
        EndTextureMode();
        if (cam.GetComponent<BlurEffect>() is { Enabled: true } blur)
        {
            m_blur.Apply(rt, blur);
            m_stats.FullScreenPasses += 2;
        }
    }

    private void RenderView(Camera cam, int width, int height, bool clearColour, int frame)
    {
        m_stats.Cameras++;
        var quality = m_engine.Quality;
        var view = new ViewInfo(cam, quality.DrawDistance);
        // A view with a sky is cleared to the sky's ground colour, what the sky shows low under the horizon, so the
        // sky need only be drawn above that.
        var sky = cam.DrawSky ? m_scene.Skybox : null;
        if (clearColour)
        {
            ClearBackground((sky?.GroundColor ?? cam.BackgroundColor).ToRaylib());
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Begin3D(cam, view);
        m_lights.Select(m_scene.Lights, view.Position, view.Forward, view.Far);
        var ground = m_scene.GroundLights;
        m_shaders.BeginView(m_engine.Lighting, m_scene.Skybox?.ZenithColor ?? m_engine.Lighting.AmbientColor, quality.Fog, view.Position, view.FarWall,
            m_lights, ground, ground?.Texture is { } map ? Textures.Get(map) : default, m_meshPass.White, 1f - m_daylight);
        m_stats.Lights = m_lights.Count;
        FarWall(true);
        m_meshPass.DrawOpaque(m_scene.Meshes, view, frame);
        FarWall(false);
        if (sky is not null)
        {
            End3D();
            m_sky.Draw(sky, view, width, height, (float)m_engine.Time.UnscaledTime, aboveGround: clearColour);
            if (!clearColour) m_stats.FullScreenPasses++;
            Begin3D(cam, view);
        }
        if (quality.Shadows) m_spriteDrawer.DrawShadows(m_scene.Shadows, view);
        FarWall(true);
        m_meshPass.DrawBlended(m_scene.Meshes, view, frame);
        FarWall(false);
        m_spriteDrawer.DrawLines(m_scene.Lines, view);
        m_spriteDrawer.DrawTexts(m_scene.Texts, view);
        m_spriteDrawer.DrawParticles(m_scene.Particles, view);
        for (int i = 0; i < m_scene.Particles.Count; i++) m_stats.Particles += m_scene.Particles[i].ParticleCount;

        End3D();
        if (cam == m_flareCamera && cam.TargetTexture is null) ProbeFlares(cam, view, width, height);
    }

    /// <summary>The mesh programs' wall at the far end, on for their draws only: the other programs do not set it.</summary>
    private void FarWall(bool on)
    {
        if (m_glEnable == null) return;
        Rlgl.DrawRenderBatchActive();
        if (on) m_glEnable(ClipDistance0);
        else m_glDisable(ClipDistance0);
    }

    /// <summary>Enters the camera's 3D view with X mirrored, so the game's +X shows on the right, culling the other winding.</summary>
    private static void Begin3D(Camera cam, in ViewInfo view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(view.Near, view.ProjectionFar);
        var camera3D = new Camera3D(view.Position, view.Position + view.Forward, view.Up, cam.FieldOfView, CameraProjection.Perspective);
        BeginMode3D(camera3D);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        EndMode3D();
    }

    public void Dispose()
    {
        m_view.Dispose();
        m_meshes.Dispose();
        m_gl.Dispose();
        m_blur.Dispose();
        Textures.Dispose();
        m_sprites.Dispose();
        m_worldFont.Dispose();
        m_shaders.Dispose();
    }
}
