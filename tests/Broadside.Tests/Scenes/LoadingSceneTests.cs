/*
 * Builds the game headless in a temporary data directory, without the usual rig, and checks the
 * loading screen before and after one frame. Log lines are kept in memory, so errors and
 * unexpected warnings fail the test too.
 */
using Broadside.Core;
using Broadside.Platform.Ui;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

public sealed class LoadingSceneTests
{
    [Fact]
    public void The_loading_screen_is_laid_out_with_paths_the_loading_behaviour_binds_to()
    {
        using var dir = new TempDir();
        var lines = new Broadside.Platform.Log.MemoryLogSink();
        var options = GameOptions.Parse(new[] { "--headless", "--data-dir", dir.Path }, out _)!;
        var log = new Broadside.Platform.Log.EngineLog();
        log.AddSink(lines);
        var (runtime, _) = GameApp.Create(options, log, dir.Path, GameContext.DefaultContentDir())!.Value;
        try
        {
            var fill = runtime.FindPath("LoadingScreen/LoadingBar/Fill")?.Get<UiImage>();
            // A missing bar leaves fill null and fails here, so it can be used freely below.
            Assert.Equal(Broadside.Scenes.LoadingScene.StartingFill, fill?.FillAmount);
            runtime.Step(1f / 60f);
            Assert.NotNull(runtime.FindPath("LoadingScreen/Logo")?.Get<UiImage>()?.Picture);
            // One frame must move the bar, yet leave it below a tenth.
            Assert.InRange(fill!.FillAmount, Broadside.Scenes.LoadingScene.StartingFill + 0.001f, 0.1f); // filling
            Assert.NotNull(runtime.FindPath("Backdrop/MainCamera"));
            // The one warning: the audio manager has no default clip for Play, as the game sets none.
            Assert.DoesNotContain(lines.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal)
                || (l.Contains(" WARN ", StringComparison.Ordinal) && !l.EndsWith(" WARN Default Audio Clip is required for SoundManager ", StringComparison.Ordinal)));
        }
        finally
        {
            // Runs even when an assertion fails, before the directory is deleted.
            runtime.Shutdown();
        }
    }
}
