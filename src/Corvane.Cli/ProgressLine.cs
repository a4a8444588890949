using Corvane.Packer;

namespace Corvane.Cli;

/// <summary>
/// Progress shown on a terminal as one line that is rewritten in place, and cleared when the work ends. When the
/// stream is not a terminal it shows nothing, so logs and pipes get only the results.
/// </summary>
internal sealed class ProgressLine(TextWriter terminal, bool enabled) : IDisposable
{
    private const string ClearLine = "\r\e[K";

    private bool shown;

    public void Show(PackProgress progress)
    {
        if (!enabled)
            return;
        var item = progress.Item.Length > 0 ? $" {progress.Item}" : "";
        terminal.Write($"{ClearLine}{progress.Stage} {progress.Done}/{progress.Total}{item}");
        terminal.Flush();
        shown = true;
    }

    public void Clear()
    {
        if (!shown)
            return;
        terminal.Write(ClearLine);
        terminal.Flush();
        shown = false;
    }

    public void Dispose() => Clear();
}
