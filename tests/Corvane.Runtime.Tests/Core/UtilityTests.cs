/*
 * Checks small helpers against values worked out by hand: digests, stored booleans, text and byte
 * order, sphere and frustum geometry, and the trigger listener for scripts. The pure functions are
 * called directly. Stored preferences, the camera and the trigger need an engine, which each of
 * those tests creates and disposes itself.
 */
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Runtime.Core.Utilities;
using Corvane.Runtime.World.Props;
using Corvane.Scripting;

namespace Corvane.Runtime.Tests.Core;

public sealed class UtilityTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Digests_are_md5_of_the_utf8_bytes(string text, string hex)
    {
        Assert.Equal(hex, MD52.GetMD5(text));
        var b = Convert.FromHexString(hex);
        // The number is the first four digest bytes with the lowest first: d4 1d 8c d9 gives
        // 0xd98c1dd4.
        Assert.Equal(b[0] + 256u * b[1] + 65536u * b[2] + 16777216u * b[3], MD5.GetMD5FromString(text));
    }

    [Fact]
    public void A_file_digest_reads_the_whole_file_and_a_missing_file_names_the_failure()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "The quick brown fox jumps over the lazy dog");
        try
        {
            Assert.Equal(MD5.GetMD5FromString("The quick brown fox jumps over the lazy dog"), MD5.GetMD5FromFile(path));
        }
        finally
        {
            File.Delete(path);
        }

        // The file was deleted just above, so the read fails, and the message must carry the
        // helper's prefix ahead of the system's text.
        var error = Assert.ThrowsAny<Exception>(() => MD5.GetMD5FromFile(path));
        Assert.StartsWith("GetMD5FromFile fail:Could not find file", error.Message);
    }

    [Fact]
    public void Booleans_are_stored_as_one_and_zero()
    {
        // A fresh folder means that no flag is stored yet, so the first reads return the default
        // passed in.
        using var engine = new TestEngine(dataFolder: Directory.CreateTempSubdirectory("corvane-prefs-").FullName);

        Assert.True(PlayerPrefHelper.GetBool("flag", true));
        // Comes out false because the read before it did not store its default of true.
        Assert.False(PlayerPrefHelper.GetBool("flag"));
        PlayerPrefHelper.SetBool("flag", false);
        // A stored false wins over a default of true, so a stored zero is told apart from a
        // missing key.
        Assert.False(PlayerPrefHelper.GetBool("flag", true));
        PlayerPrefHelper.SetBool("flag", true);
        Assert.Equal(1, PlayerPrefHelper.GetInt("flag"));
    }

    [Fact]
    public void Text_counts_in_utf16_units_and_bytes_reverse()
    {
        // The emoji takes two UTF-16 units, so the slice keeps only its first half and still
        // counts 3.
        Assert.Equal(3, StringUtil.GetCharacterCount("a中😀"[..3]));
        Assert.Equal("中", StringUtil.Substring("a中b", 1, 1));
        Assert.Equal((4, -1), (StringUtil.LastIndexOf("abcab", "b"), StringUtil.LastIndexOf("abc", "z")));
        Assert.Equal((ushort)0x3412, Endian.ReverseBytes((ushort)0x1234));
        Assert.Equal(0x78563412u, Endian.ReverseBytes(0x12345678u));
        Assert.Equal(0x0807060504030201ul, Endian.ReverseBytes(0x0102030405060708ul));
    }

    [Theory]
    [InlineData(2f, 0f, 0f, 1f, true)]
    [InlineData(2.01f, 0f, 0f, 1f, false)]
    [InlineData(0.2f, 0.1f, 0f, 0.001f, true)]
    [InlineData(2f, 2f, 0f, 1.4f, false)]
    [InlineData(2f, 2f, 0f, 1.42f, true)]
    public void A_sphere_meets_a_box_when_it_holds_the_center_or_reaches_the_nearest_point(
        float x, float y, float z, float radius, bool meets)
    {
        // The second argument is the full size, so the box runs from -1 to 1 on each axis.
        var box = new Bounds(Vector3.Zero, new Vector3(2f));

        // From (2, 2, 0) the nearest point is the edge at (1, 1, 0), about 1.414 away, so radius
        // 1.4 misses and 1.42 meets. At (2, 0, 0) radius 1 only touches, which counts. The tiny
        // sphere lies wholly inside the box.
        Assert.Equal(meets, new SphereBounds(new Vector3(x, y, z), radius).Intersects(box));
    }

    [Fact]
    public void Spheres_meet_when_they_touch()
    {
        var a = new SphereBounds(Vector3.Zero, 1f);

        // The radii 1 and 2 add up to the distance of 3, so touching counts as meeting; at 3.1 a
        // gap remains.
        Assert.True(a.Intersects(new SphereBounds(new Vector3(3f, 0f, 0f), 2f)));
        Assert.False(a.Intersects(new SphereBounds(new Vector3(3.1f, 0f, 0f), 2f)));
    }

    [Fact]
    public void Frustum_planes_fill_the_callers_array()
    {
        var planes = new Plane[6];
        // A view 2 wide spans x from -1 to 1, so the origin is 1 inside plane 0 and x = 2 is 1
        // outside plane 1.
        var projection = Matrix4x4.CreateOrthographic(2f, 2f, 0.1f, 10f);

        GeometryUtilityHelper.ExtractPlanes(planes, projection);

        Assert.Equal(1f, Plane.DotCoordinate(planes[0], Vector3.Zero), 0.001f);
        Assert.Equal(-1f, Plane.DotCoordinate(planes[1], new Vector3(2f, 0f, 0f)), 0.001f);
    }

    [Fact]
    public void A_cameras_planes_come_from_where_it_stands_and_what_it_projects()
    {
        using var engine = new TestEngine();
        var camera = new SceneObject("Eye").Add<Camera>();
        camera.Transform.Position = new Vector3(5f, 0f, 0f);
        var planes = new Plane[6];

        GeometryUtilityHelper.ExtractPlanes(planes, camera);

        // The point straight ahead of the camera is on the positive side of each plane, so
        // positive means inside.
        Assert.All(planes, plane => Assert.True(Plane.DotCoordinate(plane, new Vector3(5f, 0f, 5f)) > 0));
        // A point far to the left passes the right plane, 1, and fails the left plane, 0. Had the
        // camera's position been ignored, the two would not be told apart relative to x = 5.
        Assert.True(Plane.DotCoordinate(planes[1], new Vector3(-5f, 0f, 5f)) > 0);
        Assert.True(Plane.DotCoordinate(planes[0], new Vector3(-5f, 0f, 5f)) < 0);
        // This point lies behind the camera, which plane 4 must exclude.
        Assert.True(Plane.DotCoordinate(planes[4], new Vector3(5f, 0f, -1f)) < 0);
    }

    [Fact]
    public void A_trigger_listener_hands_a_script_each_2d_collider_that_enters()
    {
        using var engine = new TestEngine();
        using var lua = new LuaState();
        var zone = new SceneObject("Zone").Add<BoxCollider2D>();
        // The zone reaches to x = 1, so the dot is clear of it at 5 and overlaps its edge at 1.3.
        zone.Size = new Vector2(2, 2);
        zone.IsTrigger = true;
        var listener = zone.SceneObject.Add<ListenTrigger>();
        var dot = new SceneObject("Dot").Add<CircleCollider2D>();
        dot.Transform.Position = new Vector3(5, 0, 0);

        // Unset, an entry is no error.
        dot.Transform.Position = new Vector3(1.3f, 0, 0);
        engine.Frames(2);
        // The dot has to leave first, because only a new entry calls the script.
        dot.Transform.Position = new Vector3(5, 0, 0);
        engine.Frames(2);

        lua.SetGlobal("listener", listener);
        lua.DoString("entered = {} listener.triggerenter = function(obj) entered[#entered + 1] = obj.Name end");
        dot.Transform.Position = new Vector3(1.3f, 0, 0);
        engine.Frames(3);
        Assert.Equal("Dot", lua.GetTable("entered")!.Get<string>(1));
        // The dot stays inside for three frames but is reported once, on entering.
        Assert.Equal(1, lua.GetTable("entered")!.Length);
    }
}
