/*
 * Follows shaders from a bundle in memory to the name lookup, the materials and the pixels drawn
 * with them. Solid writes the text of a one-colour shader, and Open packs it with a material that
 * refers to it by name and opens the bundle. The tests then look the shader up, load the material
 * and, where drawing matters, read the centre pixel. Unloading the bundle at the end takes its
 * shader out of the lookup again, which two of the tests assert.
 */
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Graphics;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Tests.Graphics;

/// <summary>Shaders that a game's bundles bring, found by name once their bundle is open.</summary>
public sealed class ContentShaderTests
{
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 magenta = new(255, 0, 255, 255);

    [GraphicsFact]
    public void A_bundle_s_shader_is_found_by_name_while_its_bundle_is_open_and_its_material_draws_with_it()
    {
        using var scene = new RenderScene();
        // The name must be unknown beforehand, or the lookup after opening would prove nothing
        // about the bundle.
        Assert.Null(Shader.Find("Game/Green"));

        var bundle = Open(Solid("Game/Green", "vec4(0.0, 1.0, 0.0, 1.0)"), """{"shader": "Game/Green"}""");
        var shader = Shader.Find("Game/Green");
        var material = bundle.LoadAsset<Material>("art/surface.mat");
        RenderScene.Add(PrimitiveMeshes.Cube(), material!, new Vector3(0, 0, 3));

        Assert.NotNull(shader);
        Assert.Equal((shader, "art/solid.shader"), (material!.Shader, shader.File));
        Assert.Equal(green, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
        bundle.Unload(unloadAllLoadedObjects: true);
        Assert.Null(Shader.Find("Game/Green"));
    }

    [GraphicsFact]
    public void A_shader_that_its_driver_refuses_draws_the_error_colour_and_is_logged_once_with_the_driver_s_words()
    {
        using var scene = new RenderScene();
        using var log = new LogCapture();
        // The undeclared name "wobbel" makes the GLSL invalid, and it is odd enough to be
        // recognised later in the driver's message.
        var bundle = Open(Solid("Game/Broken", "vec4(wobbel, 1.0)"), """{"shader": "Game/Broken"}""");
        RenderScene.Add(PrimitiveMeshes.Cube(), bundle.LoadAsset<Material>("art/surface.mat")!, new Vector3(0, 0, 3));

        // Two frames are drawn with the broken shader, so an error logged per frame would leave
        // two entries and fail Assert.Single below.
        var first = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        var second = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.Equal((magenta, magenta), (first, second));
        var error = Assert.Single(log.OfKind(LogKind.Error)).Text;
        Assert.StartsWith("art/solid.shader: shader \"Game/Broken\" pass 0 does not compile", error);
        Assert.Contains("wobbel", error);
        bundle.Unload(unloadAllLoadedObjects: true);
    }

    /// <summary>
    /// Only the third case lists the very name the bundle brings; listing "Corvane/Lit" does
    /// nothing for "Corvane/Unlit".
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("""{"graphics": {"replaceStockShaders": ["Corvane/Lit"]}}""", false)]
    [InlineData("""{"graphics": {"replaceStockShaders": ["Corvane/Unlit"]}}""", true)]
    public void A_bundle_s_shader_replaces_a_shipped_one_of_its_name_only_where_the_setting_lists_it(
        string settings, bool replaces)
    {
        using var engine = new TestEngine(settings: Settings.Parse(settings));
        using var log = new LogCapture();
        // Taken before the bundle opens, as the reference for whether the lookup changed and
        // whether unloading restores it.
        var shipped = Shader.Find("Corvane/Unlit");

        var bundle = Open(Solid("Corvane/Unlit", "vec4(0.0, 1.0, 0.0, 1.0)"), """{"shader": "Corvane/Unlit"}""");
        var found = Shader.Find("Corvane/Unlit");
        var material = bundle.LoadAsset<Material>("art/surface.mat")!;

        Assert.Equal(replaces, found != shipped);
        Assert.Equal(found, material.Shader);
        // A refused replacement logs one error that names the setting to change, and an accepted
        // one logs none.
        Assert.Equal(replaces ? 0 : 1, log.OfKind(LogKind.Error).Count(e => e.Text.Contains("graphics.replaceStockShaders")));
        bundle.Unload(unloadAllLoadedObjects: true);
        Assert.Equal(shipped, Shader.Find("Corvane/Unlit"));
    }

    [Fact]
    public void A_shader_entry_still_loads_as_the_text_of_its_file()
    {
        using var engine = new TestEngine();
        var text = Solid("Game/Text", "vec4(1.0)");
        var bundle = Open(text, """{"shader": "Game/Text"}""");

        Assert.Equal(text, bundle.LoadAsset<TextAsset>("art/solid.shader")?.Text);
        bundle.Unload(unloadAllLoadedObjects: true);
    }

    /// <summary>A bundle with the shader file and a material source that names a shader, opened.</summary>
    private static Bundle Open(string shader, string material)
    {
        // The entry paths given here are the ones the tests load by and expect in Shader.File and
        // in the compile error. The material's JSON refers to the shader by its declared name, not
        // by its path.
        var writer = new BundleWriter("art");
        writer.Add("art/solid.shader", GraphicsDecoders.Shader, nameof(Shader), Encoding.UTF8.GetBytes(shader));
        writer.Add("art/surface.mat", GraphicsDecoders.Material, nameof(Material), Encoding.UTF8.GetBytes(material));
        return Bundle.LoadFromMemory(writer.ToArray())!;
    }

    /// <summary>
    /// With two dollar signs only doubled braces insert a value, so the single braces of the GLSL
    /// bodies stay as they are.
    /// </summary>
    private static string Solid(string name, string color) => $$"""
        shader "{{name}}"
        pass
        glsl
        #ifdef VERTEX
        void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
        #endif
        #ifdef FRAGMENT
        void main() { corvane_FragColor = {{color}}; }
        #endif
        end
        """;
}
