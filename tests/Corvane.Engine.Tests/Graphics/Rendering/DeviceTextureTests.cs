/*
 * Compares what a texture holds in memory with what the device holds for it. Each test sets
 * pixels, calls Apply, then Prepare, which puts them on the device and returns the handle, and
 * checks the bytes fetched by ReadBack against those that Bytes takes from the texture itself.
 */
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>A texture's pixels on the device, reached only through the handle it holds.</summary>
public sealed class DeviceTextureTests
{
    [GraphicsFact]
    public void A_textures_pixels_reach_the_device_through_its_handle_and_read_back_equal_after_each_apply()
    {
        using var scene = new RenderScene();
        var texture = new Texture2D(5, 3);
        // The 15 pixels of the 5 by 3 texture run row by row: i = 7 is x 2, y 1. Each channel
        // follows a rule of its own, so swapped channels, rows or columns would not compare equal.
        for (var i = 0; i < 15; i++)
            texture.SetPixel32(i % 5, i / 5, new Color32((byte)(i * 17), (byte)(255 - i), (byte)(i * 3), (byte)(i + 100)));
        texture.Apply();

        var handle = texture.Prepare(scene.Device);
        Assert.Equal(Bytes(texture), ReadBack(scene, handle, texture));

        // Rewritten at the same size, it goes up into the same texture on the device.
        texture.SetPixel32(4, 2, new Color32(1, 2, 3, 4));
        texture.Apply();
        Assert.Equal(handle, texture.Prepare(scene.Device));
        Assert.Equal(Bytes(texture), ReadBack(scene, handle, texture));

        // Resized, it is given new storage through the same handle.
        texture.Reinitialize(2, 2);
        texture.SetPixel32(1, 1, new Color32(9, 8, 7, 6));
        texture.Apply();
        Assert.Equal(handle, texture.Prepare(scene.Device));
        Assert.Equal(Bytes(texture), ReadBack(scene, handle, texture));
    }

    [GraphicsFact]
    public void A_texture_refilled_while_another_is_bound_for_a_draw_takes_the_new_pixels_and_leaves_the_other_alone()
    {
        using var scene = new RenderScene();
        var drawn = Solid(new Color32(255, 0, 0, 255));
        var refilled = Solid(new Color32(0, 255, 0, 255));
        var drawnHandle = drawn.Prepare(scene.Device);
        var refilledHandle = refilled.Prepare(scene.Device);

        // A draw samples the first on unit 0 while the second was the last one filled.
        scene.Device.BindTexture(0, drawnHandle);
        refilled.SetPixels32(Enumerable.Repeat(new Color32(0, 0, 255, 255), 16).ToArray());
        refilled.Apply();
        // The handle is already known, so the result is dropped; the call is needed to send the
        // blue pixels up.
        refilled.Prepare(scene.Device);

        Assert.Equal(Bytes(refilled), ReadBack(scene, refilledHandle, refilled));
        // Had the upload gone to the texture bound on unit 0, this one would read back blue.
        Assert.Equal(Bytes(drawn), ReadBack(scene, drawnHandle, drawn));
        Assert.Null(scene.Device.NextError());
    }

    private static Texture2D Solid(Color32 color)
    {
        var texture = new Texture2D(4, 4, mipChain: false);
        texture.SetPixels32(Enumerable.Repeat(color, 16).ToArray());
        texture.Apply();
        return texture;
    }

    private static byte[] Bytes(Texture2D texture) =>
        [.. texture.GetPixels32().SelectMany(c => new[] { c.R, c.G, c.B, c.A })];

    private static byte[] ReadBack(RenderScene scene, TextureHandle handle, Texture2D texture)
    {
        // Four bytes a pixel at the texture's present size: 60 for 5 by 3, and 16 once it is 2 by
        // 2.
        var pixels = new byte[texture.Width * texture.Height * 4];
        scene.Device.ReadTextureData(handle, pixels);
        return pixels;
    }
}
