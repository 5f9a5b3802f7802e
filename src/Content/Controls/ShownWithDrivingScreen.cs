using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Content.Controls;

/// <summary>
/// Shows a canvas of the drive that stands apart from the driving screen (the assist switches, the tutorial's
/// hints) only while the driving screen shows: when the result panel fades the driving screen out for the result,
/// the report or a replay, these fade with it. The canvas stays active, so what runs on it goes on running.
/// </summary>
public sealed class ShownWithDrivingScreen : Component
{
    private CanvasGroup? m_group;
    private CanvasGroup? m_drivingGroup;

    public GameObject? DrivingScreen { get; set; }

    /// <summary>Makes each of the canvases follow the driving screen.</summary>
    public static void Add(GameObject drivingScreen, params GameObject[] canvases)
    {
        foreach (var canvas in canvases)
        {
            canvas.AddComponent<ShownWithDrivingScreen>().DrivingScreen = drivingScreen;
        }
    }

    protected override void OnCreate() => m_group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnLateUpdate()
    {
        if (DrivingScreen is null || m_group is null) return;
        m_drivingGroup ??= DrivingScreen.GetComponent<CanvasGroup>();
        float alpha = DrivingScreen.ActiveSelf ? m_drivingGroup?.Alpha ?? 1f : 0f;
        m_group.Alpha = alpha;
        m_group.Interactable = m_group.BlocksRaycasts = alpha > 0.5f;
    }
}
