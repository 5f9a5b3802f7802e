using Lanecraft.Controls.Bench;
using Lanecraft.Game.Vehicle;

// Bytes allocated and time per frame, once warmed up, of the skidmark mesh being fed and handed over every
// frame, and of the driving screen with a car driving (on-screen wheel and pedal, then the keyboard), beside
// an empty engine and the same car with no screen (the screen's own cost is the difference).
// Run: dotnet run -c Release --project bench/Controls [-- FRAMES]
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 6000;
const int Warmup = 3000;
var results = new List<FrameMeter.Result>();

using (var empty = new SkidmarkWorld(withMarks: false))
    results.Add(FrameMeter.Measure("empty engine frame", Warmup, frames, empty.Frame));

using (var marks = new SkidmarkWorld(withMarks: true))
{
    results.Add(FrameMeter.Measure("skidmarks: 4 sections + mesh hand-over", Warmup, frames, marks.Frame));
    Console.WriteLine($"(skidmark ring at {marks.Marks!.MarkIndex} of {Skidmarks.MAX_MARKS}, mesh version {marks.Marks.Mesh.Version})");
}

using (var driving = new DrivingWorld())
{
    driving.UseWheel();
    results.Add(FrameMeter.Measure("driving screen, wheel + gas pedal", Warmup, frames, driving.Frame));
    Console.WriteLine($"(wheel: speed {driving.Car.Speed:0} km/h, steer {driving.Car.SteerInput:0.00}, gas {driving.Car.GasInput:0.00})");
    driving.UseKeyboard();
    results.Add(FrameMeter.Measure("driving screen, keyboard", Warmup, frames, driving.Frame));
    Console.WriteLine($"(keyboard: speed {driving.Car.Speed:0} km/h, steer {driving.Car.SteerInput:0.00}, gas {driving.Car.GasInput:0.00})");
}

using (var bare = new DrivingWorld(withScreen: false))
{
    bare.DriveDirectly();
    results.Add(FrameMeter.Measure("the car alone, no driving screen", Warmup, frames, bare.Frame));
}

bool clean = true;
foreach (var r in results)
{
    Console.WriteLine($"{r.Name,-42} {r.MicrosecondsPerFrame,8:0.0} µs/frame {r.BytesPerFrame,8:0.##} bytes/frame ({r.Frames} frames)");
    clean &= r.BytesPerFrame == 0;
}
return clean ? 0 : 1;
