using System.Numerics;
using Lanecraft.Content.City;
using Lanecraft.Content.Garage;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Engine.Raylib.Window;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Garage;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// Goes through the garage the way a player does, with the mouse: opens it from the main menu, browses to
/// Hatch_1, buys it with XP, raises its engine level, paints it red with the colour picker, sets its front camber,
/// pays, leaves, and starts a free ride in it. One line per step with the player's XP and gold, the car to drive,
/// the cars owned, and the car in view (the showroom's, then the one driven): its engine level, engine torque and
/// body colour, and in the garage the figures the showroom shows. A step the player cannot afford changes nothing.
/// </summary>
public sealed class GarageScenario : IScenario
{
    private const string Car = "Hatch_1";
    private const int LoadFrames = 900;
    // A screen flash covers the switch to and from the garage.
    private const int FlashFrames = 40;
    private static readonly TimeSpan FiguresWait = TimeSpan.FromSeconds(60);

    public string Name => "garage";

    public string Summary => "buy, upgrade, paint and drive a car through the garage's menus [--give-xp N] [--give-gold N] [--view window] [--shots DIR]";

    public int Run(ScenarioContext context)
    {
        var o = context.Options;
        int? xp = o.Get("give-xp") is null ? null : o.GetInt("give-xp", 0, 0, int.MaxValue);
        int? gold = o.Get("give-gold") is null ? null : o.GetInt("give-gold", 0, 0, int.MaxValue);
        string? shots = o.Get("shots");
        bool windowed = o.Get("view", shots is null ? "none" : "window") == "window";
        if (windowed && !DisplayCheck.HasDisplay(out string reason)) return context.Fail(reason);

        using var game = new ScenarioGame(context, windowed);
        var engine = game.Engine;
        var run = game.Steps;
        var steps = new Steps(context, run, shots);

        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        // Test only: the currencies a player would have earned by now.
        if (xp is { } x) GameConfig.XP = x;
        if (gold is { } g) GameConfig.Gold = g;
        engine.Scenes.Load(SpineCatalogue.FirstScene);
        run.Frames(2);
        steps.Write("start", pressed: true);

        var garageButton = engine.Find("GarageButton")?.GetComponent<RectTransform>();
        var menu = engine.FindObjectOfType<GarageMenuBehaviour>(includeInactive: true);
        if (menu is null) return context.Fail("the main menu has no garage");
        if (!run.Click(garageButton) || !run.Until(() => menu.IsOpen, LoadFrames))
            return context.Fail("the garage button did not open the garage");
        run.Frames(FlashFrames);
        steps.Write("open garage", pressed: true);

        for (int i = 0; i < 10 && Shown(menu) != Car; i++)
        {
            if (!Click(run, menu.NextButton)) return context.Fail($"the garage's next button ran out before {Car}");
            steps.Write("next", pressed: true);
        }
        if (Shown(menu) != Car) return context.Fail($"the garage has no {Car}");

        steps.Write("buy with XP", Click(run, menu.BuyButton));
        var engineRow = Row(menu, UpgradeType.Engine);
        steps.Write("engine upgrade", Click(run, engineRow?.XPUpgradeButton));

        var customize = engine.FindObjectOfType<GarageCustomizeMenuBehaviour>(includeInactive: true)!;
        bool customizing = Click(run, menu.CustomizeButton) && run.Until(() => customize.IsOpen, 60);
        steps.Write("open customise", customizing);
        if (customizing)
        {
            bool painted = Click(run, Toggle(engine, GarageLayout.ColorToggleName)) && Paint(run, customize.ColorPicker);
            steps.Write("paint FF0000FF", painted);
            bool cambered = Click(run, Toggle(engine, GarageLayout.FrontCamberToggleName))
                && run.Click(SlideArea(customize.Slider));
            steps.Write("front camber", cambered);
            var pay = customize.ApplyXPButton is { Interactable: true } ? customize.ApplyXPButton : customize.ApplyGoldButton;
            steps.Write("pay", Click(run, pay));
        }
        while (MenuController.Instance is { Stack.Count: > 1 } menus)
        {
            int open = menus.Stack.Count;
            if (!run.Click(menus.CloseButton?.GetComponent<RectTransform>()) || !run.Until(() => menus.Stack.Count < open, LoadFrames))
                return context.Fail("the back button did not go back");
            run.Frames(FlashFrames);
        }
        steps.Write("leave", pressed: true);

        var ride = engine.Find(MainMenuScene.FreeRideButtonName)?.GetComponent<RectTransform>();
        if (!run.Click(ride) || !run.WaitForCar(LoadFrames * 2))
            return context.Fail($"the free ride did not start in {MainMenuScene.FreeRideCity}");
        run.Frames(30);
        steps.Write("free ride", pressed: true);
        return 0;
    }

