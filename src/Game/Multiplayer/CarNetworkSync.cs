using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// A car in an online room. On its owner's machine it publishes the car's set-up as the owner's player properties
/// and writes the car's controls, lights and motion into the network stream every tick; on every other machine the
/// copy takes the set-up and, in every physics step, steers towards where the owner's car was last reported,
/// projected forward by its velocity, with the owner's inputs at the controls. Offline it removes itself.
/// </summary>
public sealed partial class CarNetworkSync : NetworkBehaviour, IStreamObserver
{
    public const string NicknameTemplateName = "Prefabs/NetworkPlayerNickname";

    /// <summary>Ticks per second on a machine on a local-area network, which a desktop always is.</summary>
    public const int TicksPerSecond = 30;

    /// <summary>A copy this far or farther from its owner's reported position jumps there.</summary>
    public const float SnapDistance = 15f;

    public bool isMine;
    public VehicleController? carController;
    public VehicleWheel[] wheelColliders = [];
    public Rigidbody? rigid;
    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot = Quaternion.Identity;
    public Vector3 currentVelocity;
    public float updateTime;
    public float gasInput, brakeInput, steerInput, handbrakeInput, boostInput, clutchInput, idleInput;
    public int gear;
    public int direction = 1;
    public bool changingGear, semiAutomaticGear, canGoReverseNow;
    public float fuelInput = 1f;
    public bool engineRunning, lowBeamHeadLightsOn, highBeamHeadLightsOn;
    public bool sirenEnabled;
    public IndicatorsOn indicatorsOn;

    private CarGamePlugin? m_plugin;

    /// <summary>Lets the enumerations of a car's set-up and stream arrive as themselves.</summary>
    public static void RegisterTypes(NetworkClient client)
    {
        var types = client.Codec.Types;
        types.RegisterEnum(typeof(WheelType));
        types.RegisterEnum(typeof(BehaviorType));
        types.RegisterEnum(typeof(IndicatorsOn));
    }

    protected override void OnStart()
    {
        var view = View;
        var client = Client;
        if (Engine.Prefs is null || !GameConfig.Multiplayer || client is not { InRoom: true } || view is null)
        {
            Engine.Destroy(view);
            Engine.Destroy(this);
            return;
        }
        if (!view.ObservedComponents.Contains(this)) view.ObservedComponents.Add(this);
        carController = GetComponent<VehicleController>();
        m_plugin = GetComponent<CarGamePlugin>();
        wheelColliders = carController?.AllWheelColliders ?? [];
        rigid = GetComponent<Rigidbody>();
        view.Synchronization = ViewSynchronization.Unreliable;
        GetValues();
        isMine = view.IsMine;
        if (carController is not null)
        {
            carController.ExternalController = !isMine;
            carController.CanControl = isMine;
        }
        GameObject.Name += view.ViewId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UpdatePlayerCustomProperties();
        client.SendRate = TicksPerSecond;
        client.SerializationRate = TicksPerSecond;
        if (!isMine && carController is not null) AddNameLabel(carController);
    }

    /// <summary>Takes the car's own current state as the last one received.</summary>
    public void GetValues()
    {
        correctPlayerPos = Transform.Position;
        correctPlayerRot = Transform.Rotation;
        if (m_plugin is not null) sirenEnabled = m_plugin.SirenEnabled;
        if (carController is not { } c) return;
        gasInput = c.GasInput;
        brakeInput = c.BrakeInput;
        steerInput = c.SteerInput;
        handbrakeInput = c.HandbrakeInput;
        boostInput = c.BoostInput;
        clutchInput = c.ClutchInput;
        idleInput = c.IdleInput;
        gear = c.CurrentGear;
        direction = c.Direction;
        changingGear = c.ChangingGear;
        semiAutomaticGear = c.SemiAutomaticGear;
        canGoReverseNow = c.CanGoReverseNow;
        fuelInput = c.FuelInput;
        engineRunning = c.EngineRunning;
        lowBeamHeadLightsOn = c.LowBeamHeadLightsOn;
        highBeamHeadLightsOn = c.HighBeamHeadLightsOn;
        indicatorsOn = c.IndicatorsOn;
    }

