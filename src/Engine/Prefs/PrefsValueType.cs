namespace Lanecraft.Engine;

/// <summary>The type a preference was stored with; a read with another type sees the default.</summary>
internal enum PrefsValueType
{
    Int = 1,
    Float = 2,
    String = 3,
    Bool = 4,
}
