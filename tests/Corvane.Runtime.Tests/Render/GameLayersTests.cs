using Corvane.Runtime.Render;

namespace Corvane.Runtime.Tests.Render;

public sealed class GameLayersTests
{
    [Fact]
    public void Layers_are_looked_up_once_and_kept_even_after_the_table_changes()
    {
        using (new TestEngine(settings: Table("""["Default", "", "", "", "", "", "", "", "Walkable"]""")))
        {
            Assert.Equal(0, GameLayers.Default);
            Assert.Equal(8, GameLayers.Walkable);
            Assert.Equal(-1, GameLayers.UIScene);
        }

        using (new TestEngine(settings: Table("""["Default", "Walkable", "UIScene"]""")))
        {
            Assert.Equal(8, GameLayers.Walkable);
            Assert.Equal(-1, GameLayers.UIScene);
            Assert.Equal(1, Layers.NameToLayer("Walkable"));
        }
    }

    private static Settings Table(string layers) => Settings.Parse($$"""{ "layers": {{layers}} }""");
}
