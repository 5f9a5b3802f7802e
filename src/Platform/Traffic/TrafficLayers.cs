using Lanecraft.Engine;

namespace Lanecraft.Platform.Traffic;

public static class TrafficLayers
{
    public const string TrafficAI = "Traffic AI";

    /// <summary>The layer of the computer-driven cars, named on the first free layer from 8 up when nobody has named it yet.</summary>
    public static int Ensure(Layers layers)
    {
        int layer = layers.NameToLayer(TrafficAI);
        if (layer >= 0) return layer;
        for (int i = 8; i < Layers.Count; i++)
        {
            if (layers.LayerToName(i).Length > 0) continue;
            layers.Define(i, TrafficAI);
            return i;
        }
        throw new InvalidOperationException("every layer is taken; the traffic needs one named \"Traffic AI\"");
    }
}
