using System.Globalization;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Traffic;

namespace Lanecraft.Game.Report;

/// <summary>
/// The result screen's REPORT page: a map of the city's roads around the route with the path driven, the gates,
/// the finish and a marker per judgement (coloured by kind), and beside it the list of judgements in time order
/// with their figures. Choosing an entry (in the list or on the map) marks it; a fault's REPLAY plays its seconds.
/// The page is built afresh from the lesson's recorder each time it opens, and never changes the lesson.
/// </summary>
public sealed class UIReportPage : Component
{
    public const int MapPixels = 512;
    private const float MarkerSize = 14f;
    private const float RingSize = 30f;

    private readonly List<UIReportRow> m_rows = new();
    private readonly List<(RectTransform Marker, ReportEntry Entry)> m_markers = new();
    private readonly Action m_onRestart;
    private Texture? m_picture;
    private LessonRecorder? m_recorder;

    public UIReportPage() => m_onRestart = Close;

    public Image? Map { get; set; }

    public Template? RowTemplate { get; set; }

    /// <summary>The list's content box (rows are laid out by its layout group).</summary>
    public RectTransform? List { get; set; }

    public ScrollRect? ListScroll { get; set; }

    public Label? Title { get; set; }

    public Label? Summary { get; set; }

    public Button? Back { get; set; }

    /// <summary>What the page stands in for while open (the result panel).</summary>
    public GameObject? Covers { get; set; }

    public UIReplay? Replay { get; set; }

    public bool IsOpen => GameObject.ActiveSelf;

    public IReadOnlyList<UIReportRow> Rows => m_rows;

    /// <summary>The entry marked now.</summary>
    public ReportEntry? Chosen { get; private set; }

    public RectTransform? Ring { get; private set; }

    protected override void OnCreate()
    {
        Back?.OnClick.AddListener(Close);
        GameController.OnGameRestart += m_onRestart;
    }

    protected override void OnDestroy()
    {
        Back?.OnClick.RemoveListener(Close);
        GameController.OnGameRestart -= m_onRestart;
    }

    /// <summary>Shows the report of the attempt just driven, in place of the result panel.</summary>
    public void Open()
    {
        m_recorder ??= Engine.FindObjectOfType<LessonRecorder>();
        var report = m_recorder?.Snapshot();
        Covers?.SetActive(false);
        GameObject.SetActive(true);
        Build(report);
    }

    /// <summary>Back to the result panel, from the page or from a replay of it (a restart comes this way too).</summary>
    public void Close()
    {
        Replay?.Stop();
        GameObject.SetActive(false);
        Covers?.SetActive(true);
    }

    /// <summary>Marks a row's judgement on the map.</summary>
    public void Select(UIReportRow row)
    {
        Chosen = row.Entry;
        foreach (var r in m_rows) r.SetChosen(r == row);
        foreach (var (marker, entry) in m_markers)
        {
            if (entry != row.Entry) continue;
            if (Ring is not null)
            {
                Ring.GameObject.SetActive(true);
                Ring.AnchoredPosition = marker.AnchoredPosition;
            }
            // Drawn last, so the chosen marker sits on top of the others at the same place.
            marker.Transform.SetAsLastSibling();
            Ring?.Transform.SetAsLastSibling();
        }
    }

    /// <summary>Leaves the page for the replay of a row's fault; the replay's BACK comes back here.</summary>
    public void PlayReplay(UIReportRow row)
    {
        if (row.Entry is null || m_recorder?.ClipOf(row.Entry) is not { } clip || Replay is null) return;
        Select(row);
        GameObject.SetActive(false);
        Replay.Play(clip, m_recorder, () => GameObject.SetActive(true));
    }

    private void Build(LessonReport? report)
    {
        Clear();
        if (report is null)
        {
            if (Title is not null) Title.Text = "NO REPORT";
            return;
        }
        var route = Engine.FindObjectOfType<RouteManager>()?.CurrentRoute;
        if (Title is not null) Title.Text = route is null ? "LESSON REPORT" : string.Create(CultureInfo.InvariantCulture, $"LESSON {route.Number} · REPORT");
        if (Summary is not null) Summary.Text = ReportText.Summary(report, report.Outcome == LessonOutcome.Unfinished ? m_recorder!.Clock : report.Seconds);

        var frame = FrameOf(report);
        DrawMap(frame);
        for (int i = 0; i < report.Gates.Count; i++) Gate(frame, report.Gates[i], (i + 1).ToString(CultureInfo.InvariantCulture));
        if (report.Finish is { } finish) Finish(frame, finish);
        foreach (var entry in report.Judgements) Marker(frame, entry);
        Ring = Ring ?? MakeRing();
        Ring.GameObject.SetActive(false);
        Ring.Transform.SetAsLastSibling();

        if (List is null || RowTemplate is null) return;
        foreach (var entry in report.Judgements)
        {
            var row = Engine.Instantiate(RowTemplate, List.Transform).GetComponent<UIReportRow>();
            if (row is null) continue;
            row.Page = this;
            row.Show(entry, entry.IsFault && m_recorder!.ClipOf(entry) is not null);
            m_rows.Add(row);
        }
        List.GetComponent<LayoutGroup>()?.Rebuild();
        if (ListScroll is not null) ListScroll.VerticalNormalizedPosition = 1f;
        // The worst fault is marked to begin with, or else the first judgement.
        var first = report.WorstFaults(1) is [var worst] ? worst : report.Judgements.Count > 0 ? report.Judgements[0] : null;
        foreach (var row in m_rows)
        {
            if (row.Entry == first) Select(row);
        }
    }

