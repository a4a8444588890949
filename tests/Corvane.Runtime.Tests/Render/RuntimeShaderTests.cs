/*
 * Checks how shaders are reached by name, from content files and from the stored fields of a data
 * asset. The first theory reads a small material file for each runtime shader name, and the other
 * two tests go through ContentFiles with a QvPostProcessResources asset, one for good references
 * and one for malformed ones. All of them need the TestEngine field, which is made before the test
 * body and disposed after it.
 */
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Runtime.Render.PostProcessing.Utilities;

namespace Corvane.Runtime.Tests.Render;

/// <summary>The runtime's own shaders, found by name as the engine's are, and shaders named by stored fields.</summary>
public sealed class RuntimeShaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each name starts with its own
    /// engine and no effect run by an earlier case.
    /// </summary>
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData("Hidden/Corvane/Effects/BlurPass")]
    [InlineData("Hidden/Corvane/Effects/MotionBlurPass")]
    [InlineData("Hidden/Corvane/Post/Bloom")]
    [InlineData("Hidden/Corvane/Post/FinalPass")]
    [InlineData("Game/PostEffect/GaussianBlur")]
    [InlineData("Hidden/Corvane/Effects/HeightFog")]
    [InlineData("Hidden/Corvane/Effects/ScreenWave")]
    [InlineData("Hidden/Corvane/Effects/Grey")]
    [InlineData("Hidden/Corvane/Effects/MobilePost")]
    [InlineData("Corvane/Weather/Sun")]
    [InlineData("Corvane/Skybox/Atmosphere")]
    public void A_content_material_reaches_a_runtime_shader_by_name_before_any_effect_has_run(string name)
    {
        using var log = new LogCapture();
        // With two dollar signs only the double braces are filled in, so the single ones stay as
        // JSON.
        var json = Encoding.UTF8.GetBytes($$"""{"shader": "{{name}}"}""");

        var material = MaterialFile.Read(json, new ContentErrors("effect.mat"), null);

        Assert.Equal(name, material?.Shader.Name);
        Assert.True(Shader.IsShipped(name));
        Assert.Empty(log.OfKind(LogKind.Error));
    }

    [Fact]
    public void A_stored_shader_field_names_its_shader_and_writes_back_the_same_form()
    {
        // Three forms in one asset: a name that is found, a name that reads as null without an
        // error, and a plain null.
        const string json = """
            {"type": "QvPostProcessResources", "fields": {"shaders": {
              "bloom": {"shader": "Hidden/Corvane/Post/Bloom"}, "uber": {"shader": "Game/None"}, "wave": null}}}
            """;

        var read = ContentFiles.ReadDataAsset(Encoding.UTF8.GetBytes(json), "post.asset");
        var shaders = ((QvPostProcessResources)read.Value!).shaders;
        using var written = System.Text.Json.JsonDocument.Parse(ContentFiles.WriteDataAsset(read.Value!));
        var stored = written.RootElement.GetProperty("fields").GetProperty("shaders");

        Assert.Empty(read.Errors);
        Assert.Equal(Shader.Find("Hidden/Corvane/Post/Bloom"), shaders.bloom);
        Assert.Null(shaders.uber);
        Assert.Equal("""{"shader":"Hidden/Corvane/Post/Bloom"}""", Compact(stored.GetProperty("bloom")));
        Assert.Equal("null", Compact(stored.GetProperty("uber")));
    }

    [Theory]
    [InlineData("""{"shader": 4}""", "$.fields.shaders.bloom: expected a shader by its name")]
    [InlineData("""{"shader": "Corvane/Lit", "path": "x"}""", "$.fields.shaders.bloom: expected a shader by its name")]
    public void A_shader_reference_of_the_wrong_form_is_a_fault_at_its_place(string reference, string fault)
    {
        // The three closing braces end shaders, fields and the root; the reference brings its own.
        var json = """{"type": "QvPostProcessResources", "fields": {"shaders": {"bloom": """ + reference + "}}}";

        var read = ContentFiles.ReadDataAsset(Encoding.UTF8.GetBytes(json), "post.asset");

        Assert.Contains(read.Errors, e => e.ToString().Contains(fault, StringComparison.Ordinal));
    }

    /// <summary>
    /// Serialising the element again drops the file's layout, so the comparison is of content and
    /// not of white space.
    /// </summary>
    private static string Compact(System.Text.Json.JsonElement element) =>
        System.Text.Json.JsonSerializer.Serialize(element);
}
