/*
 * Runs the content host through whole engine starts and checks which manifest it ends on, what
 * error it reports and what becomes of asset releases queued by scripts. A test first lays out
 * bundles and a package with its fixture, then calls Start for an engine and BootContent to bring
 * the content up; what is packaged must come before the Start that is to find it. A second Start
 * within a test stands for a new engine, and the state reached through ContentHost and
 * ReferenceDict is expected to begin afresh with it.
 */
using Corvane.Engine.Diagnostics;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Boot;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.References;

namespace Corvane.Runtime.Tests.Content;

public sealed class ContentHostTests : IDisposable
{
    private readonly ContentFixture content = new();

    /// <summary>The pool's warning for an asset it never handed out, as a drained stray release meets it.</summary>
    private const string StrayFreed = "Stray not allocated by this pool";

    public void Dispose() => content.Dispose();

    [Fact]
    public void Boots_once_loads_the_packaged_manifest_for_waiting_scripts_and_drains_releases_each_frame()
    {
        content.Bundle("ui");
        content.Package();
        content.Start();
        // Boot runs here and BootContent follows, yet the check below must still find a single
        // ContentHost in the scene.
        ContentHost.Boot();
        content.BootContent();

        Assert.True(ContentHost.IsManifestReady);
        Assert.Null(ContentHost.ManifestError);
        Assert.True(AssetManager.IsVersionCached("ui"));
        Assert.Single(EngineObject.FindAll<ContentHost>());
        using var log = new LogCapture();
        // One release is queued before each frame, and the warnings counted after it must equal
        // the frame number: 1, 2, 3. A queue drained late would fall short, and one not emptied
        // would overshoot.
        for (var frame = 1; frame <= 3; frame++)
        {
            ReferenceDict.ReleasePrefab(new SceneObject("Stray"));
            content.Engine!.Frame();
            Assert.Equal(frame, log.Entries.Count(e => e.Text.Contains(StrayFreed)));
        }
    }

    [Fact]
    public void A_release_queued_under_one_engine_is_not_drained_into_the_next()
    {
        content.Bundle("ui");
        content.Package();
        content.Start();
        // No frame runs between these two releases and the next Start, so both are still queued
        // when the engine changes.
        ReferenceDict.ReleasePrefab(new SceneObject("Stray"));
        var sprite = Sprite.Create(Texture2D.White, new Rect(0, 0, 4, 4), Vector2.Zero);
        sprite.Name = "Stray";
        ReferenceDict.ReleaseSprite(sprite);

        content.Start();
        using var log = new LogCapture();
        content.BootContent();
        content.Engine!.Frames(2);

        Assert.True(ContentHost.IsManifestReady);
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains(StrayFreed));
    }

    [Fact]
    public void A_content_server_that_never_answers_is_logged_and_the_game_starts_on_its_packaged_manifest()
    {
        content.Bundle("ui");
        content.Package();
        using var server = new LoopbackServer();
        // The route's answer waits on a task that this test does not complete, so the 0.1 second
        // idle limit in the settings is what ends the request.
        server.Route("/" + ContentFixture.ManifestName, _ => server.Release.Task);
        content.Start(Settings.Parse($$"""
            { "content": { "url": "{{server.Url("")}}" }, "web": { "idleSeconds": 0.1 } }
            """));
        using var log = new LogCapture();

        content.BootContent();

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
            // KeepWaiting turns false on failure too, so a script waiting for the manifest is let
            // go rather than held for good.
            content.FramesUntil(() => !failed.KeepWaiting);
        }

        Assert.False(ContentHost.IsManifestReady);
        Assert.Equal($"Can not load local manifest: {ContentHost.ManifestBundle}", ContentHost.ManifestError);

        content.Bundle("ui");
        content.Package();
        content.Start();
        // The error is gone after Start alone, before the content has booted again.
        Assert.Null(ContentHost.ManifestError);
        content.BootContent();

        Assert.True(ContentHost.IsManifestReady);
        Assert.Null(ContentHost.ManifestError);
    }
}