    private static string? Shown(GarageMenuBehaviour menu) => menu.Showroom?.CurrentElement?.VehicleName;

    private static UpgradeMenuItem? Row(GarageMenuBehaviour menu, UpgradeType kind)
    {
        var rows = new List<UpgradeMenuItem>();
        menu.GameObject.GetComponentsInChildren(rows, includeInactive: true);
        return rows.Find(r => r.Type == kind);
    }

    private static Toggle? Toggle(GameEngine engine, string name) => engine.Find(name)?.GetComponent<Toggle>();

    private static RectTransform? SlideArea(Slider? slider) => slider?.HandleRect?.ParentRect;

    /// <summary>Clicks a widget that is on screen (interactable or not, as a player may); false when it is not shown.</summary>
    private static bool Click(ScenarioSteps run, Selectable? widget)
    {
        if (widget is null || !widget.GameObject.ActiveInHierarchy) return false;
        bool clicked = run.Click(widget.RectTransform);
        run.Frames(2);
        return clicked;
    }

    /// <summary>Red at full strength: the hue bar dragged past its bottom, then the square past its top right corner.</summary>
    private static bool Paint(ScenarioSteps run, ColorPicker? picker)
    {
        if (picker?.HueBar is not { } hue || picker.Square is not { } square) return false;
        return run.Drag(hue.RectTransform, new Vector2(0.5f, 0.1f), new Vector2(0.5f, -0.5f))
            && run.Drag(square.RectTransform, new Vector2(0.8f, 0.8f), new Vector2(1.3f, 1.3f));
    }

    private static VehicleController? Spawned(GameEngine engine) => engine.FindObjectOfType<CarSpawner>()?.Player;

    /// <summary>Prints each step's line, and in the window saves its frame as DIR/NN-step.png.</summary>
    private sealed class Steps(ScenarioContext context, ScenarioSteps run, string? shots)
    {
        private int m_count;

        public void Write(string step, bool pressed)
        {
            var engine = run.Engine;
            var garage = engine.FindObjectOfType<Game.Garage.Garage>();
            var car = Spawned(engine) ?? garage?.Current;
            var figures = garage is null ? null : WaitForFigures(engine);
            var plugin = car?.GamePlugin();
            var owned = new List<string>();
            foreach (var entry in Content.Cars.CarCatalogue.Entries)
            {
                if (ShowroomStage.Element(engine, entry).Bought) owned.Add(entry.VehicleName);
            }
            var front = car is null ? null : Array.Find(car.AllWheelColliders, w => w.IsFront);
            context.WriteResult(new
            {
                step,
                pressed,
                xp = GameConfig.XP,
                gold = GameConfig.Gold,
                currentVehicle = GameConfig.CurrentVehicle,
                owned,
                car = plugin?.VehicleName,
                engineLevel = plugin?.EngineLevel,
                maxEngineTorque = car is null ? (double?)null : Math.Round(car.EngineTorque, 2),
                mainColor = plugin?.MainColor.ColorToHex(),
                frontCamber = front is null ? (double?)null : Math.Round(front.Camber, 2),
                showroom = figures is { } f ? new { zeroTo100 = f.ZeroTo100Text, topSpeed = f.TopSpeedText, brake100To0 = f.Brake100To0Text } : null,
            });
            if (shots is null) return;
            Directory.CreateDirectory(shots);
            string name = $"{++m_count:00}-{step.Replace(' ', '-')}.png";
            run.Save(Path.Combine(shots, name));
        }

        /// <summary>The showroom's figures once measured (they are measured off the main thread while frames go on).</summary>
        private Content.Cars.ShowroomFigures? WaitForFigures(GameEngine engine)
        {
            var panel = engine.FindObjectOfType<ShowroomFiguresPanel>();
            // Shown only on the garage's own menu.
            if (panel is null) return null;
            var until = DateTime.UtcNow + FiguresWait;
            while (panel.IsMeasuring && DateTime.UtcNow < until)
            {
                run.Step();
                Thread.Sleep(2);
            }
            return panel.Figures;
        }
    }
}
