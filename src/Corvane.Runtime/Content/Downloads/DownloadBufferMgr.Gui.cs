using System.Globalization;
using Corvane.Engine.Gui;
using TextAnchor = Corvane.Engine.UI.Fonts.TextAnchor;

namespace Corvane.Runtime.Content.Downloads;

public static partial class DownloadBufferMgr
{
    private const float LineHeight = 30f;
    private const float RecordLineHeight = 20f;
    private const int RecordsPerColumn = 8;
    private const float ColumnWidth = 400f;
    private const float RecordHeight = 70f;
    private const float DetailsTop = 180f;

    /// <summary>The buffer at or above this share of its ring in use shows in red; above half of it in yellow.</summary>
    private const float FullPercent = 80f;

    private const float HalfPercent = 50f;

    private static readonly Color yellow = new(1f, 235f / 255f, 4f / 255f);

    /// <summary>
    /// Draws the overlay of the last statistics window with the immediate-mode GUI: the totals in a box at the top
    /// left, a button that shows or hides a box per buffer, and those boxes in columns of eight. The root object's
    /// GUI pass calls it while <see cref="IsDebug"/> is on.
    /// </summary>
    public static void OnGui()
    {
        var state = State;
        RefreshTexts();
        var style = MessageStyle.ContentStyle;
        GuiControls.Box(new Rect(10, 0, 400, 180), "");
        for (var i = 0; i < state.totalLines.Length; i++)
            GuiControls.Label(new Rect(10, i * LineHeight, 400, LineHeight), state.totalLines[i], style);
        if (GuiControls.Button(new Rect(510, 0, 100, 40), "展开", MessageStyle.ButtonTextStyle))
            ShowDetails = !ShowDetails;
        if (!ShowDetails)
            return;

        for (var i = 0; i < state.debugLogs.Count && i < state.recordLines.Count; i++)
        {
            var x = 10f + i / RecordsPerColumn * ColumnWidth;
            var y = DetailsTop + i % RecordsPerColumn * RecordHeight;
            GuiControls.Box(new Rect(x, y, ColumnWidth, 65), "");
            GuiControls.ContentColor = RecordColor(state.debugLogs[i]);
            var lines = state.recordLines[i];
            for (var line = 0; line < lines.Length; line++)
            {
                GuiControls.Label(new Rect(x, y + line * RecordLineHeight, ColumnWidth, RecordLineHeight), lines[line],
                    MessageStyle.LogContentStyle);
            }

            GuiControls.ContentColor = Color.White;
        }
    }

    private static Color RecordColor(in DebugLog record) => record.IsFree ? Color.White
        : record.UsedPercent < HalfPercent ? Color.Green
        : record.UsedPercent < FullPercent ? yellow
        : Color.Red;

    /// <summary>The overlay's texts, made again only when a new statistics window has begun.</summary>
    private static void RefreshTexts()
    {
        var state = State;
        if (state.shownWindow == state.lastFlushTimeStamp && state.totalLines[0] is not null)
            return;
        state.shownWindow = state.lastFlushTimeStamp;
        var c = CultureInfo.InvariantCulture;
        var percent = state.totalBufferSize == 0 ? 0f : (float)state.totalBufferUsedSize / state.totalBufferSize * 100f;
        state.totalLines[0] = string.Format(c, "IO: {0}次/s", state.totalIOSpeed);
        state.totalLines[1] = string.Format(c, "下载速度: {0:F2}MB/s", state.totalDownloadSpeed / MB);
        state.totalLines[2] = string.Format(c, "内存写入速度: {0:F2}MB/s", state.totalWritedMemSpeed / MB);
        state.totalLines[3] = string.Format(c, "硬盘写入速度: {0:F2}MB/s", state.totalWritedDiskSpeed / MB);
        state.totalLines[4] = string.Format(c, "缓存使用率: {0:F2}MB/{1:F1}MB {2:F1}%", state.totalBufferUsedSize / MB,
            state.totalBufferSize / MB, percent);
        state.totalLines[5] = string.Format(c, "完成次数:{0} 失败次数:{1} 写入:{2:F1}MB", state.totalFinishedCount, state.totalFalidCount,
            state.totalWritedSize / MB);
        state.recordLines.Clear();
        for (var i = 0; i < state.debugLogs.Count; i++)
        {
            var r = state.debugLogs[i];
            var head = string.Format(c, "缓冲器{0} 容量:{1}MB 已使用:{2:F0}%", i, r.TotalBufferSize, r.UsedPercent);
            state.recordLines.Add(r.IsFree
                ? [head, "空闲"]
                : [head, string.Format(c, "文件大小:{0}MB/{1}MB", r.ReceivedSize, r.FileSize),
                    string.Format(c, "下载速度:{0}MB/s 硬盘写入速度{1}MB/s", r.DownloadSpeed, r.DiskWriteSpeed)]);
        }
    }

    /// <summary>The overlay's text styles, copied once from the GUI skin: bold, no inner margins.</summary>
    public static class MessageStyle
    {
        private static GuiStyle? contentStyle;
        private static GuiStyle? logContentStyle;
        private static GuiStyle? buttonTextStyle;

        /// <summary>The totals: the label style at size 20, upper left.</summary>
        public static GuiStyle ContentStyle =>
            contentStyle ??= Make(GuiControls.Skin.Label, 20, TextAnchor.UpperLeft);

        /// <summary>The per-buffer lines: the label style at size 20, middle left.</summary>
        public static GuiStyle LogContentStyle =>
            logContentStyle ??= Make(GuiControls.Skin.Label, 20, TextAnchor.MiddleLeft);

        /// <summary>The details button: the button style at size 30, middle centre.</summary>
        public static GuiStyle ButtonTextStyle =>
            buttonTextStyle ??= Make(GuiControls.Skin.Button, 30, TextAnchor.MiddleCenter);

        private static GuiStyle Make(GuiStyle from, int size, TextAnchor alignment) => new(from)
        {
            FontSize = size,
            Alignment = alignment,
            FontStyle = Engine.UI.Fonts.FontStyle.Bold,
            Padding = new Engine.UI.Layout.RectOffset(),
            WordWrap = false,
        };
    }
}
