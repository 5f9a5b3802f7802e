using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// The sounds of one car: its engine's character and the short clips of its mechanics and cabin. The car's
/// sound components live on a child object named <see cref="ObjectName"/>, so a car without a driver to hear
/// it (traffic, a parked car) switches them all off at once.
/// </summary>
public sealed class VehicleSoundSet
{
    public const string ObjectName = "Sound";

    public EngineCharacter Engine { get; init; } = EngineCharacter.Default;

    /// <summary>The starter motor turning the engine over (looped while it cranks).</summary>
    public AudioClip? Starter { get; init; }

    /// <summary>The gearbox's clunk as a gear goes in.</summary>
    public AudioClip? GearShift { get; init; }

    /// <summary>The blinker relay: its click as the lamps light and its softer clack as they go out.</summary>
    public AudioClip? RelayOn { get; init; }

    public AudioClip? RelayOff { get; init; }

    /// <summary>The handbrake's ratchet as it is pulled, and its release.</summary>
    public AudioClip? HandbrakeOn { get; init; }

    public AudioClip? HandbrakeOff { get; init; }

    /// <summary>The horn, looped while it is held.</summary>
    public AudioClip? Horn { get; init; }
}
