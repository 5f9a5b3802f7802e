using Lanecraft.Engine;

namespace Lanecraft.Game.Vehicle;

/// <summary>The per-vehicle settings, each under its key prefix followed by the vehicle id; read and written straight through.</summary>
public sealed partial class CarGamePlugin
{
    public string SavedColorMain
    {
        get => Plain.GetString("Color_main_" + VehicleName, m_mainColor.ColorToHex());
        set => Plain.SetString("Color_main_" + VehicleName, value);
    }

    public bool IsDrift
    {
        get => Secure.GetBool("IsDrift_" + VehicleName, false);
        set => Secure.SetBool("IsDrift_" + VehicleName, value);
    }

    public int EngineLevel
    {
        get => Secure.GetInt("uEngine_" + VehicleName, 1);
        set => Secure.SetInt("uEngine_" + VehicleName, value);
    }

    public int TransmissionLevel
    {
        get => Secure.GetInt("uTransmission_" + VehicleName, 1);
        set => Secure.SetInt("uTransmission_" + VehicleName, value);
    }

    public int SuspensionLevel
    {
        get => Secure.GetInt("uSuspension_" + VehicleName, 1);
        set => Secure.SetInt("uSuspension_" + VehicleName, value);
    }

    public int TireLevel
    {
        get => Secure.GetInt("uTire_" + VehicleName, 1);
        set => Secure.SetInt("uTire_" + VehicleName, value);
    }

    public float FrontCamber
    {
        get => Secure.GetFloat("FrontCamber_" + VehicleName, 0f);
        set => Secure.SetFloat("FrontCamber_" + VehicleName, value);
    }

    public float RearCamber
    {
        get => Secure.GetFloat("RearCamber_" + VehicleName, 0f);
        set => Secure.SetFloat("RearCamber_" + VehicleName, value);
    }

    public float FrontSpring
    {
        get => Secure.GetFloat("FrontSpring_" + VehicleName, 0.2f);
        set => Secure.SetFloat("FrontSpring_" + VehicleName, value);
    }

    public float RearSpring
    {
        get => Secure.GetFloat("RearSpring_" + VehicleName, 0.2f);
        set => Secure.SetFloat("RearSpring_" + VehicleName, value);
    }

    public bool UseSiren
    {
        get => Secure.GetBool("UseSiren_" + VehicleName, false);
        set => Secure.SetBool("UseSiren_" + VehicleName, value);
    }

    private PlainPrefs Plain => Store.Plain;

    private SecurePrefs Secure => Store.Secure;

    private PrefsStore Store => Engine.Prefs ?? throw new InvalidOperationException("No settings store is open: set GameEngine.Prefs before cars are created.");
}
