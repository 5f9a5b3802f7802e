using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Platform.Tests.Audio;

public class EngineNoteTests
{
    [Theory]
    [InlineData(800f, 4, 26.67f)]
    [InlineData(6000f, 4, 200f)]
    [InlineData(3000f, 6, 150f)]
    public void TheEngineNoteFiresWithTheRpm(float rpm, int cylinders, float hz)
    {
        var note = new EngineNoteGenerator { Rpm = rpm, Cylinders = cylinders, Load = 1f };
        Assert.Equal(hz, note.FiringFrequency, 1);
        var buffer = new float[4096];
        note.Fill(buffer, 44100);
        Assert.All(buffer, s => Assert.InRange(s, -1f, 1f));
        Assert.Contains(buffer, s => MathF.Abs(s) > 0.1f);
    }
}
