using Lanecraft.Engine;
using Lanecraft.Game.Settings;

namespace Lanecraft.Game.Session;

/// <summary>The automatic graphics grade of the machine.</summary>
public sealed partial class GameConfig
{
    /// <summary>Grades this machine from what it reports (see <see cref="DeviceCapabilities.Find"/>).</summary>
    public static void DetectDeviceGrade()
    {
        var engine = GameEngine.Current;
        var caps = DeviceCapabilities.Find(engine);
        DetectDeviceGrade(caps.SystemMemoryMB, caps.ShaderLevel, caps.GraphicsMemoryMB);
        engine?.Log.Debug($"Device grade {DeviceGrade}: memory {caps.SystemMemoryMB} MB, shader level {caps.ShaderLevel}, " +
            $"graphics memory {caps.GraphicsMemoryMB} MB" + (caps.Guessed.Length > 0 ? $" (guessed: {caps.Guessed})" : ""));
    }

    /// <summary>
    /// Grades a device with <paramref name="systemMemoryMB"/> of memory, a shader level (50 = shader model 5.0)
    /// and <paramref name="graphicsMemoryMB"/> of graphics memory, and stores the grade, frame-rate level and resolution.
    /// </summary>
    public static void DetectDeviceGrade(int systemMemoryMB, int shaderLevel, int graphicsMemoryMB)
    {
        bool auto = AutoDeviceGrade;
        if (systemMemoryMB >= 2800)
        {
            if (auto)
            {
                DeviceGrade = 2;
                FPSLevel = 1;
            }
        }
        else if (auto)
        {
            DeviceGrade = systemMemoryMB >= 1300 ? 1 : 0;
        }
        if (AutoResolution) Resolution = 1;
        if (!auto) return;
        if (DeviceGrade == 2 && (shaderLevel < 50 || graphicsMemoryMB < 900)) DeviceGrade = 1;
        if (shaderLevel < 40 && DeviceGrade == 1) DeviceGrade = 0;
    }
}
