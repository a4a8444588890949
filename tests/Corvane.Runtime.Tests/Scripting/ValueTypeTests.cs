/*
 * Runs Lua chunks against engine and runtime value types, then checks both what the script sees
 * and what the host reads back. The constructor readies a test engine and a Lua state, and each
 * test may run several chunks in that one state. Most checks are asserts inside the Lua text,
 * while results the host must judge are left in globals and fetched through the _G table. xUnit
 * makes a new instance for each test, so globals don't carry over from one test to another.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Core.Host;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.Scripting;

/// <summary>Structs and records that bound members take and give, made, read and changed by scripts.</summary>
public sealed class ValueTypeTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly LuaState lua;

    public ValueTypeTests()
    {
        // Naming a type from the runtime's assembly does not by itself run its module constructor,
        // so it is run explicitly before the state is made. The runtime runs a module constructor
        // only once, so repeating this call for each test costs nothing.
        RuntimeHelpers.RunModuleConstructor(typeof(GameRoot).Module.ModuleHandle);
        lua = new LuaState();
    }

    public void Dispose()
    {
        // The state goes first, in reverse order of creation, because its globals can still refer
        // to engine objects such as the renderer.
        lua.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void A_script_makes_a_channel_record_fills_it_and_gets_its_exact_json()
    {
        lua.DoString("""
            local info = Corvane.ChannelUserInfo()
            info.ZoneID = 3
            info.RoleName = 'Ada "the" \\ Bold'
            info.CreateTime = 1700000000123
            info.RoleCapability = "9"
            json = info:GetJson()
            """, "test");

        // The comparison is exact, down to the missing space after the CreateTime value. Fields
        // the script left alone appear as 0 or "", CreateTime is set as a number but written in
        // quotes, and RoleCapability comes out under the key roleCapability. The Lua literal holds
        // one backslash, which the JSON doubles.
        Assert.Equal(
            """{"ZoneID": 3, "ZoneName": "", "RoleID": 0, "RoleName": "Ada \"the\" \\ Bold", "RoleLevel": 0,"""
            + """ "Currency": 0, "Diamond": 0, "VIP": 0, "GuildName": "", "UserID": "","""
            + """ "CreateTime": "1700000000123","ProductName": "", "ProductDesc": "", "Ratio": "","""
            + """ "paramStr": "", "roleCapability": "9"}""",
            lua.GetTable("_G")!.Get<string>("json"));
    }

    [Fact]
    public void A_script_writes_an_identifiers_names_on_its_own_copy_and_passes_it_on()
    {
        // Assigning id to kept shares one Lua value, so a change through id shows in both.
        // ToString gives "ui: ui/old.prefab", and gsub removes the space to give Parse
        // "ui:ui/old.prefab". The extra parentheses drop gsub's second result, the replacement
        // count, which would otherwise be passed as another argument.
        lua.DoString("""
            local id = Corvane.AssetID("ui", "ui/old.prefab")
            local kept = id
            local copy = Corvane.AssetID.Parse((id:ToString():gsub(": ", ":")))
            id.BundleName = "hud"
            id.AssetName = "hud/new.prefab"
            assert(id.BundleName == "hud" and id:ToString() == "hud: hud/new.prefab", id:ToString())
            assert(kept.BundleName == "hud", "one value, one copy")
            assert(copy.BundleName == "ui", "a value parsed before is its own copy")
            assert(id:Equals(Corvane.AssetID("hud", "hud/new.prefab")) and not id:Equals(copy))
            held = id
            """, "test");

        var held = lua.GetTable("_G")!.Get<Corvane.Runtime.Content.Loading.AssetID>("held");
        Assert.Equal(new Corvane.Runtime.Content.Loading.AssetID("hud", "hud/new.prefab"), held);
    }

    [Fact]
    public void A_script_reads_the_box_of_a_renderer_and_changes_only_its_copy()
    {
        var cube = new SceneObject("Crate");
        cube.Add<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        // A unit cube centred at x = 10 has a box from 9.5 to 10.5 in x and from -0.5 to 0.5 in y,
        // the numbers the script checks.
        cube.Transform.Position = new Vector3(10, 0, 0);
        lua.SetGlobal("renderer", cube.Add<MeshRenderer>());

        // Encapsulate stretches the script's box from 10.5 to 20 in x, yet reading renderer.Bounds
        // again still gives 10.5. The constructor takes a centre and a full size, so centre (1, 2,
        // 3) with size 2 has its minimum at (0, 1, 2).
        lua.DoString("""
            local bounds = renderer.Bounds
            local min, max = bounds.min, bounds.max
            assert(math.abs(min.x - 9.5) < 1e-4 and math.abs(max.y - 0.5) < 1e-4, tostring(bounds))
            assert(bounds.center == Vector3(10, 0, 0) and bounds.extents == Vector3(0.5, 0.5, 0.5))
            bounds:Encapsulate(Vector3(20, 0, 0))
            assert(math.abs(bounds.max.x - 20) < 1e-4, "a changing method changes the script's copy")
            bounds.center = Vector3(0, 0, 0)
            assert(bounds.center == Vector3(0, 0, 0))
            assert(math.abs(renderer.Bounds.max.x - 10.5) < 1e-4, "the renderer's box is not the copy")
            local made = Engine.Bounds(Vector3(1, 2, 3), Vector3(2, 2, 2))
            assert(made.min == Vector3(0, 1, 2))
            """, "test");
    }

    [Fact]
    public void A_rectangle_is_made_read_and_written_and_a_copy_the_host_kept_stays_as_it_was()
    {
        // Writing xMin moves the left edge and keeps the right one: with x = 1 and width 10 the
        // right edge is 11, so xMin = 0 gives width 11.
        lua.DoString("""
            local r = Engine.Rect(1, 2, 3, 4)
            assert(r.x == 1 and r.y == 2 and r.width == 3 and r.height == 4, tostring(r))
            r.width = 10
            r.xMin = 0
            assert(r.x == 0 and r.width == 11 and r.xMax == 11, tostring(r))
            assert(r:Contains(Vector2(5, 3)) and Engine.Rect().width == 0)
            list = Engine.Rect(5, 5, 5, 5)
            """, "test");
        var globals = lua.GetTable("_G")!;
        // The value is taken as an object before the second chunk writes x. Were the script to
        // change that same box in place, kept would read 99 as well.
        var kept = globals.Get<object>("list");
        lua.DoString("list.x = 99; assert(list.x == 99)", "test");

        Assert.Equal(new Rect(5, 5, 5, 5), kept);
        Assert.Equal(new Rect(99, 5, 5, 5), globals.Get<Rect>("list"));
    }

    [Fact]
    public void A_script_makes_a_matrix_and_reads_and_writes_its_cells()
    {
        // Translation lies in the fourth row, so M41 = 5 moves by 5 along x. The constructor takes
        // its cells row by row, which makes the sixth argument M22.
        lua.DoString("""
            local m = Engine.Matrix4x4.Identity
            assert(m.M11 == 1 and m.M12 == 0 and m.IsIdentity)
            m.M41 = 5
            assert(m.Translation == Vector3(5, 0, 0) and not m.IsIdentity)
            local n = Engine.Matrix4x4(2, 0, 0, 0, 0, 2, 0, 0, 0, 0, 2, 0, 0, 0, 0, 1)
            assert(n.M22 == 2)
            """, "test");
    }
    [Fact]
    public void A_script_makes_a_gradient_from_key_arrays_and_evaluates_it_in_either_mode()
    {
        // The colour keys are given latest first, so keys[0] being red at time 0 shows that they
        // were sorted. A host array is indexed from 0 here, unlike a Lua list. Halfway, blending
        // gives 0.5 for red, blue and alpha, while Fixed takes the key that follows the time:
        // blue, with alpha 0.
        lua.DoString("""
            local g = Engine.Gradient()
            g.ColorKeys = { Engine.GradientColorKey(Color(0, 0, 1, 1), 1), Engine.GradientColorKey(Color(1, 0, 0, 1), 0) }
            g.AlphaKeys = { Engine.GradientAlphaKey(1, 0), Engine.GradientAlphaKey(0, 1) }
            local keys = g.ColorKeys
            assert(#keys == 2 and keys[0].Time == 0 and keys[0].Color == Color(1, 0, 0, 1), "sorted by time")
            local half = g:Evaluate(0.5)
            assert(math.abs(half.r - 0.5) < 1e-4 and math.abs(half.b - 0.5) < 1e-4 and math.abs(half.a - 0.5) < 1e-4)
            g.Mode = Engine.GradientMode.Fixed
            assert(g.Mode == Engine.GradientMode.Fixed)
            local step = g:Evaluate(0.5)
            assert(step.b == 1 and step.r == 0 and step.a == 0, tostring(step))
            held = g
            """, "test");

        var gradient = lua.GetTable("_G")!.Get<Gradient>("held")!;
        Assert.Equal(GradientMode.Fixed, gradient.Mode);
        Assert.Equal(2, gradient.AlphaKeys.Length);
    }
}
