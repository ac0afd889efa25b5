namespace Broadside.Platform.Audio;

/// <summary>What a channel's <see cref="AudioChannel.Play(AudioClip)"/> does with a clip.</summary>
public enum AudioChannelKind
{
    /// <summary>The clip becomes the channel's looping clip (music).</summary>
    Music,

    /// <summary>The clip plays once, over whatever the channel is already playing (effects).</summary>
    Effects,
}
