#pragma warning disable IDE0130 // Framework components: content gives their full names in the namespace Corvane.
namespace Corvane;

/// <summary>A provider of a corner text on the diagnostics bench.</summary>
public interface IDiagnosticsDocker
{
    /// <summary>The corner that the text stands in.</summary>
    DiagnosticsDockAnchor DockAnchor { get; }

    /// <summary>True while the text must be built again; the bench clears it once it has the new text.</summary>
    bool DockDirty { get; set; }

    /// <summary>The text in the GUI's rich-text tags, each line ended by the provider itself.</summary>
    string GetDockText();
}
