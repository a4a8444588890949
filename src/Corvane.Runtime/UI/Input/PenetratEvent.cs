using Corvane.Engine.UI.Events;

namespace Corvane.Runtime.UI.Input;

/// <summary>
/// Lets a click on a transparent overlay go on to the element beneath, as a submit and then a click. Under two such
/// overlays the lower one would hand the click back to itself; the pass guard stops it there, so nothing beneath both
/// is clicked.
/// </summary>
[Script("Game")]
public sealed class PenetratEvent : PassEvent, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        PassEventDown(eventData, ExecuteEvents.SubmitHandler);
        PassEventDown(eventData, ExecuteEvents.PointerClickHandler);
    }
}
