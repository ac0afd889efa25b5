using Broadside.Content.Audio;
using Broadside.Platform.Audio;
using Broadside.Platform.Runtime;

namespace Broadside.Services;

/// <summary>
/// The clip set: eleven named clips filled in the scene. Screens never hold clips; they read one from the
/// registered set and pass it to the audio manager.
/// </summary>
public sealed class AudioClipsSource : Behaviour
{
    /// <summary>The registered clip set.</summary>
    public static AudioClipsSource? Instance => SingleInstance<AudioClipsSource>();

    public AudioClip? FirstLoading;
    public AudioClip? GamePlayClip;
    public AudioClip? PlayButtonClick;
    public AudioClip? GenericButtonClip;
    public AudioClip? Coin;
    public AudioClip? Blast;
    public AudioClip? Bullet;
    public AudioClip? LevelWin;
    public AudioClip? FireWork;
    public AudioClip? LevelFailed;
    public AudioClip? Carlock;

    /// <summary>A clip set filled from the game's synthesised clips.</summary>
    public static AudioClipsSource From(GameClips clips) => new()
    {
        FirstLoading = clips.FirstLoading,
        GamePlayClip = clips.GamePlayClip,
        PlayButtonClick = clips.PlayButtonClick,
        GenericButtonClip = clips.GenericButtonClip,
        Coin = clips.Coin,
        Blast = clips.Blast,
        Bullet = clips.Bullet,
        LevelWin = clips.LevelWin,
        FireWork = clips.FireWork,
        LevelFailed = clips.LevelFailed,
        Carlock = clips.Carlock,
    };

    /// <summary>True when <paramref name="runtime"/> holds a live registered clip set.</summary>
    public static bool IsRegisteredIn(GameRuntime runtime) => runtime.Instances.Live<AudioClipsSource>() is not null;

    protected override void OnCreate()
    {
        if (TakeSingleInstanceIfFree())
        {
            return;
        }

        // A newcomer beside a live set stays unregistered, kept across scene loads.
        KeepAcrossScenes();
    }
}
