using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Garage;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Garage;

/// <summary>
/// The figures beside the car on show: 0–100 km/h, top speed and braking from 100 km/h at its stored levels, and,
/// while the pointer is over an upgrade's buy button, what the next level of that upgrade would make of them. The
/// figures are measured off the main thread; until they are in, the panel says so.
/// </summary>
public sealed class ShowroomFiguresPanel : Component
{
    public const string Measuring = "…";
    private const string Better = "#7CE08A";
    private const string Worse = "#FF8A7A";

    private Game.Garage.Garage? m_garage;
    private CarFiguresLab? m_lab;
    private Task<ShowroomFigures>? m_current;
    private Task<ShowroomFigures>? m_preview;
    private UpgradeType m_previewKind = UpgradeType.None;
    private bool m_shown;

    public Label? ZeroTo100 { get; set; }
    public Label? TopSpeed { get; set; }
    public Label? Brake100To0 { get; set; }

    /// <summary>The upgrade rows whose purchases change the figures.</summary>
    public List<UpgradeMenuItem> Rows { get; } = new();

    /// <summary>What the panel shows for the stored levels; null while they are being measured.</summary>
    public ShowroomFigures? Figures => m_current is { IsCompletedSuccessfully: true } done ? done.Result : null;

    protected override void OnCreate()
    {
        m_lab = CarFiguresLab.Of(Engine);
        m_garage = Engine.FindObjectOfType<Game.Garage.Garage>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        if (m_garage is null) return;
        m_garage.OnVehicleChanged += OnVehicleChanged;
        foreach (var row in Rows) row.OnUpgraded += OnUpgraded;
        Measure(UpgradeType.None);
    }

    protected override void OnDisable()
    {
        if (m_garage is not null) m_garage.OnVehicleChanged -= OnVehicleChanged;
        foreach (var row in Rows) row.OnUpgraded -= OnUpgraded;
        m_lab?.DropWaiting();
    }

    /// <summary>Shows what one more level of <paramref name="kind"/> would give; <see cref="UpgradeType.None"/> shows the stored levels again.</summary>
    public void Preview(UpgradeType kind)
    {
        m_previewKind = kind;
        m_preview = kind == UpgradeType.None ? null : Request(Next(kind));
        m_shown = false;
    }

    /// <summary>Whether the panel still waits for figures it is to show.</summary>
    public bool IsMeasuring => !m_shown;

    protected override void OnUpdate()
    {
        if (m_shown || m_current is not { IsCompleted: true } current) return;
        if (m_preview is { IsCompleted: false }) return;
        m_shown = true;
        var now = Result(current);
        if (m_preview is { } preview && m_previewKind != UpgradeType.None)
        {
            var next = Result(preview);
            Show(ZeroTo100, now.ZeroTo100Text, next.ZeroTo100Text, next.ZeroTo100 < now.ZeroTo100);
            Show(TopSpeed, now.TopSpeedText, next.TopSpeedText, next.TopSpeed > now.TopSpeed);
            Show(Brake100To0, now.Brake100To0Text, next.Brake100To0Text, next.Brake100To0 < now.Brake100To0);
            return;
        }
        Set(ZeroTo100, now.ZeroTo100Text);
        Set(TopSpeed, now.TopSpeedText);
        Set(Brake100To0, now.Brake100To0Text);
    }

    private void OnVehicleChanged(VehicleController car) => Measure(UpgradeType.None);

    // The pointer is still over the button that bought the level: it now previews the level after.
    private void OnUpgraded(UpgradeMenuItem row) => Measure(m_previewKind);

    private void Measure(UpgradeType preview)
    {
        m_current = Request(StoredLevels());
        Preview(preview);
        Set(ZeroTo100, Measuring);
        Set(TopSpeed, Measuring);
        Set(Brake100To0, Measuring);
        // Measured ahead, so the next level of any upgrade shows as soon as the pointer is over its button.
        if (m_garage?.CurrentElement?.Bought != true) return;
        for (var kind = UpgradeType.Engine; kind < UpgradeType.None; kind++) Request(Next(kind));
    }

    private UpgradeLevels StoredLevels() => m_garage?.Current?.GamePlugin()?.StoredLevels ?? UpgradeLevels.Default;

    private UpgradeLevels Next(UpgradeType kind)
    {
        var l = StoredLevels();
        int Up(int level) => Math.Min(level + 1, UpgradeLevels.Max);
        return kind switch
        {
            UpgradeType.Engine => l with { Engine = Up(l.Engine) },
            UpgradeType.Transmission => l with { Transmission = Up(l.Transmission) },
            UpgradeType.Suspension => l with { Suspension = Up(l.Suspension) },
            _ => l with { Tire = Up(l.Tire) },
        };
    }

    private Task<ShowroomFigures>? Request(UpgradeLevels levels)
    {
        var plugin = m_garage?.Current?.GamePlugin();
        return plugin is null ? null : m_lab?.Request(plugin.VehicleName, levels);
    }

    private ShowroomFigures Result(Task<ShowroomFigures> job)
    {
        if (job.IsCompletedSuccessfully) return job.Result;
        Log.Warning("The showroom could not measure the car: " + job.Exception?.GetBaseException().Message);
        return new ShowroomFigures(float.NaN, float.NaN, float.NaN);
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static void Show(Label? label, string now, string next, bool better)
    {
        if (label is null) return;
        // The display face has no arrow; the text face draws it.
        label.Text = now == next ? now : $"{now} <color={(better ? Better : Worse)}><font=\"{UiFonts.TextFamily}\">→</font> {next}</color>";
    }
}
