namespace Corvane.Runtime.UI.Widgets;

/// <summary>Hides its object a few seconds of game time after each time it is shown.</summary>
[Script("Corvane")]
public sealed class DelaySetDisactive : Component
{
    private const string Task = "DelayDisEnable";

    [Stored] private float delayTime = 5f;

    protected override void OnEnable()
    {
        StopRoutine(Task);
        StartRoutine(DelayDisEnable(), Task);
    }

    private System.Collections.IEnumerator DelayDisEnable()
    {
        yield return new WaitForSeconds(delayTime);
        SceneObject.SetActive(false);
    }
}
