using System.Globalization;
using Corvane.Engine.Assets;
using Corvane.Engine.Gui;
using Corvane.Engine.UI;
using Corvane.Engine.UI.Fonts;
using Corvane.Engine.UI.Layout;
using Corvane.Runtime.UI.Input;

namespace Corvane.Runtime.DevTools.Memory;

/// <summary>
/// The memory window, drawn in the immediate-mode GUI pass: the live census at the top left and, opened, a details
/// view with the kinds' lists, the record of the last saving census and the buttons that refresh, record, compare and
/// save. An invisible blocker lies under it so that touches on it do not reach the game's UI.
/// </summary>
public static partial class TextureWindow
{
    /// <summary>The content's canvas that the blocker is copied from.</summary>
    public const string BlockerTemplatePath = "GameRoot/BaseView";

    /// <summary>The child of the canvas that the blocker goes under.</summary>
    private const string BlockerParentName = "Root";

    private const int BlockerSortingOrder = 32767;

    /// <summary>The most rows that the list view draws.</summary>
    private const int MaxListRows = 501;

    private static readonly string[] tagNames = ["Texture", "Mesh", "Shader", "Bundle", "Material"];

    /// <summary>
    /// The blocker under the window, made on first use from a copy of the content's "GameRoot/BaseView" canvas and
    /// made again once destroyed; null while the content has no such canvas.
    /// </summary>
    public static RectTransform? Block
    {
        get
        {
            var state = State;
            if (state.block.IsMissing)
                state.block = MakeBlock();
            return state.block;
        }
    }

    /// <summary>Draws the window; the root object calls it in its GUI pass while the window is switched on.</summary>
    [PerFrame]
    public static void OnGUI()
    {
        var state = State;
        var labels = state.Labels;
        var details = state.showDetails;
        Block?.SizeDelta = details ? new Vector2(Screen.Width, Screen.Height) : new Vector2(100, 50);

        if (GuiControls.Button(new Rect(0, 0, 100, 50), "展开"))
            state.showDetails = details = !details;
        if (Application.IsDevelopmentBuild
            && GuiControls.Button(new Rect(100, 0, 100, 50), state.useProfiler ? "useProfilerTrue" : "useProfilerFalse"))
            state.useProfiler = !state.useProfiler;

        var area = details ? new Rect(0, 50, 1000, Screen.Height - 50) : new Rect(0, 50, 450, 150);
        GuiLayout.BeginArea(area);
        GuiControls.Box(new Rect(0, 0, area.Width, area.Height), "");
        GuiLayout.BeginVertical();
        DrawLiveRows(state, labels);
        if (details)
            DrawDetailButtons(state);
        GuiLayout.EndVertical();

        var list = ListOf(state, state.curTag);
        if (details && list.Count > 0)
        {
            GuiLayout.Space(10);
            DrawRecordRows(state, labels);
            if (GuiLayout.Button("保存", WindowGUIStyle.ButtonTextStyle))
                SaveAll(state);
            DrawList(state, list);
        }

        GuiLayout.EndArea();
    }

    /// <summary>The live census, in six rows.</summary>
    private static void DrawLiveRows(Census s, WindowLabels labels)
    {
        var style = WindowGUIStyle.ContentStyle;
        Row(labels.RunTime.For((long)Time.RealtimeSinceStartup), labels.CurTotal.For(s.curTotalBytes),
            labels.CurPss.For(s.curPssBytes), style);
        Row(labels.CurTextureCount.For(s.curTexureTotalCount), labels.CurTextureBytes.For(s.curTotalTextureBytes), style);
        Row(labels.CurMeshCount.For(s.curMeshTotalCount), labels.CurMeshBytes.For(s.curTotalMeshBytes), style);
        Row(labels.CurMatCount.For(s.curMatTotalCount), labels.CurGoCount.For(s.curGameobjTotalCount), style);
        Row(labels.CurShaderCount.For(s.curShaderTotalCount), labels.CurShaderBytes.For(s.curTotalShaderBytes), style);
        Row(labels.CurBundleCount.For(s.curBundleTotalCount), labels.CurBundleBytes.For(s.curTotalBundleBytes),
            labels.Fps.For((long)s.m_FPS), style);
    }

