/*
 * Lists the shader variants of the lit shader and checks that their descriptions mention the
 * expected features and differ from one another.
 */
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Tests.Graphics.Shaders;

public sealed class ShaderVariantSourceTests
{
    [Fact]
    public void Every_variant_that_a_tool_compiles_is_named_apart_from_the_others()
    {
        using var engine = new TestEngine();
        var lit = Shader.Find("Corvane/Lit")!;

        var variants = ShaderVariantSource.Of(lit).ToList();
        var names = variants.Select(variant => variant.Describe()).ToList();

        Assert.Contains(names, name => name.Contains("main texture", StringComparison.Ordinal));
        Assert.Contains(names, name => name.Contains("vertex colours", StringComparison.Ordinal));
        Assert.Contains(names, name => name.EndsWith("shadows, soft shadows", StringComparison.Ordinal));
        // Soft shadows are a refinement of shadows, so a variant with the first flag and not the
        // second would be a combination that makes no sense.
        Assert.DoesNotContain(variants, variant => variant.SoftShadows && !variant.Shadows);
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
