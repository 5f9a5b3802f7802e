using Lanecraft.Engine;

namespace Lanecraft.Game.Routes;

/// <summary>Shows its banner while the instructor has the wheel, saying so and how to take over.</summary>
public sealed class UIInstructorBanner : Component
{
    public GameObject? Banner { get; set; }

    protected override void OnLateUpdate()
    {
        bool shown = InstructorDrive.Driving;
        if (Banner is not null && Banner.ActiveSelf != shown) Banner.SetActive(shown);
    }
}
