/*
 * Checks how ContextInfo reads an OpenGL version out of a driver's text, compares it with a
 * required one and maps it to a shading level. Text without a version gives 0.0, which still has a
 * level, 20.
 */
using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Tests.Graphics;

public sealed class ContextInfoTests
{
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", 4, 5)]
    [InlineData("3.3.0 NVIDIA 535.54.03", 3, 3)]
    [InlineData("4.6.0 Build 31.0.101.2111", 4, 6)]
    [InlineData("OpenGL ES 3.2 Mesa 22.3.6", 3, 2)]
    [InlineData("2.1 Mesa 10.1.3", 2, 1)]
    [InlineData("", 0, 0)]
    [InlineData("unknown", 0, 0)]
    public void Reads_the_version_from_the_drivers_text(string text, int major, int minor) =>
        Assert.Equal((major, minor), ContextInfo.ParseVersion(text));

    /// <summary>
    /// The minor number counts only when the major ones are equal: 2.9 falls short of 3.3 although
    /// 9 is more than 3.
    /// </summary>
    [Theory]
    [InlineData(4, 5, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    [InlineData(2, 9, false)]
    public void Compares_against_a_required_version(int major, int minor, bool enough) =>
        Assert.Equal(enough, new ContextInfo(major, minor, "", "", "").AtLeast(3, 3));

    /// <summary>
    /// The level follows the major version in these cases, so 4.0 and 4.6 both give 50.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 50)]
    [InlineData(4, 5, 50)]
    [InlineData(4, 0, 50)]
    [InlineData(3, 3, 40)]
    [InlineData(2, 1, 30)]
    [InlineData(0, 0, 20)]
    public void Gives_the_shading_level_that_a_version_stands_for(int major, int minor, int level) =>
        Assert.Equal(level, new ContextInfo(major, minor, "", "", "").ShaderLevel);
}
