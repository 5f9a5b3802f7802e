using System.Numerics;
using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Tests.Controls;

/// <summary>
/// A settings component, the cars' templates and a screen canvas; one frame is one physics step of 0.02 s, so
/// the numbers of the smoothing rules come out exactly. The mouse drives widgets through the real event system.
/// </summary>
public abstract class ControlsTest : GameTest
{
    protected const float Step = 0.02f;

    protected ControlsTest()
    {
        CarCatalogue.Register(Engine);
        Engine.Time.FixedDeltaTime = Step;
        Host.FrameTime = Step;
        Config = Create("GameConfig").AddComponent<GameConfig>();
        Canvas = UiFactory.CreateCanvas(Engine, "Canvas");
        Engine.UI.Events.DragThreshold = 0f;
    }

    protected GameConfig Config { get; }

    protected Canvas Canvas { get; }

    /// <summary>Adds a component to a fresh object that wakes only after <paramref name="setup"/> has filled it in, as scene objects do.</summary>
    protected T Build<T>(string name, Action<T>? setup = null, Transform? parent = null) where T : Component, new()
    {
        var go = Create(name);
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (parent?.GameObject.GetComponent<RectTransform>() is not null) go.AddComponent<RectTransform>();
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>A widget box in the middle of the canvas (screen point 640, 360), hit by the pointer.</summary>
    protected Image Widget(string name, Transform? parent = null, Vector2 size = default)
    {
        if (parent is not null && parent.GameObject.GetComponent<RectTransform>() is null) parent.GameObject.AddComponent<RectTransform>();
        var image = UiFactory.CreateImage(parent ?? Canvas.Transform, name, Color.White);
        image.RectTransform.SizeDelta = size == default ? new Vector2(200f, 200f) : size;
        return image;
    }

    /// <summary>A player car held still in the air (kinematic), announced on its first frame.</summary>
    protected VehicleController SpawnCar(Action<VehicleController>? before = null)
    {
        var entry = CarCatalogue.Find(CarCatalogue.DefaultVehicle)!;
        var go = Engine.Instantiate(Engine.Resources.Load<Template>(entry.TemplateName)!, Vector3.Zero, Quaternion.Identity);
        var car = go.GetComponent<VehicleController>()!;
        car.Rigid.IsKinematic = true;
        car.Rigid.UseGravity = false;
        before?.Invoke(car);
        Host.RunFrames(1);
        return car;
    }

    /// <summary>Moves the car forward at a speed and lets one physics step measure it.</summary>
    protected void SetSpeed(VehicleController car, float kmh)
    {
        car.Rigid.Teleport(Vector3.Zero, Quaternion.Identity);
        car.Rigid.Velocity = Vector3.UnitZ * (kmh / 3.6f);
        Engine.Physics.Step(0f);
        Host.RunFrames(1);
    }

    protected void MouseAt(float x, float y) => Engine.Input.SetMousePosition(new Vector2(x, y));

    protected void Press(float x = 640f, float y = 360f)
    {
        MouseAt(x, y);
        Engine.Input.SetMouseButton(MouseButton.Left, true);
        Host.RunFrames(1);
    }

    protected void Release()
    {
        Engine.Input.SetMouseButton(MouseButton.Left, false);
        Host.RunFrames(1);
    }

    protected void Click(float x = 640f, float y = 360f)
    {
        MouseAt(x, y);
        Engine.Input.SetMouseButton(MouseButton.Left, true);
        Engine.Input.SetMouseButton(MouseButton.Left, false);
        Host.RunFrames(1);
    }
}
