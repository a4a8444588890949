using System.Globalization;
using System.Text;
using Corvane.Engine.Gui;
using Corvane.Engine.Platform;
using Corvane.Runtime.Core.Host;

namespace Corvane.Runtime.DevTools.Gui;

/// <summary>
/// The resource recorder: while it records it is the manager's load listener, and every load the scripts report
/// through <see cref="RuntimeGUIMgr.OnLoadObject"/> counts against its bundle, with the main role's level and the run
/// time at the bundle's first use. "Save" writes the records as "Resource Recordings.csv" in the authoring project's
/// asset folder. The recording and its records belong to the engine, so they outlast restarts; the panel is drawn in
/// the developer GUI's pass once a "跑新手资源" button shows it.
/// </summary>
public sealed class ResourceRecorderRuntimeGUI
{
    public const string FileName = "Resource Recordings.csv";
    public const string Header = "BundleName,Level,FirstUseTimeStamp,UseCount";

    /// <summary>How many recent loads the detail list keeps.</summary>
    public const int RecentCount = 15;

    private static readonly Action<string, string, object?> loadAction = LoadAction;

    private bool autoRecording;
    private bool showDetaile;
    private bool isShow;

    private static Records State => EngineModules.Current.Get<Records>();

    public static bool IsRecording => State.isRecording;

    /// <summary>One record per bundle, in the order of first use.</summary>
    public static IReadOnlyList<Info> Recordings => State.order;

    /// <summary>Copies of the records of the latest loads, oldest first.</summary>
    public static IReadOnlyCollection<Info> LastResources => State.lastResources;

    public bool IsShow => isShow;

    /// <summary>Starts recording at the panel's next draw.</summary>
    public bool AutoRecording
    {
        get => autoRecording;
        set => autoRecording = value;
    }

    public void ShowGUI() => isShow = true;

    /// <summary>Starts recording while a root object lives, as the manager's load listener.</summary>
    public static void Start()
    {
        var state = State;
        if (state.isRecording || GameRoot.Instance is null)
            return;
        state.isRecording = true;
        RuntimeGUIMgr.Instance.SetLoadObjectCallback(loadAction);
    }

    public static void Stop()
    {
        State.isRecording = false;
        RuntimeGUIMgr.Instance.SetLoadObjectCallback(null);
    }

    /// <summary>Empties the records; the recent list stays.</summary>
    public static void Clean()
    {
        State.recordings.Clear();
        State.order.Clear();
    }

    /// <summary>One reported load: counted against its bundle, and a copy of the record joins the recent list.</summary>
    public static void LoadAction(string bundleName, string assetName, object? asset)
    {
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName))
            return;
        var state = State;
        Info info;
        if (state.recordings.TryGetValue(bundleName, out var index))
        {
            info = state.order[index] with { UseCount = state.order[index].UseCount + 1, AssetName = assetName };
            state.order[index] = info;
        }
        else
        {
            var level = GameRoot.Instance?.GetMainRoleLevel() ?? 0;
            info = new Info(bundleName, level, (int)Time.RealtimeSinceStartup, 1, assetName);
            state.recordings.Add(bundleName, state.order.Count);
            state.order.Add(info);
        }

        state.lastResources.Enqueue(info);
        if (state.lastResources.Count > RecentCount)
            state.lastResources.Dequeue();
    }

    /// <summary>
    /// Writes the records, replacing the file: a byte-order mark, the header, and a line per record that ends with a
    /// comma. A folder that is missing or cannot be written is logged, and nothing is written.
    /// </summary>
    public static void Save()
    {
        var path = Path.Combine(RuntimeGUIMgr.Instance.GetDataPath(), FileName);
        var text = new StringBuilder();
        text.Append(Header).Append(System.Environment.NewLine);
        foreach (var info in State.order)
        {
            text.Append(info.BundleName).Append(',')
                .Append(info.Level.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(info.FirstUseTimeStamp.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(info.UseCount.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(System.Environment.NewLine);
        }

        try
        {
            AtomicFile.Write(path, text.ToString(), static (stream, content) =>
            {
                stream.Write(Encoding.UTF8.Preamble);
                stream.Write(Encoding.UTF8.GetBytes(content));
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ResourceRecorder] cannot save {path}: {e.Message}");
        }
    }

    public void OnGUI()
    {
        if (!isShow)
            return;
        if (autoRecording)
        {
            autoRecording = false;
            Start();
        }

        var state = State;
        GuiLayout.BeginHorizontal();
        if (state.isRecording ? GuiLayout.Button("Stop") : GuiLayout.Button("Start"))
        {
            if (state.isRecording)
                Stop();
            else
                Start();
        }

        if (GuiLayout.Button("Clean"))
            Clean();
        GuiLayout.EndHorizontal();
        if (GuiLayout.Button("Save"))
            Save();
        if (!state.isRecording)
            return;

        GuiLayout.Space(10f);
        state.runTime.Clear().Append("游戏运行时间： ").Append(((int)Time.RealtimeSinceStartup).ToString(CultureInfo.InvariantCulture));
        GuiLayout.Label(state.runTime.ToString());
        GuiLayout.Space(10f);
        showDetaile = GuiLayout.Toggle(showDetaile, "Detail");
        if (!showDetaile || state.lastResources.Count == 0)
            return;
        GuiLayout.BeginHorizontal();
        GuiLayout.Label("BundleName");
        GuiLayout.Label("AssetName");
        GuiLayout.Label("UseCount");
        GuiLayout.EndHorizontal();
        var recent = state.lastResources.ToArray();
        for (var i = recent.Length - 1; i >= 0; i--)
        {
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(recent[i].BundleName);
            GuiLayout.Label(recent[i].AssetName);
            GuiLayout.Label(recent[i].UseCount.ToString(CultureInfo.InvariantCulture));
            GuiLayout.EndHorizontal();
        }
    }

    /// <summary>One bundle's record: the level and run time in whole seconds at its first use, its loads, its last asset.</summary>
    public readonly record struct Info(string BundleName, int Level, int FirstUseTimeStamp, int UseCount, string AssetName);

    /// <summary>The engine's recording, which restarts keep.</summary>
    private sealed class Records
    {
        public bool isRecording;

        /// <summary>Each bundle's place in <see cref="order"/>.</summary>
        public readonly Dictionary<string, int> recordings = new(StringComparer.Ordinal);

        public readonly List<Info> order = [];
        public readonly Queue<Info> lastResources = new();
        public readonly StringBuilder runTime = new();
    }
}
