using System.Numerics;

namespace Lanecraft.Engine.UI;

/// <summary>Tints an image vertex by vertex (a gradient). The renderer multiplies each corner's colour by the result.</summary>
public interface IVertexColorEffect
{
    /// <summary>The tint at a point of the image's box, in the box's own space.</summary>
    Color ColorAt(Vector2 local, UiRect rect);
}
