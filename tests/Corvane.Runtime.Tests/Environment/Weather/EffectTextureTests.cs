/*
 * Pins the size arithmetic for the textures that full-screen weather effects draw into, and the
 * effect's behaviour when it is disposed twice. The size tests read the returned descriptor's
 * width, height and format, with a camera's target texture or the screen as the base.
 */
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Runtime.Tests.Environment.Weather;

public sealed class EffectTextureTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The divisor is held between 1 and 16: 0 leaves 1920 as it is, and 32 gives the same 120 as
    /// 16. Division drops the fraction, 1080 / 16 = 67.5 becoming 67. A multiple of 8 lifts 1001 to
    /// 1008 and 500 to 504, and 0 turns the rounding off. 10 / 16 would be 0, so 1 is used.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 16, 0, 120, 67)]
    [InlineData(1920, 1080, 32, 0, 120, 67)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1920, 1080, 1, 0, 1920, 1080)]
    [InlineData(1001, 500, 1, 8, 1008, 504)]
    [InlineData(1001, 500, 1, 0, 1001, 500)]
    [InlineData(10, 40, 16, 0, 1, 2)]
    public void An_effects_texture_is_the_cameras_size_divided_rounded_up_to_the_multiple_and_at_least_1(
        int width, int height, int scale, int multiple, int expectedWidth, int expectedHeight)
    {
        var camera = new SceneObject("Camera").Add<Camera>();
        camera.TargetTexture = new RenderTexture(width, height);

        var description = QvFullScreenEffectUtil.GetRenderTextureDescriptor(
            scale, multiple, 1, RenderTextureFormat.R32F, 0, camera);

        Assert.Equal((expectedWidth, expectedHeight), (description.Width, description.Height));
        Assert.Equal(RenderTextureFormat.R32F, description.Format);
    }

    [Fact]
    public void Without_a_camera_the_screen_is_the_base()
    {
        var description = QvFullScreenEffectUtil.GetRenderTextureDescriptor(
            2, 0, 1, RenderTextureFormat.Default, 0, null);

        Assert.Equal((Screen.Width / 2, Screen.Height / 2), (description.Width, description.Height));
    }

    [Fact]
    public void Disposing_twice_only_clears_the_enabled_flag_again()
    {
        var effect = new QvFullScreenEffectClouds { CommandBufferName = "Test" };
        effect.SetupEffect(null, null, null, enabled: true, null);

        effect.Dispose();
        // Set again by hand so that the second Dispose has a flag to clear; otherwise the
        // assertion would hold from the first call alone.
        effect.Enabled = true;
        effect.Dispose();

        Assert.False(effect.Enabled);
        Assert.Equal(0, effect.RecordCount);
    }
}
