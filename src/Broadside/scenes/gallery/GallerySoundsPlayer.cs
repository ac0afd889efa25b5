using System.Globalization;
using Broadside.Platform.Audio;
using Broadside.Platform.Runtime;

namespace Broadside.Scenes.Gallery;

/// <summary>Plays its clips in turn, each once its predecessor has finished, and describes what plays.</summary>
public sealed class GallerySoundsPlayer : Behaviour
{
    /// <summary>The pause between one clip's end and the next one's start.</summary>
    public const float Gap = 0.4f;

    public AudioChannel Music = null!;
    public AudioChannel Effects = null!;
    public AudioClip[] Clips = Array.Empty<AudioClip>();

    private int _next;

    /// <summary>One line about what plays, for the gallery to show; changes only when a clip starts.</summary>
    public string Status { get; private set; } = "sounds: starting";

    /// <summary>How many clips were played so far.</summary>
    public int Played { get; private set; }

    protected override void OnStart()
    {
        var output = AudioOutput.For(Runtime);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"gallery sounds: music {Music.Clip?.Name} looping ({Music.Clip?.Duration:F1} s) on the {output.BackendName} backend"));
        CallLater(nameof(PlayNext), Gap);
    }

    public void PlayNext()
    {
        if (Clips.Length == 0)
        {
            return;
        }

        var clip = Clips[_next];
        _next = (_next + 1) % Clips.Length;
        Effects.PlayOneShot(clip);
        Played++;
        var record = AudioOutput.For(Runtime).Record;
        Status = string.Create(CultureInfo.InvariantCulture, $"sound {((Played - 1) % Clips.Length) + 1}/{Clips.Length}: {clip.Name} ({clip.Duration:F2} s); effects started {record.EffectsStarted}, music {record.CurrentMusic?.Name ?? "none"}");
        Log.Info("gallery sounds: playing " + clip.Name);
        CallLater(nameof(PlayNext), clip.Duration + Gap);
    }
}
