namespace Lanecraft.Engine.Input;

/// <summary>
/// A named axis from two key pairs and a gamepad axis. Keys move the value towards ±1 at <see cref="Sensitivity"/>
/// units per second and let it fall back to 0 at <see cref="Gravity"/> units per second; with <see cref="Snap"/>
/// pressing the opposite direction jumps through 0 first. The stick counts as it stands (outside its dead zone);
/// whichever of keys and stick is further from 0 wins.
/// </summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name, Key positive, Key negative, Key altPositive, Key altNegative, GamepadAxis stick)
    {
        Name = name;
        Positive = positive;
        Negative = negative;
        AltPositive = altPositive;
        AltNegative = altNegative;
        Stick = stick;
    }

    public string Name { get; }

    public Key Positive { get; set; }

    public Key Negative { get; set; }

    public Key AltPositive { get; set; }

    public Key AltNegative { get; set; }

    public GamepadAxis Stick { get; set; }

    public float Gravity { get; set; } = 3f;

    public float Sensitivity { get; set; } = 3f;

    public bool Snap { get; set; } = true;

    /// <summary>Stick readings closer to 0 than this count as 0.</summary>
    public float DeadZone { get; set; } = 0.19f;

    /// <summary>The smoothed value, −1..1.</summary>
    public float Value { get; private set; }

    /// <summary>−1, 0 or 1 from the keys, or the stick's reading when it is further from 0.</summary>
    public float RawValue { get; private set; }

    private float m_keyValue;

    internal void Update(InputSystem input, float dt)
    {
        bool pos = input.GetKey(Positive) || input.GetKey(AltPositive);
        bool neg = input.GetKey(Negative) || input.GetKey(AltNegative);
        float target = pos == neg ? 0f : pos ? 1f : -1f;

        if (target == 0f)
        {
            m_keyValue = MoveTowards(m_keyValue, 0f, Gravity * dt);
        }
        else
        {
            if (Snap && m_keyValue * target < 0f) m_keyValue = 0f;
            m_keyValue = MoveTowards(m_keyValue, target, Sensitivity * dt);
        }

        float stick = input.Gamepad.Connected ? input.Gamepad.GetAxis(Stick) : 0f;
        if (MathF.Abs(stick) < DeadZone) stick = 0f;

        Value = MathF.Abs(stick) > MathF.Abs(m_keyValue) ? stick : m_keyValue;
        RawValue = MathF.Abs(stick) > MathF.Abs(target) ? stick : target;
    }

    internal void Reset()
    {
        m_keyValue = 0f;
        Value = 0f;
        RawValue = 0f;
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