    private MapFrame FrameOf(LessonReport report)
    {
        var places = new List<Vector2>();
        var path = m_recorder?.Path;
        if (path is not null) places.AddRange(path);
        foreach (var g in report.Gates) places.Add(new Vector2(g.X, g.Z));
        if (report.Finish is { } f) places.Add(new Vector2(f.X, f.Z));
        foreach (var e in report.Judgements) places.Add(new Vector2(e.X, e.Z));
        return MapFrame.Around(places, margin: 30f, minSize: 160f);
    }

    private void DrawMap(MapFrame frame)
    {
        if (Map is null) return;
        m_picture ??= new Texture("ReportMap", MapPixels, MapPixels);
        RouteMapPicture.Draw(m_picture, frame, Engine.FindObjectOfType<RoadNetwork>(), m_recorder?.Path ?? []);
        Map.Sprite = m_picture;
        Map.Color = Color.White;
    }

    private Vector2 OnMap(MapFrame frame, float x, float z) => frame.ToMap(x, z) * (Map?.RectTransform.Size ?? Vector2.Zero);

    private RectTransform Spot(string name, Vector2 at, Vector2 size, Color color, float corner)
    {
        var image = UiFactory.CreateImage(Map!.Transform, name, color, corner);
        image.RectTransform.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), at, size);
        return image.RectTransform;
    }

    private void Gate(MapFrame frame, ReportPoint gate, string number)
    {
        if (Map is null) return;
        var spot = Spot("Gate" + number, OnMap(frame, gate.X, gate.Z), new Vector2(20f, 20f), new Color(0.95f, 0.96f, 1f, 0.92f), 4f);
        spot.GetComponent<Image>()!.RaycastTarget = false;
        Caption(spot, number, 13f, new Color(0.1f, 0.12f, 0.16f));
    }

    private void Finish(MapFrame frame, ReportPoint finish)
    {
        if (Map is null) return;
        var spot = Spot("Finish", OnMap(frame, finish.X, finish.Z), new Vector2(24f, 24f), new Color(1f, 0.82f, 0.3f), 5f);
        spot.GetComponent<Image>()!.RaycastTarget = false;
        Caption(spot, "P", 16f, new Color(0.1f, 0.12f, 0.16f));
    }

    private void Marker(MapFrame frame, ReportEntry entry)
    {
        if (Map is null) return;
        var spot = Spot("Judgement", OnMap(frame, entry.X, entry.Z), new Vector2(MarkerSize, MarkerSize), ReportText.ColorOf(entry.Type), MarkerSize / 2f);
        var image = spot.GetComponent<Image>()!;
        image.OutlineWidth = 1.5f;
        image.OutlineColor = new Color(0f, 0f, 0f, 0.55f);
        spot.GameObject.AddComponent<Button>().OnClick.AddListener(() => SelectEntry(entry));
        m_markers.Add((spot, entry));
    }

    private void SelectEntry(ReportEntry entry)
    {
        foreach (var row in m_rows)
        {
            if (row.Entry == entry) Select(row);
        }
    }

    private RectTransform MakeRing()
    {
        var ring = Spot("Chosen", Vector2.Zero, new Vector2(RingSize, RingSize), Color.Clear, RingSize / 2f);
        var image = ring.GetComponent<Image>()!;
        image.OutlineWidth = 3f;
        image.OutlineColor = Color.White;
        image.RaycastTarget = false;
        return ring;
    }

    private static void Caption(RectTransform on, string text, float size, Color color)
    {
        var label = UiFactory.CreateLabel(on.Transform, "Caption", text, size, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        label.Font = UiFonts.DisplayFamily;
        label.Bold = true;
        label.Color = color;
        label.RaycastTarget = false;
        label.WordWrap = false;
    }

    private void Clear()
    {
        foreach (var row in m_rows) Engine.DestroyImmediate(row.GameObject);
        m_rows.Clear();
        foreach (var (marker, _) in m_markers) Engine.DestroyImmediate(marker.GameObject);
        m_markers.Clear();
        if (Map is not null)
        {
            var t = Map.Transform;
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i).GameObject;
                if (Ring is null || child != Ring.GameObject) Engine.DestroyImmediate(child);
            }
        }
        Chosen = null;
    }
}
