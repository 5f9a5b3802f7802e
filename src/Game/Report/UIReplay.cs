using System.Globalization;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Platform;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Report;

/// <summary>
/// Plays a fault's clip in the city from a chase camera of its own, with a timeline of the speed against the
/// limit and the light's phase. It draws only from the record: stand-ins (look copies) of the player's car and of
/// the traffic cars, and of the signal lenses lit as they were, which its camera shows in place of the live cars
/// and lenses. Nothing of the lesson is moved or changed; the lesson's camera only rests while the replay plays.
/// </summary>
public sealed class UIReplay : Component
{
    public const float CameraBack = 7.5f;
    public const float CameraUp = 3f;
    /// <summary>
    /// How fast the camera closes on its place behind the car, per second, as the rate of the
    /// exponential in Chase.
    /// </summary>
    private const float Follow = 6f;

    private readonly Dictionary<int, GameObject> m_traffic = new();
    /// <summary>
    /// Light is the sampler's index of the light, which Show also uses to look into a sample's
    /// light states.
    /// </summary>
    private readonly List<(int Light, SignalState Colour, MeshRenderer Lenses)> m_lamps = new();
    /// <summary>
    /// Materials of the copied car, so Glow can change them without touching the live one.
    /// </summary>
    private readonly List<Material> m_brake = new(), m_left = new(), m_right = new();
    private readonly List<Canvas> m_canvases = new();
    /// <summary>
    /// The canvases HideScreensBelow switched off. Stop switches on just these, so a screen that
    /// was already off stays off.
    /// </summary>
    private readonly List<Canvas> m_hidden = new();
    private GameObject? m_root;
    private Camera? m_camera;
    private Camera? m_rested;
    private GameObject? m_car;
    /// <summary>
    /// The live car m_car was copied from; CopyCar copies again only when this changes.
    /// </summary>
    private VehicleController? m_carSource;
    private ReplayClip? m_clip;
    private Action? m_onBack;
    private Texture? m_timeline;
    /// <summary>
    /// Makes the next Chase jump to its place instead of gliding there.
    /// </summary>
    private bool m_snap;

    public Label? Title { get; set; }

    /// <summary>Where the playhead is against the fault ("1.4 s before").</summary>
    public Label? Moment { get; set; }

    /// <summary>Speed and limit at the playhead.</summary>
    public Label? Readout { get; set; }

    public Image? Timeline { get; set; }

    public RectTransform? Playhead { get; set; }

    public Label? ScaleTop { get; set; }

    /// <summary>What the timeline's lines mean (the light's strip only when the fault had a light).</summary>
    public Label? Key { get; set; }

    public Button? Back { get; set; }

    public Button? Again { get; set; }

    /// <summary>
    /// Stays true while the playhead rests on the last sample, until Stop.
    /// </summary>
    public bool IsPlaying => m_clip is not null;

    /// <summary>The playhead, seconds from the start of the attempt.</summary>
    public float Playtime { get; private set; }

    /// <summary>The camera the replay is seen through (made on the first replay).</summary>
    public Camera? View => m_camera;

    /// <summary>The stand-in for the player's car.</summary>
    public GameObject? Car => m_car;

    /// <summary>How many traffic stand-ins are shown at the playhead.</summary>
    public int TrafficShown { get; private set; }

