using System.Globalization;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.Gui;

namespace Corvane.Runtime.DevTools.Memory;

/// <summary>
/// The memory census of the developer tools: how many textures, meshes, shaders, bundles, materials and scene objects
/// are loaded and the bytes they hold, with the frame rate beside them. The root object steps it each frame while its
/// census switch is on, which spreads one census over six frames, once a second, and draws its window while the window
/// switch is on.
/// </summary>
public static class TextureWindow
{
    /// <summary>The kinds that the census counts, in the order that a cycle counts them.</summary>
    public enum Tag
    {
        Texture,
        Mesh,
        Shader,
        Bundle,
        Material,
        GameObject,
    }

    private const int TagCount = 6;

    /// <summary>Real seconds from the end of one census cycle to the start of the next.</summary>
    private const float CycleInterval = 1f;

    /// <summary>Seconds of frames that one frame-rate figure averages.</summary>
    private const float FpsMeasuringDelta = 1f;

    private const int LineHeight = 24;

    private static GuiStyle? lineStyle;

    /// <summary>Frames a second over the last measured second; 0 until one second was measured.</summary>
    public static int FPS => State.Fps;

    /// <summary>Bytes of textures and meshes together, as of the last finished cycle or full census.</summary>
    public static long TotalBytes => State.TotalBytes;

    /// <summary>The census of the running engine, on the engine's clock.</summary>
    private static Census State => EngineModules.Current.Get<Census>();

    /// <summary>How many objects of the kind the census found last.</summary>
    public static int Count(Tag tag) => State.Counts[(int)tag];

    /// <summary>The bytes that the objects of the kind held when the census last counted them; 0 for bundles and scene objects.</summary>
    public static long Bytes(Tag tag) => State.Bytes[(int)tag];

    /// <summary>One census step and one frame-rate step.</summary>
    public static void Update()
    {
        DoUpdate();
        var state = State;
        state.FrameCount++;
        state.TimePassed += Time.Delta;
        if (state.TimePassed <= FpsMeasuringDelta)
            return;
        state.Fps = (int)MathF.Floor(state.FrameCount / state.TimePassed);
        state.FrameCount = 0;
        state.TimePassed = 0;
    }

    /// <summary>Counts the next kind of the running cycle; a finished cycle waits a second before the next begins.</summary>
    public static void DoUpdate()
    {
        if (!Application.IsPlaying)
            return;
        var state = State;
        if (Time.RealtimeSinceStartup < state.Timer)
            return;
        Collect((Tag)state.NextTag);
        if (++state.NextTag < TagCount)
            return;
        state.NextTag = 0;
        state.TotalBytes = Bytes(Tag.Texture) + Bytes(Tag.Mesh);
        state.Timer = Time.RealtimeSinceStartup + CycleInterval;
    }

    /// <summary>Counts every kind at once; the total then includes shaders too.</summary>
    public static void CollectAll()
    {
        if (!Application.IsPlaying)
            return;
        for (var tag = 0; tag < TagCount; tag++)
            Collect((Tag)tag);
        State.TotalBytes = Bytes(Tag.Texture) + Bytes(Tag.Mesh) + Bytes(Tag.Shader);
    }

    /// <summary>Counts the loaded objects of one kind, hidden and inactive ones included, and sums their bytes.</summary>
    public static void Collect(Tag tag)
    {
        var (count, sum) = tag switch
        {
            Tag.Texture => Sum(EngineObject.FindAll<Texture>()),
            Tag.Mesh => Sum(EngineObject.FindAll<Mesh>()),
            Tag.Shader => Sum(EngineObject.FindAll<Shader>()),
            Tag.Bundle => (Bundle.GetAllLoaded().Length, 0L),
            Tag.Material => Sum(EngineObject.FindAll<Material>()),
            _ => (EngineObject.FindAll<SceneObject>().Count, 0L),
        };
        var state = State;
        state.Counts[(int)tag] = count;
        state.Bytes[(int)tag] = sum;
    }

    /// <summary>The census on one line.</summary>
    public static string GetInfo() => string.Create(
        CultureInfo.InvariantCulture,
        $"TextureCount:{Count(Tag.Texture)}, TextureBytes:{FormatBytes(Bytes(Tag.Texture))}, " +
        $"MeshCount:{Count(Tag.Mesh)}, MeshBytes:{FormatBytes(Bytes(Tag.Mesh))}, " +
        $"ShaderCount:{Count(Tag.Shader)}, ShaderBytes:{FormatBytes(Bytes(Tag.Shader))}, " +
        $"BundleCount:{Count(Tag.Bundle)}, BundleBytes:{FormatBytes(Bytes(Tag.Bundle))}, " +
        $"MaterialCount:{Count(Tag.Material)}, GameObjectCount:{Count(Tag.GameObject)}");

    /// <summary>"512B", "1.5KB" or "2.0MB": bytes below 1024 as they are, larger sizes with one decimal.</summary>
    public static string FormatBytes(double bytes) => bytes switch
    {
        < 1024 => string.Create(CultureInfo.InvariantCulture, $"{bytes}B"),
        < 1024 * 1024 => (bytes / 1024).ToString("0.0", CultureInfo.InvariantCulture) + "KB",
        _ => (bytes / (1024 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) + "MB",
    };

    /// <summary>Draws the census window at the top left: the frame rate, then each kind with its count and bytes.</summary>
    public static void OnGUI()
    {
        lineStyle ??= new GuiStyle(GuiControls.Skin.Label) { FontSize = 18 };
        GuiControls.Box(new Rect(0, 0, 420, LineHeight * (TagCount + 1) + 8), "");
        GuiControls.Label(new Rect(8, 4, 400, LineHeight), $"FPS:{FPS}  Total:{FormatBytes(TotalBytes)}", lineStyle);
        for (var tag = 0; tag < TagCount; tag++)
        {
            var line = $"{(Tag)tag}: {Count((Tag)tag)}  {FormatBytes(Bytes((Tag)tag))}";
            GuiControls.Label(new Rect(8, 4 + LineHeight * (tag + 1), 400, LineHeight), line, lineStyle);
        }
    }

    private static (int Count, long Bytes) Sum<T>(List<T> found) where T : EngineObject
    {
        var sum = 0L;
        foreach (var item in found)
            sum += item.ByteSize;
        return (found.Count, sum);
    }

    private sealed class Census
    {
        public readonly int[] Counts = new int[TagCount];
        public readonly long[] Bytes = new long[TagCount];

        /// <summary>Real time since start-up before which no new cycle starts.</summary>
        public float Timer;

        public int NextTag;
        public int FrameCount;
        public float TimePassed;
        public int Fps;
        public long TotalBytes;
    }
}