    /// <summary>The record of the last saving census, in three rows.</summary>
    private static void DrawRecordRows(Census s, WindowLabels labels)
    {
        var style = WindowGUIStyle.ContentStyle;
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(labels.Stamp.For((long)s.frameTimeStamp), style);
        GuiLayout.Label(labels.Total.For(s.totalBytes), style);
        GuiLayout.Label(labels.Pss.For(s.totalPssBytes), style);
        GuiLayout.Label(labels.TextureBytes.For(s.totalTextureBytes), style);
        GuiLayout.Label(labels.MeshBytes.For(s.totalMeshBytes), style);
        GuiLayout.EndHorizontal();
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(labels.ShaderBytes.For(s.totalShaderBytes), style);
        GuiLayout.Label(labels.TextureCount.For(s.totalTextureCount), style);
        GuiLayout.Label(labels.MeshCount.For(s.totalMeshCount), style);
        GuiLayout.Label(labels.MatCount.For(s.totalMatCount), style);
        GuiLayout.EndHorizontal();
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(labels.GoCount.For(s.totalGameobjCount), style);
        GuiLayout.Label(labels.ShaderCount.For(s.totalShaderCount), style);
        GuiLayout.Label(labels.BundleCount.For(s.totalBundleCount), style);
        GuiLayout.Label(labels.BundleBytes.For(s.totalBundleBytes), style);
        GuiLayout.EndHorizontal();
    }

