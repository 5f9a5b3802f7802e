namespace Lanecraft.Engine;

/// <summary>Surface friction and bounce. Where two bodies touch, the larger value of each wins.</summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "Default", float friction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; }

    public float Friction { get; set; }

    /// <summary>0 = no bounce, 1 = a perfect bounce.</summary>
    public float Bounciness { get; set; }

    /// <summary>Game data that reads the surface (a friction preset for wheels, for example).</summary>
    public int SurfaceIndex { get; set; }
}
