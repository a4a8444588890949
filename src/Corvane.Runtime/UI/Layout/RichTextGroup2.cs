namespace Corvane.Runtime.UI.Layout;

/// <summary>
/// The variant over a <see cref="FlowLayoutGroup2"/>, with its own pool: its new line breaks are named apart and so are
/// handed back rather than pooled, and an object with no width is placed but not kept.
/// </summary>
[Script("Corvane")]
public sealed class RichTextGroup2 : RichTextGroupBase<RichTextGroup2, FlowLayoutGroup2>
{
    protected override bool TracksEveryObject => false;

    protected override string NewLineObjectName => "NewLine";
}