    public void OnStreamTick(NetworkStream stream, NetworkMessageInfo info)
    {
        if (carController is not { } c) return;
        if (stream.IsWriting)
        {
            stream.Write(c.GasInput);
            stream.Write(c.BrakeInput);
            stream.Write(c.SteerInput);
            stream.Write(c.HandbrakeInput);
            stream.Write(c.BoostInput);
            stream.Write(c.ClutchInput);
            stream.Write(c.IdleInput);
            stream.Write(c.CurrentGear);
            stream.Write(c.Direction);
            stream.Write(c.ChangingGear);
            stream.Write(c.SemiAutomaticGear);
            stream.Write(c.CanGoReverseNow);
            stream.Write(c.FuelInput);
            stream.Write(c.EngineRunning);
            stream.Write(c.LowBeamHeadLightsOn);
            stream.Write(c.HighBeamHeadLightsOn);
            stream.WriteEnum(c.IndicatorsOn);
            stream.Write(Transform.Position);
            stream.Write(Transform.Rotation);
            stream.Write(rigid?.Velocity ?? Vector3.Zero);
            stream.Write(m_plugin?.SirenEnabled ?? false);
            return;
        }
        // A value of another type ends the record: what was read before it stands, the time of the last record too.
        if (Next(stream, ref gasInput) && Next(stream, ref brakeInput) && Next(stream, ref steerInput) && Next(stream, ref handbrakeInput)
            && Next(stream, ref boostInput) && Next(stream, ref clutchInput) && Next(stream, ref idleInput)
            && Next(stream, ref gear) && Next(stream, ref direction)
            && Next(stream, ref changingGear) && Next(stream, ref semiAutomaticGear) && Next(stream, ref canGoReverseNow)
            && Next(stream, ref fuelInput) && Next(stream, ref engineRunning) && Next(stream, ref lowBeamHeadLightsOn) && Next(stream, ref highBeamHeadLightsOn)
            && NextEnum(stream, ref indicatorsOn)
            && Next(stream, ref correctPlayerPos) && Next(stream, ref correctPlayerRot) && Next(stream, ref currentVelocity)
            && Next(stream, ref sirenEnabled))
        {
            updateTime = (float)Time.Time;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (carController is not { } c) return;
        isMine = View?.IsMine == true;
        c.ExternalController = !isMine;
        c.CanControl = isMine;
        if (isMine) return;
        Follow(Time.FixedDeltaTime);
        c.GasInput = gasInput;
        c.BrakeInput = brakeInput;
        c.SteerInput = steerInput;
        c.HandbrakeInput = handbrakeInput;
        c.BoostInput = boostInput;
        c.ClutchInput = clutchInput;
        c.IdleInput = idleInput;
        c.CurrentGear = gear;
        c.Direction = direction;
        c.ChangingGear = changingGear;
        c.SemiAutomaticGear = semiAutomaticGear;
        c.CanGoReverseNow = canGoReverseNow;
        c.FuelInput = fuelInput;
        c.EngineRunning = engineRunning;
        c.LowBeamHeadLightsOn = lowBeamHeadLightsOn;
        c.HighBeamHeadLightsOn = highBeamHeadLightsOn;
        c.IndicatorsOn = indicatorsOn;
        if (m_plugin is not null) m_plugin.SirenEnabled = sirenEnabled;
    }

    /// <summary>
    /// One physics step of a copy: a fifth of a second's share of the way towards the reported position projected
    /// by the reported velocity (and towards the reported rotation), or straight there from 15 m away.
    /// </summary>
    private void Follow(float step)
    {
        var t = Transform;
        var current = t.Position;
        var projected = correctPlayerPos + currentVelocity * ((float)Time.Time - updateTime);
        if (Vector3.Distance(current, correctPlayerPos) < SnapDistance)
        {
            float k = step * 5f;
            t.SetPositionAndRotation(Vector3.Lerp(current, projected, k), Quaternion.Lerp(t.Rotation, correctPlayerRot, k));
        }
        else
        {
            t.SetPositionAndRotation(correctPlayerPos, correctPlayerRot);
        }
    }

    private void AddNameLabel(VehicleController car)
    {
        var template = Engine.Resources.Exists(NicknameTemplateName) ? Engine.Resources.Load<Template>(NicknameTemplateName) : null;
        if (template is null) return;
        var label = Engine.Instantiate(template, Transform.Position, Quaternion.Identity, null, keepLocal: false);
        label.GetComponent<NetworkPlayerNickname>()?.Setup(car);
        if (label.IsAlive()) label.Transform.SetParent(Transform, worldPositionStays: true);
    }

    private static bool Next(NetworkStream s, ref float field)
    {
        if (!s.TryRead(out float v)) return false;
        field = v;
        return true;
    }

    private static bool Next(NetworkStream s, ref int field)
    {
        if (!s.TryRead(out int v)) return false;
        field = v;
        return true;
    }

    private static bool Next(NetworkStream s, ref bool field)
    {
        if (!s.TryRead(out bool v)) return false;
        field = v;
        return true;
    }

    private static bool Next(NetworkStream s, ref Vector3 field)
    {
        if (!s.TryRead(out Vector3 v)) return false;
        field = v;
        return true;
    }

    private static bool Next(NetworkStream s, ref Quaternion field)
    {
        if (!s.TryRead(out Quaternion v)) return false;
        field = v;
        return true;
    }

    private static bool NextEnum(NetworkStream s, ref IndicatorsOn field)
    {
        if (!s.TryReadEnum(out IndicatorsOn v)) return false;
        field = v;
        return true;
    }
}
