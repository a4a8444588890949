/*
 * Checks that an impostor shows the frame texture for the direction it is seen from, and that
 * impostors and billboards turn with the camera. Template builds the objects from component JSON
 * and finds textures by index through the Textures resolver; Impostor adds a quad and an unlit
 * material on top. Tests on a RenderScene read rendered pixels, while those on a TestEngine only
 * step frames and read component state. Turning happens as a frame runs, so a test places and tags
 * its camera first, runs a frame and then looks.
 */
using System.Globalization;
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.Components;

namespace Corvane.Runtime.Tests.Render;

/// <summary>Impostors and billboards turning to the camera, seen on rendered pixels.</summary>
public sealed class ImpostorBillboardTests
{
    private static readonly Color32 quadColor = new(255, 0, 0, 255);

    /// <summary>
    /// The camera at +X looks along -X, a heading of -90 degrees. Eight frames are 45 degrees
    /// apart, so this is step -2, which wraps to index 6 counting from zero, coloured (180, 75,
    /// 128).
    /// </summary>
    [GraphicsFact]
    public void A_camera_at_the_impostors_plus_x_side_sees_the_sixth_of_eight_frames_face_on()
    {
        using var scene = new RenderScene();
        var frames = FrameTextures(8);
        var impostor = Impostor(frames);
        scene.Camera.SceneObject.Tag = Camera.MainCameraTag;
        scene.Camera.Transform.Position = new Vector3(3f, 0f, 0f);
        scene.Camera.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitX);
        var shared = impostor.SharedMaterial!;
        var sharedTexture = shared.MainTexture;

        scene.Host.RunFrame();

