/*
 * Checks how a loader component puts a picture on its raw image from an address, either a file
 * path or a URL on a loopback server. Loader builds the pair on an overlay canvas, Picture and
 * File prepare the image files, and assigning URL starts a load. A local file is expected on the
 * image as soon as the assignment returns, while a download is awaited by Until, which keeps
 * running engine frames. Held replies wait on the server's Release source, so a test decides what
 * happens before they arrive.
 */
using System.Diagnostics;
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;
using Corvane.Runtime.UI.Images;

namespace Corvane.Runtime.Tests.UI;

/// <summary>The raw image's address loader, on local files and on a loopback server.</summary>
public sealed class LoadRawImageURLTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case has its own folder and names
    /// such as "a.png" cannot collide.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("corvane-url-image-").FullName;

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_local_picture_is_shown_at_once_sized_to_itself_with_the_fitter_in_step()
    {
        var (image, loader) = Loader();
        loader.AutoFitNativeSize = true;
        loader.AutoUpdateAspectRatio = true;
        var fitter = image.SceneObject.Add<AspectRatioFitter>();

        // No frame runs between this assignment and the asserts, so a local file has to load
        // synchronously. The 3 x 2 size gives the fitter 3 / 2 = 1.5.
        loader.URL = File(Picture(3, 2, alpha: 128).EncodeToPng(), "a.png");

        var shown = Assert.IsType<Texture2D>(image.Texture);
        Assert.Equal((3, 2, TextureFormat.Rgba32), (shown.Width, shown.Height, shown.Format));
        Assert.Equal(TextureWrapMode.Clamp, shown.WrapMode);
        Assert.True(image.Enabled);
        Assert.Equal(new Vector2(3, 2), image.RectTransform.SizeDelta);
        Assert.Equal(1.5f, fitter.AspectRatio);

        // JPEG carries no alpha, so the texture is expected as Rgb24, where the half-transparent
        // PNG above gave Rgba32.
        loader.URL = File(Picture(4, 4, alpha: 255).EncodeToJpg(), "b.jpg");
        Assert.Equal(TextureFormat.Rgb24, ((Texture2D)image.Texture!).Format);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_damaged_local_picture_clears_the_image_and_hides_it_only_with_auto_disable(bool autoDisable,
        bool enabledAfter)
    {
        var (image, loader) = Loader();
        loader.AutoDisable = autoDisable;
        loader.URL = File(Picture(2, 2, alpha: 255).EncodeToPng(), "good.png");
        // Sets a known starting state, so that the value asserted at the end can come only from
        // the failed load.
        image.Enabled = true;

        // The bytes begin like a PNG signature and then break off, so the file exists and can be
        // read but cannot be decoded.
        loader.URL = File([0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3], "bad.png");

        Assert.Null(image.Texture);
        Assert.Equal(enabledAfter, image.Enabled);
    }

    [Fact]
    public void The_same_address_loads_once_and_a_later_address_wins_over_an_earlier_one_still_downloading()
    {
        using var server = new LoopbackServer();
        var slowAnswered = new TaskCompletionSource();
        var fastRequests = 0;
        var slow = Picture(5, 5, alpha: 255).EncodeToPng();
        var fast = Picture(7, 3, alpha: 255).EncodeToPng();
        server.Route("/slow", async response =>
        {
            await server.Release.Task;
            await LoopbackServer.Send(response, 200, slow);
            slowAnswered.TrySetResult();
        });
        server.Route("/fast", response =>
        {
            // The server calls this handler, not the test body, so the count is raised atomically.
            Interlocked.Increment(ref fastRequests);
            return LoopbackServer.Send(response, 200, fast);
        });
        var (image, loader) = Loader();

        loader.URL = server.Url("/slow");
        loader.URL = server.Url("/fast");
        // Repeats the address already being loaded; the count of 1 below shows that it sends no
        // second request.
        loader.URL = server.Url("/fast");
        Until(() => image.Texture is not null);
        // The slow reply is let go only once the fast picture is shown. The five frames after it
        // give a stale result the chance to replace the picture, and 5 x 5 against 7 x 3 tells the
        // two apart.
        server.Release.TrySetResult();
        Until(() => slowAnswered.Task.IsCompleted);
        engine.Frames(5);

        Assert.Equal((7, 3), (image.Texture!.Width, image.Texture.Height));
        Assert.Equal(1, fastRequests);
    }

    [Fact]
    public void An_http_error_clears_the_image_and_a_network_error_is_logged_and_changes_nothing()
    {
        using var server = new LoopbackServer();
        server.Route("/missing", response => LoopbackServer.Send(response, 404, "no"u8.ToArray()));
        var (image, loader) = Loader();
        loader.URL = File(Picture(2, 2, alpha: 255).EncodeToPng(), "first.png");
        var first = image.Texture;

        // Nothing is set up to answer on this port, so the request fails without any HTTP status,
        // unlike the 404 further down.
        loader.URL = $"http://127.0.0.1:{LoopbackServer.FreePort()}/none.png";
        Until(() => log.OfKind(LogKind.Error).Any());
        Assert.Same(first, image.Texture);
        Assert.StartsWith("Load image from url failed: ", log.OfKind(LogKind.Error).Single().Text);

        loader.URL = server.Url("/missing");
        Until(() => image.Texture is null);
        // AutoDisable is not set in this test, so hiding the image after a failure is the loader's
        // default.
        Assert.False(image.Enabled);
    }

    [Fact]
    public void A_download_that_ends_after_its_loader_is_destroyed_does_nothing()
    {
        using var server = new LoopbackServer();
        var answered = new TaskCompletionSource();
        server.Route("/held.png", async response =>
        {
            await server.Release.Task;
            await LoopbackServer.Send(response, 200, Picture(2, 2, alpha: 255).EncodeToPng());
            answered.TrySetResult();
        });
        var (image, loader) = Loader();
        loader.URL = server.Url("/held.png");

        EngineObject.Destroy(loader);
        // Destruction takes effect during a frame, so one has to run before the reply is released;
        // otherwise the loader would still be alive to receive it.
        engine.Frame();
        server.Release.TrySetResult();
        Until(() => answered.Task.IsCompleted);
        engine.Frames(5);

        Assert.Null(image.Texture);
    }

    [Fact]
    public void Enabling_with_a_picture_shown_does_not_load_and_without_one_loads_the_stored_address()
    {
        var (image, loader) = Loader();
        loader.Enabled = false;
        // StoredUrl changes the address without starting a load, here with the loader disabled.
        loader.StoredUrl = File(Picture(2, 2, alpha: 255).EncodeToPng(), "stored.png");
        Assert.Null(image.Texture);

        loader.Enabled = true;
        var shown = image.Texture;
        Assert.NotNull(shown);
        loader.Enabled = false;
        loader.StoredUrl = File(Picture(6, 6, alpha: 255).EncodeToPng(), "other.png");
        loader.Enabled = true;

        Assert.Same(shown, image.Texture);
    }

    private (RawImage, LoadRawImageURL) Loader()
    {
        var image = UiParts.Add<RawImage>(UiParts.Overlay(), 0, 0, 50, 50, "Picture");
        return (image, image.SceneObject.Add<LoadRawImageURL>());
    }

    /// <summary>
    /// This method's name hides System.IO.File inside the class, hence the full name in the call
    /// below.
    /// </summary>
    private string File(byte[] bytes, string name)
    {
        var path = Path.Combine(folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    private static Texture2D Picture(int width, int height, byte alpha)
    {
        // Colours step by 40 per pixel, which fits a byte up to index 6 (240), the last column of
        // the widest picture used here; index 7 would wrap to 24.
        var picture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                picture.SetPixel32(x, y, new Color32((byte)(x * 40), (byte)(y * 40), 90, alpha));
        }

        return picture;
    }

    /// <summary>Runs frames until the condition holds, for at most ten seconds of real time.</summary>
    private void Until(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first frame, so one that already holds runs none. The
        // short sleep leaves the server time to work between frames.
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out");
            engine.Frame();
            Thread.Sleep(1);
        }
    }
}
