using Broadside.Platform.Audio;
using Broadside.Platform.Log;

namespace Broadside.Content.Audio;

/// <summary>
/// The eleven clips of the game, synthesised from their recipes. Built once per process on first use and
/// shared: the loading scene is rebuilt on every visit, its clips are not. Rendering all of them takes a
/// few hundred milliseconds, so they are kept in the data directory's audio cache between runs.
/// </summary>
public sealed class GameClips
{
    private static readonly object Gate = new();
    private static GameClips? _shared;

    private GameClips(AudioClip[] all, int rendered)
    {
        All = all;
        Rendered = rendered;
        FirstLoading = all[0];
        GamePlayClip = all[1];
        PlayButtonClick = all[2];
        GenericButtonClip = all[3];
        Coin = all[4];
        Blast = all[5];
        Bullet = all[6];
        LevelWin = all[7];
        FireWork = all[8];
        LevelFailed = all[9];
        Carlock = all[10];
    }

    /// <summary>
    /// The cache key of the recipes: the game assembly's build identity, which the deterministic build
    /// changes exactly when the code (recipes included) changes, so a stale clip is never read back.
    /// </summary>
    public static string VersionKey { get; } = typeof(GameClips).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>The process-wide set: on first use read from the cache in <paramref name="dataDir"/> or rendered (and stored).</summary>
    public static GameClips Shared(EngineLog log, string? dataDir)
    {
        lock (Gate)
        {
            return _shared ??= Build(new ClipCache(log, dataDir, VersionKey));
        }
    }

    public AudioClip FirstLoading { get; }

    /// <summary>The battle music, a seamless loop of 32 s.</summary>
    public AudioClip GamePlayClip { get; }

    public AudioClip PlayButtonClick { get; }

    public AudioClip GenericButtonClip { get; }

    public AudioClip Coin { get; }

    public AudioClip Blast { get; }

    public AudioClip Bullet { get; }

    public AudioClip LevelWin { get; }

    public AudioClip FireWork { get; }

    public AudioClip LevelFailed { get; }

    public AudioClip Carlock { get; }

    /// <summary>How many clips were rendered rather than read back from the cache.</summary>
    public int Rendered { get; }

    /// <summary>Every clip, in the clip set's field order.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <summary>A fresh set: clips found in <paramref name="cache"/> are read back, the others rendered and stored.</summary>
    public static GameClips Build(ClipCache? cache = null)
    {
        var recipes = new (string Name, Func<float[]> Render)[]
        {
            (nameof(FirstLoading), EffectRecipes.FirstLoading),
            (nameof(GamePlayClip), MusicRecipe.GamePlay),
            (nameof(PlayButtonClick), EffectRecipes.PlayButtonClick),
            (nameof(GenericButtonClip), EffectRecipes.GenericButtonClip),
            (nameof(Coin), EffectRecipes.Coin),
            (nameof(Blast), EffectRecipes.Blast),
            (nameof(Bullet), EffectRecipes.Bullet),
            (nameof(LevelWin), EffectRecipes.LevelWin),
            (nameof(FireWork), EffectRecipes.FireWork),
            (nameof(LevelFailed), EffectRecipes.LevelFailed),
            (nameof(Carlock), EffectRecipes.Carlock),
        };

        var clips = new AudioClip?[recipes.Length];
        var rendered = new bool[recipes.Length];
        for (var i = 0; i < recipes.Length; i++)
        {
            clips[i] = cache?.TryGet(recipes[i].Name);
        }

        // The recipes are independent and pure, so the missing ones render side by side.
        Parallel.For(0, recipes.Length, i =>
        {
            if (clips[i] is null)
            {
                clips[i] = new AudioClip(recipes[i].Name, recipes[i].Render());
                rendered[i] = true;
            }
        });

        var all = new AudioClip[recipes.Length];
        var renders = 0;
        for (var i = 0; i < recipes.Length; i++)
        {
            all[i] = clips[i]!;
            if (rendered[i])
            {
                renders++;
                cache?.Store(all[i]);
            }
        }

        return new GameClips(all, renders);
    }
}
