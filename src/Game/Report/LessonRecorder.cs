using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Report;

/// <summary>
/// Keeps the record of a career lesson: the report of the attempt (every judgement with its time, place and
/// figures, the path driven) and, every fixed step, a ring of the last seconds of the car, the traffic near it
/// and the lights, from which the seconds around each fault are kept for a replay. An attempt runs from the
/// car's spawn to the next spawn (a restart) or the end of the scene; its report goes into the history when the
/// lesson is finished or failed, and again when the attempt closes. It only reads the lesson, never changes it.
/// </summary>
public sealed class LessonRecorder : Component
{
    public const float ReplayBefore = 5f;
    public const float ReplayAfter = 2f;
    public const int MaxClips = 24;
    public const float PathSpacing = 1.5f;
    private const int PathCapacity = 8192;
    private const float ImpactWindow = 1.5f;
    private const float WeakestImpact = 5f;

    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action<Judgement> m_onJudged;
    private readonly Action<VehicleController, Collision> m_onCollision;
    private readonly Action m_onFinish, m_onLose, m_onRestart, m_onHandOver;
    private readonly List<Vector2> m_path = new(PathCapacity);
    private readonly List<ReplayClip> m_clips = new();
    private readonly List<ReplayClip> m_pending = new();
    private readonly DriveSampler m_sampler = new();
    private ViolationRulesPenalties? m_judge;
    private InstructorDrive? m_instructor;
    private TrafficRulesController? m_monitor;
    private VehicleController? m_car;
    private LessonReport? m_report;
    private DriveTape? m_ring;
    private int m_clipsUsed;
    private int m_attempt;
    private bool m_unsaved;
    private float m_clock;
    private float m_pathSpacing = PathSpacing;
    private bool m_impactPending;
    private float m_impactTime;
    private Vector3 m_impactPosition;
    private float m_impactSpeed;

    public LessonRecorder()
    {
        m_onSpawned = Spawned;
        m_onJudged = Judged;
        m_onCollision = (_, collision) => Impact(collision.RelativeVelocity.Length());
        m_onFinish = Finished;
        m_onLose = Lost;
        m_onRestart = Close;
        m_onHandOver = HandedOver;
    }

    /// <summary>The report of the attempt being driven (or just ended); none before the first spawn.</summary>
    public LessonReport? Report => m_report;

    /// <summary>The path driven so far, a point every <see cref="PathSpacing"/> metres or so.</summary>
    public IReadOnlyList<Vector2> Path => m_path;

    /// <summary>Seconds since the car was put at the start.</summary>
    public float Clock => m_clock;

    /// <summary>The ring of the last seconds.</summary>
    public DriveTape? Ring => m_ring;

    public DriveSampler Sampler => m_sampler;

    /// <summary>The car of the attempt being recorded.</summary>
    public VehicleController? Car => m_car.IsAlive() ? m_car : null;

    /// <summary>The attempt's number in the history (0 until it is first kept).</summary>
    public int Attempt => m_attempt;

