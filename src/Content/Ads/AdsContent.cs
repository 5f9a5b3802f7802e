using Lanecraft.Engine;
using Lanecraft.Game.Ads;

namespace Lanecraft.Content.Ads;

/// <summary>The advertising front's object of a scene: the first scene of a run that holds one keeps it for the whole run; later ones go at once.</summary>
public static class AdsContent
{
    public const string ObjectName = "ADController";

    public static GameObject Build(GameEngine engine)
    {
        var go = new GameObject(engine, ObjectName);
        go.AddComponent<ADController>();
        return go;
    }
}
