using System.Text;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Tests.Assets;

public sealed class ContentErrorTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void One_read_reports_every_fault_with_its_file_place_and_cause()
    {
        const string json = """
            {"root": {
              "name": "Broken",
              "components": [
                {"type": "Missing"},
                {"type": "Everything", "fields": {
                  "speed": "fast",
                  "nothing": 1,
                  "target": {"ref": 99},
                  "numbers": [1, 2.5],
                  "mood": "Sleepy"
                }}
              ],
              "colour": "red"
            }}
            """;

        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "templates/broken.prefab");
        var errors = result.Errors.Select(e => (e.Line, e.Path, Cause: e.Message.Split(':')[0])).ToList();

        Assert.NotNull(result.Value);
        Assert.All(result.Errors, e => Assert.Equal("templates/broken.prefab", e.File));
        Assert.Equal(
        [
            (13, "$.root.colour", "unknown member \"colour\""),
            (4, "$.root.components[0].type", "unknown component type \"Missing\""),
            (6, "$.root.components[1].fields.speed", "expected a number, found a string"),
            (7, "$.root.components[1].fields.nothing", "Everything has no stored field \"nothing\""),
            (8, "$.root.components[1].fields.target.ref", "no object or component of this file has the id 99"),
            (9, "$.root.components[1].fields.numbers[1]", "expected a whole number from -2147483648 to 2147483647, found a number"),
            (10, "$.root.components[1].fields.mood", "expected a Mood"),
        ], errors);
        Assert.StartsWith("templates/broken.prefab(6,", result.Errors[2].ToString());
    }

    [Fact]
    public void A_record_that_holds_itself_is_cut_off_when_written_or_copied_and_one_content_cannot_make_is_a_fault()
    {
        using var log = new LogCapture();
        var obj = SceneObject.CreateTemplate("Loop");
        var graph = obj.Add<Graph>();
        graph.Root.next.Add(graph.Root);

        var written = ContentFiles.WriteTemplate(obj);
        var copy = EngineObject.Instantiate(obj).Get<Graph>()!;
        var made = ContentFiles.ReadTemplate(
            """{"root": {"components": [{"type": "Holder", "fields": {"sealedValue": {"value": 1}}}]}}"""u8, "h.prefab");

        Assert.NotEmpty(written);
        Assert.NotSame(graph.Root, copy.Root);
        Assert.Equal(2, log.OfKind(LogKind.Error).Count());
        Assert.Equal("Sealed cannot be made from content: it needs a constructor without parameters",
            Assert.Single(made.Errors).Message);
    }

    [Fact]
    public void Types_that_share_a_name_are_named_in_full_when_read_and_written()
    {
        var shared = ContentFiles.ReadTemplate("""{"root": {"components": [{"type": "Lamp"}]}}"""u8, "lamp.prefab");
        var full = ContentFiles.ReadTemplate(
            """{"root": {"components": [{"type": "Corvane.Engine.Tests.Assets.Lamp", "fields": {"brightness": 2}}]}}"""u8,
            "lamp.prefab");

        Assert.Equal("several types are named Lamp: give the full name, with its namespace", Assert.Single(shared.Errors).Message);
        Assert.Equal(2, full.Value!.Root.Get<Lamp>()!.Brightness);
        Assert.Contains("\"type\": \"Corvane.Engine.Tests.Assets.Lamp\"",
            Encoding.UTF8.GetString(ContentFiles.WriteTemplate(full.Value.Root)));
    }

    [Theory]
    [InlineData("{\"root\": {\"name\": \"A\",}", 1)]
    [InlineData("{\"root\": {\"name\": \"A\"}}\n{}", 2)]
    [InlineData("", 1)]
    [InlineData("\n\n  {\"root\": [1, 2,, 3]}", 3)]
    public void Malformed_json_gives_no_template_and_one_error_at_its_line(string json, int line)
    {
        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "t.prefab");

        Assert.Null(result.Value);
        Assert.Equal(line, Assert.Single(result.Errors).Line);
    }

    [Fact]
    public void Hostile_content_gives_errors_and_never_throws_hangs_or_allocates_hugely()
    {
        var deep = new string('[', 100_000) + new string(']', 100_000);
        var deepObjects = string.Concat(Enumerable.Repeat("{\"root\": {\"children\": [", 200)) + "{}";
        string[] cases =
        [
            $"{{\"root\": {{\"components\": [{{\"type\": \"Everything\", \"fields\": {{\"numbers\": {deep}}}}}]}}}}",
            deepObjects,
            "{\"root\": {\"components\": [{\"type\": \"Everything\", \"fields\": {\"big\": 1e999999, \"precise\": 1e999999}}]}}",
            "{\"root\": {\"layer\": 4294967296, \"id\": \"x\", \"position\": [1, 2], \"rotation\": {}, \"scale\": null}}",
            "{\"root\": {\"components\": [{\"type\": \"Transform\"}, {\"type\": 5}, {\"type\": \"TextAsset\"}, 7]}}",
            "{\"root\": {\"components\": [{\"type\": \"Fitting\"}, {\"type\": \"Corvane.Engine.Tests.Assets.Fitting\"}]}}",
            "{\"root\": {\"id\": 1, \"children\": [{\"id\": 1}], \"components\": [{\"type\": \"Everything\", "
            + "\"fields\": {\"partner\": {\"ref\": 1}, \"onUse\": [{\"target\": 3}]}}]}}",
            "\uFEFF{\"root\": 12}",
        ];

        foreach (var json in cases)
        {
            var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "hostile.prefab");
            Assert.NotEmpty(result.Errors);
        }
    }

    [Fact]
    public void Random_damage_to_a_valid_file_never_throws()
    {
        var valid = Encoding.UTF8.GetBytes("""
            {"root": {"name": "A", "id": 1, "components": [{"type": "Everything", "id": 2, "fields":
              {"numbers": [1, 2], "drops": [{"item": "x", "count": 2}], "target": {"ref": 1}, "fade": {"keys": [[0, 1]]},
               "onUse": [{"target": {"ref": 2}, "method": "Ping"}], "tint": [1, 0, 0], "mask": 5}}],
             "children": [{"name": "B", "rotation": [0, 0, 0, 1]}]}}
            """);
        var random = new Random(124);
        for (var round = 0; round < 2000; round++)
        {
            var damaged = (byte[])valid.Clone();
            for (var flips = random.Next(1, 4); flips > 0; flips--)
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            var cut = random.Next(2) == 0 ? damaged : damaged[..random.Next(damaged.Length)];

            var result = ContentFiles.ReadTemplate(cut, "damaged.prefab");

            Assert.True(result.Value is not null || result.Errors.Count > 0);
        }
    }
}
