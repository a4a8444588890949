/*
 * Packs a SourceFolder with wrong sources added to it and compares the packer's errors as text.
 * Each expected line starts with file, line and column, both counted from 1, then the JSON path
 * and the reason. The tests therefore depend on the exact layout of the sources they write.
 */
namespace Corvane.Packer.Tests;

/// <summary>Templates, scenes and data assets are checked as the content reader reads them, value by value.</summary>
public sealed class StoredCheckTests : IDisposable
{
    private readonly SourceFolder sources = new();

    public void Dispose() => sources.Dispose();

    [Fact]
    public void Reports_ids_that_name_nothing_and_values_of_the_wrong_kind()
    {
        sources.Write("templates/shield.prefab", """
            { "root": { "id": 1, "components": [
              { "type": "Badge", "fields": { "icon": { "ref": 7 } } } ] } }
            """);
        sources.Write("scenes/camp.scene", """{ "objects": [ { "name": 5, "layer": 40 } ] }""");

        var errors = sources.Pack().Errors.Select(static e => e.ToString()).ToList();

        Assert.Contains(errors, e => e.StartsWith(
            "scenes/camp.scene(1,26): $.objects[0].name: expected a string, found a number", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith(
            "scenes/camp.scene(1,38): $.objects[0].layer: a layer is a number from 0 to 31", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith(
            "templates/shield.prefab(2,51): $.root.components[0].fields.icon.ref: no object or component of this file has the id 7",
            StringComparison.Ordinal));
    }
}
