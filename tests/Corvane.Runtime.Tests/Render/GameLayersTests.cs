/*
 * Checks that a layer's number is its position in the running engine's "layers" setting, or -1
 * when the name is not listed.
 */
using Corvane.Runtime.Render;

namespace Corvane.Runtime.Tests.Render;

public sealed class GameLayersTests
{
    [Fact]
    public void Layers_are_looked_up_by_name_and_each_engine_reads_its_own_table()
    {
        using (new TestEngine(settings: Table("""["Default", "", "", "", "", "", "", "", "Walkable"]""")))
        {
            Assert.Equal(0, GameLayers.Default);
            Assert.Equal(8, GameLayers.Walkable);
            Assert.Equal(-1, GameLayers.UIScene);
        }

        // Walkable moves from 8 to 1 here, so an index kept from the disposed engine would fail.
        using (new TestEngine(settings: Table("""["Default", "Walkable", "UIScene"]""")))
        {
            Assert.Equal(1, GameLayers.Walkable);
            Assert.Equal(2, GameLayers.UIScene);
            Assert.Equal(1 << 1, EditorSupport.LayerMask.Walkable);
        }
    }

    private static Settings Table(string layers) => Settings.Parse($$"""{ "layers": {{layers}} }""");
}
