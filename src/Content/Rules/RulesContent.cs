/*
 * Supplies what a lesson with traffic rules loads by name: impact effects for each surface, the
 * popup template and the vehicle link. Register enters all three; the effects go in as a factory,
 * so their sounds and materials are made by BuildImpactEffects on demand. Surface later searches
 * those settings and hands out the material held by the matching preset. The material name is the
 * only tie between the two, so the names in Surfaces and in the presets must stay equal.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Content.Rules;

/// <summary>
/// The assets of a judged lesson: the impact effects of the city's surfaces, the popup message, and the link
/// through which the cars reach the game.
/// </summary>
public static class RulesContent
{
    /// <summary>
    /// RulesParts.Build checks for this name to decide whether Register still has to run, so
    /// registering it alone elsewhere would leave out the effects and the link.
    /// </summary>
    public const string PopupTemplateName = "UI/Popup";

    /// <summary>The city's surfaces, as named by their physic materials.</summary>
    public static readonly string[] Surfaces = ["Metal", "Wood", "Concrete", "Plastic"];

    public static void Register(GameEngine engine)
    {
        engine.Resources.RegisterFactory(CollisionMaterialEffectsSettings.ResourceName, BuildImpactEffects);
        engine.Resources.RegisterTemplate(new Template(PopupTemplateName, BuildPopup));
        // A link registered earlier is kept, and the default one only fills the gap.
        if (!engine.Resources.Exists(IVehicleGameLink.ResourceName)) engine.Resources.Register(IVehicleGameLink.ResourceName, new GameVehicleLink());
    }

    /// <summary>The physic material of a city surface ("Metal", "Wood", "Concrete", "Plastic"), shared by every collider of that surface.</summary>
    public static PhysicMaterial? Surface(string name)
    {
        // Null is returned both when there are no settings and when no preset matches, so callers
        // must handle it.
        var settings = CollisionMaterialEffectsSettings.Instance;
        if (settings is null) return null;
        foreach (var preset in settings.Presets)
        {
            // The comparison is exact and case-sensitive: "Metal" finds its preset, "metal" ends
            // in null. A preset without a material is passed over.
            if (preset.Material?.Name == name) return preset.Material;
        }
        return null;
    }

    /// <summary>
    /// The default preset carries no material and is not in Presets, so Surface cannot return it.
    /// It uses thud variant 0 while concrete uses 1 and 2, which keeps their sounds distinct.
    /// </summary>
    private static CollisionMaterialEffectsSettings BuildImpactEffects() => new()
    {
        DefaultPreset = new MaterialEffectPreset { Sounds = [ImpactSounds.Thud(0)], ContactParticles = Sparks("Effects/Impact/Dust", new Color(0.7f, 0.66f, 0.6f), 0.5f, 2.5f) },
        Presets =
        [
            new MaterialEffectPreset
            {
                Material = new PhysicMaterial("Metal", 0.45f),
                Sounds = [ImpactSounds.Clang(0), ImpactSounds.Clang(1), ImpactSounds.Clang(2)],
                ContactParticles = Sparks("Effects/Impact/Sparks", new Color(1f, 0.7f, 0.25f), 0.16f, 7f),
            },
            new MaterialEffectPreset
            {
                Material = new PhysicMaterial("Wood", 0.6f),
                Sounds = [ImpactSounds.Knock(0), ImpactSounds.Knock(1)],
                ContactParticles = Sparks("Effects/Impact/Splinters", new Color(0.55f, 0.38f, 0.2f), 0.22f, 4f),
            },
            new MaterialEffectPreset
            {
                Material = new PhysicMaterial("Concrete", 0.8f),
                Sounds = [ImpactSounds.Thud(1), ImpactSounds.Thud(2)],
                ContactParticles = Sparks("Effects/Impact/Grit", new Color(0.8f, 0.78f, 0.74f), 0.3f, 3.5f),
            },
            new MaterialEffectPreset
            {
                Material = new PhysicMaterial("Plastic", 0.5f),
                Sounds = [ImpactSounds.Crack(0)],
                ContactParticles = Sparks("Effects/Impact/Chips", new Color(0.95f, 0.3f, 0.2f), 0.18f, 3f),
            },
        ],
    };

    private static Template Sparks(string name, Color color, float size, float speed) => new(name, engine =>
    {
        var go = new GameObject(engine, name);
        var particles = go.AddComponent<ParticleSystem>();
        particles.Material = new Material("Particles/Additive", color) { Name = name };
        particles.MaxParticles = 60;
        // With a rate of zero nothing streams out by itself; particles appear only when they are
        // emitted explicitly, with at most 60 alive at once.
        particles.EmissionRate = 0f;
        particles.StartLifetime = 0.6f;
        particles.StartSpeed = speed;
        particles.StartSize = size;
        particles.ConeAngle = 50f;
        particles.GravityModifier = 1f;
        // Particles shrink to a fifth over their 0.6 second life, so a metal spark goes from 0.16
        // to 0.032.
        particles.EndSizeMultiplier = 0.2f;
        return go;
    });

    /// <summary>A popup: a board 1.6 by 0.17 metres with one centred label, outlined so it reads over sky and street alike.</summary>
    private static GameObject BuildPopup(GameEngine engine)
    {
        var root = new GameObject(engine, "UIPopup");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Higher than the 10 of the speed board in RulesParts, so a popup is drawn over it where
        // they overlap.
        canvas.SortingOrder = 20;
        canvas.RectTransform.SizeDelta = new Vector2(1000f, 110f);
        // Turns canvas units into metres: 1000 × 0.0016 = 1.6 wide and 110 × 0.0016 = 0.176 high.
        // Layout and font size are in canvas units, so changing the scale resizes the text as
        // well.
        root.Transform.LocalScale = new Vector3(0.0016f);
        var text = new GameObject(engine, "Text");
        text.Transform.SetParent(root.Transform, worldPositionStays: false);
        var rect = text.AddComponent<RectTransform>();
        // Anchors at opposite corners with a zero size delta make the label fill the board,
        // whatever size the canvas is given.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var label = text.AddComponent<Label>();
        label.FontSize = 58f;
        label.Bold = true;
        label.Material = "futurademic Popup";
        label.Alignment = TextAnchor.MiddleCenter;
        label.WordWrap = false;
        label.RaycastTarget = false;
        // Added last, when the label child is already in place under the root.
        root.AddComponent<UIPopup>();
        return root;
    }
}
