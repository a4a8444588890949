/*
 * Takes a sound effect through the whole content path: a WAV clip and a JSON item are written into
 * a bundle, packaged, loaded by identifier and played. The bundle must be written and packaged
 * before the engine starts and the content boots.
 */
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Audio;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Services.Audio;
using Corvane.Runtime.Tests.Content;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.Services.Audio;

/// <summary>A sound effect as content authors write it: an item asset naming a WAV clip, played by its identifier.</summary>
public sealed class AuthoredSoundTests : IDisposable
{
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void An_item_from_a_bundle_plays_its_clip_with_the_item_and_group_settings_of_its_content()
    {
        content.Bundle("sounds", writer =>
        {
            writer.Add("sounds/beep.wav", AudioClipDecoder.Kind, nameof(AudioClip), SoundFixtures.Wav(SoundFixtures.SineSamples(0.3f)));
            writer.Add("sounds/beep.asset", ContentDecoders.Data, nameof(AudioItem), Encoding.UTF8.GetBytes("""
                {"type": "AudioItem", "fields": {
                  "playMode": "SequencePick", "volume": 0.5, "maxCount": 1,
                  "subItems": [{"audioClip": {"asset": "sounds/beep.wav"}, "volume": 1, "pitch": 2, "weight": 1}]}}
                """));
        });
        content.Package();
        var engine = content.Start();
        content.BootContent();

        AudioManager.PlayAndForget(new AssetID("sounds", "sounds/beep.asset"));
        // The play begins only once the item has loaded, so frames are run until the manager holds
        // its controller.
        content.FramesUntil(() => AudioManager.Instance.ControllerCount == 1);
        var source = AudioManager.Instance.SceneObject.GetInChildren<AudioSource>()!;

        // The volume is the item's 0.5 times the sub-item's 1.
        Assert.Equal(("beep", 0.5f, 2f), (source.Clip!.Name, source.Volume, source.Pitch));
        Assert.True(source.IsPlaying);
        // At pitch 2 the 0.3 s clip lasts 0.15 s, so it is over after 0.2 s.
        engine.Advance(0.2f);
        Assert.False(source.IsPlaying);
    }
}
