using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Content.Controls;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Platform;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Controls.Bench;

/// <summary>
/// The gameplay scene's driving screen (all three schemes, the function buttons, dashboard and skidmark mesh)
/// with the player's car driving round in circles on a flat road: either the on-screen steering wheel held and
/// wiggled through the real pointer events with the gas pedal down, or the keyboard's arrows held.
/// </summary>
internal sealed class DrivingWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    // The wheel's box in screen pixels of the 1280×720 canvas (its centre: 165 px right, 160 px up).
    private static readonly Vector2 s_wheel = new(165f, 720f - 160f);

    private readonly string m_folder;
    private readonly VehicleController m_car;
    private int m_frame;

    /// <param name="withScreen">False: the same car and road with no driving screen, its inputs set once (the baseline).</param>
    public DrivingWorld(bool withScreen = true)
    {
        m_folder = Directory.CreateTempSubdirectory("lanecraft-controls-bench-").FullName;
        Engine = new GameEngine();
        Engine.Prefs = PrefsStore.Open(Path.Combine(m_folder, "prefs.db"), Engine.Log);
        Engine.Time.FixedDeltaTime = 0.02f;
        CarCatalogue.Register(Engine);
        Engine.Resources.Register(IVehicleGameLink.ResourceName, new GameVehicleLink());
        GameConfig.CarControllerType = DrivingScreen.WheelScheme;

        // Built as a scene, so the widgets wake only once they are wired, as in the game.
        Engine.Scenes.Register("DrivingBench", _ => Build(withScreen));
        Engine.Scenes.Load("DrivingBench");
        for (int i = 0; i < 5; i++) Frame();
        Hub = Engine.FindObjectOfType<CarInputs>();
        Config = Engine.FindObjectOfType<GameConfig>()!;
        // The car comes once the level is up, as the spawner brings it.
        var entry = CarCatalogue.Find(CarCatalogue.DefaultVehicle)!;
        m_car = Engine.Instantiate(entry.TemplateName, new Vector3(0f, entry.CgHeight + 0.05f, 0f), Quaternion.Identity)!.GetComponent<VehicleController>()!;
        for (int i = 0; i < 10; i++) Frame();
        if (withScreen && (Hub?.Car is null || Hub.Car != m_car)) throw new InvalidOperationException("the driving screen did not take the car");
        m_car.HandbrakeInput = 0f;
        // The level starts with the handbrake locked: a tap releases it.
        Engine.Input.SetKey(Key.Space, true);
        Frame();
        Engine.Input.SetKey(Key.Space, false);
        Frame();
        if (!m_car.EngineRunning) m_car.StartStopEngine();
    }

    public GameEngine Engine { get; }

    private void Build(bool withScreen)
    {
        new GameObject(Engine, "GameConfig").AddComponent<GameConfig>().UseKeyboard = false;
        var road = new GameObject(Engine, "Road") { Layer = PhysicsLayers.Road };
        var mesh = new Mesh("Road");
        mesh.Set([new(-2000f, 0f, -2000f), new(-2000f, 0f, 2000f), new(2000f, 0f, 2000f), new(2000f, 0f, -2000f)], [0, 1, 2, 0, 2, 3]);
        road.AddComponent<MeshCollider>().Mesh = mesh;
        if (withScreen) DrivingControlsContent.Build(Engine);
    }

    public GameConfig Config { get; }

    public CarInputs? Hub { get; }

    public VehicleController Car => m_car;

    /// <summary>The wheel scheme shown, the gas pedal held and the wheel grabbed.</summary>
    public void UseWheel()
    {
        Config.UseKeyboard = false;
        Engine.Input.SetKey(Key.Up, false);
        Engine.Input.SetKey(Key.Right, false);
        ((UIControllerButton)Hub!.CurrentController!.GasController).OnPointerDown(null!);
        Engine.Input.SetMousePosition(s_wheel);
        Engine.Input.SetMouseButton(MouseButton.Left, true);
    }

    /// <summary>The keyboard drives: gas and right held.</summary>
    public void UseKeyboard()
    {
        ((UIControllerButton)Hub!.CurrentController!.GasController).OnPointerUp(null!);
        Engine.Input.SetMouseButton(MouseButton.Left, false);
        Config.UseKeyboard = true;
        Engine.Input.SetKey(Key.Up, true);
        Engine.Input.SetKey(Key.Right, true);
    }

    /// <summary>No screen: full gas and full right lock straight into the car.</summary>
    public void DriveDirectly()
    {
        m_car.GasInput = 1f;
        m_car.SteerInput = 1f;
    }

    /// <summary>One frame; while the wheel is held the pointer sways a few pixels to and fro.</summary>
    public void Frame()
    {
        m_frame++;
        if (Engine.Input.GetMouseButton(MouseButton.Left))
            Engine.Input.SetMousePosition(s_wheel + new Vector2(12f + ((m_frame & 7) < 5 ? 2f : -3f), 0f));
        Engine.Step(FrameTime);
    }

    public void Dispose()
    {
        Engine.Dispose();
        Engine.Prefs?.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }
}
