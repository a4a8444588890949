/*
 * Sends taps at the middle of the screen to a ClickManager and checks who hears them. The
 * constructor puts the camera above two grounds, and the ground listener and the click listeners
 * all write to one list, so the list shows both who was called and in what order. Entity and Part
 * stack clickable boxes under the tap's ray. Most tests call HandleOnTap directly, while one feeds
 * mouse events through the input system and the gesture host, and one listens from a Lua script.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Input;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.Physics;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Render;
using Corvane.Runtime.Tests.Scripting;
using Corvane.Runtime.World.Cameras;

namespace Corvane.Runtime.Tests.World.Cameras;

public sealed class ClickManagerTests : IDisposable
{
    /// <summary>
    /// With the camera looking straight down, a tap here runs down its axis and meets whatever is
    /// stacked at the origin.
    /// </summary>
    private static readonly Vector2 center = new(640, 360);

    private readonly TestEngine engine = new(settings: WorldScene.LayerTable);
    private readonly List<string> heard = [];
    private readonly ClickManager manager;

    public ClickManagerTests()
    {
        // A camera 10 above the ground, looking straight down at it.
        var eye = new SceneObject("Main Camera");
        eye.Transform.Position = new Vector3(0, 10, 0);
        eye.Transform.Rotation = Quaternion.FromEuler(90, 0, 0);
        eye.Add<Camera>();
        manager = eye.Add<ClickManager>();
        // The height of the hit goes into the text, so "ground 0" also tells which of the stacked
        // grounds was chosen.
        manager.ListenClickGround(hit => heard.Add($"ground {hit.Point.Y:0.#}"));
        WorldScene.Ground();
        // A second ground lies under the first, so a tap that falls through has to pick the nearer
        // one.
        WorldScene.Ground(-2f);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_tap_on_a_clickable_part_clicks_its_owner_and_the_ground_hears_nothing()
    {
        var owner = Entity("Chest", 1f, listens: true);
        // The owner now has two parts under the ray, at 1 and 1.5, yet must be clicked once and
        // not once for each part.
        Part(owner, 1.5f);

        manager.HandleOnTap(center);

        Assert.Equal(["click Chest"], heard);
        Assert.Same(manager, ClickManager.Instance);
    }

    /// <summary>The hits are gathered in buffers shared by every tap; they must not keep a map that went.</summary>
    [Fact]
    public void A_tap_keeps_nothing_that_it_hit_once_that_is_gone()
    {
        var gone = TapAndDestroy();
        // Running a frame lets the destroy take effect, so the second tap finds only the ground.
        engine.Frame();
        manager.HandleOnTap(center);
        GC.Collect();
        // An object with a finalizer survives the first collection, so the finalizers are run and
        // a second collection follows before the weak reference is checked.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(["click Chest", "ground 0"], heard);
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the calling test's frame still refers to
    /// the owner when the collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference TapAndDestroy()
    {
        var owner = Entity("Chest", 1f, listens: true);
        manager.HandleOnTap(center);
        EngineObject.Destroy(owner.SceneObject);
        return new WeakReference(owner);
    }

    [Fact]
    public void The_nearest_of_two_parts_takes_the_tap()
    {
        Entity("Low", 1f, listens: true);
        Entity("High", 3f, listens: true);

        // The camera is at height 10, so High is hit after 7 units and Low after 9; High was also
        // made last, so creation order does not favour Low by accident.
        manager.HandleOnTap(center);

        Assert.Equal(["click High"], heard);
    }

    /// <summary>
    /// A tap gathers at most 20 hits a layer. Terraces, bridges and decks stack up walkable colliders under one ray;
    /// the deck that is nearest the camera, made after 25 others, must still be the ground that hears the tap, as the
    /// nearest of 25 clickable parts made after others must take the click.
    /// </summary>
    [Theory]
    [InlineData("ground", "ground 1")]
    [InlineData("parts", "click Top")]
    public void Over_more_colliders_than_a_tap_gathers_the_nearest_still_takes_it(string stacked, string expected)
    {
        // The terraces have their tops at -3 down to -27, below both grounds, and the low parts
        // have theirs from 0.1 to 1.3. The deck at 1 or the part at 4 is therefore the nearest in
        // its layer, although it is made last.
        for (var i = 0; i < 25; i++)
        {
            if (stacked == "ground")
                WorldScene.Slab(GameLayers.Walkable, -3f - i, thickness: 0.5f, name: "Terrace");
            else
                Entity($"Low {i}", 0.1f + i * 0.05f, listens: true);
        }

        if (stacked == "ground")
            WorldScene.Slab(GameLayers.Walkable, 1f, thickness: 0.5f, name: "Deck");
        else
            Entity("Top", 4f, listens: true);

        manager.HandleOnTap(center);

        Assert.Equal([expected], heard);
    }

    [Fact]
    public void A_part_whose_owner_has_no_listener_swallows_the_tap()
    {
        Entity("Mute", 1f, listens: false);

        manager.HandleOnTap(center);

        // Neither a click nor a ground hit is noted: the part still takes the tap although there
        // is nobody to tell.
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData("no part")]
    [InlineData("owner gone")]
    [InlineData("switched off")]
    public void Without_a_live_switched_on_part_the_tap_falls_through_to_the_nearest_ground(string why)
    {
        switch (why)
        {
            case "no part":
                // The box is on the clickable layer but has no Clickable, so being hit on that
                // layer is not enough to stop the tap.
                Box("Bare", GameLayers.Clickable, 1f);
                break;
            case "owner gone":
                // No frame runs before the tap, so the owner has to be gone at once.
                EngineObject.DestroyImmediate(Entity("Gone", 1f, listens: true).SceneObject);
                break;
            default:
                Entity("Off", 1f, listens: true).SetClickable(false);
                break;
        }

        manager.HandleOnTap(center);

        Assert.Equal(["ground 0"], heard);
    }

    [Fact]
    public void A_part_that_registers_later_takes_its_owners_switch()
    {
        var owner = Entity("Late", 5f, listens: true);
        owner.SetClickable(false);
        // The owner is already switched off when this part is activated, so the part must read the
        // owner's state as it registers; no later SetClickable call would reach it.
        var part = Part(owner, 1f);

        manager.HandleOnTap(center);

        Assert.False(part.Get<Collider>()!.Enabled);
        Assert.Equal(["ground 0"], heard);
    }

    [Fact]
    public void A_live_part_given_to_another_owner_follows_that_owners_switch_and_not_the_old_ones()
    {
        var first = Entity("First", 1f, listens: true);
        var part = first.SceneObject.Transform.GetChild(0).SceneObject.Get<Clickable>()!;
        var second = new SceneObject("Second").Add<ClickableObject>();
        second.SetClickListener(() => heard.Add("click Second"));

        // Only the Owner changes here. The part stays a child of First in the scene, so the switch
        // has to follow the Owner and not the parent.
        part.Owner = second;
        first.SetClickable(false);
        manager.HandleOnTap(center);
        second.SetClickable(false);
        manager.HandleOnTap(center);

        Assert.Equal(["click Second", "ground 0"], heard);
    }

    [Fact]
    public void A_tap_in_the_reserved_area_does_nothing()
    {
        Entity("Chest", 1f, listens: true);
        // The area runs from 600 to 700 across and from 300 to 400 down. The centre is inside it,
        // while the second tap at 700 is exactly on the far edge, which counts as outside.
        manager.SetReservedArea(new Rect(600, 300, 100, 100));

        manager.HandleOnTap(center);
        manager.HandleOnTap(new Vector2(700, 360));

        // Only the tap just outside is heard, and there the chest is not under it.
        Assert.Equal(["ground 0"], heard);
    }

    [Fact]
    public void The_gesture_layers_taps_reach_it_and_a_drag_is_none()
    {
        new SceneObject("Gestures").Add<GestureHost>();
        var input = engine.Host.Input;
        Action? feed = null;
        // The low order puts the fed events ahead of systems with a higher order in the input
        // phase, so that they can be read in the same frame.
        engine.Host.AddSystem(FramePhase.Input, () => feed?.Invoke(), order: -100);
        engine.Frame();
        var chest = Entity("Chest", 1f, listens: true);

        // A press and its release go in separate frames. The first pair clicks the chest, the
        // second reaches the ground because the chest is switched off, and the third is released
        // 60 pixels away and so adds nothing.
        FrameWith(() =>
        {
            input.OnMouseMove(center);
            input.OnMouseButton(MouseButton.Left, true);
        });
        FrameWith(() => input.OnMouseButton(MouseButton.Left, false));
        chest.SetClickable(false);
        FrameWith(() => input.OnMouseButton(MouseButton.Left, true));
        FrameWith(() => input.OnMouseButton(MouseButton.Left, false));
        FrameWith(() => input.OnMouseButton(MouseButton.Left, true));
        FrameWith(() =>
        {
            input.OnMouseMove(center + new Vector2(60, 0));
            input.OnMouseButton(MouseButton.Left, false);
        });

        Assert.Equal(["click Chest", "ground 0"], heard);

        void FrameWith(Action events)
        {
            // The events are handed over for one frame and then cleared, or the system would feed
            // them again in the next frame.
            feed = events;
            engine.Frame();
            feed = null;
        }
    }

    [Fact]
    public void Scripts_hear_a_ground_tap_with_the_point_it_hit()
    {
        using var lua = RuntimeScripts.Open();

        // The script stores the point in a global, which lasts between the two chunks, so the
        // second chunk can check it after the tap.
        lua.DoString("""
            Corvane.ClickManager.Instance:ListenClickGround(function(hit) tapped = hit.Point end)
            """, "taps");
        manager.HandleOnTap(center);

        lua.DoString("""
            assert(tapped ~= nil and math.abs(tapped.y) < 1e-4 and math.abs(tapped.x) < 0.05, tostring(tapped))
            """, "check");
    }

    private ClickableObject Entity(string name, float top, bool listens)
    {
        var owner = new SceneObject(name).Add<ClickableObject>();
        if (listens)
            owner.SetClickListener(() => heard.Add("click " + name));
        Part(owner, top);
        return owner;
    }

    private static Clickable Part(ClickableObject owner, float top)
    {
        var part = Box(owner.Name + " part", GameLayers.Clickable, top);
        // The part is inactive while it gets its parent, its Clickable and its Owner, so that when
        // it is activated and registers, the owner is already known.
        part.SetActive(false);
        part.Transform.SetParent(owner.Transform);
        var clickable = part.Add<Clickable>();
        clickable.Owner = owner;
        part.SetActive(true);
        return clickable;
    }

    /// <summary>
    /// The box is one unit square, small enough for the tap beside the reserved area to miss it.
    /// </summary>
    private static SceneObject Box(string name, int layer, float top) =>
        WorldScene.Slab(layer, top, width: 1f, depth: 1f, name: name).SceneObject;
}
