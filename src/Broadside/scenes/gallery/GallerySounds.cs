using Broadside.Content.Audio;
using Broadside.Core;
using Broadside.Platform.Audio;
using Broadside.Platform.Runtime;

namespace Broadside.Scenes.Gallery;

/// <summary>The gallery's sound section: loops the music and plays every other clip in turn, one after another.</summary>
public static class GallerySounds
{
    public static void Build(GameRuntime runtime, GameContext game)
    {
        var clips = GameClips.Shared(runtime.Log, game.DataDir);
        var effects = new List<AudioClip>();
        foreach (var clip in clips.All)
        {
            if (!ReferenceEquals(clip, clips.GamePlayClip))
            {
                effects.Add(clip);
            }
        }

        var obj = new SceneObject("GallerySounds");
        // A channel with a clip starts it as soon as it is live.
        var music = obj.Add(new AudioChannel(AudioChannelKind.Music) { Clip = clips.GamePlayClip });
        var channel = obj.Add(new AudioChannel(AudioChannelKind.Effects));
        obj.Add(new GallerySoundsPlayer { Music = music, Effects = channel, Clips = effects.ToArray() });
        runtime.Add(obj);
    }
}
