/*
 * Drives the game with random input in one long loop and reports what broke. Each frame of Run
 * first changes scene if the round is over, then lets go of keys whose time is up, then does one
 * pointer or key action at most, and then steps the session, so input is queued before the frame
 * that follows it. The state in held, pressed, drag and pointer records what is down, and the
 * local LetGo clears it at scene changes and at the end. The first exception ends the loop;
 * without one, the main menu is loaded as a last check before session.Finish gets the faults.
 */
using Broadside.Core;
using System.Diagnostics;
using System.Numerics;
using Broadside.Platform.Automation;
using Broadside.Platform.Input;
using Broadside.Scenes;

namespace Broadside.Bench;

/// <summary>
/// The monkey: seeded random clicks, drags, wheel turns, key taps and key holds posted to the run's input queue,
/// headless, on every scene in turn (each opened directly for 20 to 90 s of game time, wherever the monkey's
/// clicks lead from there). Passes when no exception escapes a frame, the game logs no ERROR, the main menu
/// opens at the end and the store it leaves holds a sound record. Options: --minutes N (game time, default
/// 10), --seed N.
/// </summary>
public static class MonkeySuite
{
    /// <summary>
    /// The long key holds pick from these half the time, so that they come up far more often than
    /// an even draw over the keys would allow.
    /// </summary>
    private static readonly Key[] Helm = { Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.F };

