/*
 * Checks the sorting orders that a panel's members, named effects and instanced models receive,
 * and the cache of object names. The group tests share the panel at order 100 that the constructor
 * builds. A member joins through AddToGroup, but its order is set only by a later groups.Update(),
 * so every test updates before it reads one. The Member fakes record the order they are given and
 * ask for extra ones through the ref parameter. The band tests go through the static
 * RefreshRenderOrder methods and read the result off the renderers.
 */
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.UI;
using Corvane.Runtime.UI.Ordering;

namespace Corvane.Runtime.Tests.UI;

/// <summary>Sorting orders inside panels, and the bands that scene effects and instanced models get by name.</summary>
public sealed class OrderGroupTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly OverrideOrderGroupMgr groups = OverrideOrderGroupMgr.Instance;
    private readonly Canvas panel;

    public OrderGroupTests()
    {
        // The interval bounds the orders of one panel: with 60, the panel at 100 gives its members
        // 101 to 159. The manager is a shared instance, so each test sets the value its expected
        // numbers rest on.
        groups.SetGroupCanvasOrderInterval(60);
        panel = new SceneObject("Panel").Add<Canvas>();
        // Only the panel carries a CanvasScaler. The nested canvases below have none, and what
        // lies on or under them still draws its orders from the panel.
        panel.SceneObject.Add<CanvasScaler>();
        panel.SortingOrder = 100;
    }

    public void Dispose() => engine.Dispose();

    private SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return obj;
    }

    /// <summary>
    /// AddToGroup returns the canvas whose group took the member, so joining also proves that the
    /// target was traced up to the panel.
    /// </summary>
    private Member Join(SceneObject target, int inc = 0)
    {
        var member = new Member(target, inc);
        Assert.Same(panel, groups.AddToGroup(member));
        return member;
    }

    [Fact]
    public void Members_take_consecutive_orders_in_hierarchy_order_up_to_the_end_of_the_interval()
    {
        var a = Child(panel.SceneObject, "A");
        var b = Child(a, "B");
        var c = Child(panel.SceneObject, "C");
        // The members join as C, B, A, while the hierarchy runs A, B, C. Orders that follow the
        // hierarchy therefore cannot come from the order of joining.
        var members = new List<Member> { Join(c), Join(b, inc: 2), Join(a) };
        for (var i = 0; i < 60; i++)
            members.Add(Join(Child(c, $"Filler{i}")));
        groups.Update();

        // A takes 101 and B 102. B asks for two more, which uses up 103 and 104, so C gets 105.
        // The fillers run on from 106 and reach 159 at the 54th; the last would stand at 165
        // without the cap, but stays at 159.
        Assert.Equal(101, members[2].Order);
        Assert.Equal(102, members[1].Order);
        Assert.Equal(105, members[0].Order);
        Assert.Equal(159, members[^1].Order);

        // Orders are worked out from the panel's current order at each update, so a moved panel
        // carries its members along without their joining again.
        panel.SortingOrder = 200;
        groups.Update();
        Assert.Equal(201, members[2].Order);
    }

    [Fact]
    public void A_nested_canvas_takes_two_orders_and_a_member_without_one_takes_one()
    {
        var nested = Child(panel.SceneObject, "Nested");
        var canvas = nested.Add<Canvas>();
        nested.Add<UIOverrideOrder>();
        var plain = Child(panel.SceneObject, "Plain").Add<UIOverrideOrder>();
        var after = Join(Child(panel.SceneObject, "After"));
        engine.Frame();
        groups.Update();

        Assert.True(canvas.OverrideSorting);
        // The nested canvas sits at 101 and reserves 102 as well. Plain, which has no canvas and
        // is given none, takes 103, and that leaves 104 for After.
        Assert.Equal(101, canvas.SortingOrder);
        Assert.Equal(104, after.Order);
        Assert.Null(plain.Get<Canvas>());
    }

    [Fact]
    public void Only_one_member_per_target_is_ordered_and_none_on_the_panel_itself()
    {
        var target = Child(panel.SceneObject, "Target");
        var first = Join(target);
        var second = Join(target);
        var onPanel = Join(panel.SceneObject);
        groups.Update();

        // Which of the two members wins is left open; the sum only demands that exactly one got an
        // order. A member that is passed over keeps 0, the default of its property.
        Assert.Equal(1, (first.Order > 0 ? 1 : 0) + (second.Order > 0 ? 1 : 0));
        Assert.Equal(0, onPanel.Order);
    }

    [Fact]
    public void Effects_of_one_name_under_one_canvas_share_the_first_ones_order()
    {
        var first = new NamedMember(Child(panel.SceneObject, "Spark"), panel);
        var repeat = new NamedMember(Child(panel.SceneObject, "Spark"), panel);
        var nested = Child(panel.SceneObject, "Inner").Add<Canvas>();
        // The name is the same but the canvas is another, so this effect must not share the order
        // of the first two.
        var elsewhere = new NamedMember(Child(nested.SceneObject, "Spark"), nested);
        foreach (var member in new Member[] { first, repeat, elsewhere })
            groups.AddToGroup(member);
        var after = Join(Child(panel.SceneObject, "After"));
        groups.Update();

        // The repeat reuses 101 without using up an order, so the nested effect follows at 102 and
        // After at 103.
        Assert.Equal([101, 101], new[] { first.Order, repeat.Order });
        Assert.Equal(102, elsewhere.Order);
        Assert.Equal(103, after.Order);
    }

    [Fact]
    public void Intervals_must_be_positive_and_a_stopped_manager_forgets_its_groups()
    {
        // Zero and negative intervals are ignored, and the 60 from the constructor stays in force.
        groups.SetGroupCanvasOrderInterval(0);
        groups.SetGroupCanvasOrderInterval(-5);
        Assert.Equal(60, groups.GroupCanvasOrderInterval);

        var member = Join(Child(panel.SceneObject, "M"));
        // Stopping drops the group together with its member, so the update that follows has
        // nothing to order and the member keeps its initial 0.
        groups.OnGameStop();
        groups.Update();
        Assert.Equal(0, member.Order);
    }

    /// <summary>
    /// Each renderer sits on a child of its own, and a count of 0 gives an object with a name but
    /// nothing to order.
    /// </summary>
    private static SceneObject EffectWithRenderers(string name, int count)
    {
        var obj = new SceneObject(name);
        for (var i = 0; i < count; i++)
        {
            var child = new SceneObject("Part");
            child.Transform.SetParent(obj.Transform, keepWorldPose: false);
            child.Add<MeshRenderer>();
        }

        return obj;
    }

    private static int[] Orders(SceneObject obj) => [.. obj.GetAllInChildren<Renderer>(true).Select(r => r.SortingOrder)];

    [Fact]
    public void Effect_names_get_bands_ten_apart_that_wrap_and_a_name_without_renderers_is_never_banded()
    {
        // The GUIDs make every name new, so each one has to open a band of its own.
        var names = Enumerable.Range(0, 3).Select(i => EffectWithRenderers($"Band{Guid.NewGuid()}", 1)).ToArray();
        foreach (var effect in names)
            EffectOrderGroup.RefreshRenderOrder(effect);
        Assert.Equal([0, 10, 20], names.Select(e => Orders(e)[0]));

        // The band is added to the order a renderer already has. This name holds band 10, and the
        // new renderers start at 0, so two refreshes bring them to 10 and then 20.
        var again = EffectWithRenderers(names[1].Name, 2);
        EffectOrderGroup.RefreshRenderOrder(again);
        EffectOrderGroup.RefreshRenderOrder(again);
        Assert.Equal([20, 20], Orders(again));

        // The name is first seen on an object without renderers. After the stop, an object of that
        // name with a renderer stays at 0, where a count running on from the three bands above
        // would have given 30.
        var empty = EffectWithRenderers($"Empty{Guid.NewGuid()}", 0);
        EffectOrderGroup.RefreshRenderOrder(empty);
        EffectOrderGroup.OnGameStop();
        var later = EffectWithRenderers(empty.Name, 1);
        EffectOrderGroup.RefreshRenderOrder(later);
        Assert.Equal([0], Orders(later));

        // Three thousand new names, ten apart, carry the count to the top of its range, so the
        // next new name starts again at the bottom, -30000.
        for (var i = 0; i < 3000; i++)
            EffectOrderGroup.RefreshRenderOrder(EffectWithRenderers($"Wrap{i}{Guid.NewGuid()}", 1));
        var wrapped = EffectWithRenderers($"Wrapped{Guid.NewGuid()}", 1);
        EffectOrderGroup.RefreshRenderOrder(wrapped);
        Assert.Equal([-30000], Orders(wrapped));
    }

    [Fact]
    public void Instanced_models_get_bands_three_apart_and_a_new_name_advances_even_without_renderers()
    {
        var first = EffectWithRenderers("Cow", 1);
        GPUInstancingOrderGroup.RefreshRenderOrder(first, [.. first.GetAllInChildren<Renderer>()]);
        // Sheep has no renderers but still uses up band 3, so Goat lands on 6. An effect name
        // without renderers, by contrast, uses up no band.
        GPUInstancingOrderGroup.RefreshRenderOrder(new SceneObject("Sheep"), []);
        var third = EffectWithRenderers("Goat", 1);
        GPUInstancingOrderGroup.RefreshRenderOrder(third, [.. third.GetAllInChildren<Renderer>()]);
        Assert.Equal([0, 6], new[] { Orders(first)[0], Orders(third)[0] });
    }

    [Fact]
    public void The_name_cache_forgets_every_id_once_its_slots_are_full()
    {
        var names = ObjectNameMgr.Instance;
        // One object more than there are slots: the last is N8192, so the cache holds 8192 names.
        // Looking up that last one empties the full cache first.
        var objects = Enumerable.Range(0, ObjectNameMgr.MaxSlotSize + 1).Select(i => new SceneObject($"N{i}")).ToArray();
        foreach (var obj in objects)
            names.GetObjectName(obj);

        // Had the first id still been cached, the lookup would answer N0; the new name shows that
        // it was read afresh from the object.
        objects[0].Name = "Renamed";
        Assert.Equal("Renamed", names.GetObjectName(objects[0]));
        Assert.Equal("N8192", names.GetObjectName(objects[^1]));
        names.SetObjectName(objects[^1], "Set");
        Assert.Equal("Set", names.GetObjectName(objects[^1]));
        // A cached name is not compared with the object again, so a direct rename goes unnoticed
        // and the name given to SetObjectName is still returned.
        objects[^1].Name = "Stale";
        Assert.Equal("Set", names.GetObjectName(objects[^1]));
    }

    private class Member(SceneObject target, int inc) : IOverrideOrder
    {
        public int Order { get; private set; }

        public SceneObject Target => target;

        public SceneObject? GetTarget() => target.IsMissing ? null : target;

        /// <summary>
        /// The value left in incOrder is the number of orders to skip after this member's own: 0
        /// puts the next member directly behind it, 2 leaves a gap of two.
        /// </summary>
        public void SetOverrideOrder(int order, int orderInterval, int maxOrder, ref int incOrder)
        {
            Order = order;
            incOrder = inc;
        }
    }

    /// <summary>
    /// The object that gives the name and the canvas together form the key: members that agree in
    /// both share one order.
    /// </summary>
    private sealed class NamedMember(SceneObject effect, Canvas canvas) : Member(effect, 0), IOrderedByName
    {
        public SceneObject NameKeyObject => Target;

        public Canvas? NameKeyCanvas() => canvas;
    }
}
