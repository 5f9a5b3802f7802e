namespace Lanecraft.Engine.UI;

/// <summary>Clips what its box's children draw (and where pointers can hit them) to the box, as a scroll view's viewport.</summary>
public sealed class RectMask : Component
{
    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }
}
