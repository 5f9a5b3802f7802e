using Lanecraft.Engine;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Vehicle;

/// <summary>
/// The game's side of a car, beside its <see cref="VehicleController"/>: the vehicle id that names the car's stored
/// set-up, which is read and applied to the controller once when the car object is created (upgrades, camber,
/// suspension travel, paint), the blob shadow, the police siren, and the list of every live car.
/// </summary>
public sealed partial class CarGamePlugin : Component
{
    public const string ShadowTemplateName = "Effects/CarShadow";
    public const string SirenTemplateName = "Prefabs/PoliceSiren";
    public const string BodyShaderName = "Legacy Shaders/Reflective/Bumped Specular";

    private VehicleController m_carController = null!;
    private Color m_mainColor;
    // False for a copy of another player's car in an online room: its owner drives, fuels and resets it.
    private bool m_ownedHere = true;
    private float m_fuel = 1f;

    /// <summary>Every live car that has this component, in order of creation.</summary>
    public static List<VehicleController> AllVehicles { get; } = new();

    /// <summary>The vehicle id: the template's name after "GameCars/" and the suffix of every stored key of this car.</summary>
    public string VehicleName { get; set; } = "";

    public bool Seatbelt { get; set; }

    /// <summary>Fuel left, 0 to 1 of a full tank; anything outside (or not a number) is brought back inside.</summary>
    public float Fuel
    {
        get => m_fuel;
        set => m_fuel = value >= 0f ? MathF.Min(value, 1f) : 0f;
    }

    /// <summary>The renderer of the painted body, chosen when the car is created.</summary>
    public MeshRenderer? BodyMesh { get; private set; }

    /// <summary>Field of view given to the shadow; -1 keeps the shadow template's own.</summary>
    public float ShadowProjectorFOV { get; set; } = -1f;

    /// <summary>The top speed (km/h) the transmission upgrades may reach.</summary>
    public float MaxSpeed { get; set; } = 400f;

    public PoliceSiren? Siren { get; private set; }

    public bool SirenEnabled { get; set; }

    /// <summary>The controller of this car.</summary>
    public VehicleController CarController => m_carController;

    protected override void OnCreate()
    {
        m_carController = GetComponent<VehicleController>() ?? throw new InvalidOperationException($"{GameObject.Name} has a game plugin but no vehicle controller.");
        AllVehicles.Add(m_carController);
        if (Engine.Prefs is not null) m_ownedHere = OnlineCars.IsLocalPlayers(m_carController);
        if (Engine.Prefs is null)
        {
            // A world without the game's settings (physics tests, benchmarks) drives the car as it left the factory.
            Log.Debug($"No settings store: {VehicleName} keeps its template set-up.");
            return;
        }
        BodyMesh = ChooseBodyRenderer();
        if (BodyMesh is not null) SetUpPaint(BodyMesh);

        // The tyre step reads the torque the engine step made and overwrites the suspension step's helpers.
        ApplyEngineLevel(EngineLevel);
        ApplyTransmissionLevel(TransmissionLevel);
        ApplySuspensionLevel(SuspensionLevel);
        ApplyTireLevel(TireLevel);
        SetWheels(FrontCamber, RearCamber, FrontSpring, RearSpring);

        CreateShadowProjector();
        // Online, a car driven by another player gets its siren from that player's set-up, not from this device's key.
        if (m_ownedHere && UseSiren) InstalSiren();
    }

    protected override void OnDestroy()
    {
        if (m_carController is not null) AllVehicles.Remove(m_carController);
    }

    private void SetWheels(float frontCamber, float rearCamber, float frontSpring, float rearSpring)
    {
        var wheels = m_carController.AllWheelColliders;
        for (int i = 0; i < wheels.Length; i++)
        {
            bool front = wheels[i].IsFront;
            wheels[i].Camber = front ? frontCamber : rearCamber;
            wheels[i].SuspensionDistance = front ? frontSpring : rearSpring;
        }
    }
}
