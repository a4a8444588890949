using System.Text;
using Corvane.Engine.Gui;
using Corvane.Engine.UI.Fonts;

#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>
/// The corner texts of the bench. Each provider's text is taken again only when the provider marks itself dirty;
/// then the four corners are joined afresh, texts that share a corner in the order the providers were added. Every
/// other pass draws the joined strings as they are.
/// </summary>
public sealed class DiagnosticsDockers
{
    private readonly List<Record> dockers = [];
    private readonly StringBuilder joined = new();
    private GuiStyle? labelStyle;
    private string textTL = "", textTR = "", textBL = "", textBR = "";

    public string TextTopLeft => textTL;

    public string TextTopRight => textTR;

    public string TextBottomLeft => textBL;

    public string TextBottomRight => textBR;

    public void AddDocker(IDiagnosticsDocker docker) => dockers.Add(new Record(docker));

    public void Draw()
    {
        UpdateTexts();
        DrawTexts();
    }

    /// <summary>Takes the texts of the dirty providers and, when any changed, joins the corners again.</summary>
    public void UpdateTexts()
    {
        var changed = false;
        foreach (var record in dockers)
        {
            if (!record.Docker.DockDirty)
                continue;
            record.Text = record.Docker.GetDockText();
            record.Docker.DockDirty = false;
            changed = true;
        }

        if (!changed)
            return;
        textTL = Join(DiagnosticsDockAnchor.TopLeft);
        textTR = Join(DiagnosticsDockAnchor.TopRight);
        textBL = Join(DiagnosticsDockAnchor.BottomLeft);
        textBR = Join(DiagnosticsDockAnchor.BottomRight);
    }

    /// <summary>Draws each corner's text over the whole screen, aligned to its corner.</summary>
    public void DrawTexts()
    {
        labelStyle ??= new GuiStyle(GuiControls.Skin.Label);
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        DrawCorner(screen, textTL, TextAnchor.UpperLeft);
        DrawCorner(screen, textTR, TextAnchor.UpperRight);
        DrawCorner(screen, textBL, TextAnchor.LowerLeft);
        DrawCorner(screen, textBR, TextAnchor.LowerRight);
    }

    private void DrawCorner(Rect screen, string text, TextAnchor alignment)
    {
        if (text.Length == 0)
            return;
        labelStyle!.Alignment = alignment;
        GuiControls.Label(screen, text, labelStyle);
    }

    private string Join(DiagnosticsDockAnchor corner)
    {
        joined.Clear();
        foreach (var record in dockers)
        {
            if (record.Docker.DockAnchor == corner)
                joined.Append(record.Text);
        }

        return joined.Length == 0 ? "" : joined.ToString();
    }

    /// <summary>A provider and the last text it gave.</summary>
    private sealed class Record(IDiagnosticsDocker docker)
    {
        public IDiagnosticsDocker Docker { get; } = docker;

        public string Text { get; set; } = "";
    }
}
