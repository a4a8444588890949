namespace Corvane.Runtime.Services.Bridges;

/// <summary>Notifications that the platform shows at a time, once or repeating; times and ids are the platform's.</summary>
[Script("Corvane", AllMembers = true)]
public static class LocalNotification
{
    /// <summary>A repeat interval.</summary>
    public enum CalendarUnit
    {
        Era = 0,
        Year = 1,
        Month = 2,
        Day = 3,
        Hour = 4,
        Minute = 5,
        Second = 6,
        Week = 7,

        /// <summary>A quarter of an hour.</summary>
        Quarter = 8,
    }

    private static readonly HelperClass helper = new(HelperClass.Package + "LocalNotification");

    public static void SendNotification(int id, long triggerAtMillis, string title, string message) =>
        helper.Call("SetNotification", id, triggerAtMillis, title, message, message);

    public static void SendRepeatingNotification(int id, long triggerAtMillis, CalendarUnit repeatInterval, string title,
        string message) =>
        helper.Call("SetRepeatingNotification", id, triggerAtMillis, IntervalOf(repeatInterval), title, message, message);

    public static void CancelNotification(int id) => helper.Call("CancelNotification", id);

    public static void CancelAllNotifications(int maxID) => helper.Call("CancelAllNotifications", maxID);

    /// <summary>The interval in milliseconds; 0 for a value that is no unit.</summary>
    public static long IntervalOf(CalendarUnit unit) => unit switch
    {
        CalendarUnit.Era => 36_500L * 86_400_000,
        CalendarUnit.Year => 365L * 86_400_000,
        CalendarUnit.Month => 30L * 86_400_000,
        CalendarUnit.Day => 86_400_000,
        CalendarUnit.Hour => 3_600_000,
        CalendarUnit.Minute => 60_000,
        CalendarUnit.Second => 1_000,
        CalendarUnit.Week => 7L * 86_400_000,
        CalendarUnit.Quarter => 900_000,
        _ => 0,
    };
}
