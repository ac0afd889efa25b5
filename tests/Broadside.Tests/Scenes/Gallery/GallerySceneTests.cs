/*
 * Starts the 3D gallery without a window, steps it for a few seconds and checks that the scene is
 * alive: a camera exists, a turntable has moved, enough renderers are present and some emitter has
 * live particles. A log sink attached before the game is created catches messages from start-up as
 * well as from the running frames.
 */
using Broadside.Core;
using Broadside.Platform.Log;
using Broadside.Platform.Render;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes.Gallery;

public sealed class GallerySceneTests
{
    [Fact]
    public void The_gallery_runs_headless_with_its_models_turning_and_effects_playing_and_logs_no_error()
    {
        using var dir = new TempDir();
        var lines = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(lines);
        var options = GameOptions.Parse(new[] { "--headless", "--scene", "Gallery" }, out _)!;
        var (runtime, _) = GameApp.Create(options, log, dir.Path, GameContext.DefaultContentDir())!.Value;
        try
        {
            var table = runtime.FindPath("Gallery/Models/Turntable0")!;
            // Read before the first step, so that any turning shows up as a difference from this
            // value.
            var start = table.LocalRotation;
            // 180 steps of 1/60 s make three seconds of game time.
            for (var i = 0; i < 180; i++)
            {
                runtime.Step(1f / 60f);
            }

            var world = RenderWorld.Of(runtime);
            Assert.NotNull(Camera.Main(runtime));
            Assert.NotEqual(start, table.LocalRotation);
            Assert.True(world.Renderers.Count > 10);
            Assert.Contains(world.Emitters, e => e.AliveCount > 0);
            Assert.DoesNotContain(lines.Lines, l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains(" WARN ", StringComparison.Ordinal));
        }
        finally
        {
            runtime.Shutdown();
        }
    }
}
