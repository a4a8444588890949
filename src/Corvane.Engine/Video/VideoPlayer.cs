using Corvane.Engine.Audio;

namespace Corvane.Engine.Video;

/// <summary>
/// Plays a video onto its object. For now it holds only where a video's sound goes: which audio tracks are on and
/// which source each one plays through.
/// </summary>
[Script]
public sealed class VideoPlayer : Component
{
    private readonly Dictionary<ushort, (bool Enabled, AudioSource? Target)> tracks = [];

    /// <summary>Switches an audio track on or off.</summary>
    [Script]
    public void EnableAudioTrack(ushort trackIndex, bool enabled) =>
        tracks[trackIndex] = (enabled, GetTargetAudioSource(trackIndex));

    [Script]
    public bool IsAudioTrackEnabled(ushort trackIndex) => tracks.TryGetValue(trackIndex, out var track) && track.Enabled;

    /// <summary>Routes an audio track to a source, which then plays it at its place and volume.</summary>
    [Script]
    public void SetTargetAudioSource(ushort trackIndex, AudioSource? source) =>
        tracks[trackIndex] = (IsAudioTrackEnabled(trackIndex), source);

    [Script]
    public AudioSource? GetTargetAudioSource(ushort trackIndex) =>
        tracks.TryGetValue(trackIndex, out var track) && !track.Target.IsMissing ? track.Target : null;
}
