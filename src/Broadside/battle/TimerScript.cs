using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using UIManager = Broadside.Core.IInLevelScreens;

namespace Broadside.Battle;

/// <summary>
/// The battle's countdown: one-second steps from the layout's time limit, shown as minutes and seconds, red
/// below 16 s. At the end of the time the level ends through the in-level screens: a win in free mode, the
/// extra-time offer at the first challenge time-out, a loss after that. The display is red only while
/// under 16 s: extra time brings its first colour back.
/// </summary>
public sealed class TimerScript : Behaviour
{
    /// <summary>Below this many seconds left the display is red.</summary>
    public const float RedBelow = 16f;

    private static readonly string?[] s_labels = new string?[6001];

    /// <summary>The newest timer.</summary>
    public static TimerScript? instance => SingleInstance<TimerScript>();

    public float timeLeft;
    public UiText? text;
    public bool clock;
    public float mins;
    public float secs;
    public bool check = true;
    public bool LevelCompleteOrFailed;

    // The display's own colour, taken the first time it is written, so it comes back after extra time.
    private ColorF? _calm;

    protected override void OnCreate() => TakeSingleInstance();

    protected override void OnStart()
    {
        var handler = GamePlayHandler.instance;
        var manager = GameManager.instance;
        var layout = handler is null || manager is null ? null : handler.LayoutInPlay(manager.FreeMode, manager.SelectedLevel);
        if (layout is null)
        {
            Log.Info("TimerScript: no layout in play; the countdown does not run");
            return;
        }

        timeLeft = layout.Time;

        // Every label the countdown will show is made now, not one a second through the battle.
        var seconds = (int)float.Min(float.Ceiling(float.Max(layout.Time, 0f)), s_labels.Length - 1);
        for (var t = 0; t <= seconds; t++)
        {
            Label(t / 60, t % 60);
        }
    }

    protected override void OnFrame()
    {
        if (!LevelCompleteOrFailed && timeLeft > 0f && !clock)
        {
            clock = true;
            Tick();
        }
    }

    /// <summary>One countdown step: a second off and the display, then after a second's wait the next step or the time-out.</summary>
    public void Tick()
    {
        timeLeft -= 1f;
        UpdateTimer();

        // A delayed call rather than a sequence: a sequence a second allocated through the whole battle.
        CallLater(nameof(SecondPassed), 1f);
    }

    /// <summary>The end of a countdown step: the next one goes on, or the time is up.</summary>
    public void SecondPassed()
    {
        // Hidden meanwhile (the battle's panels gone): the countdown stops where it is, as a stopped wait did.
        if (!Owner.ShownInHierarchy)
        {
            return;
        }

        // A limit that is not a whole number of seconds steps past 0: it times out all the same.
        if (timeLeft > 0f)
        {
            clock = false;
            return;
        }

        var screens = UIManager.instance;
        if (screens is null)
        {
            Log.Info("TimerScript: time is up but there are no in-level screens");
            return;
        }

        if (GameManager.instance is { FreeMode: true })
        {
            screens.OnLevelCompletePannelShow();
        }
        else if (check)
        {
            check = false;
            screens.WatchVideoPanel();
        }
        else
        {
            screens.OnLevelFailedPannelShow();
        }
    }

    /// <summary>Writes the time left as "mm:ss" (minutes grow past two digits), red below 16 s and its own colour otherwise.</summary>
    public void UpdateTimer()
    {
        var shown = float.Max(timeLeft, 0f);
        mins = float.Floor(shown / 60f);
        secs = float.Floor(shown % 60f);
        if (text is not null)
        {
            text.Text = Label((int)mins, (int)secs);
            _calm ??= text.Color;
            text.Color = timeLeft < RedBelow ? new ColorF(1f, 0f, 0f, 1f) : _calm.Value;
        }
    }

    /// <summary>"mm:ss" with both parts at least two digits; labels up to 100 minutes are made once and kept.</summary>
    public static string Label(int minutes, int seconds)
    {
        var total = (minutes * 60) + seconds;
        if ((uint)total < (uint)s_labels.Length)
        {
            return s_labels[total] ??= Format(minutes, seconds);
        }

        return Format(minutes, seconds);
    }

    // One string per label, the parts formatted in place.
    private static string Format(int minutes, int seconds) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}");
}
