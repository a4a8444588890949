using System.Globalization;

namespace Corvane.Runtime.Render.Quality;

/// <summary>
/// Keeps optional features within a budget of payload units. Each feature has a priority (higher is more important),
/// a cost, and two actions that switch it on and off. A feature that does not fit may push out cheaper-ranked ones
/// that are on, least important and oldest first; one that cannot is parked, and comes back, most important first,
/// when the budget grows.
/// </summary>
/// <remarks>
/// Every call runs the features' actions on the spot, so a budget call from inside one of them would work on tables
/// half way through a step; it is refused.
/// </remarks>
[Script("Corvane")]
public sealed class QualityBudget
{
    private int budget;
    private int payload;

    // Switched-on items from the least important priority up, parked ones from the most important down.
    private readonly SortedList<int, PayloadList> enableTable = [];
    private readonly SortedList<int, PayloadList> disableTable = new(Comparer<int>.Create(static (a, b) => b.CompareTo(a)));
    private bool acting;

    [Script]
    public QualityBudget(int budget) => this.budget = budget;

    /// <summary>The limit on the summed cost of the switched-on items.</summary>
    [Script] public int Budget => budget;

    /// <summary>The summed cost of the switched-on items.</summary>
    [Script] public int Payload => payload;

    /// <summary>
    /// Admits a new item or parks it, calling exactly one of its actions at once. Gives the handle that removes it,
    /// or none for a negative cost or a call from inside an action.
    /// </summary>
    [Script]
    public PayloadHandle? AddPayload(int priority, int payload, Action? enable, Action? disable)
    {
        if (Refused(nameof(AddPayload)))
            return null;
        if (payload < 0)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"QualityBudget.AddPayload: the cost {payload} is negative; nothing is added"));
            return null;
        }

        var item = new PayloadItem(payload, enable, disable, new PayloadHandle(priority));
        if (payload + this.payload <= budget)
        {
            SwitchOnNew(item);
        }
        else if (payload < RoomFor(priority))
        {
            Downgrade(budget - payload);
            SwitchOnNew(item);
        }
        else
        {
            Park(item);
        }

        return item.Handle;
    }

    /// <summary>Forgets an item without calling either of its actions; nothing parked is switched on by it.</summary>
    [Script]
    public void RemovePayload(PayloadHandle? handle)
    {
        if (Refused(nameof(RemovePayload)))
            return;
        var table = handle is null ? null : handle.EnableTable ? enableTable : disableTable;
        if (handle?.Node is not { } entry || !table!.TryGetValue(handle.Priority, out var list) || entry.List != list.Items)
        {
            Log.Error("QualityBudget.RemovePayload: the handle is none, already removed, or another budget's");
            return;
        }

        var item = entry.Value;
        list.Items.Remove(entry);
        if (handle.EnableTable)
        {
            list.Count(-item.Payload);
            payload -= item.Payload;
        }

        if (list.Items.Count == 0)
            table.Remove(handle.Priority);
    }

    /// <summary>Changes the limit, switching parked items on or switched-on ones off to match it.</summary>
    [Script]
    public void SetBudget(int budget)
    {
        if (Refused(nameof(SetBudget)))
            return;
        this.budget = budget;
        if (payload < budget)
            Upgrade(budget);
        else if (payload > budget)
            Downgrade(budget);
    }

    private bool Refused(string call)
    {
        if (!acting)
            return false;
        Log.Error($"QualityBudget.{call}: called from inside a feature's action; refused");
        return true;
    }

    /// <summary>What an item of <paramref name="priority"/> could have: the free room and every cheaper-ranked cost on.</summary>
    private int RoomFor(int priority)
    {
        var room = budget - payload;
        var priorities = enableTable.Keys;
        var lists = enableTable.Values;
        for (var i = 0; i < priorities.Count && priorities[i] < priority; i++)
            room += lists[i].Payload;
        return room;
    }

    private void SwitchOnNew(PayloadItem item)
    {
        Call(item.Enable);
        var list = ListOf(enableTable, item.Handle.Priority);
        item.Handle.Place(list.Items.AddLast(item), on: true);
        list.Count(item.Payload);
        payload += item.Payload;
    }

    private void Park(PayloadItem item)
    {
        Call(item.Disable);
        item.Handle.Place(ListOf(disableTable, item.Handle.Priority).Items.AddLast(item), on: false);
    }

    /// <summary>Switches items off, least important and oldest first, until the total is at most <paramref name="limit"/>.</summary>
    private void Downgrade(int limit)
    {
        while (payload > limit && enableTable.Count > 0)
        {
            var priority = enableTable.Keys[0];
            var list = enableTable.Values[0];
            if (list.Items.First is not { } oldest)
            {
                enableTable.RemoveAt(0);
                continue;
            }

            var item = oldest.Value;
            Call(item.Disable);
            list.Items.Remove(oldest);
            item.Handle.Place(ListOf(disableTable, priority).Items.AddLast(item), on: false);
            list.Count(-item.Payload);
            payload -= item.Payload;
            if (list.Items.Count == 0)
                enableTable.Remove(priority);
        }
    }

    /// <summary>
    /// Switches parked items on, most important and oldest first, while each fits under <paramref name="limit"/>;
    /// the first that does not stops it, so a smaller one behind it stays parked.
    /// </summary>
    private void Upgrade(int limit)
    {
        while (disableTable.Count > 0)
        {
            var priority = disableTable.Keys[0];
            var list = disableTable.Values[0];
            if (list.Items.First is not { } oldest)
            {
                disableTable.RemoveAt(0);
                continue;
            }

            var item = oldest.Value;
            if (payload + item.Payload > limit)
                return;
            Call(item.Enable);
            list.Items.Remove(oldest);
            var enabled = ListOf(enableTable, priority);
            item.Handle.Place(enabled.Items.AddLast(item), on: true);
            enabled.Count(item.Payload);
            payload += item.Payload;
            if (list.Items.Count == 0)
                disableTable.Remove(priority);
        }
    }

    private static PayloadList ListOf(SortedList<int, PayloadList> table, int priority)
    {
        if (!table.TryGetValue(priority, out var list))
            table.Add(priority, list = new PayloadList());
        return list;
    }

    /// <summary>Runs a feature's action; a failing one is logged and the books go on as if it had worked.</summary>
    private void Call(Action? action)
    {
        if (action is null)
            return;
        acting = true;
        try
        {
            action();
        }
        catch (Exception failure)
        {
            Log.Error("QualityBudget: a feature's action failed: " + failure.Message);
        }
        finally
        {
            acting = false;
        }
    }

    /// <summary>The items of one priority in one table, oldest first, with their summed cost.</summary>
    [Script("Corvane")]
    public sealed class PayloadList
    {
        private int payload;

        internal LinkedList<PayloadItem> Items { get; } = new();

        /// <summary>The summed cost of the items; the admission test reads it for switched-on lists.</summary>
        [Script] public int Payload => payload;

        internal void Count(int cost) => payload += cost;
    }

    /// <summary>One feature: its cost and the actions that switch it on and off.</summary>
    [Script("Corvane")]
    public sealed class PayloadItem
    {
        internal PayloadItem(int payload, Action? enable, Action? disable, PayloadHandle handle)
        {
            Payload = payload;
            Enable = enable;
            Disable = disable;
            Handle = handle;
        }

        [Script] public int Payload { get; }

        public Action? Enable { get; }

        public Action? Disable { get; }

        [Script] public PayloadHandle Handle { get; }
    }

    /// <summary>What the caller keeps of an item: the only way to remove it, and whether it is on now.</summary>
    [Script("Corvane")]
    public sealed class PayloadHandle
    {
        private LinkedListNode<PayloadItem>? node;
        private bool enableTable;

        internal PayloadHandle(int priority) => Priority = priority;

        [Script] public int Priority { get; }

        /// <summary>The item's entry in the list that holds it now.</summary>
        public LinkedListNode<PayloadItem>? Node => node;

        /// <summary>True while the item is switched on.</summary>
        [Script] public bool EnableTable => enableTable;

        internal void Place(LinkedListNode<PayloadItem> entry, bool on) => (node, enableTable) = (entry, on);
    }
}
