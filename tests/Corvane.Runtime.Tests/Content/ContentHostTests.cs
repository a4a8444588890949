using Corvane.Engine.Diagnostics;
using Corvane.Runtime.Content.Boot;
using Corvane.Runtime.Content.Loading;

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

    [Fact]
    public void A_content_server_that_never_answers_is_logged_and_the_game_starts_on_its_packaged_manifest()
    {
        content.Bundle("ui");
        content.Package();
        using var server = new LoopbackServer();
        server.Route("/" + ContentFixture.ManifestName, _ => server.Release.Task);
        content.Start(Settings.Parse($$"""
            { "content": { "url": "{{server.Url("")}}" }, "web": { "idleSeconds": 0.1 } }
            """));
        using var log = new LogCapture();

        ContentHost.Boot();
        var ready = ContentHost.WaitForManifest();
        content.FramesUntil(() => !ready.KeepWaiting);

        Assert.True(ContentHost.IsManifestReady);
        Assert.Null(ContentHost.ManifestError);
        Assert.True(AssetManager.IsVersionCached("ui"));
        var address = server.Url("/" + ContentFixture.ManifestName);
        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text.Contains($"Nothing arrived from {address}"));
        Assert.Contains(log.OfKind(LogKind.Warning), e => e.Text.Contains("the local one is used"));
    }

    [Fact]
    public void A_missing_manifest_is_the_engines_error_and_a_new_engine_starts_without_it()
    {
        content.Start();
        using (new LogCapture())
        {
            ContentHost.Boot();
            var failed = ContentHost.WaitForManifest();
            content.FramesUntil(() => !failed.KeepWaiting);
        }

        Assert.False(ContentHost.IsManifestReady);
        Assert.Equal($"Can not load local manifest: {ContentHost.ManifestBundle}", ContentHost.ManifestError);

        content.Bundle("ui");
        content.Package();
        content.Start();
        Assert.Null(ContentHost.ManifestError);
        ContentHost.Boot();
        var ready = ContentHost.WaitForManifest();
        content.FramesUntil(() => !ready.KeepWaiting);

        Assert.True(ContentHost.IsManifestReady);
        Assert.Null(ContentHost.ManifestError);
    }
}
