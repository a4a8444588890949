/*
 * Builds audio items and sub-items in memory from generated tones, so that tests need no content
 * files. Item and FadedItem make one sub-item per length through SubItem, which tests can also
 * call directly.
 */
using Corvane.Engine.Assets;
using Corvane.Runtime.Services.Audio;
using Corvane.Testing;

namespace Corvane.Runtime.Tests.Services.Audio;

internal static class AudioFixtures
{
    /// <summary>An item with one sub-item per length, each a tone of that many seconds and the sub-item's fades.</summary>
    public static AudioItem Item(AudioItem.AudioPlayMode mode, params float[] lengths) =>
        FadedItem(mode, fadeIn: 0f, fadeOut: 0f, lengths);

    public static AudioItem FadedItem(AudioItem.AudioPlayMode mode, float fadeIn, float fadeOut, params float[] lengths)
    {
        var item = DataAsset.Create<AudioItem>();
        item.Name = "Item";
        item.PlayMode = mode;
        // Clips are named by position, clip0, clip1 and so on, which lets a test tell which
        // variant is sounding.
        item.SubItems = [.. lengths.Select((length, i) => SubItem(length, $"clip{i}", fadeIn, fadeOut))];
        return item;
    }

    public static AudioSubItem SubItem(float length, string name, float fadeIn = 0f, float fadeOut = 0f, float delay = 0f)
    {
        var subItem = new AudioSubItem { Clip = SoundFixtures.Sine(length, name: name), Weight = 1f };
        // Volume and pitch are 1 with no random spread, so levels and timing are repeatable.
        subItem.Set(1f, 0f, 1f, 0f, delay, 0f, 0f, 0f, fadeIn, fadeOut);
        return subItem;
    }
}
