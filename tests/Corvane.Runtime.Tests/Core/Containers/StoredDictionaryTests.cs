/*
 * Takes dictionaries held in a component's stored fields through the whole content path: reading a
 * template from JSON, instantiating it, writing it back, and describing its fields. PriceList
 * supplies one table of plain values and one of object references. Read is the path for valid
 * input and fails the test on any reported error, so the duplicate key test calls ContentFiles
 * directly.
 */
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Assets.Stored;
using Corvane.Runtime.Core.Containers;

namespace Corvane.Runtime.Tests.Core.Containers;

/// <summary>A component that keeps a table in its stored fields, as variable tables of UI panels do.</summary>
internal sealed class PriceList : Component
{
    [Stored] private SerializableDictionary<string, int> prices = [];
    [Stored] private SerializableDictionary<int, SceneObject?> slots = [];

    public SerializableDictionary<string, int> Prices => prices;

    public SerializableDictionary<int, SceneObject?> Slots => slots;
}

public sealed class StoredDictionaryTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_stored_dictionary_reads_writes_and_copies_its_pairs_in_the_form_of_its_types()
    {
        // The root has id 1 and the slot refers to 1, so the table points back at the object that
        // owns it.
        var template = Read("""
            {"root": {"name": "Shop", "id": 1, "components": [{"type": "PriceList", "fields": {
              "prices": {"data": [{"Key": "apple", "Value": 3}, {"Key": "pear", "Value": 5}]},
              "slots": {"data": [{"Key": 0, "Value": {"ref": 1}}]}}}]}}
            """);
        var list = template.Root.Get<PriceList>()!;

        var copy = EngineObject.Instantiate(template).Get<PriceList>()!;
        var written = Encoding.UTF8.GetString(ContentFiles.WriteTemplate(template.Root));

        Assert.Equal(new Dictionary<string, int> { ["apple"] = 3, ["pear"] = 5 }, list.Prices);
        Assert.Same(template.Root, list.Slots[0]);
        Assert.Equal(list.Prices, copy.Prices);
        Assert.NotSame(list.Prices, copy.Prices);
        // Instantiating redirects the reference: the copy's slot holds the copy's own object, not
        // the template's root.
        Assert.Same(copy.SceneObject, copy.Slots[0]);
        // Writing, reading and writing again must give the same text, so nothing is lost or
        // reordered on the way.
        Assert.Equal(written, Encoding.UTF8.GetString(ContentFiles.WriteTemplate(Read(written).Root)));
    }

    [Fact]
    public void A_key_given_twice_is_a_fault_of_the_file()
    {
        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes("""
            {"root": {"components": [{"type": "PriceList", "fields": {
              "prices": {"data": [{"Key": "apple", "Value": 3}, {"Key": "apple", "Value": 5}]}}}]}}
            """), "shop.prefab");

        var error = Assert.Single(result.Errors);
        // The duplicate is reported as an error in the result, not thrown, and its path stops at
        // the field without naming the pair.
        Assert.Equal("$.root.components[0].fields.prices", error.Path);
        Assert.StartsWith("SerializableDictionary`2 does not accept these fields", error.Message);
    }

    [Fact]
    public void The_description_lists_the_fields_with_their_kinds_for_the_packer()
    {
        var fields = StoredTypes.Find(typeof(PriceList))!.Fields;

        // Both tables count as records because each is stored as an object with a data field
        // inside.
        Assert.Equal([("prices", StoredKind.Record), ("slots", StoredKind.Record)], fields.Select(f => (f.Name, f.Kind)));
        Assert.Equal(typeof(SerializableDictionary<string, int>), fields[0].Type);
    }

    private static Engine.Assets.Template Read(string json)
    {
        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "shop.prefab");
        Assert.Empty(result.Errors);
        return result.Value!;
    }
}
