/*
 * Exercises QualityBudget, which keeps the summed cost of switched-on features within a limit and
 * calls an on or off action when it switches one. The Add helper registers a feature whose actions
 * write "on name" or "off name" to the calls list, so a test can check both the order of switching
 * and the totals. Tests clear that list after their setup when just the later calls matter. The
 * last test drives the same class from Lua.
 */
using Corvane.Runtime.Render.Quality;
using Corvane.Runtime.Tests.Scripting;

namespace Corvane.Runtime.Tests.Render;

/// <summary>Optional features admitted, parked, pushed out and brought back under a budget of payload units.</summary>
public sealed class QualityBudgetTests
{
    private readonly List<string> calls = [];

    /// <summary>
    /// AddPayload returns null for a refused feature, such as one with a negative cost. The
    /// null-forgiving mark hides that from the compiler, so a caller that expects a refusal has to
    /// test for null.
    /// </summary>
    private QualityBudget.PayloadHandle Add(QualityBudget budget, string name, int priority, int cost) =>
        budget.AddPayload(priority, cost, () => calls.Add("on " + name), () => calls.Add("off " + name))!;

    [Fact]
    public void A_more_important_feature_pushes_out_a_cheaper_ranked_one_only_when_it_fits_in_the_room_freed()
    {
        var budget = new QualityBudget(10);
        var low = Add(budget, "low", 1, 6);
        // Just 4 of 10 units are free, but pushing out the lower priority would free 10, and 6
        // fits. The off action runs before the on action.
        var high = Add(budget, "high", 5, 6);
        // Its priority does not outrank the running feature and 4 free units are too few, so it is
        // parked. Parking calls the off action even though the feature was never on.
        var late = Add(budget, "late", 1, 6);

        Assert.Equal(["on low", "off low", "on high", "off late"], calls);
        Assert.Equal((false, true, false), (low.EnableTable, high.EnableTable, late.EnableTable));
        Assert.Equal(6, budget.Payload);
    }

    /// <summary>
    /// The room counted is what is free plus what lower priorities hold, here 10. A cost of 10 is
    /// not below that and is parked. A cost of 6 passes and fits beside the small feature, so
    /// nothing is pushed out and the total reaches the full budget.
    /// </summary>
    [Theory]
    [InlineData(10, "off big", 4, false)]
    [InlineData(6, "on big", 10, true)]
    public void A_cost_equal_to_the_room_it_could_have_is_parked_and_a_smaller_one_fits(
        int cost, string call, int total, bool on)
    {
        var budget = new QualityBudget(10);
        var small = Add(budget, "small", 1, 4);

        var big = Add(budget, "big", 5, cost);

        Assert.Equal(["on small", call], calls);
        Assert.True(small.EnableTable);
        Assert.Equal(on, big.EnableTable);
        Assert.Equal(total, budget.Payload);
    }

    [Fact]
    public void A_growing_budget_brings_parked_features_back_from_the_most_important_and_stops_at_the_first_misfit()
    {
        var budget = new QualityBudget(0);
        var high = Add(budget, "high", 9, 3);
        var middle = Add(budget, "middle", 5, 6);
        var low = Add(budget, "low", 1, 1);
        calls.Clear();

        // The 3 units of high fit, then middle would make 9 of 8 and ends the pass. Low is not
        // tried, although its 1 unit would fit.
        budget.SetBudget(8);

        Assert.Equal(["on high"], calls);
        Assert.Equal((true, false, false), (high.EnableTable, middle.EnableTable, low.EnableTable));
        Assert.Equal(3, budget.Payload);

        budget.SetBudget(2);

        Assert.Equal(["on high", "off high"], calls);
        Assert.Equal(0, budget.Payload);
    }

