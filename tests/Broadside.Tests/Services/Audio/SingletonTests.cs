/*
 * Checks how SoundManager.Instance finds, creates and reuses the manager of a runtime, judged by
 * the returned object and by the exact lines it logs. Each test builds a TestRuntime, silences its
 * output and boots scene A before the first access, because what that scene holds decides which
 * path the accessor takes. An empty scene leads to creation, a placed manager to reuse, two of
 * them to an error, and a runtime already shut down to null.
 */
using Broadside.Platform.Runtime;
using Broadside.Services;
using Broadside.Tests.Support;

namespace Broadside.Tests.Services.Audio;

public sealed class SingletonTests
{
    private const string CreationLine =
        "[Singleton] An instance of SoundManager is needed in the scene, so '(singleton) SoundManager' was created and marked to survive scene loads.";

    /// <summary>
    /// Matched character for character, so the double space before the dash belongs to the expected
    /// text.
    /// </summary>
    private const string MoreThanOne =
        "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";

    private const string Quitting =
        "[Singleton] Instance 'SoundManager' already destroyed on application quit. Won't create again - returning null.";

    [Fact]
    public void The_first_access_creates_a_manager_on_its_own_object_that_survives_scene_loads()
    {
        using var t = new TestRuntime();
        t.SilentOutput();
        t.BootScene("A", _ => { });
        // B is empty, so a manager found after the load was either carried over or newly made; the
        // identity check and the single creation line rule out the second.
        t.Runtime.RegisterScene("B", _ => { });

        var first = SoundManager.Instance(t.Runtime);
        t.Runtime.LoadScene("B");
        t.Host.Step();
        var again = SoundManager.Instance(t.Runtime);

        Assert.NotNull(first);
        Assert.Equal("(singleton) SoundManager", first.Owner.Name);
        Assert.True(first.Owner.KeptAcrossScenes);
        Assert.Same(first, again);
        Assert.True(again!.IsAlive);
        Assert.Equal(1, t.Count(CreationLine));
        Assert.DoesNotContain(t.Lines.Messages, m => m.StartsWith("[Singleton] Using", StringComparison.Ordinal));
    }

    [Fact]
    public void A_manager_placed_in_the_scene_is_used_and_named_in_the_log()
    {
        using var t = new TestRuntime();
        t.SilentOutput();
        SoundManager? placed = null;
        t.BootScene("A", rt =>
        {
            var o = new SceneObject("Audio");
            placed = o.Add(new SoundManager());
            rt.Add(o);
        });

        var found = SoundManager.Instance(t.Runtime);

        Assert.Same(placed, found);
        Assert.Equal(1, t.Count("[Singleton] Using instance already created: Audio"));
        Assert.Equal(0, t.Count(CreationLine));
    }

    [Fact]
    public void Two_managers_in_the_scene_log_the_more_than_one_error_once_and_the_first_is_used_from_then_on()
    {
        using var t = new TestRuntime();
        t.SilentOutput();
        SoundManager? first = null;
        t.BootScene("A", rt =>
        {
            var a = new SceneObject("AudioA");
            first = a.Add(new SoundManager());
            rt.Add(a);
            var b = new SceneObject("AudioB");
            b.Add(new SoundManager());
            rt.Add(b);
        });

        var found = SoundManager.Instance(t.Runtime);
        // The second call shows that the error is logged on the first search only and that the
        // choice between the two managers sticks.
        var again = SoundManager.Instance(t.Runtime);

        Assert.Same(first, found);
        Assert.Same(first, again);
        Assert.Equal(1, t.Count(MoreThanOne));
        // The messages alone carry no level, so the whole line is searched to prove this was
        // logged as an error.
        Assert.Single(t.Lines.Lines, l => l.Contains(" ERROR [Singleton]", StringComparison.Ordinal));
    }

    [Fact]
    public void Once_the_manager_is_destroyed_at_shutdown_the_accessor_warns_and_creates_nothing_and_a_new_run_starts_afresh()
    {
        // There is no using here because the test ends this runtime itself and then calls the
        // accessor on it.
        var t = new TestRuntime();
        t.SilentOutput();
        t.BootScene("A", _ => { });
        Assert.NotNull(SoundManager.Instance(t.Runtime));
        t.Runtime.Shutdown();

        var after = SoundManager.Instance(t.Runtime);

        Assert.Null(after);
        Assert.Single(t.Lines.Lines, l => l.EndsWith(" WARN " + Quitting, StringComparison.Ordinal));

        // A second runtime in the same process must create again, so the refusal after shutdown
        // may not carry over from one run to the next.
        using var next = new TestRuntime();
        next.SilentOutput();
        next.BootScene("A", _ => { });
        var fresh = SoundManager.Instance(next.Runtime);
        Assert.NotNull(fresh);
        Assert.Equal(1, next.Count(CreationLine));
    }
}
