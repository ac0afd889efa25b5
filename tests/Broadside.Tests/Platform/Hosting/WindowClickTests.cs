using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Broadside.Platform.Automation;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Hosting;

/// <summary>
/// Real X input on the game's window: xdotool's plain click and key tap (press and release a few milliseconds
/// apart, inside one frame) reach the menu. Runs on an X server of its own, so no other test's window can be
/// on top of the one clicked.
/// </summary>
public sealed class WindowClickTests
{
    private const string Panel = "MainMenu/SettingPanel";

    private sealed class XInputFactAttribute : FactAttribute
    {
        public XInputFactAttribute()
        {
            if (new WindowFactAttribute().Skip is { } noDisplay)
            {
                Skip = noDisplay;
            }
            else if (!OnPath("xdotool") || !OnPath("Xvfb"))
            {
                Skip = "needs xdotool and Xvfb";
            }
        }

        public static bool OnPath(string tool) =>
            (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
    }

    [XInputFact]
    public void A_plain_xdotool_click_on_settings_opens_the_panel_and_a_tapped_escape_closes_it()
    {
        using var dir = new TempDir();
        var settings = SettingsButtonInWindow();

        // The script only looks: a dump of the hierarchy every 0.2 s.
        var script = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            script.Add("wait 0.2");
            script.Add($"dump {dir.File($"dump{i:D3}.json")}");
        }

        File.WriteAllLines(dir.File("script.txt"), script);
        using var x = XServer.Start();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null };
        using var game = GameProcess.Start(new[] { "--scene", "MainMenu", "--ad-fill", "0", "--data-dir", dir.File("data"), "--script", dir.File("script.txt"), "--quit-after", "60" }, env);
        game.WaitForLine(l => l.Contains("finished its first frame"));
        var dumps = new Dumps(dir);
        Assert.True(dumps.WaitFor(shown => shown == false), "no dump showed the main menu with its settings panel closed");

        var window = Xdotool(env, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Xdotool(env, "mousemove", "--window", window, Num(settings.X), Num(settings.Y));
        Thread.Sleep(300);
        Xdotool(env, "click", "1");
        Assert.True(dumps.WaitFor(shown => shown == true), "the click on SETTINGS did not open the settings panel");

        Xdotool(env, "key", "Escape");
        Assert.True(dumps.WaitFor(shown => shown == false), "Escape did not close the settings panel");
    }

    private sealed class DoubledDisplayFactAttribute : FactAttribute
    {
        public DoubledDisplayFactAttribute()
        {
            if (new XInputFactAttribute().Skip is { } skip)
            {
                Skip = skip;
            }
            else if (!XInputFactAttribute.OnPath("xrdb"))
            {
                Skip = "needs xrdb (x11-xserver-utils)";
            }
        }
    }

    /// <summary>
    /// A display of content scale 2 (the X resource Xft.dpi at 192, which the window library reads as the scale): the
    /// first window opens at twice 1280x720 with the layout drawn at its full pixel count, a click lands where the
    /// doubled layout puts the button, the screenshot holds the whole frame, and the window never gets smaller than
    /// 800x600 to the eye (1600x1200 pixels).
    /// </summary>
    [DoubledDisplayFact]
    public void On_a_doubled_display_the_first_window_doubles_clicks_land_on_the_doubled_layout_and_the_least_size_doubles()
    {
        using var dir = new TempDir();
        var settings = SettingsButtonInWindow() * 2f;
        var script = new List<string>();
        for (var i = 0; i < 200; i++)
        {
            script.Add("wait 0.2");
            script.Add($"dump {dir.File($"dump{i:D3}.json")}");
            if (i % 5 == 0)
            {
                script.Add($"screenshot {dir.File($"shot{i / 5:D2}.png")}");
            }
        }

        File.WriteAllLines(dir.File("script.txt"), script);
        using var x = XServer.Start("3840x2160x24", dpi: 192);
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["WAYLAND_DISPLAY"] = null };
        using var game = GameProcess.Start(new[] { "--scene", "MainMenu", "--ad-fill", "0", "--data-dir", dir.File("data"), "--script", dir.File("script.txt"), "--quit-after", "60" }, env);
        game.WaitForLine(l => l.Contains("INFO window: 2560x1440, content scale 2, at least 1600x1200", StringComparison.Ordinal));
        var dumps = new Dumps(dir);
        Assert.True(dumps.WaitFor(shown => shown == false), "no dump showed the main menu with its settings panel closed");
        var first = PngImage.Read(dir.File("shot00.png"));
        Assert.Equal((2560, 1440), (first.Width, first.Height));

