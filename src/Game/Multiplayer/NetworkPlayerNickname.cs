using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// The name over another player's car, with a thin line down to the car. Its height, size, line width and line
/// opacity follow the camera's distance, so a name far away stays readable and a near one stays out of the way.
/// The local player's own car never gets one.
/// </summary>
public sealed class NetworkPlayerNickname : Component
{
    private Transform? m_cam;
    private NetworkView? m_view;
    private string? m_shownName;

    public TextMesh? Text { get; set; }

    public VehicleController? Car { get; set; }

    public LineRenderer? LineRenderer { get; set; }

    /// <summary>A dark band behind the name.</summary>
    public LineRenderer? Backing { get; set; }

    /// <summary>Camera distance (m) → height of the label above the car (m).</summary>
    public Curve Height { get; set; } = new((0f, 2.2f), (100f, 4f));

    /// <summary>Camera distance (m) → line height of the text (m).</summary>
    public Curve TextSize { get; set; } = new((0f, 0.3f), (100f, 2.5f));

    /// <summary>Camera distance (m) → width of the line at both ends (m).</summary>
    public Curve LineWidth { get; set; } = new((0f, 0.02f), (100f, 0.15f));

    /// <summary>Camera distance (m) → opacity of the line.</summary>
    public Curve LineOpacity { get; set; } = new((0f, 0.6f), (150f, 0f));

    /// <summary>Follows the car; a label for the local player's own car removes itself.</summary>
    public void Setup(VehicleController car)
    {
        var view = car.GetComponent<NetworkView>();
        if (view is null || view.IsMine)
        {
            Engine.DestroyImmediate(GameObject);
            return;
        }
        Car = car;
        m_view = view;
        ShowName();
    }

    protected override void OnLateUpdate()
    {
        if (!Car.IsAlive()) return;
        if (m_cam is null || !m_cam.GameObject.IsAlive() || !m_cam.GameObject.ActiveInHierarchy)
        {
            m_cam = Engine.FindWithTag(Camera.MainCameraTag)?.Transform;
            return;
        }
        ShowName();
        var carPosition = Car!.Transform.Position;
        float d = Vector3.Distance(carPosition, m_cam.Position);
        var labelPosition = carPosition + new Vector3(0f, Height.Evaluate(d), 0f);
        Transform.SetPositionAndRotation(labelPosition, Quaternion.Identity);
        if (Text is not null)
        {
            Text.CharacterSize = TextSize.Evaluate(d);
            if (Backing is not null) WorldTextBacking.Place(Backing, Text, labelPosition, m_cam);
        }
        if (LineRenderer is not { } line) return;
        line.SetPositions([labelPosition, carPosition]);
        float width = LineWidth.Evaluate(d);
        line.StartWidth = width;
        line.EndWidth = width;
        var colour = Color.White.WithAlpha(LineOpacity.Evaluate(d));
        line.StartColor = colour;
        line.EndColor = colour;
    }

    /// <summary>The owner's name, shown as typed (world text draws no markup), again if the owner renames.</summary>
    private void ShowName()
    {
        string? name = m_view?.Owner?.NickName;
        if (Text is null || name is null || ReferenceEquals(name, m_shownName)) return;
        m_shownName = name;
        Text.Text = RichText.SanitizeName(name);
    }
}
