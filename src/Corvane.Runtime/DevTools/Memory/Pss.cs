using System.Globalization;
using Corvane.Engine.Gui;
using Corvane.Engine.UI.Fonts;
using Microsoft.Win32.SafeHandles;

namespace Corvane.Runtime.DevTools.Memory;

/// <summary>
/// Shows the process's proportional set size, in megabytes, as a line of text at the top of the screen, read afresh
/// once a second; the memory census reads it through <see cref="GetUsedPssMemory"/>.
/// </summary>
#pragma warning disable IDE1006, CS8981 // Named as content adds it.
public sealed class pss : Component
#pragma warning restore IDE1006, CS8981
{
    private const float ReadInterval = 1f;

    /// <summary>The system's summary of the process's mappings, whose "Pss:" line counts kilobytes.</summary>
    private const string RollupPath = "/proc/self/smaps_rollup";

    private static readonly Lock readGate = new();
    private static SafeFileHandle? rollup;
    private static byte[]? rollupText;

    private static readonly Color textColour = new(0, 0, 0.5f, 1);

    /// <summary>Seconds since the last reading.</summary>
    private float deltaTime;

    /// <summary>The last reading in megabytes; -1 before the first and after a failed one.</summary>
    private int memory = -1;

    private string text = "pss is -1";
    private GuiStyle? style;
    private IDisposable? guiPass;

    /// <summary>
    /// The process's total proportional set size in whole megabytes, or -1 on any failure. It reads one file that it
    /// keeps open, into a buffer that it keeps, so a reading allocates nothing.
    /// </summary>
    public static int GetUsedPssMemory()
    {
        lock (readGate)
        {
            try
            {
                rollup ??= File.OpenHandle(RollupPath);
                rollupText ??= new byte[4096];
                var length = RandomAccess.Read(rollup, rollupText, 0);
                return ParsePss(rollupText.AsSpan(0, length)) is var kilobytes and >= 0 ? (int)(kilobytes / 1024) : -1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                rollup?.Dispose();
                rollup = null;
                return -1;
            }
        }
    }

    protected override void OnEnable() => guiPass ??= GuiPasses.Add(OnGui);

    protected override void OnDisable()
    {
        guiPass?.Dispose();
        guiPass = null;
    }

    /// <summary>The kilobytes of the line that begins "Pss:", or -1 when there is none or it holds no number.</summary>
    private static long ParsePss(ReadOnlySpan<byte> text)
    {
        ReadOnlySpan<byte> label = "Pss:"u8;
        var at = 0;
        while (at < text.Length)
        {
            var end = text[at..].IndexOf((byte)'\n');
            var line = end < 0 ? text[at..] : text.Slice(at, end);
            if (line.StartsWith(label))
                return ParseKilobytes(line[label.Length..]);
            if (end < 0)
                break;
            at += end + 1;
        }

        return -1;
    }

    private static long ParseKilobytes(ReadOnlySpan<byte> field)
    {
        field = field.TrimStart((byte)' ');
        var value = 0L;
        var digits = 0;
        foreach (var c in field)
        {
            if (c is < (byte)'0' or > (byte)'9')
                break;
            value = value * 10 + (c - '0');
            digits++;
        }

        return digits > 0 ? value : -1;
    }

    private void OnGui()
    {
        deltaTime += Time.Delta;
        if (deltaTime > ReadInterval)
        {
            var reading = GetUsedPssMemory();
            if (reading != memory)
                text = "pss is " + reading.ToString(CultureInfo.InvariantCulture);
            memory = reading;
            deltaTime = 0;
        }

        var height = Screen.Height;
        style ??= new GuiStyle(GuiControls.Skin.Label) { Alignment = TextAnchor.UpperLeft };
        style.FontSize = 2 * height / 30;
        style.Normal.TextColor = textColour;
        GuiControls.Label(new Rect(0, 0, Screen.Width, 2 * height / 100), text, style);
    }
}