        Assert.Same(frames[6], impostor.Material!.MainTexture);
        Assert.Equal(FrameColor(6), scene.Center);
        // The frame goes onto the renderer's own material. Writing it to the shared one would
        // change the picture of other objects that use that material.
        Assert.Same(sharedTexture, shared.MainTexture);
    }

    /// <summary>
    /// The expected frame is the heading divided by 360 / count, rounded with halves to even, then
    /// wrapped. With four frames 45 degrees is step 0.5 and gives 0, 135 is 1.5 and gives 2, and
    /// -135 is -1.5, so -2, which wraps to 2 as well.
    /// </summary>
    [Theory]
    [InlineData(8, 0f, 0)]
    [InlineData(8, 90f, 2)]
    [InlineData(8, -90f, 6)]
    [InlineData(8, 180f, 4)]
    [InlineData(4, 45f, 0)]
    [InlineData(4, 135f, 2)]
    [InlineData(4, -135f, 2)]
    public void The_view_follows_the_direction_from_the_camera_with_halves_to_the_even_frame(
        int count, float degrees, int frame)
    {
        using var engine = new TestEngine();
        var frames = FrameTextures(count);
        var impostor = Impostor(frames);
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        var heading = degrees * MathF.PI / 180f;
        // The camera stands opposite to the heading, so the direction from it to the impostor at
        // the origin is the heading itself: 90 degrees puts it at (-5, 0, 0), looking towards +X.
        eye.Transform.Position = -5f * new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));

        engine.Frame();

        Assert.Same(frames[frame], impostor.Material!.MainTexture);
        AssertNear(Vector3.Normalize(-eye.Transform.Position), impostor.Transform.Forward);
    }

    [Fact]
    public void Without_frames_or_with_a_camera_on_the_object_nothing_changes_and_a_late_camera_is_taken()
    {
        using var engine = new TestEngine();
        // The only entry is null, so there is a frame list but no texture to show.
        var empty = Impostor([null]);
        var emptyTexture = empty.SharedMaterial!.MainTexture;
        var placed = Impostor(FrameTextures(4));
        var start = Quaternion.FromEuler(0f, 30f, 0f);
        placed.Transform.Rotation = start;
        engine.Frame();

        // The new camera stands at the origin, exactly where both impostors are. The direction
        // between them has no length, so the 30 degree turn must stay as it was.
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        engine.Frame();

        Assert.Same(emptyTexture, empty.Material!.MainTexture);
        Assert.Equal(start, placed.Transform.Rotation);

        // Now there is a direction, +Z, and the impostor must leave its starting turn although the
        // camera was made after it.
        eye.Transform.Position = new Vector3(0f, 0f, -4f);
        engine.Frame();

        Assert.NotEqual(start, placed.Transform.Rotation);
    }

    [GraphicsFact]
    public void A_billboard_faces_each_of_two_cameras_in_one_frame()
    {
        using var scene = new RenderScene();
        scene.Camera.SceneObject.Tag = Camera.MainCameraTag;
        scene.Camera.Transform.Position = new Vector3(0f, 0f, -3f);
        var side = scene.AddCamera("Side Camera", new Vector3(3f, 0f, 0f));
        side.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitX);
        // The texture has the size of the main picture and both cameras stand 3 units away, so the
        // two pixel counts can be compared directly.
        side.TargetTexture = new RenderTexture(RenderScene.Width, RenderScene.Height, 24);
        var material = RenderScene.Unlit(Color.Red);
        material.SetFloat("_Cull", 0f);
        var board = Template("""{"type": "Billboard", "fields": {"axis": "billboard"}}""", []);
        board.Add<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        board.Add<MeshRenderer>().SharedMaterial = material;

        // Both cameras render within this one frame, so a board turned just once per frame would
        // be edge-on to one of them.
        scene.Host.RunFrame();

        // A unit quad at 3 units fills the same square of both pictures; edge-on it would be a line or nothing.
        var front = scene.Pixels();
        var beside = RenderScene.TargetPixels(side.TargetTexture);
        Assert.Equal(Covered(front), Covered(beside));
        // Equal counts would also hold for two empty pictures; the lower bound rules that out, and
        // the upper one a picture flooded with red.
        Assert.InRange(Covered(front), 100, RenderScene.Width * RenderScene.Height / 2);
    }

    [Fact]
    public void An_upright_billboard_takes_only_the_cameras_heading()
    {
        using var engine = new TestEngine();
        var board = Template("""{"type": "Billboard"}""", []);
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
        // The 40 degree pitch must be dropped. Yaw 90 heads along +X, so the board's forward is
        // -X, against the camera's heading.
        eye.Transform.Rotation = Quaternion.FromEuler(40f, 90f, 0f);

        engine.Frame();

        AssertNear(-Vector3.UnitX, board.Transform.Forward);

        // Looking straight down leaves no horizontal heading, so the board must keep its last
        // direction.
        eye.Transform.Rotation = Quaternion.FromEuler(90f, 0f, 0f);
        engine.Frame();

        AssertNear(-Vector3.UnitX, board.Transform.Forward);
    }

    private static int Covered(Color32[] pixels) => pixels.Count(p => RenderScene.Near(quadColor, p));

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    /// <summary>A quad with an impostor of the frames; a null frame is an empty entry.</summary>
    private static MeshRenderer Impostor(Texture2D?[] frames)
    {
        // The asset path is the frame's position in the array, and a null frame keeps its place:
        // two textures around a null give assets "0" and "2" with null between.
        var entries = string.Join(", ", frames.Select((f, i) => f is null ? "null" : $$"""{"asset": "{{i}}"}"""));
        // Three dollar signs are needed because the JSON itself closes with two braces in a row,
        // which a raw string with two would take as the end of a hole.
        var item = Template(
            $$$"""{"type": "MeshFilter"}, {"type": "MeshRenderer"}, {"type": "ImpostorRenderer", "fields": {"frames": [{{{entries}}}]}}""",
            frames);
        item.Get<MeshFilter>()!.SharedMesh = PrimitiveMeshes.Quad();
        item.Transform.LocalScale = new Vector3(4f);
        var renderer = item.Get<MeshRenderer>()!;
        renderer.SharedMaterial = new Material(Shader.Find("Corvane/Unlit")!);
        return renderer;
    }

    /// <summary>An object made from a template of the components, whose assets are the textures by index.</summary>
    private static SceneObject Template(string components, Texture2D?[] textures)
    {
        var json = $$$"""{"root": {"name": "Item", "components": [{{{components}}}]}}""";
        // A template that reads with errors stops the test here, before a half-built object can
        // give a misleading result further on.
        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "test.prefab", new Textures(textures));
        Assert.Empty(result.Errors);
        return result.Value!.Instantiate();
    }

    private sealed class Textures(Texture2D?[] textures) : IAssetResolver
    {
        /// <summary>
        /// Paths are plain indices written by Impostor, so one that is not a number or is out of
        /// range throws. The requested type is not looked at.
        /// </summary>
        public EngineObject? Resolve(string path, Type type) => textures[int.Parse(path, CultureInfo.InvariantCulture)];
    }

    /// <summary>
    /// Red rises and green falls by 30 per index, so a pixel tells which frame was drawn. Indices
    /// up to 8 fit in a byte; from 9 the values would wrap.
    /// </summary>
    private static Color32 FrameColor(int index) => new((byte)(index * 30), (byte)(255 - index * 30), 128, 255);

    private static Texture2D[] FrameTextures(int count)
    {
        var frames = new Texture2D[count];
        for (var i = 0; i < count; i++)
        {
            // Four equal texels and no mip chain give the exact frame colour wherever the texture
            // is sampled.
            frames[i] = new Texture2D(2, 2, mipChain: false) { Name = $"Frame {i}" };
            frames[i].SetPixels32([FrameColor(i), FrameColor(i), FrameColor(i), FrameColor(i)]);
            frames[i].Apply();
        }

        return frames;
    }
}
