using Corvane.Runtime.Content.Assets;
using Corvane.Runtime.Content.Boot;

namespace Corvane.Runtime.Tests.Content;

public sealed class ContentHostTests : IDisposable
{
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Boots_once_loads_the_packaged_manifest_for_waiting_scripts_and_drains_releases_each_frame()
    {
        content.Bundle("ui");
        content.Package();
        content.Start();
        var drains = 0;
        void Drain() => drains++;
        ContentHost.ReleaseDrain += Drain;
        try
        {
            ContentHost.Boot();
            ContentHost.Boot();
            var ready = ContentHost.WaitForManifest();
            content.FramesUntil(() => !ready.KeepWaiting);

            Assert.True(ContentHost.IsManifestReady);
            Assert.Null(ContentHost.ManifestError);
            Assert.True(AssetManager.IsVersionCached("ui"));
            Assert.Single(EngineObject.FindAll<ContentHost>());
            var before = drains;
            content.Engine!.Frames(3);
            Assert.Equal(before + 3, drains);
        }
        finally
        {
            ContentHost.ReleaseDrain -= Drain;
        }
    }
}
