using System.Globalization;
using Lanecraft.Engine;

namespace Lanecraft.Game.Routes;

public sealed partial class Route
{
    /// <summary>The key of the best grade: "{city}_route_{number}_grade".</summary>
    public string GradeKey => string.Format(CultureInfo.InvariantCulture, "{0}_route_{1}_grade", LevelName, Number);

    /// <summary>The best grade reached on this route, 0 while never completed. Writing keeps the greater of the stored and the new grade.</summary>
    public float CompleteGrade
    {
        get => Secure.GetFloat(GradeKey, 0f);
        set
        {
            if (value > CompleteGrade) Secure.SetFloat(GradeKey, value);
        }
    }

    private static SecurePrefs Secure =>
        GameEngine.Current?.Prefs?.Secure ?? throw new InvalidOperationException("No settings store is open: set GameEngine.Prefs before the game starts.");
}