        var window = Xdotool(env, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Xdotool(env, "mousemove", "--window", window, Num(settings.X), Num(settings.Y));
        Thread.Sleep(300);
        Xdotool(env, "click", "1");
        Assert.True(dumps.WaitFor(shown => shown == true), "the click at the doubled SETTINGS did not open the settings panel");

        Xdotool(env, "windowsize", window, "800", "600");
        var shot = LaterShot(dir, seconds: 3);
        Assert.Equal((1600, 1200), (shot.Width, shot.Height));
    }

    // The newest screenshot written after a wait of that many seconds (the one before it is complete).
    private static PngImage LaterShot(TempDir dir, double seconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var until = DateTime.UtcNow.AddSeconds(15);
        var start = Directory.GetFiles(dir.Path, "shot*.png").Length;
        while (Directory.GetFiles(dir.Path, "shot*.png").Length < start + 2 && DateTime.UtcNow < until)
        {
            Thread.Sleep(50);
        }

        var shots = Directory.GetFiles(dir.Path, "shot*.png").Order(StringComparer.Ordinal).ToArray();
        return PngImage.Read(shots[^2]);
    }

    // Where the button sits in a 1280x720 window: the same layout, built headless.
    private static Vector2 SettingsButtonInWindow()
    {
        using var dir = new TempDir();
        using var rig = new GameRig(dir, "--scene", "MainMenu");
        rig.Seconds(0.5);
        var button = rig.Runtime.FindPath("MainMenu/Buttons/SettingsButton")!;
        Assert.True(rig.Runtime.RequireService<IAutomationSurface>().TryLocate(button, out var at));
        return at;
    }

    private static string Num(float v) => float.Round(v).ToString(CultureInfo.InvariantCulture);

    private static string Xdotool(IDictionary<string, string?> env, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = env["DISPLAY"];
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(20_000), $"xdotool {string.Join(' ', args)} hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode}: {error.Result}");
        return output.Result;
    }

    /// <summary>Reads the game's dumps as they are written, oldest unread first.</summary>
    private sealed class Dumps(TempDir dir)
    {
        private int _next;

        /// <summary>True once a newly written dump shows the settings panel as <paramref name="wanted"/> asks.</summary>
        public bool WaitFor(Func<bool?, bool> wanted, double seconds = 15)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
            {
                // A dump is complete once the one after it exists.
                if (File.Exists(dir.File($"dump{_next + 1:D3}.json")))
                {
                    var shown = PanelShown(dir.File($"dump{_next:D3}.json"));
                    _next++;
                    if (wanted(shown))
                    {
                        return true;
                    }

                    continue;
                }

                Thread.Sleep(50);
            }

            return false;
        }

        private static bool? PanelShown(string file)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var o in doc.RootElement.EnumerateArray())
            {
                if (o.GetProperty("path").GetString() == Panel)
                {
                    return o.GetProperty("shown").GetBoolean();
                }
            }

            return null;
        }
    }

    /// <summary>An X server of the test's own, on the first free display number.</summary>
    private sealed class XServer : IDisposable
    {
        private readonly Process _process;

        private XServer(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        /// <summary>
        /// Starts one with a screen of <paramref name="screen"/>; with <paramref name="dpi"/> its Xft.dpi resource is set
        /// (kept because the server does not reset when the setting client leaves).
        /// </summary>
        public static XServer Start(string screen = "1280x720x24", int? dpi = null)
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
            {
                start.ArgumentList.Add(a);
            }

            var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            var number = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            var server = new XServer(process, ":" + number!.Trim());
            if (dpi is { } d)
            {
                var xrdb = new ProcessStartInfo("xrdb") { RedirectStandardInput = true, UseShellExecute = false };
                xrdb.ArgumentList.Add("-nocpp");
                xrdb.ArgumentList.Add("-merge");
                xrdb.Environment["DISPLAY"] = server.Display;
                using var p = Process.Start(xrdb)!;
                p.StandardInput.WriteLine($"Xft.dpi: {d}");
                p.StandardInput.Close();
                Assert.True(p.WaitForExit(20_000) && p.ExitCode == 0, "xrdb could not set Xft.dpi");
            }

            return server;
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }

            _process.Dispose();
        }
    }
}
