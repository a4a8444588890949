/*
 * Checks the mapping between world points and picture coordinates in MinimapCamera, and which
 * instance is the current one. Made builds the object while inactive, fills in the picture size
 * through accessors to private fields and then activates it; at that moment the component takes
 * its geometry, turns its camera off and registers itself. Later changes to the camera must not
 * matter. MinimapCamera.Instance is static, so the tests on it watch what creating, refusing and
 * destroying do to it.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.Cameras;

namespace Corvane.Runtime.Tests.Render;

/// <summary>World points to minimap coordinates and back, through a camera's geometry fixed when it was made.</summary>
public sealed class MinimapCameraTests
{
    /// <summary>
    /// Gives a reference to the private field, so assigning to the call writes the field. The name
    /// must match the field exactly, or the call throws at run time.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "mapTextureWidth")]
    private static extern ref int WidthOf(MinimapCamera minimap);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "mapTextureHeight")]
    private static extern ref int HeightOf(MinimapCamera minimap);

    /// <summary>A camera over (100, 200), covering 100 units square, made as content would make it.</summary>
    private static MinimapCamera Made(
        float turn = 0f, int width = 512, int height = 512, bool orthographic = true, float size = 50f)
    {
        var holder = new SceneObject("Minimap Camera");
        // Kept inactive until the fields are written, because activation is when the component
        // reads them.
        holder.SetActive(false);
        holder.Transform.Position = new Vector3(100f, 80f, 200f);
        // A pitch of 90 degrees looks straight down; the turn then spins the picture about the
        // vertical.
        holder.Transform.Rotation = Quaternion.FromEuler(90f, turn, 0f);
        var camera = holder.Add<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = size;
        var minimap = holder.Add<MinimapCamera>();
        WidthOf(minimap) = width;
        HeightOf(minimap) = height;
        holder.SetActive(true);
        return minimap;
    }

    /// <summary>
    /// Coordinates run from -0.5 to 0.5 with the camera's point at 0. Size 50 is half the height,
    /// so the picture is 100 units tall; at 512 by 256 it is 200 wide. The point (150, 250) lies 50
    /// right and 50 up: 50 / 200 = 0.25 and 50 / 100 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 512, 100f, 200f, 0f, 0f)]
    [InlineData(0f, 512, 50f, 150f, -0.5f, -0.5f)]
    [InlineData(0f, 256, 150f, 250f, 0.25f, 0.5f)]
    // Turned a quarter about the vertical, the picture's top looks along world +x and its right along world -z.
    [InlineData(90f, 256, 150f, 200f, 0f, 0.5f)]
    [InlineData(90f, 256, 100f, 250f, -0.25f, 0f)]
    [InlineData(90f, 256, 125f, 175f, 0.125f, 0.25f)]
    public void A_world_point_maps_to_its_place_on_the_picture_and_back(
        float turn, int height, float x, float z, float u, float v)
    {
        using var engine = new TestEngine();
        var minimap = Made(turn, height: height);

        // The height of 7 must have no effect, and the way back gives height 0.
        var uv = minimap.TransformWorldToUV(new Vector3(x, 7f, z));
        var back = minimap.TransformUVToWorld(new Vector2(u, v));

        Assert.Equal(u, uv.X, 1e-4f);
        Assert.Equal(v, uv.Y, 1e-4f);
        Assert.Equal(x, back.X, 1e-3f);
        Assert.Equal(0f, back.Y);
        Assert.Equal(z, back.Z, 1e-3f);
    }

    [Fact]
    public void The_camera_goes_off_and_moving_it_later_changes_nothing()
    {
        using var engine = new TestEngine();
        var minimap = Made();
        // Read live, these changes would map the point below to (2.5, 7.5) instead of (-0.5,
        // -0.5).
        minimap.Get<Camera>()!.OrthographicSize = 10f;
        minimap.Transform.Position = Vector3.Zero;

        Assert.False(minimap.Get<Camera>()!.Enabled);
        Assert.Same(minimap, MinimapCamera.Instance);
        Assert.Equal(new Vector2(-0.5f, -0.5f), minimap.TransformWorldToUV(new Vector3(50f, 0f, 150f)));
    }

    [Fact]
    public void The_newer_of_two_takes_over_and_destroying_the_older_leaves_it()
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();
        var older = Made();
        var newer = Made();

        // The older one is no longer the instance, so its destruction must not clear the reference
        // to the newer.
        EngineObject.DestroyImmediate(older.SceneObject);

        Assert.Same(newer, MinimapCamera.Instance);
        // One error over the whole sequence: having two is reported, and destroying the older adds
        // nothing.
        Assert.Single(log.OfKind(LogKind.Error));
        EngineObject.DestroyImmediate(newer.SceneObject);
        Assert.Null(MinimapCamera.Instance);
    }

    /// <summary>
    /// Each row breaks one condition: the projection, a width of zero or a negative width. The
    /// object is still created, but it logs one error and does not register.
    /// </summary>
    [Theory]
    [InlineData(false, 512, 50f)]
    [InlineData(true, 0, 50f)]
    [InlineData(true, -4, 50f)]
    public void A_perspective_camera_or_a_picture_of_no_size_is_an_error_and_never_the_instance(
        bool orthographic, int width, float size)
    {
        using var engine = new TestEngine();
        using var log = new LogCapture();

        Made(width: width, orthographic: orthographic, size: size);

        Assert.Null(MinimapCamera.Instance);
        Assert.Single(log.OfKind(LogKind.Error));
    }
}
