/*
 * Counts how often a change to a canvas group is passed on to listeners on its own object, on a
 * child and on an unrelated object. No frame runs between the changes and the check, so the
 * setters themselves must deliver each notification.
 */
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.UI;

/// <summary>What a canvas group tells the components below it.</summary>
public sealed class CanvasGroupTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Each_change_of_a_group_reaches_the_components_at_and_below_it_and_no_others()
    {
        var group = new SceneObject("Group").Add<CanvasGroup>();
        var own = group.SceneObject.Add<GroupListener>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(group.Transform, keepWorldPose: false);
        var below = child.Add<GroupListener>();
        var aside = new SceneObject("Aside").Add<GroupListener>();
        engine.Frame();

        group.Alpha = 0.5f;
        // Repeats the current value and must stay silent: six assignments give five notifications.
        group.Alpha = 0.5f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.IgnoreParentGroups = true;
        group.Enabled = false;

        Assert.Equal((5, 5, 0), (own.Heard, below.Heard, aside.Heard));
    }

    private sealed class GroupListener : Component
    {
        public int Heard { get; private set; }

        protected override void OnCanvasGroupChanged() => Heard++;
    }
}