    [Fact]
    public void Removing_a_feature_switches_nothing_on_and_leaves_the_parked_ones_removable()
    {
        var budget = new QualityBudget(10);
        var on = Add(budget, "on", 3, 8);
        var parked = Add(budget, "parked", 3, 5);
        var other = Add(budget, "other", 3, 4);
        calls.Clear();

        // Removal calls neither the off action of the removed feature nor the on action of a
        // parked one, even with the budget now empty.
        budget.RemovePayload(on);

        Assert.Empty(calls);
        Assert.Equal(0, budget.Payload);
        budget.RemovePayload(parked);
        // Setting the same budget still looks through the parked features, so this is how freed
        // room gets used.
        budget.SetBudget(10);
        Assert.Equal(["on other"], calls);
        Assert.True(other.EnableTable);
        Assert.Equal(4, budget.Payload);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_books_still_balance()
    {
        using var log = new LogCapture();
        var budget = new QualityBudget(10);
        var broken = budget.AddPayload(1, 6, () => throw new InvalidOperationException("no such pass"),
            () => throw new InvalidOperationException("cannot switch off"))!;
        var high = Add(budget, "high", 5, 6);

        // Both actions of the broken feature threw, yet its 6 units were counted and then
        // released, which let the other feature in.
        Assert.Equal(["on high"], calls);
        Assert.False(broken.EnableTable);
        Assert.Equal(6, budget.Payload);
        Assert.Equal(2, log.OfKind(LogKind.Error).Count());
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains("cannot switch off", StringComparison.Ordinal));

        budget.RemovePayload(high);
        budget.SetBudget(20);
        // The on action throws again here, but the feature still counts as on.
        Assert.True(broken.EnableTable);
        Assert.Equal(6, budget.Payload);
    }

    [Fact]
    public void Bad_calls_are_logged_and_change_no_totals()
    {
        using var log = new LogCapture();
        var budget = new QualityBudget(10);
        var other = new QualityBudget(10);
        var foreign = other.AddPayload(2, 1, null, null)!;
        var kept = budget.AddPayload(2, 3, null, null)!;
        var removed = Add(budget, "removed", 2, 2);
        budget.RemovePayload(removed);
        calls.Clear();

        Assert.Null(Add(budget, "negative", 1, -1));
        budget.RemovePayload(null);
        budget.RemovePayload(removed);
        budget.RemovePayload(foreign);
        QualityBudget.PayloadHandle? inner = null;
        // Calls into the same budget from inside an action are refused, whether they add, remove
        // or resize.
        budget.AddPayload(1, 1, () =>
        {
            inner = budget.AddPayload(1, 1, null, null);
            budget.SetBudget(0);
            budget.RemovePayload(kept);
        }, null);

        Assert.Empty(calls);
        Assert.Null(inner);
        // Four errors come from the negative cost, the null handle, the second removal and the
        // foreign handle, and three from the calls inside the action. The total of 4 is the kept 3
        // plus the outer feature's 1.
        Assert.Equal(7, log.OfKind(LogKind.Error).Count());
        Assert.Equal((10, 4, 1), (budget.Budget, budget.Payload, other.Payload));
        Assert.True(kept.EnableTable);
    }

    [Fact]
    public void Scripts_make_a_budget_and_a_script_action_that_raises_is_logged()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        using var lua = RuntimeScripts.Open();

        // The first on function raises, but its feature still counts as on. That is why the second
        // one pushes it out and the list begins with "off".
        lua.DoString("""
            local budget = Corvane.QualityBudget(10)
            local calls = {}
            local low = budget:AddPayload(1, 6, function() error("no such pass") end, function() calls[#calls + 1] = "off" end)
            local high = budget:AddPayload(5, 6, function() calls[#calls + 1] = "on" end, nil)
            assert(table.concat(calls, " ") == "off on", table.concat(calls, " "))
            assert(budget.Payload == 6 and high.EnableTable and not low.EnableTable and low.Priority == 1)
            """, "budget");

        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains("no such pass", StringComparison.Ordinal));
    }
}
