/*
 * Schedules notifications an hour ahead, so none falls due during the test, and checks which ids
 * survive a bulk cancel.
 */
using Corvane.Desktop.Bridge;

namespace Corvane.Desktop.Tests.Bridge;

public sealed class DesktopNotificationsTests
{
    /// <summary>
    /// With 5, ids 0 and 3 go and 9 stays. The largest int catches a bound of maxId + 1, which
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 9 })]
    [InlineData(int.MaxValue, new int[0])]
    public void Cancelling_all_up_to_an_id_cancels_those_from_0_to_it_even_the_largest_id(int maxId, int[] left)
    {
        using var notifications = new DesktopNotifications();
        var inAnHour = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeMilliseconds();
        int[] ids = [0, 3, 9];
        foreach (var id in ids)
            notifications.Schedule(id, inAnHour, 0, "title", "message");
        notifications.Schedule(-2, inAnHour, 0, "below the range", "message");

        notifications.CancelAll(maxId);

        Assert.Equal([-2, .. left], ids.Prepend(-2).Where(notifications.IsScheduled));
    }
}