    protected override void OnCreate()
    {
        if (GameConfig.FreePlay) Engine.Destroy(this);
    }

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        GameController.OnFinish += m_onFinish;
        GameController.OnLose += m_onLose;
        GameController.OnGameRestart += m_onRestart;
        FindJudge();
    }

    protected override void OnDisable()
    {
        Close();
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        GameController.OnFinish -= m_onFinish;
        GameController.OnLose -= m_onLose;
        GameController.OnGameRestart -= m_onRestart;
        if (m_judge is not null) m_judge.Judged -= m_onJudged;
        if (m_monitor is not null) m_monitor.OnPlayerCollisionEnter -= m_onCollision;
        if (m_instructor is not null) m_instructor.HandedOver -= m_onHandOver;
        m_judge = null;
        m_monitor = null;
        m_instructor = null;
    }

    private void FindJudge()
    {
        if (m_judge is null && Engine.FindObjectOfType<ViolationRulesPenalties>() is { } judge)
        {
            m_judge = judge;
            judge.Judged += m_onJudged;
        }
        if (m_monitor is null && TrafficRulesController.Instance is { } monitor)
        {
            m_monitor = monitor;
            monitor.OnPlayerCollisionEnter += m_onCollision;
        }
        if (m_instructor is null && InstructorDrive.Instance is { } instructor)
        {
            m_instructor = instructor;
            instructor.HandedOver += m_onHandOver;
        }
    }

    /// <summary>The clip of a fault, with its seconds after the fault cut short if they are not all in yet; none if it has no clip.</summary>
    public ReplayClip? ClipOf(ReportEntry entry)
    {
        for (int i = 0; i < m_clipsUsed; i++)
        {
            var clip = m_clips[i];
            if (clip.Entry != entry) continue;
            if (!clip.Complete) Cut(clip);
            return clip;
        }
        return null;
    }

    /// <summary>The report as it stands now, with the path, for writing out whole.</summary>
    public LessonReport? Snapshot()
    {
        if (m_report is null) return null;
        if (m_report.Outcome == LessonOutcome.Unfinished) m_report.Seconds = Round(m_clock, 2);
        var path = new float[m_path.Count * 2];
        for (int i = 0; i < m_path.Count; i++)
        {
            path[2 * i] = Round(m_path[i].X, 1);
            path[2 * i + 1] = Round(m_path[i].Y, 1);
        }
        m_report.Path = path;
        return m_report;
    }

    private void Spawned(VehicleController car)
    {
        if (car.AIController) return;
        Close();
        FindJudge();
        m_car = car;
        m_clock = 0f;
        m_attempt = 0;
        m_unsaved = false;
        m_impactPending = false;
        m_path.Clear();
        m_pathSpacing = PathSpacing;
        m_report = NewReport(car);
        m_sampler.Find(Engine);
        PrepareTapes();
        AddPathPoint(car.Transform.Position);
    }

    private LessonReport NewReport(VehicleController car)
    {
        var report = new LessonReport
        {
            Level = GameConfig.CurrentLevel,
            Route = GameConfig.CurrentRoute,
            Vehicle = car.GamePlugin()?.VehicleName ?? GameConfig.CurrentVehicle,
            Started = DateTime.UtcNow,
        };
        if (Engine.FindObjectOfType<RouteManager>()?.CurrentRoute is { } route)
        {
            report.Route = route.Name;
            foreach (var pair in route.Pairs) report.Gates.Add(new ReportPoint(Round(pair.B.Position.X, 1), Round(pair.B.Position.Z, 1)));
            report.Finish = new ReportPoint(Round(route.Finish.Position.X, 1), Round(route.Finish.Position.Z, 1));
        }
        return report;
    }

    /// <summary>The ring and the clips hold the replay window at the fixed step in use; made again only when that or the lights change.</summary>
    private void PrepareTapes()
    {
        int capacity = (int)MathF.Ceiling((ReplayBefore + ReplayAfter + 1f) / MathF.Max(Time.FixedDeltaTime, 1e-3f));
        m_clipsUsed = 0;
        m_pending.Clear();
        if (m_ring is not null && m_ring.Capacity == capacity && m_ring.Lights == m_sampler.LightCount)
        {
            m_ring.Clear();
            return;
        }
        m_ring = new DriveTape(capacity, m_sampler.LightCount);
        m_clips.Clear();
    }

    protected override void OnFixedUpdate() => Record(Time.DeltaTime);

    /// <summary>Records one fixed step of dt seconds (the engine does it every physics step).</summary>
    public void Record(float dt)
    {
        if (m_report is null || m_ring is null || !m_car.IsAlive()) return;
        // The car as the step starts, at the time it is there; what is judged after the step carries the time after it.
        m_sampler.Record(m_ring, m_clock, m_car!, m_monitor?.SpeedLimit ?? 0f);
        m_clock += dt;
        AddPathPoint(m_car!.Transform.Position);
        for (int i = m_pending.Count - 1; i >= 0; i--)
        {
            var clip = m_pending[i];
            if (m_clock < clip.FaultTime + ReplayAfter) continue;
            Cut(clip);
        }
    }

    private void AddPathPoint(Vector3 at)
    {
        var p = new Vector2(at.X, at.Z);
        if (m_path.Count > 0 && Vector2.DistanceSquared(m_path[^1], p) < m_pathSpacing * m_pathSpacing) return;
        if (m_path.Count == PathCapacity)
        {
            // A very long drive: keep every other point and space the rest twice as far.
            int kept = 0;
            for (int i = 0; i < m_path.Count; i += 2) m_path[kept++] = m_path[i];
            m_path.RemoveRange(kept, m_path.Count - kept);
            m_pathSpacing *= 2f;
        }
        m_path.Add(p);
    }

    private void Impact(float magnitude)
    {
        if (magnitude < WeakestImpact || !m_car.IsAlive()) return;
        if (m_impactPending && m_clock - m_impactTime < ImpactWindow) return;
        m_impactPending = true;
        m_impactTime = m_clock;
        m_impactPosition = m_car!.Transform.Position;
        m_impactSpeed = MathF.Abs(m_car.Speed);
    }

    private void Judged(Judgement j)
    {
        if (m_report is null || !m_car.IsAlive()) return;
        float t = m_clock;
        var at = m_car!.Transform.Position;
        float speed = MathF.Abs(m_car.Speed);
        // A crash is judged when its window closes; it happened at the window's first impact.
        if (j.Kind == JudgementKind.Crash && m_impactPending)
        {
            t = m_impactTime;
            at = m_impactPosition;
            speed = m_impactSpeed;
            m_impactPending = false;
        }
        var entry = new ReportEntry
        {
            T = Round(t, 2),
            X = Round(at.X, 1),
            Z = Round(at.Z, 1),
            Kind = j.Kind,
            Type = j.Type,
            Text = j.Text,
            Xp = j.Xp,
            Mistakes = j.Mistakes,
            SpeedKmh = Round(speed, 1),
            LimitKmh = m_monitor?.SpeedLimit ?? 0f,
            Instructor = InstructorDrive.Driving,
        };
        m_report.Instructor |= entry.Instructor;
        LaneConnector? connector = null;
        if (j.Kind is JudgementKind.RedLight or JudgementKind.GreenLight or JudgementKind.StopNotStopped or JudgementKind.Stopped)
        {
            connector = m_monitor?.EnteredConnector;
            if (connector is not null)
            {
                entry.LineDistanceM = Round(connector.Path.Project(at, out _), 1);
                if (j.Kind is JudgementKind.RedLight or JudgementKind.GreenLight) entry.Light = SignalName(connector.Signal);
            }
        }
        Insert(entry);
        m_unsaved = true;
        if (entry.IsFault) StartClip(entry, t, m_sampler.LightIndexOf(connector));
    }

    /// <summary>Entries stay in time order (a crash goes in at its impact, before what was judged since).</summary>
    private void Insert(ReportEntry entry)
    {
        var list = m_report!.Judgements;
        int i = list.Count;
        while (i > 0 && list[i - 1].T > entry.T) i--;
        list.Insert(i, entry);
    }

    private void StartClip(ReportEntry entry, float t, int lightIndex)
    {
        if (m_ring is null) return;
        ReplayClip clip;
        if (m_clipsUsed < m_clips.Count)
        {
            clip = m_clips[m_clipsUsed];
        }
        else
        {
            if (m_clips.Count == MaxClips) return;
            clip = new ReplayClip(new DriveTape(m_ring.Capacity, m_ring.Lights));
            m_clips.Add(clip);
        }
        m_clipsUsed++;
        clip.Entry = entry;
        clip.FaultTime = t;
        clip.LightIndex = lightIndex;
        clip.Complete = false;
        clip.Tape.Clear();
        m_pending.Add(clip);
    }

    private void Cut(ReplayClip clip)
    {
        m_ring?.CopyWindow(clip.FaultTime - ReplayBefore, clip.FaultTime + ReplayAfter, clip.Tape);
        clip.Complete = true;
        m_pending.Remove(clip);
    }

    private void Finished()
    {
        if (m_report is null || m_report.Outcome != LessonOutcome.Unfinished) return;
        var rm = Engine.FindObjectOfType<RouteManager>();
        m_report.Outcome = LessonOutcome.Finished;
        m_report.Seconds = Round(m_clock, 2);
        m_report.Mistakes = GameConfig.LevelMistakes;
        if (InstructorDrive.Driving)
        {
            // The instructor's drive is shown, not graded, and not one of the player's attempts.
            m_report.Instructor = true;
            return;
        }
        float grade = rm?.CalculateLevelGrade() ?? 0f;
        m_report.Grade = Round(grade, 4);
        m_report.Stars = FinishLayout.GetStars(grade);
        Keep();
    }

    private void Lost()
    {
        if (m_report is null || m_report.Outcome != LessonOutcome.Unfinished) return;
        m_report.Outcome = LessonOutcome.Failed;
        m_report.Seconds = Round(m_clock, 2);
        m_report.Mistakes = GameConfig.LevelMistakes;
        Keep();
    }

    /// <summary>Ends the attempt: the clips take what they have, and the report is kept if there is something to keep.</summary>
    private void Close()
    {
        if (m_report is null) return;
        for (int i = m_pending.Count - 1; i >= 0; i--) Cut(m_pending[i]);
        // An attempt left at the start (a restart straight away) is not one: it needs some driving or a fault.
        bool drove = PathLength() > 20f || m_report.WorstFaults(1).Count > 0;
        if ((m_unsaved || m_attempt == 0) && (m_report.Outcome != LessonOutcome.Unfinished || drove))
        {
            if (m_report.Outcome == LessonOutcome.Unfinished) m_report.Seconds = Round(m_clock, 2);
            Keep();
        }
        m_report = null;
        m_car = null;
    }

    private void HandedOver()
    {
        if (m_report is null) return;
        m_report.Instructor = true;
        m_report.TakenOverAt = Round(m_clock, 2);
        m_unsaved = true;
    }

    private void Keep()
    {
        m_unsaved = false;
        // Only the player's own driving makes an attempt: a drive the instructor never handed over is not one.
        if (m_report!.Instructor && m_report.TakenOverAt is null) return;
        var history = ReportHistory.Of(Engine);
        var report = m_report!;
        if (history is null) return;
        if (m_attempt == 0) m_attempt = history.NextAttempt(report.Level, report.Route);
        // The history keeps the judgements; the path is for this attempt's own report page.
        var path = report.Path;
        report.Path = null;
        history.Save(m_attempt, report);
        report.Path = path;
    }

    private float PathLength()
    {
        float sum = 0f;
        for (int i = 1; i < m_path.Count; i++) sum += Vector2.Distance(m_path[i - 1], m_path[i]);
        return sum;
    }

    private static string? SignalName(SignalState state) => state switch
    {
        SignalState.Red => "red",
        SignalState.Amber => "amber",
        SignalState.Green => "green",
        _ => null,
    };

    private static float Round(float v, int digits) => MathF.Round(v, digits);
}
