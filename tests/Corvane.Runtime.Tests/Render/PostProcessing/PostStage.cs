using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.PostProcessing.Layer;
using Corvane.Runtime.Render.PostProcessing.Profiles;
using Corvane.Runtime.Render.PostProcessing.Volumes;

namespace Corvane.Runtime.Tests.Render.PostProcessing;

/// <summary>
/// A rendered scene with a post-processing layer on its camera and one global volume to fill. An error logged while
/// it runs, such as a shader that does not compile, fails the test when the stage is disposed.
/// </summary>
internal sealed class PostStage : IDisposable
{
    public PostStage()
    {
        Log = new LogCapture();
        Scene = new RenderScene();
        Layer = Scene.Camera.SceneObject.Add<QvPostProcessLayer>();
        Layer.volumeLayer = LayerMask.Everything;
        Profile = DataAsset.Create<QvPostProcessProfile>();
        Volume = new SceneObject("Volume").Add<QvPostProcessVolume>();
        Volume.isGlobal = true;
        Volume.sharedProfile = Profile;
    }

    public LogCapture Log { get; }

    public RenderScene Scene { get; }

    public QvPostProcessLayer Layer { get; }

    public QvPostProcessProfile Profile { get; }

    public QvPostProcessVolume Volume { get; }

    /// <summary>Adds switched-on settings of an effect to the profile.</summary>
    public T Effect<T>() where T : QvPostProcessEffectSettings, new()
    {
        var settings = DataAsset.Create<T>();
        settings.enabled.Override(true);
        Profile.settings.Add(settings);
        return settings;
    }

    /// <summary>A frame's pixels, row 0 at the bottom.</summary>
    public Color32[] Frame()
    {
        Scene.Host.RunFrame();
        return Scene.Pixels();
    }

    /// <summary>A unit quad facing the camera, at that place and size, drawn with a material.</summary>
    public static MeshRenderer Quad(Material material, Vector3 position, float size = 1f)
    {
        var quad = RenderScene.Add(PrimitiveMeshes.Quad(), material, position);
        quad.Transform.LocalScale = new Vector3(size, size, 1f);
        return quad;
    }

    /// <summary>An unlit material showing a black and white checkerboard of 8 x 8 sharp cells.</summary>
    public static Material Checker()
    {
        var texture = new Texture2D(8, 8, TextureFormat.Rgba32, mipChain: false) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
                texture.SetPixel32(x, y, (x + y) % 2 == 0 ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 255));
        }

        texture.Apply();
        var material = RenderScene.Unlit(Color.White);
        material.MainTexture = texture;
        return material;
    }

    /// <summary>The largest difference of one channel between two frames, and how many pixels differ by more than 2.</summary>
    public static (int Largest, int Count) Difference(Color32[] a, Color32[] b)
    {
        var largest = 0;
        var count = 0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
            largest = Math.Max(largest, d);
            if (d > 2)
                count++;
        }

        return (largest, count);
    }

    /// <summary>The spread of brightness (red) over a square of pixels around a point: how sharp the detail there is.</summary>
    public static int Contrast(Color32[] frame, int centerX, int centerY, int half)
    {
        int low = 255, high = 0;
        for (var y = centerY - half; y <= centerY + half; y++)
        {
            for (var x = centerX - half; x <= centerX + half; x++)
            {
                var r = frame[y * RenderScene.Width + x].R;
                low = Math.Min(low, r);
                high = Math.Max(high, r);
            }
        }

        return high - low;
    }

    public void Dispose()
    {
        Scene.Dispose();
        Log.Dispose();
        var errors = Log.OfKind(LogKind.Error).Select(e => e.Text).ToList();
        if (errors.Count > 0)
            throw new InvalidOperationException("Errors were logged: " + string.Join("; ", errors));
    }
}
