using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Maths;
using Corvane.Engine.Scenes;
using Corvane.Runtime.Environment.Grass;
using Corvane.Runtime.Environment.Skies;
using Corvane.Runtime.Render.ImageEffects;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A rendered 640 x 360 frame of <see cref="PostBenchmark"/>'s lit scene under the gradient skybox (<see cref="Sky"/>),
/// a cloud layer (<see cref="Cloud"/>) and a grass obstacle (<see cref="QvGrass"/>), through the one-pass
/// post-processing (bloom over a chain of 3, the 2D lookup table, filtering, chromatic aberration and the vignette) and
/// a blur of 2 iterations. Against one bare component that issues the same blits with the same materials and passes:
/// a skybox material baked and keyed once, the cloud mesh queued each frame with a prepared material, and one global
/// array written in place. Both wait for the GPU, headless; the setup checks that their pictures agree, and ours must
/// allocate nothing.
/// </summary>
[Bar(1.25)]
public class ImageFxBenchmark : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    private const int WarmUpFrames = 30;
    private const int ChainPasses = 3;
    private const int BlurIterations = 2;
    private const int SkySize = 32;
    private const float DomeRadius = 100f;
    private const float BloomThreshold = 0.9f;
    private const float BloomAmount = 0.5f;
    private const float VignetteValue = 0.4f;

    private HeadlessScreen? screen;

    [GlobalSetup(Target = nameof(BareEffectsFrame))]
    public void SetUpBare() => OpenOrClose(bare: true);

    [GlobalSetup(Target = nameof(ImageEffectsFrame))]
    public void SetUpOurs() => OpenOrClose(bare: false);

    private void OpenOrClose(bool bare)
    {
        try
        {
            Open(bare);
        }
        catch
        {
            // A refused setup closes its window, so that the allocation count can open its own and say why.
            Dispose();
            throw;
        }
    }

    [GlobalCleanup]
    public void Dispose()
    {
        screen?.Dispose();
        screen = null;
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public void BareEffectsFrame() => screen!.RunFrame();

    [Benchmark]
    [AllocatesNothing]
    public void ImageEffectsFrame() => screen!.RunFrame();

    private void Open(bool bare)
    {
        screen = new HeadlessScreen(Width, Height);
        screen.StartEngine();
        var stage = Stage.Build();
        if (bare)
        {
            stage.Camera.SceneObject.Add<BareImageEffects>().Prepare(stage);
        }
        else
        {
            var ours = Ours.Add(stage);
            Warm();
            CheckPicture(stage, ours);
        }

        Warm();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var i = 0; i < 3; i++)
            screen.RunFrame();
    }

    private void Warm()
    {
        for (var i = 0; i < WarmUpFrames; i++)
            screen!.RunFrame();
    }

    /// <summary>
    /// Swaps our components for the bare one for two frames and refuses to measure when the pictures differ beyond
    /// what the clouds' turn over those frames and the blur's rounding leave.
    /// </summary>
    private void CheckPicture(Stage stage, Ours ours)
    {
        var host = screen!.Host!;
        var oursPicture = Capture();
        ours.Enable(false);
        var bare = stage.Camera.SceneObject.Add<BareImageEffects>();
        bare.Prepare(stage);
        host.RunFrame();
        var barePicture = Capture();
        bare.Release();
        EngineObject.DestroyImmediate(bare);
        ours.Enable(true);

        var differing = HeadlessScreen.DifferingPixels(oursPicture, barePicture, tolerance: 3);
        var spread = Spread(oursPicture);
        if (differing > Width * Height / 500 || spread < 64)
        {
            throw new InvalidOperationException(
                $"The image effects differ from the bare component's in {differing} pixels (green spread {spread}).");
        }

        screen.Device.State.Invalidate();
    }

    private byte[] Capture()
    {
        var pixels = Array.Empty<byte>();
        using (screen!.Host!.AddSystem(FramePhase.EndOfFrame, () => pixels = screen.Device.ReadBackBuffer()))
            screen.Host.RunFrame();
        return pixels;
    }

    /// <summary>The spread of green over the picture, so that a blank frame cannot pass for agreement.</summary>
    private static int Spread(byte[] pixels)
    {
        var (least, most) = (255, 0);
        for (var i = 1; i < pixels.Length; i += 4)
            (least, most) = (Math.Min(least, pixels[i]), Math.Max(most, pixels[i]));
        return most - least;
    }

    /// <summary>What both sides draw with: the scene, and the content that the effects are given.</summary>
    private sealed class Stage
    {
        public required Camera Camera { get; init; }

        public required Transform Sun { get; init; }

        public required Transform Obstacle { get; init; }

        public required SceneObject Dome { get; init; }

        public required Texture2D Clouds { get; init; }

        public required Texture2D Strip { get; init; }

        public static Gradient SkyGradient() => new()
        {
            ColorKeys = [new(new Color(0.94f, 0.97f, 0.83f), 0f), new(new Color(0.35f, 0.45f, 0.62f), 1f)],
            AlphaKeys = [new(1f, 0f), new(1f, 1f)],
        };

        public static Stage Build()
        {
            // The runtime's shaders are found by name once its assembly has started, which the bare side's
            // constants alone would not do.
            RuntimeHelpers.RunModuleConstructor(typeof(Sky).Module.ModuleHandle);
            var (camera, sun) = PostBenchmark.BuildScene();
            camera.ClearFlags = CameraClearFlags.Skybox;

            // The dome's depth is pinned to the far plane; it need only hold the camera.
            var domeMesh = PrimitiveMeshes.Sphere();
            domeMesh.Vertices = [.. domeMesh.Vertices.Select(v => v * DomeRadius)];
            var dome = new SceneObject("Cloud Dome");
            dome.Add<MeshFilter>().SharedMesh = domeMesh;
            var obstacle = new SceneObject("Wanderer").Transform;
            obstacle.Position = new Vector3(1f, 0f, 2f);
            return new Stage
            {
                Camera = camera,
                Sun = sun,
                Obstacle = obstacle,
                Dome = dome,
                Clouds = CloudTexture(),
                Strip = LookupStrip(),
            };
        }

        /// <summary>A warm grade: red lifted, blue lowered, in the 256 x 16 strip's layout.</summary>
        public static Color32 Graded(int r, int g, int b) =>
            new((byte)Math.Min(255, r * 17 + 20), (byte)(g * 17), (byte)(b * 15), 255);

        private static Texture2D LookupStrip()
        {
            const int width = MobilePostProcessing.StripWidth;
            const int height = MobilePostProcessing.StripHeight;
            var pixels = new Color32[width * height];
            for (var row = 0; row < height; row++)
            {
                for (var x = 0; x < width; x++)
                    pixels[row * width + x] = Graded(x % 16, height - 1 - row, x / 16);
            }

            var strip = new Texture2D(width, height, mipChain: false) { Name = "Warm Strip" };
            strip.SetPixels32(pixels);
            strip.Apply();
            return strip;
        }

        /// <summary>Soft bands of cover and gaps, so that the layer's turn and light show.</summary>
        private static Texture2D CloudTexture()
        {
            const int side = 64;
            var texture = new Texture2D(side, side, mipChain: false) { Name = "Clouds", WrapMode = TextureWrapMode.Repeat };
            var pixels = new Color32[side * side];
            for (var y = 0; y < side; y++)
            {
                for (var x = 0; x < side; x++)
                {
                    var cover = 0.5f + 0.5f * MathF.Sin(x * MathF.Tau / side * 3f) * MathF.Cos(y * MathF.Tau / side * 2f);
                    pixels[y * side + x] = new Color32(255, 255, 255, (byte)(cover * 255f));
                }
            }

            texture.SetPixels32(pixels);
            texture.Apply();
            return texture;
        }
    }

    /// <summary>Our components on the stage, as content would set them.</summary>
    private sealed class Ours
    {
        private readonly Component[] components;

        private Ours(Component[] components) => this.components = components;

        public static Ours Add(Stage stage)
        {
            var sky = new SceneObject("Sky").Add<Sky>();
            sky.SkyboxShader = Shader.Find("Corvane/Skybox/Layered");
            sky.SkyGradient = Stage.SkyGradient();

            var holder = new SceneObject("Clouds");
            holder.SetActive(false);
            var cloud = holder.Add<Cloud>();
            cloud.SkyDome = stage.Dome;
            cloud.CloudShader = Shader.Find("Corvane/Sky/Cloud");
            cloud.CloudTexture = stage.Clouds;
            cloud.EnableLightColor = true;
            cloud.LightTransform = stage.Sun;
            holder.SetActive(true);

            var grass = stage.Obstacle.SceneObject.Add<QvGrass>();

            var post = stage.Camera.SceneObject.Add<MobilePostProcessing>();
            post.material = new Material(Shader.Find("Hidden/Corvane/Effects/MobilePost")!);
            (post.Bloom, post.BloomThreshold, post.BloomAmount) = (true, BloomThreshold, BloomAmount);
            post.NumberOfPasses = ChainPasses;
            (post.LUT, post.LutAmount, post.SourceLut) = (true, 1f, stage.Strip);
            (post.ImageFiltering, post.Contrast, post.Saturation) = (true, 0.1f, 0.2f);
            (post.ChromaticAberration, post.Offset) = (true, 1f);
            (post.Vignette, post.VignetteValue) = (true, VignetteValue);

            var blur = stage.Camera.SceneObject.Add<GaussianBlur>();
            blur.iteration = BlurIterations;
            return new Ours([sky, cloud, grass, post, blur]);
        }

        public void Enable(bool enabled)
        {
            foreach (var component in components)
                component.Enabled = enabled;
        }
    }

    /// <summary>
    /// The plainest component that gives the same frame: its materials made and keyed once, the clouds queued with
    /// theirs each frame, the obstacle written into one array in place, and the post-processing's and the blur's
    /// blits issued in a row.
    /// </summary>
    private sealed class BareImageEffects : Component
    {
        private const int BloomPass = 2;
        private const int ChainPass = 1;
        private const int Final2DPass = 3;

        private static readonly int blurTexId = Shader.PropertyToId("_BlurTex");
        private static readonly int bloomTexId = Shader.PropertyToId("_BloomTex");
        private static readonly int offsetsId = Shader.PropertyToId("_offsets");
        private static readonly int obstaclesId = Shader.PropertyToId("_ObstaclePositions");
        private static readonly int obstacleCountId = Shader.PropertyToId("_PositionArray");

        private readonly Vector4[] obstacles = new Vector4[QvGrass.ObstacleCount];
        private Transform? obstacle;
        private Mesh? dome;
        private Material? sky;
        private Material? clouds;
        private Material? post;
        private Material? blur;
        private Texture2D? gradient;
        private Texture2D? table;

        public void Prepare(Stage stage)
        {
            obstacle = stage.Obstacle;
            dome = stage.Dome.Get<MeshFilter>()!.SharedMesh;
            gradient = Bake(Stage.SkyGradient());
            sky = new Material(Shader.Find("Corvane/Skybox/Layered")!);
            sky.SetTexture("_MainTex", gradient);
            sky.SetFloat("_Stretch", 16f);
            sky.SetFloat("_Exposure", 1f);
            sky.SetColor("_SunColor", new Color(0.51f, 0.32f, 0.03f, 1f));
            sky.SetFloat("_SunOffset", 0f);
            foreach (var keyword in (ReadOnlySpan<string>)["SUN_ON", "MOON_OFF", "SPACE_OFF"])
                sky.EnableKeyword(keyword);
            RenderSettings.Skybox = sky;

            clouds = new Material(Shader.Find("Corvane/Sky/Cloud")!) { MainTexture = stage.Clouds };
            clouds.SetFloat("_TexTiling", 1f);
            clouds.SetFloat("_AlphaSaturation", 1.5f);
            clouds.SetFloat("_RotateSpeed", 0.5f);
            clouds.SetColor("_SkyColor", Color.White);
            clouds.EnableKeyword("LIGHT_COLOR");
            clouds.SetColor("_LightColor", new Color(0.8f, 1f, 1f, 1f));
            clouds.SetFloat("_LightStep", 0.002f);
            clouds.SetFloat("_LightStrength", 0.4f);
            clouds.SetVector("_LightDir", new Vector4(-stage.Sun.Forward, 0f));

            table = Table();
            post = new Material(Shader.Find("Hidden/Corvane/Effects/MobilePost")!);
            foreach (var keyword in (ReadOnlySpan<string>)["BLOOM", "LUT", "FILTER", "CHROMA"])
                post.EnableKeyword(keyword);
            post.SetFloat("_BlurAmount", 2.5f);
            post.SetFloat("_BloomAmount", BloomAmount);
            post.SetColor("_Color", Color.White);
            post.SetFloat("_BloomThreshold", BloomThreshold);
            var threshold = Scalar.GammaToLinear(BloomThreshold);
            var knee = threshold * 0.5f + 0.00001f;
            post.SetVector("_Threshold", new Vector4(threshold, threshold - knee, 2f * knee, 0.25f / knee));
            post.SetFloat("_LutAmount", 1f);
            post.SetTexture("_LutTex2D", table);
            post.SetFloat("_Contrast", 1.1f);
            post.SetFloat("_Brightness", 0.5f);
            post.SetFloat("_Saturation", 1.2f);
            post.SetFloat("_Exposure", 0f);
            post.SetFloat("_Gamma", 0f);
            post.SetFloat("_Offset", 1f);
            post.SetFloat("_Vignette", VignetteValue * 2.5f);
            Shader.SetGlobalTexture("_MaskTex", Texture2D.White);

            blur = new Material(Shader.Find(GaussianBlur.ShaderName)!);
        }

        public void Release()
        {
            foreach (var made in (ReadOnlySpan<EngineObject?>)[sky, clouds, post, blur, gradient, table])
                DestroyImmediate(made);
        }

        [PerFrame]
        protected override void OnUpdate()
        {
            obstacles[0] = new Vector4(obstacle!.Position, 0f);
            Shader.SetGlobalFloat(obstacleCountId, 1f);
            Shader.SetGlobalVectorArray(obstaclesId, obstacles.AsSpan());
            Drawing.DrawMesh(dome, Matrix4x4.Identity, clouds, 0, null, 0, null, castShadows: false,
                receiveShadows: false);
        }

        [PerFrame]
        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            var (w, h, format) = (source.Width, source.Height, source.Format);

            // The bloom chain of three at a quarter and an eighth of each side, then the final pass into the blur's
            // source.
            var a = RenderTexture.GetTemporary(w / 4, h / 4, 0, format);
            var b = RenderTexture.GetTemporary(w / 8, h / 8, 0, format);
            Drawing.Blit(source, a, post, BloomPass);
            post!.SetTexture(bloomTexId, a);
            Drawing.Blit(a, b, post, ChainPass);
            post.SetTexture(bloomTexId, b);
            Drawing.Blit(b, a, post, ChainPass);
            post.SetTexture(bloomTexId, null);
            RenderTexture.ReleaseTemporary(b);
            post.SetTexture(blurTexId, a);
            var graded = RenderTexture.GetTemporary(w, h, 0, format);
            Drawing.Blit(source, graded, post, Final2DPass);
            RenderTexture.ReleaseTemporary(a);

            // The blur at half of each side, down then across, twice.
            var x = RenderTexture.GetTemporary(w / 2, h / 2, 0, format);
            var y = RenderTexture.GetTemporary(w / 2, h / 2, 0, format);
            Drawing.Blit(graded, x);
            RenderTexture.ReleaseTemporary(graded);
            for (var i = 0; i < BlurIterations; i++)
            {
                blur!.SetVector(offsetsId, new Vector4(0f, 1f, 0f, 0f));
                Drawing.Blit(x, y, blur);
                blur.SetVector(offsetsId, new Vector4(1f, 0f, 0f, 0f));
                Drawing.Blit(y, x, blur);
            }

            Drawing.Blit(x, destination);
            RenderTexture.ReleaseTemporary(x);
            RenderTexture.ReleaseTemporary(y);
        }

        private static Texture2D Bake(Gradient gradient)
        {
            var texture = new Texture2D(1, SkySize, TextureFormat.Rgb24, mipChain: false)
            {
                WrapMode = TextureWrapMode.Clamp,
                FilterMode = FilterMode.Bilinear,
            };
            var pixels = new Color32[SkySize];
            for (var i = 0; i < SkySize; i++)
                pixels[i] = (Color32)gradient.Evaluate(i / (SkySize - 1f));
            texture.SetPixels32(pixels);
            texture.Apply();
            return texture;
        }

        /// <summary>The 256 x 256 table of the graded strip: blue between slice j and the next by the tile column.</summary>
        private static Texture2D Table()
        {
            const int side = 256;
            var pixels = new Color32[side * side];
            for (var y = 0; y < side; y++)
            {
                for (var x = 0; x < side; x++)
                {
                    var (j, g, i, r) = (y / 16, y % 16, x / 16, x % 16);
                    var from = Stage.Graded(r, g, j);
                    var to = Stage.Graded(r, g, Math.Min(j + 1, 15));
                    var t = i / 16f;
                    pixels[y * side + x] = new Color32((byte)MathF.Round(from.R + (to.R - from.R) * t),
                        (byte)MathF.Round(from.G + (to.G - from.G) * t), (byte)MathF.Round(from.B + (to.B - from.B) * t),
                        255);
                }
            }

            var texture = new Texture2D(side, side, mipChain: false)
            {
                WrapMode = TextureWrapMode.Clamp,
                FilterMode = FilterMode.Bilinear,
            };
            texture.SetPixels32(pixels);
            texture.Apply();
            return texture;
        }
    }
}
