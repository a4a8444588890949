/*
 * Checks sprite meshes both by the pixels they leave in a RenderScene and by the mesh, material
 * and property block on their objects. Solid makes a one-colour sprite and Marker places a
 * MeshSprite five units down the camera's axis. The tests assign sprites, render a frame and then
 * compare. Each test has its own scene, which Dispose releases.
 */
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.UI.Widgets;

namespace Corvane.Runtime.Tests.UI.Widgets;

/// <summary>Sprites drawn as meshes of the world, in front of a camera looking down +z.</summary>
public sealed class MeshSpriteTests : IDisposable
{
    private readonly RenderScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A sprite one unit across of a single colour, on a texture of its own.</summary>
    private static Sprite Solid(Color32 colour)
    {
        var texture = new Texture2D(4, 4);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
                texture.SetPixel32(x, y, colour);
        }

        // Four pixels at four pixels per unit make one unit, and the centred pivot puts the
        // corners at plus and minus 0.5.
        return Sprite.Create(texture, default, new Vector2(0.5f, 0.5f), pixelsPerUnit: 4f);
    }

    private static MeshSprite Marker(Sprite? sprite, float x)
    {
        var obj = new SceneObject("Marker");
        obj.Transform.Position = new Vector3(x, 0f, 5f);
        var marker = obj.Add<MeshSprite>();
        // A null argument leaves the property unwritten, so a test can look at the marker before
        // its first sprite.
        if (sprite is not null)
            marker.Sprite = sprite;
        return marker;
    }

    [GraphicsFact]
    public void Two_sprite_meshes_show_their_own_textures_through_one_material_never_copied()
    {
        var red = Marker(Solid(new Color32(255, 0, 0, 255)), -1.5f);
        var green = Marker(Solid(new Color32(0, 255, 0, 255)), 1.5f);

        scene.FramePixel(0, 0);

        Assert.Equal(new Color32(255, 0, 0, 255), scene.Pixel(RenderScene.Width / 2 - 12, RenderScene.Height / 2));
        Assert.Equal(new Color32(0, 255, 0, 255), scene.Pixel(RenderScene.Width / 2 + 12, RenderScene.Height / 2));
        // The quads span -2 to -1 and 1 to 2 in x, so the centre falls in the gap between them and
        // must show the background.
        Assert.Equal((Color32)RenderScene.Background, scene.Center);
        var renderers = new[] { red.Get<MeshRenderer>()!, green.Get<MeshRenderer>()! };
        Assert.Same(MeshSprite.Material, renderers[0].SharedMaterial);
        Assert.Same(MeshSprite.Material, renderers[1].SharedMaterial);
        // Both renderers share one material, yet the pixels differ, so reading them must not have
        // turned up a private copy per renderer.
        Assert.All(renderers, r => Assert.False(r.IsInstance(r.SharedMaterial)));
        Assert.Equal("UI/SpriteMesh", MeshSprite.Material!.Shader.Name);
    }

    [GraphicsFact]
    public void Each_sprite_write_builds_a_new_mesh_and_frees_the_old_and_a_null_sprite_keeps_the_last()
    {
        var marker = Marker(null, 0f);
        var filter = marker.Get<MeshFilter>()!;
        var renderer = marker.Get<MeshRenderer>()!;
        Assert.Null(filter.SharedMesh);

        var sprite = Solid(new Color32(0, 0, 255, 255));
        marker.Sprite = sprite;
        var first = filter.SharedMesh!;
        Assert.Equal([new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
            first.Vertices);
        // Two triangles share the diagonal from corner 0 (bottom left) to corner 2 (top right).
        Assert.Equal([0, 1, 2, 2, 3, 0], first.Triangles);
        Assert.Equal(new Color32(0, 0, 255, 255), scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));

        // Writing the same sprite again still has to rebuild: there is no shortcut for an equal
        // value, and the replaced mesh is destroyed at once, with no frame in between.
        marker.Sprite = sprite;
        var second = filter.SharedMesh!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);

        marker.Sprite = null;
        Assert.Same(second, filter.SharedMesh);
        Assert.False(second.IsDestroyed);
        var block = new Engine.Graphics.Materials.MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        // The null write keeps the mesh but leaves the renderer with no property overrides.
        Assert.True(block.IsEmpty);
    }
}
