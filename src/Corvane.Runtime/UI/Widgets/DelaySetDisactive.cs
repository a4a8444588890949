namespace Corvane.Runtime.UI.Widgets;

/// <summary>Hides its object a few seconds of game time after each time it is shown.</summary>
[Script("Corvane")]
public sealed class DelaySetDisactive : Component
{
    private const string task = "DelayDisEnable";

    [Stored] private float delayTime = 5f;

    protected override void OnEnable()
    {
        StopRoutine(task);
        StartRoutine(DelayDisEnable(), task);
    }

    private System.Collections.IEnumerator DelayDisEnable()
    {
        yield return new WaitForSeconds(delayTime);
        SceneObject.SetActive(false);
    }
}
