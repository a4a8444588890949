using System.Text;
using System.Text.Json.Nodes;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Runtime.Tests.UI.Effects;

/// <summary>
/// The effects' stored fields that content may carry besides their settings: the depth effect's working values and
/// the fronts' reference to the object's effect component.
/// </summary>
public sealed class StoredEffectFieldsTests
{
    public static TheoryData<string, string, string> Fields() => new()
    {
        { "UIDepthEffect", "overallTextSize", "[120, 40]" },
        { "UIDepthEffect", "topLeftPos", "[-60, 20]" },
        { "UIDepthEffect", "bottomRightPos", "[60, -20]" },
        { "UIInnerBevel", "materialEffect", Effect },
        { "UIOverlayTexture", "materialEffect", Effect },
        { "UIBlur", "materialEffect", Effect },
        { "UIGrayscale", "materialEffect", Effect },
    };

    private const string Effect = """{"ref": 7}""";

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_template_carrying_the_field_loads_and_keeps_its_value(string type, string field, string value)
    {
        var json = $$$"""
            {"root": {"name": "Title", "components": [{"type": "RectTransform"}, {"type": "Image"},
              {"type": "UIMaterialEffect", "id": 7},
              {"type": "{{{type}}}", "fields": {"{{{field}}}": {{{value}}}}}]}}
            """;
        var read = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "title.prefab");
        Assert.Empty(read.Errors);

        var components = JsonNode.Parse(ContentFiles.WriteTemplate(read.Value!.Root))!["root"]!["components"]!.AsArray();
        var written = components.Single(c => (string?)c!["type"] == type)!["fields"]![field];
        if (value == Effect)
        {
            // Writing numbers the file afresh: the reference must name the effect component, whatever its id now.
            var effect = components.Single(c => (string?)c!["type"] == "UIMaterialEffect")!;
            Assert.Equal((int)effect["id"]!, (int)written!["ref"]!);
        }
        else
        {
            Assert.True(JsonNode.DeepEquals(JsonNode.Parse(value), written), $"{field} written as {written}");
        }
    }
}
