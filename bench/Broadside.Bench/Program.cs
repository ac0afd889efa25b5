using BenchmarkDotNet.Running;
using Broadside.Bench;

// dotnet run -c Release --project bench/Broadside.Bench -- <suite> [BenchmarkDotNet options]
//   runtime   a whole runtime frame with 1,000 behaviours, 200 tweens and 500 pending delayed calls
//   transform 1,000 objects four levels deep, moved and read every frame
//   nav       the navigation grid's bake for a level, and one path search across the map
//   agents    one frame of 10/50/200 navigation agents patrolling and chasing on that level (navigation alone)
//   save      the progress store's save (serialise + atomic write), with and without the disk flush
//   art       building every ship design, three islands, the sea texture and the emblem
//   physics   one frame of a battle-like physics world (islands, 10/50/200 ships), single- and multithreaded
//   seafleet  one headless frame of the SeaTrial's waters: physics and navigation with 10/50/200 agents patrolling and chasing
//   render    a whole 3D frame in a 1280x720 window against a bare loop (run under xvfb-run); --frames N,
//             --fleet (200 of the game's ships), --shot FILE (a screenshot after the warm-up);
//             --battle: the game's battle (level 0, level 9, free mode with 50/200/500 ships) at 1280x720 and
//             1920x1080 beside the clear-and-swap floor (run under xvfb-run -s "-screen 0 1920x1080x24");
//             --cases level0,free200, --sizes 1280x720, --frames N, --shot DIR
//   seatrial  whole frames of the SeaTrial scene in a 1280x720 window (run under xvfb-run); --frames N --ship N
//   battle    whole headless frames of a free-mode battle with 10/50/200/500/1,000 enemy ships: median, p99, cost per
//             ship, bytes per frame and time per frame step, then 200 ships with one sunk a second; --ships, --frames
//   hud       the battle HUD's own frame alone (radar dots and edge markers for every ship), BenchmarkDotNet
//   battlewin whole frames of the battle of level 0 in a 1280x720 window (run under xvfb-run); --frames N
//   replay    the cost of recording a frame, how fast a recorded level-0 battle replays headless, and the
//             repeatable physics solver against the default one in the battle at 10/50/200 ships
//   loads     repeated scene loads (free-mode restarts, or --route garage: menu -> loading -> garage -> menu),
//             managed heap after a full collection and RSS every 10 loads; --loads N, --frames N, --window
//   all       every headline figure beside its goal: start-up, the headless battle at 10/50/200/1,000 ships, bytes
//             per steady frame and, under a display, level 0, level 9 and 200 ships in the window against the floor
//   namespaces  no benchmark: prints which of the game's namespaces use which, and any cycle; --types adds the
//             pairs of types behind each use
//   storekill kill -9 at seeded random moments of saves in a loop (child processes): no record lost or partial;
//             --kills N (default 200), --seed N, --workers N
//   monkey    seeded random clicks, drags, keys and holds on every scene, headless: no exception, no ERROR, the
//             main menu reachable, the store sound; --minutes N (game time, default 10), --seed N
//   soak      free-mode autoplay headless with the battle restarted to reach N scene loads: heap, RSS, threads and
//             handles at the start, after 10, 20 and N loads and at the end; --minutes N (default 120), --loads N (300)
//   (no suite: BenchmarkDotNet's own switcher over every benchmark class)
var suites = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["runtime"] = a => Run<RuntimeFrameBench>(a),
    ["transform"] = a => Run<TransformBench>(a),
    ["nav"] = a => Run<NavigationBench>(a),
    ["agents"] = a => Run<AgentStepBench>(a),
    ["save"] = a => Run<SaveDataBench>(a),
    ["art"] = a => Run<ArtBuildBench>(a),
    ["physics"] = a => Run<PhysicsStepBench>(a),
    ["seafleet"] = a => Run<SeaTrialFleetBench>(a),
    ["render"] = a => a.Contains("--battle") ? BattleRenderSuite.Run(a) : RenderBench.Run(a),
    ["render-battle-case"] = BattleRenderSuite.RunCase,
    ["seatrial"] = SeaTrialBench.Run,
    ["battle"] = BattleFleetBench.Run,
    ["hud"] = a => Run<BattleFleetFrame>(["--filter", "*Hud*", .. a]),
    ["battlewin"] = SeaTrialBench.RunBattle,
    ["replay"] = ReplaySuite.Run,
    ["all"] = BenchAll.Run,
    ["loads"] = SceneLoadSoak.Run,
    ["namespaces"] = a =>
    {
        Console.Write(Broadside.Tests.Support.NamespaceGraph.Of(typeof(Broadside.GameApp).Assembly).Describe(withTypes: a.Contains("--types")));
        return 0;
    },
    ["storekill"] = StoreKillSuite.Run,
    ["storekill-child"] = StoreKillSuite.Child,
    ["monkey"] = MonkeySuite.Run,
    ["soak"] = SoakSuite.Run,
};

if (args.Length > 0 && suites.TryGetValue(args[0], out var suite))
{
    return suite(args[1..]);
}

BenchmarkSwitcher.FromAssembly(typeof(RuntimeFrameBench).Assembly).Run(args);
return 0;

static int Run<T>(string[] args)
{
    BenchmarkRunner.Run<T>(args: args);
    return 0;
}
