using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Scenes.Shared;

/// <summary>
/// For a screen started directly: sets the audio manager's music and effects switches from the stored record,
/// as the loading screen's first start does, so a player who turned the music off does not hear it. Rides
/// just behind the progress store, whose start loads the record, and ahead of the screen, whose start plays.
/// </summary>
public sealed class StoredAudioSwitches : Behaviour
{
    /// <summary>The shared record the store loads into.</summary>
    public GameData Record = null!;

    protected override void OnStart()
    {
        if (SoundManager.Instance(Runtime) is { } sound)
        {
            sound.MusicEnabled = Record.Music;
            sound.EffectsEnabled = Record.Sound;
        }
    }
}
