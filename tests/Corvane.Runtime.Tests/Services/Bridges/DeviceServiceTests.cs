using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Services.Bridges;
using Corvane.Runtime.Services.Web;
using Corvane.Runtime.World.Cameras;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.Services.Bridges;

public sealed class DeviceServiceTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "corvane-device-" + Guid.NewGuid().ToString("N"));
    private readonly TestEngine engine;

    public DeviceServiceTests()
    {
        Directory.CreateDirectory(data);
        engine = new TestEngine(dataFolder: data);
    }

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void A_file_capture_that_is_not_written_fails_after_a_second_though_an_older_file_of_that_name_exists()
    {
        File.WriteAllText(Path.Combine(data, "old.png"), "an earlier screenshot");
        (bool Success, string Text)? result = null;

        // With no window nothing is drawn, so this capture is never written.
        ScriptUtil.Screenshot("old.png", (ok, text) => result = (ok, text), 1);
        engine.Frames(3);

        Assert.Equal((false, ScriptUtil.ScreenshotFailed), result);
    }

    [Theory]
    [InlineData(0, 1, -1)]
    [InlineData(2047, 0, 1)]
    [InlineData(2048, 2, 2)]
    public void File_facts_tell_a_missing_file_its_kilobytes_and_whether_it_passes_a_length(int size, int limit, int kilobytes)
    {
        var path = Path.Combine(data, "f.bin");
        if (size > 0)
            File.WriteAllBytes(path, new byte[size]);

        Assert.Equal(limit, ScriptUtil.IsFileInfoLimit(path, 2047));
        Assert.Equal(kilobytes, ScriptUtil.GetFileInfoLength(path));
        ScriptUtil.DeleteFile(path);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void An_object_path_runs_from_the_root_and_layers_reach_active_descendants_only()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        root.SetActive(false);

        Assert.Equal("Root", ScriptUtil.GetGameObjectFullPath(root));
        Assert.Equal("Root/Child", ScriptUtil.GetGameObjectFullPath(child));
        Assert.Equal("", ScriptUtil.GetGameObjectFullPath(null));

        child.Add<Engine.Graphics.Rendering.MeshRenderer>();
        ScriptUtil.SetRendererLayer(root, 5);
        Assert.Equal((0, 5, 0), (root.Layer, child.Layer, hidden.Layer));
        ScriptUtil.SetLayer(root, 7);
        Assert.Equal((7, 7, 0), (root.Layer, child.Layer, hidden.Layer));
    }

    [Fact]
    public void A_frame_smaller_than_200_pixels_leaves_the_picture_itself()
    {
        var photo = Solid(100, 100, new Color32(0, 0, 255, 255));

        Assert.Same(photo, PhotoTool.PhotoAddFrame(photo, Solid(199, 300, default)));
        Assert.Same(photo, PhotoTool.PhotoAddFrame(photo, null));
        Assert.Same(photo, PhotoTool.PhotoAddText(photo, "text"));
    }

    [Fact]
    public void A_frame_over_a_small_picture_grows_it_by_ten_pixels_and_blends_overlapping_corners_later_over_earlier()
    {
        var photo = Solid(100, 100, new Color32(0, 0, 255, 255));
        var frame = Solid(200, 200, new Color32(255, 0, 0, 128));
        frame.SetPixel32(70, 150, new Color32(0, 255, 0, 255));

        var framed = PhotoTool.PhotoAddFrame(photo, frame)!;

        Assert.Equal((120, 120), (framed.Width, framed.Height));

        // (70, 70) lies under all four corners; the last, upper-left, takes frame (70, 150): opaque green.
        Assert.Equal(new Color32(0, 255, 0, 255), framed.GetPixel32(70, 70));

        // (5, 5) lies in the clear border under the lower-left corner alone: half red over nothing.
        var border = framed.GetPixel32(5, 5);
        Assert.InRange(border.R, 126, 130);
        Assert.InRange(border.A, 62, 66);
    }

    [Fact]
    public void Resetting_the_camera_zeroes_the_field_of_view_of_the_follow_camera_above_the_main_one()
    {
        var rig = new SceneObject("Rig").Add<CameraFollow>();
        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = eye.Add<Engine.Graphics.Rendering.Camera>();
        eye.Transform.SetParent(rig.Transform);
        rig.FieldOfView = 60f;
        Assert.Equal(60f, camera.FieldOfView);

        ScriptUtil.ForceReSetCamera();

        Assert.Equal(0f, rig.FieldOfView);
    }

    private static Texture2D Solid(int width, int height, Color32 color)
    {
        var texture = new Texture2D(width, height, TextureFormat.Rgba32, mipChain: false);
        texture.SetPixels32(Enumerable.Repeat(color, width * height).ToArray());
        return texture;
    }
}
