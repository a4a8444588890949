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

    private static byte[] Bytes(Texture2D texture) =>
        [.. texture.GetPixels32().SelectMany(c => new[] { c.R, c.G, c.B, c.A })];

    private static byte[] ReadBack(RenderScene scene, TextureHandle handle, Texture2D texture)
    {
        var pixels = new byte[texture.Width * texture.Height * 4];
        scene.Device.ReadTextureData(handle, pixels);
        return pixels;
    }
}