    protected override void OnCreate()
    {
        Back?.OnClick.AddListener(BackToReport);
        Again?.OnClick.AddListener(Rewind);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Stop comes first so the lesson gets its camera and screens back. The replay's world is not a
    /// child of this object, so it has to be destroyed separately.
    /// </summary>
    protected override void OnDestroy()
    {
        Back?.OnClick.RemoveListener(BackToReport);
        Again?.OnClick.RemoveListener(Rewind);
        Stop();
        if (m_root.IsAlive()) Engine.Destroy(m_root);
    }

    /// <summary>Plays a clip from its first sample; <paramref name="onBack"/> runs when the player goes back from it.</summary>
    public void Play(ReplayClip clip, LessonRecorder recorder, Action? onBack)
    {
        // Show needs a pair of samples; with fewer, its clamp to 1..Count - 1 would throw.
        if (clip.Tape.Count < 2) return;
        m_clip = clip;
        m_onBack = onBack;
        // Reads m_clip, so the clip has to be set before this.
        Prepare(recorder);
        if (Title is not null && clip.Entry is { } e) Title.Text = e.Text + "   " + ReportText.Xp(e.Xp);
        m_timeline ??= new Texture("ReplayTimeline", 1024, 128);
        float top = ReplayTimelinePicture.Draw(m_timeline, clip);
        if (Timeline is not null)
        {
            Timeline.Sprite = m_timeline;
            Timeline.Color = Color.White;
        }
        if (ScaleTop is not null) ScaleTop.Text = top.ToString("0", CultureInfo.InvariantCulture) + " km/h";
        if (Key is not null) Key.Text = clip.LightIndex >= 0 ? "white: speed   <color=#FF4D47>red: limit</color>   strip: the light" : "white: speed   <color=#FF4D47>red: limit</color>";
        // A camera already held from a replay still running is kept, so starting a second clip
        // over the first does not lose the one Stop must switch back on.
        m_rested ??= Camera.Main(Engine);
        if (m_rested is not null) m_rested.Enabled = false;
        m_root!.SetActive(true);
        m_camera!.Enabled = true;
        GameObject.SetActive(true);
        HideScreensBelow();
        Rewind();
    }

    /// <summary>Ends the replay: the stand-ins go away and the lesson's camera comes back.</summary>
    public void Stop()
    {
        // Cleared first, so OnUpdate, Rewind and Seek do nothing from here on.
        m_clip = null;
        if (m_camera is not null) m_camera.Enabled = false;
        if (m_root.IsAlive()) m_root!.SetActive(false);
        if (m_rested.IsAlive()) m_rested!.Enabled = true;
        m_rested = null;
        foreach (var canvas in m_hidden)
        {
            if (canvas.IsAlive()) canvas.Enabled = true;
        }
        m_hidden.Clear();
        if (!GameObject.IsDestroyed) GameObject.SetActive(false);
    }

    public void Rewind()
    {
        if (m_clip is null) return;
        Playtime = m_clip.Tape.FirstTime;
        // The car jumps back to the start of the clip, and the camera should jump with it rather
        // than fly across the city.
        m_snap = true;
        Show(Playtime);
    }

    /// <summary>Moves the playhead (seconds from the start of the attempt), held within the clip.</summary>
    public void Seek(float time)
    {
        if (m_clip is null) return;
        // m_snap is left alone here, so the camera glides to the new moment.
        Playtime = Math.Clamp(time, m_clip.Tape.FirstTime, m_clip.Tape.LastTime);
        Show(Playtime);
    }

    /// <summary>The drive's own screens under this one (controls, hints, assists) step aside while the replay shows; menus above stay.</summary>
    private void HideScreensBelow()
    {
        var own = GetComponentInParent<Canvas>();
        if (own is null) return;
        m_canvases.Clear();
        Engine.FindObjectsOfType(m_canvases);
        foreach (var canvas in m_canvases)
        {
            // Only enabled, root, screen-space canvases sorted strictly below this one are
            // switched off; one with an equal order stays.
            if (canvas == own || !canvas.Enabled || !canvas.IsRoot || canvas.RenderMode != CanvasRenderMode.ScreenSpace || canvas.SortingOrder >= own.SortingOrder) continue;
            canvas.Enabled = false;
            m_hidden.Add(canvas);
        }
    }

    /// <summary>
    /// The callback runs after Stop, so it finds the screens restored and may start another clip
    /// without having it stopped again.
    /// </summary>
    private void BackToReport()
    {
        var back = m_onBack;
        Stop();
        back?.Invoke();
    }

    protected override void OnUpdate()
    {
        if (m_clip is null) return;
        // Real time, so the replay plays at the pace it was driven even over a paused lesson.
        Playtime = MathF.Min(Playtime + Engine.Time.UnscaledDeltaTime, m_clip.Tape.LastTime);
        // Runs on at the end of the clip too, which lets the camera finish its glide.
        Show(Playtime);
    }

    private void Prepare(LessonRecorder recorder)
    {
        var sampler = recorder.Sampler;
        if (!m_root.IsAlive())
        {
            m_root = new GameObject(Engine, "ReplayWorld");
            var eye = new GameObject(Engine, "ReplayCamera");
            eye.Transform.SetParent(m_root.Transform);
            m_camera = eye.AddComponent<Camera>();
            m_camera.Depth = 10f;
            m_camera.Enabled = false;
            // The live cars and lenses stay out of the picture; the stand-ins show instead.
            m_camera.CullingMask = ~((1 << PhysicsLayers.Vehicle) | (1 << PhysicsLayers.TrafficAI) | (1 << SignalLamp.Layer));
            // What hung under an earlier root is gone with it, so these references are dropped and
            // the copies made anew.
            m_traffic.Clear();
            m_lamps.Clear();
            m_car = null;
            m_carSource = null;
        }
        // Taken at each replay, before Play switches the lesson's camera off, so both views share
        // their lens and background.
        if (Camera.Main(Engine) is { } main)
        {
            m_camera!.FieldOfView = main.FieldOfView;
            m_camera.FarClipPlane = main.FarClipPlane;
            m_camera.NearClipPlane = main.NearClipPlane;
            m_camera.BackgroundColor = main.BackgroundColor;
        }
        if (m_lamps.Count == 0) CopyLamps(sampler);
        CopyCar(recorder.Car);
        var tape = m_clip!.Tape;
        for (int i = 0; i < tape.Count; i++)
        {
            foreach (ref var pose in tape.Traffic(i))
            {
                if (m_traffic.ContainsKey(pose.Car) || sampler.Car(pose.Car) is not { } live || !live.IsAlive()) continue;
                var copy = LookCopy.Make(live.GameObject, m_root!.Transform, new Dictionary<Material, Material>());
                // Hidden until ShowTraffic finds it in a sample.
                copy.SetActive(false);
                m_traffic[pose.Car] = copy;
            }
        }
    }

    private void CopyCar(VehicleController? live)
    {
        if (live is null || live == m_carSource) return;
        if (m_car.IsAlive()) Engine.Destroy(m_car);
        var materials = new Dictionary<Material, Material>();
        m_car = LookCopy.Make(live.GameObject, m_root!.Transform, materials);
        m_carSource = live;
        // These still hold the previous copy's materials and must be emptied even if the new car
        // has no lamps.
        m_brake.Clear();
        m_left.Clear();
        m_right.Clear();
        if (live.GetComponentInChildren<VehicleLamps>() is { } lamps)
        {
            Copies(lamps.BrakeLamps, materials, m_brake);
            Copies(lamps.LeftIndicators, materials, m_left);
            Copies(lamps.RightIndicators, materials, m_right);
        }
    }

    private static void Copies(List<Material> live, Dictionary<Material, Material> materials, List<Material> into)
    {
        foreach (var m in live)
        {
            // The map leads from a live material to its copy; a lamp whose material was not copied
            // stays unlit in the replay.
            if (materials.TryGetValue(m, out var copy)) into.Add(copy);
        }
    }

    /// <summary>
    /// Makes a separate copy for each colour, so Show can light one by enabling its renderer alone.
    /// </summary>
    private void CopyLamps(DriveSampler sampler)
    {
        for (int k = 0; k < sampler.LightCount; k++)
        {
            var (light, group) = sampler.LightAt(k);
            if (light.LampsOf(group) is not { } lamps) continue;
            foreach (var colour in (ReadOnlySpan<SignalState>)[SignalState.Red, SignalState.Amber, SignalState.Green])
            {
                if (lamps.Lamp(colour)?.Lenses is not { } lenses) continue;
                var copy = LookCopy.Make(lenses.GameObject, m_root!.Transform, new Dictionary<Material, Material>());
                if (copy.GetComponent<MeshRenderer>() is { } renderer) m_lamps.Add((k, colour, renderer));
            }
        }
    }

    private void Show(float t)
    {
        var clip = m_clip!;
        var tape = clip.Tape;
        // At the first sample the index would be 0; holding it at 1 or more keeps a valid sample
        // before it.
        int b = Math.Clamp(tape.IndexAtOrAfter(t), 1, tape.Count - 1);
        int a = b - 1;
        ref var sa = ref tape[a];
        ref var sb = ref tape[b];
        // The share of the way from a to b: samples at 4.0 and 4.1 s with t at 4.025 give 0.25.
        // Equal times would divide by zero, so the later sample is taken.
        float f = sb.Time > sa.Time ? Maths.Clamp01((t - sa.Time) / (sb.Time - sa.Time)) : 1f;
        var position = Vector3.Lerp(sa.Position, sb.Position, f);
        var rotation = Rotations.Slerp(sa.Rotation, sb.Rotation, f);
        if (m_car.IsAlive()) m_car!.Transform.SetPositionAndRotation(position, rotation);
        // Lamps and lights cannot be blended, so they hold the earlier sample's state until the
        // playhead passes the next.
        Glow(m_brake, (sa.Lamps & DriveLamps.Brake) != 0 ? 1.2f : 0.05f);
        Glow(m_left, (sa.Lamps & DriveLamps.Left) != 0 ? 1.4f : 0.05f);
        Glow(m_right, (sa.Lamps & DriveLamps.Right) != 0 ? 1.4f : 0.05f);
        ShowTraffic(tape, a, b, f);
        var states = tape.LightStates(a);
        // A recorded state that is none of the three colours leaves all the light's lenses dark.
        foreach (var (light, colour, lenses) in m_lamps) lenses.Enabled = states[light] == (byte)colour;
        Chase(position, rotation);
        Readouts(t, sa);
    }

    private void ShowTraffic(DriveTape tape, int a, int b, float f)
    {
        var before = tape.Traffic(a);
        var after = tape.Traffic(b);
        TrafficShown = 0;
        foreach (var (id, car) in m_traffic)
        {
            bool inA = Find(before, id, out var pa), inB = Find(after, id, out var pb);
            if (!inA && !inB)
            {
                if (car.ActiveSelf) car.SetActive(false);
                continue;
            }
            // A car present in just one of the two samples stands still at that pose instead of
            // sliding in from the default one.
            if (!inA) pa = pb;
            if (!inB) pb = pa;
            if (!car.ActiveSelf) car.SetActive(true);
            // Blends over the angle difference, so halfway from 350 to 10 degrees is 360, not 180.
            float yaw = pa.Yaw + Maths.DeltaAngle(pa.Yaw, pb.Yaw) * f;
            car.Transform.SetPositionAndRotation(Vector3.Lerp(pa.Position, pb.Position, f), Rotations.Euler(0f, yaw, 0f));
            TrafficShown++;
        }
    }

    /// <summary>
    /// When the car is missing the pose is only the default, and the caller must not use it.
    /// </summary>
    private static bool Find(Span<TrafficPose> poses, int id, out TrafficPose pose)
    {
        foreach (var p in poses)
        {
            if (p.Car != id) continue;
            pose = p;
            return true;
        }
        pose = default;
        return false;
    }

    private void Chase(Vector3 target, Quaternion rotation)
    {
        if (m_camera is null) return;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Flattened so the camera keeps its height and distance on slopes; a car pointing almost
        // straight up or down falls back to the world's z axis.
        forward.Y = 0f;
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var eye = target - forward * CameraBack + Vector3.UnitY * CameraUp;
        var t = m_camera.Transform;
        // The exponential keeps the glide alike at different frame rates: at 60 frames a second
        // each frame closes about 0.095 of the gap.
        float k = m_snap ? 1f : 1f - MathF.Exp(-Follow * Engine.Time.UnscaledDeltaTime);
        m_snap = false;
        t.Position = Vector3.Lerp(t.Position, eye, k);
        t.LookAt(target + Vector3.UnitY * 1f + forward * 3f);
    }

    private void Readouts(float t, in DriveSample s)
    {
        var clip = m_clip!;
        if (Moment is not null)
        {
            float d = t - clip.FaultTime;
            // Below 0.05 s the figure would round to 0.0, so words stand in for it. With the fault
            // at 11.6 and t at 10.2 the text is "1.4 s before the fault".
            Moment.Text = MathF.Abs(d) < 0.05f ? "the moment of the fault"
                : string.Create(CultureInfo.InvariantCulture, $"{MathF.Abs(d):0.0} s {(d < 0f ? "before" : "after")} the fault");
        }
        if (Readout is not null)
        {
            Readout.Text = s.LimitKmh > 0f
                ? string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(s.SpeedKmh):0} km/h · limit {s.LimitKmh:0.#}")
                : string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(s.SpeedKmh):0} km/h");
        }
        if (Playhead is not null && Timeline is not null)
        {
            // Runs from 0 to 1 over the clip: 2 s into 8 s is 0.25, or 200 on a timeline 800 wide.
            float u = clip.Tape.Duration > 0f ? (t - clip.Tape.FirstTime) / clip.Tape.Duration : 0f;
            Playhead.AnchoredPosition = Playhead.AnchoredPosition with { X = u * Timeline.RectTransform.Size.X };
        }
    }

    private static void Glow(List<Material> lamps, float strength)
    {
        foreach (var m in lamps)
        {
            // The base is never the emission colour written below, so calling this every frame
            // does not dim or brighten the lamp further each time.
            var c = m.HasProperty(VehicleLamps.GlowProperty) ? m.GetColor(VehicleLamps.GlowProperty) : m.Color;
            m.SetColor(Material.EmissionProperty, new Color(c.R * strength, c.G * strength, c.B * strength, 1f));
        }
    }
}