    /// <summary>The kinds' toolbar, then the buttons that clean, refresh, record and compare.</summary>
    private static void DrawDetailButtons(Census s)
    {
        var style = WindowGUIStyle.ButtonTextStyle;
        s.curTag = (Tag)GuiLayout.Toolbar((int)s.curTag, tagNames, style);
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("清理", style))
            Clean();
        if (GuiLayout.Button("刷新", style))
            CollectAll(true);
        if (GuiLayout.Button("记录", style))
            SaveList();
        if (GuiLayout.Button("对比", style))
            CompareList();
        GuiLayout.EndHorizontal();
    }

    /// <summary>The selected kind's items, the first <see cref="MaxListRows"/> of them; their texts are made once a list.</summary>
    private static void DrawList(Census s, List<MemoryItem> list)
    {
        var rows = s.Rows(s.curTag, list);
        var style = WindowGUIStyle.ContentStyle;
        s.scroller = GuiLayout.BeginScrollView(s.scroller);
        foreach (var row in rows)
            GuiLayout.Button(row, style);
        GuiLayout.EndScrollView();
    }

    private static void Row(string a, string b, GuiStyle style)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(a, style);
        GuiLayout.Label(b, style);
        GuiLayout.EndHorizontal();
    }

    private static void Row(string a, string b, string c, GuiStyle style)
    {
        GuiLayout.BeginHorizontal();
        GuiLayout.Label(a, style);
        GuiLayout.Label(b, style);
        GuiLayout.Label(c, style);
        GuiLayout.EndHorizontal();
    }

    /// <summary>The list that the details view shows for a kind; textures for any kind without one of its own.</summary>
    private static List<MemoryItem> ListOf(Census s, Tag tag) => tag switch
    {
        Tag.Mesh => s.meshList,
        Tag.Shader => s.shaderList,
        Tag.Bundle => s.bundleList,
        Tag.Material => s.materialList,
        _ => s.textureList,
    };

    /// <summary>The host's own collection, then the engine's sweep of every asset that nothing uses.</summary>
    private static void Clean()
    {
        GC.Collect();
        AssetMemory.UnloadUnused();
    }

    private static void SaveAll(Census s)
    {
        Save(s.textureList, "Texture");
        Save(s.meshList, "Mesh");
        Save(s.materialList, "Material");
        SaveAssetBundleLeak();
    }

    private static RectTransform? MakeBlock()
    {
        if (SceneObject.Find(BlockerTemplatePath) is not { } template)
            return null;
        var copy = EngineObject.Instantiate(template);
        copy.KeepAcrossLoads();
        copy.Get<Canvas>()?.SortingOrder = BlockerSortingOrder;
        var parent = copy.Transform.Find(BlockerParentName);
        if (parent is null)
        {
            EngineObject.Destroy(copy);
            return null;
        }

        var block = new SceneObject("");
        var rect = block.Add<RectTransform>();
        rect.SetParent(parent, keepWorldPose: false);
        block.Add<UIBlock>();
        rect.Pivot = rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>The window's styles, copied from the GUI skin on first use.</summary>
    public static class WindowGUIStyle
    {
        public static GuiStyle ContentStyle => Styles.Content;

        /// <summary>A style for log lines; nothing in the window draws with it.</summary>
        public static GuiStyle LogContentStyle => Styles.LogContent;

        public static GuiStyle ButtonTextStyle => Styles.ButtonText;

        /// <summary>Never set.</summary>
        public static GuiStyle? ToggleStyle => null;

        private static StyleSet Styles => EngineModules.Current.Get<StyleSet>();

        private static GuiStyle Copy(GuiStyle skin, int fontSize, TextAnchor alignment) => new(skin)
        {
            FontSize = fontSize,
            Alignment = alignment,
            Padding = new RectOffset(0, 0, 0, 0),
            FontStyle = FontStyle.Bold,
        };

        /// <summary>The running engine's copies of its skin.</summary>
        private sealed class StyleSet
        {
            public GuiStyle Content => field ??= Copy(GuiControls.Skin.Label, 20, TextAnchor.UpperLeft);

            public GuiStyle LogContent => field ??= Copy(GuiControls.Skin.Label, 20, TextAnchor.MiddleLeft);

            public GuiStyle ButtonText => field ??= Copy(GuiControls.Skin.Button, 25, TextAnchor.MiddleCenter);
        }
    }

    /// <summary>A label of one value, whose text is made again only when the value changes.</summary>
    internal sealed class ValueLabel(string format, bool bytes)
    {
        private long shown = long.MinValue;
        private string text = "";

        public string For(long value)
        {
            if (value == shown)
                return text;
            shown = value;
            text = string.Format(CultureInfo.InvariantCulture, format,
                bytes ? FormatBytes(value) : value.ToString(CultureInfo.InvariantCulture));
            return text;
        }
    }

    /// <summary>The window's labels, one for each value it shows.</summary>
    internal sealed class WindowLabels
    {
        public readonly ValueLabel RunTime = new("运行时间:{0}", false);
        public readonly ValueLabel CurTotal = new("总显存:{0}", true);
        public readonly ValueLabel CurPss = new("PSS:{0}", true);
        public readonly ValueLabel CurTextureCount = new("实时Texture数量:{0}", false);
        public readonly ValueLabel CurTextureBytes = new("实时Texture显存:{0}", true);
        public readonly ValueLabel CurMeshCount = new("实时Mesh数量:{0}", false);
        public readonly ValueLabel CurMeshBytes = new("实时Mesh显存:{0}", true);
        public readonly ValueLabel CurMatCount = new("实时Mat数量:{0}", false);
        public readonly ValueLabel CurGoCount = new("实时Go数量:{0}", false);
        public readonly ValueLabel CurShaderCount = new("实时Shader数量:{0}", false);
        public readonly ValueLabel CurShaderBytes = new("实时Shader内存:{0}", true);
        public readonly ValueLabel CurBundleCount = new("实时AB数量:{0}", false);
        public readonly ValueLabel CurBundleBytes = new("实时AB内存:{0}", true);
        public readonly ValueLabel Fps = new("FPS:{0}", false);
        public readonly ValueLabel Stamp = new("时间戳:{0}", false);
        public readonly ValueLabel Total = new("总显存:{0}", true);
        public readonly ValueLabel Pss = new("PSS:{0}", true);
        public readonly ValueLabel TextureBytes = new("Texture显存:{0}", true);
        public readonly ValueLabel MeshBytes = new("Mesh显存:{0}", true);
        public readonly ValueLabel ShaderBytes = new("Shader内存:{0}", true);
        public readonly ValueLabel TextureCount = new("Texture数量:{0}", false);
        public readonly ValueLabel MeshCount = new("Mesh数量:{0}", false);
        public readonly ValueLabel MatCount = new("Mat数量:{0}", false);
        public readonly ValueLabel GoCount = new("Go数量:{0}", false);
        public readonly ValueLabel ShaderCount = new("Shader数量:{0}", false);
        public readonly ValueLabel BundleCount = new("AB数量:{0}", false);
        public readonly ValueLabel BundleBytes = new("AB内存:{0}", true);
    }
}
