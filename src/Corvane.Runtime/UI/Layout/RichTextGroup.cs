namespace Corvane.Runtime.UI.Layout;

/// <summary>A rich-text group over a <see cref="FlowLayoutGroup"/>; the root object's restart clears its pool.</summary>
[Script("Corvane")]
public sealed class RichTextGroup : RichTextGroupBase<RichTextGroup, FlowLayoutGroup>
{
    protected override bool TracksEveryObject => true;

    protected override string NewLineObjectName => NewLineName;
}
