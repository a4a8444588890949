/*
 * Writes shader files into a source folder, packs them, and checks either the exact fault reported
 * or what Shader.Find and the loaded assets give afterwards. Most tests start from the one Glow
 * text and change its name or a single line. Two tests pack with a GLSL front end that does not
 * exist, which shows when the packer needs that tool and when it does without it.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Packer.Tests;

/// <summary>A game's own shader files: checked to the line of every variant's GLSL, packed, and reached by name.</summary>
public sealed class ShaderPackTests : IDisposable
{
    /// <summary>A shader with a keyword, whose GLSL starts on line 8.</summary>
    private const string Glow = """
        // A flat colour that a keyword brightens.
        shader "Game/Glow"
        keywords BRIGHT
        property _Color color 1 0.5 0 1

        pass "Glow"
        glsl
        uniform vec4 _Color;
        #ifdef VERTEX
        void main()
        {
            gl_Position = corvane_MatrixVP * corvane_WorldPosition();
        }
        #endif
        #ifdef FRAGMENT
        void main()
        {
            vec4 color = _Color;
        #ifdef BRIGHT
            color.rgb *= 2.0;
        #endif
            corvane_FragColor = color;
        }
        #endif
        end
        """;

    private readonly TestEngine engine = new();
    private readonly SourceFolder sources = new();

    public void Dispose()
    {
        sources.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// The material gives just the shader's name, and the packer has to turn that into a dependency
    /// of the art bundle on the shaders bundle.
    /// </summary>
    [Fact]
    public void A_shader_packs_into_its_bundle_and_a_material_of_another_bundle_reaches_it_by_name_through_a_dependency()
    {
        sources.Write("shaders/glow.shader", Glow);
        sources.Write("art/lamp.mat", """{"shader": "Game/Glow", "keywords": ["BRIGHT"]}""");

        var result = sources.Pack();

        Assert.Empty(result.Errors);
        var manifest = sources.OpenManifest();
        Assert.Equal(["shaders"], manifest.GetDirectDependencies("art"));
        // The name is unknown until the shaders bundle is open, so the later find can succeed only
        // through the bundle. That bundle is opened before art, so that the material finds its
        // shader when it loads.
        Assert.Null(Shader.Find("Game/Glow"));
        sources.Open(manifest, "shaders");
        var art = sources.Open(manifest, "art");
        var shader = Shader.Find("Game/Glow");
        Assert.Equal(("Game/Glow", "BRIGHT"), (shader?.Name, string.Join(" ", shader?.Keywords ?? [])));
        Assert.Same(shader, art.LoadAsset<Material>("art/lamp.mat")?.Shader);
    }

    /// <summary>
    /// One field names the shader and the other names its file, and both must load as the same
    /// shader object.
    /// </summary>
    [Fact]
    public void A_stored_shader_field_reaches_a_game_s_shader_by_name_or_by_its_file()
    {
        sources.Write("shaders/glow.shader", Glow);
        sources.Write("data/post.asset", """
            {"type": "QvPostProcessResources", "fields": {"shaders": {
              "bloom": {"shader": "Game/Glow"}, "uber": {"asset": "shaders/glow.shader"}}}}
            """);

        Assert.Empty(sources.Pack().Errors);

        var manifest = sources.OpenManifest();
        Assert.Equal(["shaders"], manifest.GetDirectDependencies("data"));
        sources.Open(manifest, "shaders");
        var data = sources.Open(manifest, "data");
        var post = data.LoadAsset<Runtime.Render.PostProcessing.Utilities.QvPostProcessResources>("data/post.asset");
        var glow = Shader.Find("Game/Glow");
        // Without this check the comparison below would also pass if the shader and both fields
        // were null.
        Assert.NotNull(glow);
        Assert.Equal((glow, glow), (post?.shaders.bloom, post?.shaders.uber));
    }

    [Theory]
    [InlineData(12, "    gl_Position = corvane_MatrixVP * corvane_WorldPositon();",
        "shaders/glow.shader(12): GLSL: 'corvane_WorldPositon' : no matching overloaded function found "
        + "(the vertex stage of pass 0 \"Glow\", keywords none)")]
    [InlineData(20, "    color.rgb *= 2.0",
        "shaders/glow.shader(22): GLSL: '' :  syntax error, unexpected IDENTIFIER, expecting COMMA or SEMICOLON "
        + "(the fragment stage of pass 0 \"Glow\", keywords BRIGHT)")]
    [InlineData(18, "    vec4 color = _Colour;",
        "shaders/glow.shader(18): GLSL: '_Colour' : undeclared identifier (the fragment stage of pass 0 \"Glow\", "
        + "keywords none)")]
    [InlineData(3, "keywords BRIGHT\npass \"Extra\"\nwobble on",
        "shaders/glow.shader(5): \"wobble\" is not a directive of a shader file")]
    public void A_fault_in_a_shader_fails_the_pack_once_at_its_line_of_the_file(int line, string replacement,
        string fault)
    {
        var lines = Glow.Split('\n');
        lines[line - 1] = replacement;
        sources.Write("shaders/glow.shader", string.Join('\n', lines));

        var errors = sources.Pack().Errors.Select(static e => e.ToString());

        Assert.Equal(fault, Assert.Single(errors));
        // A failed pack leaves no package folder behind, so a faulty build cannot be taken for a
        // finished one.
        Assert.False(Directory.Exists(sources.Package));
    }

    /// <summary>
    /// A null fault stands for a pack that must succeed. The shader is the same in both cases, so
    /// the settings alone decide whether it may take the shipped name.
    /// </summary>
    [Theory]
    [InlineData("{}", "shaders/lit.shader: \"Corvane/Lit\" is the name of a shipped shader")]
    [InlineData("""{"graphics": {"replaceStockShaders": ["Corvane/Lit"]}}""", null)]
    public void A_shader_takes_a_shipped_one_s_name_only_where_the_settings_list_it(string settings, string? fault)
    {
        sources.Write("settings.json", settings);
        sources.Write("shaders/lit.shader", Glow.Replace("Game/Glow", "Corvane/Lit", StringComparison.Ordinal));

        var errors = sources.Pack().Errors.Select(static e => e.ToString()).ToList();

        if (fault is null)
            Assert.Empty(errors);
        else
            Assert.StartsWith(fault, Assert.Single(errors));
    }

    /// <summary>
    /// The files lie in different folders but declare the same name, and the name is what must be
    /// unique. The fault names both files, so that either can be changed.
    /// </summary>
    [Fact]
    public void Two_shaders_of_one_name_are_a_fault_of_the_second()
    {
        sources.Write("shaders/glow.shader", Glow);
        sources.Write("shaders/more/glow.shader", Glow);

        var error = Assert.Single(sources.Pack().Errors).ToString();

        Assert.Equal("shaders/more/glow.shader: names its shader \"Game/Glow\" as shaders/glow.shader does", error);
    }

    /// <summary>
    /// Two shaders need the missing tool, yet one error is expected: it is reported at the first
    /// shader and not repeated for the second.
    /// </summary>
    [Fact]
    public void Without_its_glsl_front_end_a_pack_of_shaders_fails_once_naming_the_tool()
    {
        sources.Write("shaders/glow.shader", Glow);
        sources.Write("shaders/second.shader", Glow.Replace("Game/Glow", "Game/Second", StringComparison.Ordinal));

        var result = PackWithoutFrontEnd();

        var error = Assert.Single(result.Errors).ToString();
        Assert.StartsWith("shaders/glow.shader: shaders are checked by the GLSL front end \"glslang-missing-here\"", error);
        Assert.Contains("apt-get install glslang-tools", error);
    }

    /// <summary>
    /// The second run names a front end that does not exist, so it would fail if it tried to
    /// compile anything. Its success shows that the unchanged shader's earlier check was reused.
    /// Both runs must share the same sources and package folder for this to hold.
    /// </summary>
    [Fact]
    public void A_shader_that_did_not_change_is_not_compiled_again()
    {
        sources.Write("shaders/glow.shader", Glow);
        Assert.True(sources.Pack().Succeeded);

        var again = PackWithoutFrontEnd();

        Assert.True(again.Succeeded);
        Assert.True(again.UpToDate);
    }

    /// <summary>
    /// Every shader that ships with the engine and the runtime passes the check that a game's own must pass, so the
    /// engine's declarations, which every variant is composed around, are sound in every variant too.
    /// </summary>
    [Fact]
    public void Every_shipped_shader_passes_the_check_of_a_game_s_shaders()
    {
        // One type from each assembly is enough to reach the shader files embedded there as
        // resources.
        var assemblies = new[] { typeof(Shader).Assembly, typeof(Runtime.Render.GameLayers).Assembly };
        var files = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var resource in assembly.GetManifestResourceNames().Where(static r => r.EndsWith(".shader")))
            {
                using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
                // The running number gives each shader a name of its own: in the fourth file
                // "Corvane/Lit" would become "Check/3/Corvane/Lit". Under their own names the
                // shaders would be refused as taking the names of shipped ones.
                var text = reader.ReadToEnd().Replace("shader \"", $"shader \"Check/{files}/", StringComparison.Ordinal);
                sources.Write($"shipped/{resource}", text);
                files++;
            }
        }

        var errors = sources.Pack().Errors.Select(static e => e.ToString());

        Assert.Empty(errors);
        // With no shaders found the pack would have no errors either and the test would prove
        // nothing, so at least 31 files are required.
        Assert.True(files > 30, $"only {files} shipped shaders were found");
    }

    /// <summary>Packs the sources where their GLSL front end is not installed.</summary>
    private PackResult PackWithoutFrontEnd() => SourcePacker.Pack(new PackOptions
    {
        Sources = sources.Sources,
        Package = sources.Package,
        GlslFrontEnd = "glslang-missing-here",
    });
}