    public static int Run(string[] args)
    {
        var minutes = SuiteArgs.Number(args, "--minutes", 10);
        var seed = SuiteArgs.Int(args, "--seed", 1);
        // The scene order, timings, positions and keys all draw from this one generator. Adding,
        // removing or reordering a draw changes what an existing seed plays.
        var random = new Random(seed);
        using var session = new SuiteSession("monkey", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var runtime = session.Runtime;
        var queue = runtime.RequireService<InputState>().Queue;
        var surface = runtime.RequireService<IAutomationSurface>();
        var scenes = runtime.SceneNames.ToArray();
        var faults = new List<string>();
        // Maps each key that is down to the game time at which it is to be released.
        var held = new Dictionary<Key, double>();
        var visits = new Dictionary<string, int>();
        // Counts 60 frames a second, so the default 10 minutes make 36,000 frames.
        var frames = (long)(minutes * 3600);
        var sw = Stopwatch.StartNew();
        double next = 0, roundEnds = 0;
        var order = 0;
        (Vector2 From, Vector2 To, int Steps, int Done)? drag = null;
        var pressed = false;
        var down = PointerButton.Primary;
        Vector2 pointer = default;

        // Picks a point in a 1280 by 720 reference space and has the surface map it to window
        // coordinates, which the pointer events carry.
        Vector2 Anywhere() => surface.ReferenceToWindow(new Vector2(random.NextSingle() * 1280f, random.NextSingle() * 720f));

        // Posts a release for whatever is down and forgets any drag in progress. It runs before a
        // scene is loaded, so that no key or button stays held across the change.
        void LetGo(double now)
        {
            foreach (var key in held.Keys)
            {
                queue.Post(InputEvent.KeyUp(InputSource.Script, now, key));
            }

            held.Clear();
            if (pressed)
            {
                queue.Post(InputEvent.Release(InputSource.Script, now, pointer, down));
                pressed = false;
            }

            drag = null;
        }

        for (long frame = 0; frame < frames && faults.Count == 0; frame++)
        {
            var now = runtime.Clock.UnscaledTime;
            // roundEnds starts at zero, so the first frame already loads a scene.
            if (now >= roundEnds)
            {
                // Every scene in turn, in a seeded order that changes each pass.
                if (order % scenes.Length == 0)
                {
                    random.Shuffle(scenes);
                }

                var scene = scenes[order++ % scenes.Length];
                LetGo(now);
                runtime.LoadScene(scene);
                visits[scene] = visits.GetValueOrDefault(scene) + 1;
                roundEnds = now + 20 + (random.NextDouble() * 70);
            }

            // Walks a copy because the body removes entries from held.
            foreach (var (key, until) in held.ToArray())
            {
                if (now >= until)
                {
                    queue.Post(InputEvent.KeyUp(InputSource.Script, now, key));
                    held.Remove(key);
                }
            }

            // Pressed without a drag means a click made last frame or a drag that has just reached
            // its end. Releasing here, a frame later, keeps press and release in separate frames,
            // and the else branches hold back new actions until then.
            if (pressed && drag is null)
            {
                queue.Post(InputEvent.Release(InputSource.Script, now, pointer, down));
                pressed = false;
            }
            else if (drag is { } d)
            {
                // d is a copy of the tuple, so the progress must be written back to drag. With 4
                // steps the pointer goes to 0.25, 0.5, 0.75 and 1 of the way; the fourth clears
                // drag and the next frame releases the button.
                d.Done++;
                pointer = Vector2.Lerp(d.From, d.To, d.Done / (float)d.Steps);
                queue.Post(InputEvent.Move(InputSource.Script, now, pointer));
                drag = d.Done >= d.Steps ? null : d;
            }
            else if (now >= next)
            {
                // Leaves 0.03 to 0.63 s before the next action.
                next = now + 0.03 + (random.NextDouble() * 0.6);
                // Out of 100: 45 clicks, 15 drags, 5 wheel turns, 20 key taps and 15 key holds.
                var roll = random.Next(100);
                if (roll < 45)
                {
                    pointer = Anywhere();
                    queue.Post(InputEvent.Move(InputSource.Script, now, pointer));
                    down = PointerButton.Primary;
                    queue.Post(InputEvent.Press(InputSource.Script, now, pointer, down));
                    pressed = true;
                }
                else if (roll < 60)
                {
                    pointer = Anywhere();
                    down = random.Next(3) == 0 ? PointerButton.Secondary : PointerButton.Primary;
                    queue.Post(InputEvent.Move(InputSource.Script, now, pointer));
                    queue.Post(InputEvent.Press(InputSource.Script, now, pointer, down));
                    drag = (pointer, Anywhere(), random.Next(3, 40), 0);
                    pressed = true;
                }
                else if (roll < 65)
                {
                    // The upper bound is exclusive, so this gives -3 to 3, zero included.
                    queue.Post(InputEvent.WheelBy(InputSource.Script, now, random.Next(-3, 4)));
                }
                else if (roll < 85)
                {
                    var key = (Key)random.Next(1, (int)Key.Count);
                    // A key already down is left alone, which keeps its release time and avoids a
                    // second KeyDown; this turn then posts nothing.
                    if (!held.ContainsKey(key))
                    {
                        queue.Post(InputEvent.KeyDown(InputSource.Script, now, key));
                        held[key] = now; // let go next frame
                    }
                }
                else
                {
                    var key = random.Next(2) == 0 ? Helm[random.Next(Helm.Length)] : (Key)random.Next(1, (int)Key.Count);
                    if (!held.ContainsKey(key))
                    {
                        queue.Post(InputEvent.KeyDown(InputSource.Script, now, key));
                        // Holds the key for 0.2 to 4.2 s.
                        held[key] = now + 0.2 + (random.NextDouble() * 4);
                    }
                }
            }

            try
            {
                session.Step();
            }
            catch (Exception e)
            {
                // The added fault also ends the loop through its condition, so nothing is played
                // on after a broken frame.
                faults.Add($"exception in {runtime.CurrentScene} at {now:F2} s: {e}");
            }
        }

        var played = runtime.Clock.UnscaledTime;
        LetGo(played);
        if (faults.Count == 0)
        {
            runtime.LoadScene(SceneNames.MainMenu);
            // Gives the menu 120 frames to open before the current scene is checked.
            for (var i = 0; i < 120; i++)
            {
                session.Step();
            }

            if (runtime.CurrentScene != SceneNames.MainMenu)
            {
                faults.Add($"the main menu did not open at the end (still {runtime.CurrentScene})");
            }
        }

        return session.Finish("monkey", faults, $"{played / 60:F1} min of game time (seed {seed}), {session.SceneLoads} scene loads, "
            + $"scenes opened {string.Join(", ", visits.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key} {v.Value}"))}; "
            + $"{session.Errors.Count} ERROR lines; {sw.Elapsed.TotalSeconds:F0} s");
    }
}
