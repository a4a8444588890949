/*
 * Times one rendered frame twice over: both benchmarks call the same Frame, and what they measure
 * differs only by the scene that Open has left in the screen field. Open builds the camera, cubes,
 * lights and the live weather, then runs frames until it is steady. For the baseline it goes on to
 * take a picture, lets Record swap the weather for prepared buffers and a RecordedWeather
 * component, and compares a second picture with the first. Record has to read everything it needs
 * from the family before it destroys it. From then on RecordedWeather writes the kept values again
 * before each render.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Scenes;
using Corvane.Runtime.Environment.Weather;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A rendered 640 x 360 frame of the post pair's scene, under the atmosphere sky, with the whole weather family: the
/// hub, four directional lights, the day-night cycle computing the sun every frame, the sky sphere, the fog with 16
/// shaft samples and its blur, and the sun's disc. The baseline is the same frame with the fog's and the sun's buffers
/// recorded once (the same temporaries, blits and draw) and a pre-render hook that writes the same globals and fog
/// values, taken once from the family and then kept; setup checks that it draws the family's picture. Both wait for
/// the GPU, headless. The family rebuilds both buffers and recomputes every value each frame, so it must allocate
/// nothing.
/// </summary>
[Bar(1.25)]
public class WeatherBenchmark : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;
    /// <summary>
    /// Open runs this many frames twice: once so that the family has settled before anything is
    /// read from it, and once more so that timing starts on a steady scene, whichever variant was
    /// chosen.
    /// </summary>
    private const int WarmUpFrames = 30;

    /// <summary>
    /// Set by Open and cleared by Dispose. Frame and Picture use it without a null check, so they
    /// may run only between the two.
    /// </summary>
    private HeadlessScreen? screen;

    /// <summary>
    /// Each setup is bound to one benchmark by its target, so a run opens a single screen, with
    /// either the recorded or the live weather in it.
    /// </summary>
    [GlobalSetup(Target = nameof(RecordedFrame))]
    public void SetUpRecorded() => Open(weather: false);

    [GlobalSetup(Target = nameof(WeatherFrame))]
    public void SetUpWeather() => Open(weather: true);

    /// <summary>
    /// Serves both as the benchmark's cleanup and as IDisposable, so it may be called twice; the
    /// field is null after the first call, which makes the second do nothing.
    /// </summary>
    [GlobalCleanup]
    public void Dispose()
    {
        screen?.Dispose();
        screen = null;
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public void RecordedFrame() => Frame();

    [Benchmark]
    [AllocatesNothing]
    public void WeatherFrame() => Frame();

    private void Frame() => screen!.RunFrame();

    private void Open(bool weather)
    {
        screen = new HeadlessScreen(Width, Height);
        screen.StartEngine();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -8f);
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0.2f, 0f);
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FarClipPlane = 400f;
        var mesh = PrimitiveMeshes.Cube();
        var material = new Material(Shader.Find("Corvane/Lit")!) { Color = new Color(0.9f, 0.8f, 0.6f) };
        // Forty cubes in five rows of eight: x runs from -4 to 3, and the integer division gives
        // the row, 6 units apart in z. Cube 13 has 13 % 8 = 5 and 13 / 8 = 1, so it stands at (1,
        // 0, 6).
        for (var i = 0; i < 40; i++)
        {
            var item = new SceneObject($"Cube {i}");
            item.Transform.Position = new Vector3(i % 8 - 4f, 0f, i / 8 * 6f);
            item.Add<MeshFilter>().SharedMesh = mesh;
            item.Add<MeshRenderer>().SharedMaterial = material;
        }
        // Three lights, turned 90, 180 and 270 degrees about y. With the family's sun they make up
        // the four directional lights of the scene.
        for (var i = 1; i < 4; i++)
        {
            var fill = new SceneObject($"Fill {i}");
            fill.Transform.Rotation = Quaternion.FromEuler(new Vector3(40f, 90f * i, 0f));
            var light = fill.Add<Light>();
            light.Type = LightType.Directional;
            light.Intensity = 0.2f;
        }

        // The family first: its assembly brings the weather's shaders.
        var family = AddWeather();
        RenderSettings.Skybox = new Material(Shader.Find("Corvane/Skybox/Atmosphere")!);
        for (var i = 0; i < WarmUpFrames; i++)
            Frame();
        if (!weather)
        {
            // Taken while the family is still alive, since Record destroys it; this is the picture
            // the recording has to match.
            var live = Picture();
            Record(camera, family);
            // One frame passes between the swap and the second picture, so the picture is not of
            // the first frame the recording draws.
            Frame();
            var recorded = Picture();
            // One pixel in a hundred may differ: 640 * 360 / 100 = 2304, so 2304 pass and 2305
            // fail the setup. The pattern also binds the count for the message.
            if (HeadlessScreen.DifferingPixels(live, recorded, 2) is var differing and > Width * Height / 100)
                throw new InvalidOperationException($"The recorded weather draws another picture: {differing} differ.");
        }
        // Runs for both variants. In the baseline the scene has just changed, so the frames before
        // Record do not count as its warm-up.
        for (var i = 0; i < WarmUpFrames; i++)
            Frame();
    }

    /// <summary>Runs a frame and gives its picture, read before it is shown.</summary>
    private byte[] Picture()
    {
        var pixels = Array.Empty<byte>();
        var host = screen!.Host!;
        // The read-back is registered for this one frame only; the using block removes it again,
        // so the frames that are timed later do not pay for it.
        using (host.AddSystem(FramePhase.EndOfFrame, () => pixels = screen.Device.ReadBackBuffer()))
            host.RunFrame();
        return pixels;
    }

    /// <summary>The family as the sample's template lays it out, with its sun ahead of the camera.</summary>
    private static SceneObject AddWeather()
    {
        var root = new SceneObject("Weather");
        // The root stays inactive until the whole family is assembled, so that no component
        // becomes active before its profile, materials and neighbours are set. Activating it has
        // to remain the last step.
        root.SetActive(false);
        root.Add<QvWeather>();
        root.Add<QvCommandBufferManager>();
        root.Add<QvLightManager>();
        var sky = DataAsset.Create<QvSkyProfile>();
        sky.AtmosphereProfile = DataAsset.Create<QvAtmosphereProfile>();
        root.Add<QvSkySphere>().SkyProfile = sky;
        var fogProfile = DataAsset.Create<QvFullScreenFogProfile>();
        fogProfile.FogStartDepth = 10f;
        fogProfile.FogEndDepth = 300f;
        fogProfile.FogDensity = 3f;
        fogProfile.SunShaftSampleCount = 16;
        var fog = root.Add<QvFullScreenFog>();
        fog.FogProfile = fogProfile;
        fog.FogMaterial = new Material(Shader.Find("Hidden/Corvane/Weather/Fog")!);
        fog.FogBlurMaterial = new Material(Shader.Find("Hidden/Corvane/Weather/FogBlur")!);
        var cover = DataAsset.Create<QvCloudProfile>();
        cover.CloudCoverTotal = 0.3f;
        root.Add<QvFullScreenClouds>().CloudProfile = cover;

        var cycle = new SceneObject("DayNightCycle");
        // Parented before any component is added, so that the cycle, and the sun below it, also
        // wait under the inactive root.
        cycle.Transform.SetParent(root.Transform);
        var days = DataAsset.Create<QvDayNightCycleProfile>();
        // An interval of zero makes the cycle compute the sun in every frame, which is the work
        // this benchmark is meant to include.
        days.UpdateInterval = 0f;
        var manager = cycle.Add<QvDayNightCycleManager>();
        manager.DayNightProfile = days;
        manager.Hour = 17.8f;

        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(cycle.Transform);
        var light = sun.Add<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.86f, 0.66f);
        sun.Add<MeshFilter>().SharedMesh = PrimitiveMeshes.Sphere();
        sun.Add<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Corvane/Weather/Sun")!);
        var celestial = sun.Add<QvCelestialObject>();
        celestial.IsSun = true;
        celestial.RotateYDegrees = -64f;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Takes the family's globals and fog values as they stand, puts the two buffers in its place recorded once, and
    /// a hook that writes the values before the camera renders; then takes the family away.
    /// </summary>
    private static void Record(Camera camera, SceneObject family)
    {
        // The warm-up frames have run by now, so the globals and the fog material hold what the
        // family wrote for this camera.
        var fog = family.Get<QvFullScreenFog>()!;
        var sun = family.Get<QvLightManager>()!.SunPerspective!;
        var fogMaterial = fog.FogMaterial!;
        var writes = camera.SceneObject.Add<RecordedWeather>();
        // Has to come before the family is destroyed, and before SunRotation is read below.
        writes.Take(fogMaterial);
        // Scale, then rotation, then translation, in that order from left to right. The product is
        // a plain value, so the disc keeps its place after the sun's transform is gone.
        var sunMatrix = Matrix4x4.CreateScale(sun.Transform.LossyScale)
                        * Matrix4x4.CreateFromQuaternion(sun.Transform.Rotation)
                        * Matrix4x4.CreateTranslation(sun.Transform.Position);
        // Mesh, materials, color and intensity are held in locals because the components that lead
        // to them are destroyed next, while the buffers and the new light still need them.
        var sunMesh = sun.MeshFilter!.SharedMesh!;
        var sunMaterial = sun.Renderer!.SharedMaterial!;
        var blur = fog.FogBlurMaterial!;
        var (sunColor, sunIntensity) = (sun.Light!.Color, sun.Light.Intensity);

        EngineObject.DestroyImmediate(family);
        // AddWeather does not add this component, and it sits on the camera's object rather than
        // under the family's root, so destroying the family does not remove it.
        EngineObject.DestroyImmediate(camera.SceneObject.Get<QvWeatherCamera>()!);
        // With the family gone, the camera has to ask for the depth texture itself.
        camera.DepthTextureMode = DepthTextureMode.Depth;
        // The sun's light went with the family. This one takes over its color, intensity and
        // direction, so that the cubes stay lit as they were in the live picture.
        var stand = new SceneObject("Sun").Add<Light>();
        stand.Type = LightType.Directional;
        stand.Color = sunColor;
        stand.Intensity = sunIntensity;
        stand.Transform.Rotation = writes.SunRotation;

        var disc = new CommandBuffer { Name = "Sun" };
        disc.SetGlobalFloat(Id("_SkywrightDownsampleScale"), 16f);
        disc.DrawMesh(sunMesh, sunMatrix, sunMaterial, 0, -1);
        camera.AddCommandBuffer(CameraEvent.BeforeImageEffectsOpaque, disc);
        camera.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, FogBuffer(camera, fogMaterial, blur));
    }

    /// <summary>The fog's buffer as the family fills it for this camera, written out once.</summary>
    private static CommandBuffer FogBuffer(Camera camera, Material fog, Material blur)
    {
        // A sixteenth of the camera's size, rounded down but at least 1: a 640 x 360 camera gives
        // 40 x 22.
        var (width, height) = (Math.Max(camera.PixelWidth / 16, 1), Math.Max(camera.PixelHeight / 16, 1));
        var format = camera.AllowHdr ? RenderTextureFormat.DefaultHdr : RenderTextureFormat.Default;
        int fogTexture = Id("_MainTex3"), depth = Id("_SkywrightTemporaryDepthTexture");
        int shafts = Id("_MainTex4"), source = Id("_MainTex2");
        int scale = Id("_SkywrightDownsampleScale"), srcBlend = Id("_SrcBlendMode"), dstBlend = Id("_DstBlendMode");
        var buffer = new CommandBuffer { Name = "Fog" };
        buffer.SetGlobalFloat(scale, 16f);
        buffer.GetTemporaryRT(fogTexture, width, height, 0, FilterMode.Bilinear, format);
        buffer.GetTemporaryRT(depth, width, height, 0, FilterMode.Point, RenderTextureFormat.R32F);
        // Globals take effect in the order they are recorded, so these blend factors hold for the
        // four fog passes, until they are set again before the blur.
        buffer.SetGlobalFloat(srcBlend, 1f);
        buffer.SetGlobalFloat(dstBlend, 0f);
        buffer.Blit(depth, fogTexture, fog, 0);
        buffer.SetGlobalFloat(scale, 16f);
        buffer.GetTemporaryRT(shafts, width, height, 0, FilterMode.Bilinear, format);
        // Stays bound through the fog and blur passes and is cleared at the end of the buffer.
        buffer.SetGlobalTexture(source, fogTexture);
        buffer.Blit(fogTexture, shafts, fog, 2);
        buffer.SetGlobalFloat(scale, 16f);
        // The same id names the temporary texture and the shader property that reads it.
        buffer.SetGlobalTexture(shafts, shafts);
        buffer.Blit(shafts, fogTexture, fog, 3);
        buffer.ReleaseTemporaryRT(shafts);
        buffer.Blit(fogTexture, depth, fog, 1);
        buffer.SetGlobalFloat(srcBlend, 1f);
        buffer.SetGlobalFloat(dstBlend, 10f);
        // Taken again under the name released above, now as the blur's scratch target: pass 0
        // blurs into it, pass 1 back into the fog texture, and pass 2 draws that onto the camera's
        // target.
        buffer.GetTemporaryRT(shafts, width, height, 0, FilterMode.Bilinear, format);
        buffer.Blit(fogTexture, shafts, blur, 0);
        buffer.Blit(shafts, fogTexture, blur, 1);
        buffer.Blit(fogTexture, BuiltinTarget.CameraTarget, blur, 2);
        buffer.ReleaseTemporaryRT(shafts);
        buffer.ReleaseTemporaryRT(fogTexture);
        buffer.ReleaseTemporaryRT(depth);
        // The texture it pointed to has just been released, so the global must not go on naming
        // it.
        buffer.SetGlobalTexture(source, RenderTargetIdentifier.None);
        return buffer;
    }

    private static int Id(string name) => Shader.PropertyToId(name);

    /// <summary>
    /// Before the camera renders, writes what the family wrote: the matrices, the lights' arrays, the sun's and the
    /// sky's vectors, and the fog material's values, each taken once.
    /// </summary>
    private sealed class RecordedWeather : Component
    {
        /// <summary>
        /// These lists decide what is replayed. Each name is paired with its own value in Take, so
        /// their order does not matter, but a value that the family writes and no list names is not
        /// written again.
        /// </summary>
        private static readonly string[] matrixArrays = ["_SkywrightInverseView", "_SkywrightInverseProj"];

        private static readonly string[] vectorArrays =
        [
            "_SkywrightDirLightColor", "_SkywrightDirLightViewportPosition", "_SkywrightDirLightVar1",
            "_SkywrightDirLightPosition", "_SkywrightDirLightPower",
        ];

        private static readonly string[] globalVectors =
        [
            "_SkywrightSunDirectionUp", "_SkywrightSunDirectionUp2D", "_SkywrightSunDirectionDown",
            "_SkywrightSunDirectionDown2D", "_SkywrightSunPositionNormalized", "_SkywrightSunPositionWorldSpace",
            "_SkywrightSunColor", "_SkywrightSunTintColor", "_SkywrightSunLightPower", "_SkywrightSunVar1",
            "_SkywrightSkyMie", "_SkywrightTime",
        ];

        private static readonly string[] globalFloats =
        [
            "_SkywrightFogDirectionalLightScatterIntensity", "_SkywrightCloudGlobalShadow",
            "_SkywrightCloudGlobalShadow2",
        ];

        private static readonly string[] fogFloats =
        [
            "_SkywrightFogStartDepth", "_SkywrightFogEndDepth", "_SkywrightFogLinearFogFactor",
            "_SkywrightFogFactorMax", "_SkywrightFogFactorMultiplier", "_SkywrightFogLightAbsorption",
            "_SkywrightFogDensity", "_SkywrightFogDensityScatter", "_SkywrightFogCloudShadowStrength",
        ];

        private static readonly string[] fogVectors =
        [
            "_SkywrightFogColor", "_SkywrightFogSunShaftsParam1", "_SkywrightFogSunShaftsParam2",
            "_SkywrightFogSunShaftsTintColor",
        ];

        /// <summary>
        /// Empty until Take fills them, so a render before that writes nothing and does not touch
        /// the null fog material.
        /// </summary>
        private (int Id, Matrix4x4[] Value)[] matrices = [];
        private (int Id, Vector4[] Value)[] arrays = [];
        private (int Id, Vector4 Value)[] vectors = [];
        private (int Id, float Value)[] floats = [];
        private (int Id, float Value)[] materialFloats = [];
        private (int Id, Vector4 Value)[] materialVectors = [];
        private Material? fog;

        public Quaternion SunRotation { get; private set; }

        /// <summary>
        /// Reads every value at once, since the spreads run their queries here and not later. Call
        /// it while the family's last frame still stands in the globals.
        /// </summary>
        public void Take(Material fogMaterial)
        {
            fog = fogMaterial;
            matrices = [.. matrixArrays.Select(n => (Id(n), Shader.GetGlobalMatrixArray(n)))];
            arrays = [.. vectorArrays.Select(n => (Id(n), Shader.GetGlobalVectorArray(n)))];
            vectors = [.. globalVectors.Select(n => (Id(n), Shader.GetGlobalVector(n)))];
            floats = [.. globalFloats.Select(n => (Id(n), Shader.GetGlobalFloat(n)))];
            materialFloats = [.. fogFloats.Select(n => (Id(n), fogMaterial.GetFloat(Id(n))))];
            materialVectors = [.. fogVectors.Select(n => (Id(n), fogMaterial.GetVector(n)))];
            // Turns the light to look along the sun's downward direction; the fourth component is
            // dropped.
            var down = Shader.GetGlobalVector("_SkywrightSunDirectionDown");
            SunRotation = Quaternion.LookRotation(new Vector3(down.X, down.Y, down.Z));
        }

        /// <summary>
        /// Writes the same values in each frame, so the baseline pays for setting them but not for
        /// computing them. The ids were looked up in Take, which leaves no name lookup here.
        /// </summary>
        protected override void OnPreRender()
        {
            foreach (var (id, value) in matrices)
                Shader.SetGlobalMatrixArray(id, (ReadOnlySpan<Matrix4x4>)value);
            foreach (var (id, value) in arrays)
                Shader.SetGlobalVectorArray(id, (ReadOnlySpan<Vector4>)value);
            foreach (var (id, value) in vectors)
                Shader.SetGlobalVector(id, value);
            foreach (var (id, value) in floats)
                Shader.SetGlobalFloat(id, value);
            foreach (var (id, value) in materialFloats)
                fog!.SetFloat(id, value);
            foreach (var (id, value) in materialVectors)
                fog!.SetVector(id, value);
        }
    }
}
