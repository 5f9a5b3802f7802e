using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Game.Multiplayer;

/// <summary>A band behind a line of world text, across the camera's view, so the text reads against any sky or street.</summary>
internal static class WorldTextBacking
{
    /// <summary>Lays the band behind text anchored at its lower centre at <paramref name="at"/>, sized from the text.</summary>
    public static void Place(LineRenderer band, TextMesh text, Vector3 at, Transform camera)
    {
        float size = text.CharacterSize;
        // The world font's letters are a little over half as wide as they are tall.
        float half = (text.Text.Length * 0.62f + 0.8f) * size * 0.5f;
        var centre = at + camera.Up * (size * 0.5f);
        var right = camera.Right;
        band.SetPositions([centre - right * half, centre + right * half]);
        band.StartWidth = size * 1.5f;
        band.EndWidth = size * 1.5f;
    }
}
