namespace Corvane.Engine.Gui;

/// <summary>What a <see cref="GuiLayoutOption"/> sets.</summary>
[Script]
public enum GuiLayoutOptionKind
{
    Width = 0,
    Height = 1,
    MinWidth = 2,
    MaxWidth = 3,
    MinHeight = 4,
    MaxHeight = 5,
    ExpandWidth = 6,
    ExpandHeight = 7,
}

/// <summary>
/// One size rule for a control or group placed by auto-layout, made by <see cref="GuiLayout.Width"/> and its siblings:
/// a fixed, least or greatest width or height in GUI pixels, or whether it takes spare room.
/// </summary>
[Script]
public readonly record struct GuiLayoutOption(GuiLayoutOptionKind Kind, float Value)
{
    [Script] public GuiLayoutOptionKind Kind { get; } = Kind;

    [Script] public float Value { get; } = Value;
}
