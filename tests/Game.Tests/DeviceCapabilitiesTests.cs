/*
 * Checks how a GL version string becomes a shader level, and how a probe marks the figures it had
 * to guess.
 */
using Lanecraft.Game.Settings;

namespace Lanecraft.Game.Tests;

public sealed class DeviceCapabilitiesTests
{
    /// <summary>
    /// Neighbouring versions share a level: 4.5 and 4.6 both give 50, 3.2 and 3.3 both give 40.
    /// Null, empty text or text that does not start with a number gives -1.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 24.2.8-1", 50)]
    [InlineData("4.6.0 NVIDIA 550.54", 50)]
    [InlineData("3.3 (Core Profile) Mesa 20.0", 40)]
    [InlineData("3.2", 40)]
    [InlineData("3.1 Mesa", 35)]
    [InlineData("2.1 Metal - 88", 30)]
    [InlineData("1.4", 20)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    [InlineData("OpenGL ES", -1)]
    [InlineData("x.y", -1)]
    public void The_gl_version_gives_the_shader_level(string? version, int level)
    {
        Assert.Equal(level, DeviceCapabilities.ShaderLevelOf(version));
    }

    [Fact]
    public void What_the_driver_does_not_tell_is_guessed_and_said_so()
    {
        var unknown = DeviceCapabilities.Probe(null, null);
        Assert.Equal((DeviceCapabilities.GuessedShaderLevel, DeviceCapabilities.GuessedGraphicsMemoryMB), (unknown.ShaderLevel, unknown.GraphicsMemoryMB));
        Assert.Equal("shader level, graphics memory", unknown.Guessed);
        Assert.True(unknown.SystemMemoryMB > 0);

        // With both figures given, Guessed stays empty.
        var told = DeviceCapabilities.Probe("4.6 NVIDIA", 8192);
        Assert.Equal((50, 8192, ""), (told.ShaderLevel, told.GraphicsMemoryMB, told.Guessed));
    }
}
