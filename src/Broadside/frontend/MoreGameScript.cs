using Broadside.Platform.Runtime;
using Broadside.Platform.Time;
using Broadside.Platform.Ui;

namespace Broadside.Frontend;

/// <summary>
/// The strip of the maker's other games: scrolls back and forth by itself for ever (a 0.5 s pause, then one pass
/// of <see cref="ScrollSpeed"/> seconds, then back), and opens an entry's store link when it is tapped. When the
/// player scrolls it (wheel or drag) it stays where they left it for <see cref="HoldAfterPlayerSeconds"/>, then
/// goes on from there.
/// </summary>
public sealed class MoreGameScript : Behaviour
{
    /// <summary>Entries 0 to 10 can be opened.</summary>
    public const int LastOpenableEntry = 10;

    /// <summary>One store link per strip entry, in strip order; an entry may be null.</summary>
    public string?[] MoreAppAndriodList = Array.Empty<string?>();

    public UiScrollView myscrollview = null!;

    /// <summary>Seconds of one pass from one end of the strip to the other.</summary>
    public float ScrollSpeed = 6f;

    /// <summary>False: the next turn goes back from the end to the start.</summary>
    public bool scrollcheck;

    public string MoreAppiOS = string.Empty;

    /// <summary>Unscaled seconds the strip rests after the player scrolled it.</summary>
    public const double HoldAfterPlayerSeconds = 3.0;

    protected override void OnStart() => StartSequence(AutoScrill(myscrollview, 0f, 1f, ScrollSpeed));

    public IEnumerator<Wait> AutoScrill(UiScrollView scrollRect, float startposition, float endpos, float duration)
    {
        yield return Wait.Seconds(0.5);
        var t = 0f;
        do
        {
            if (Clock.UnscaledTime - scrollRect.LastScrolledByPlayer < HoldAfterPlayerSeconds)
            {
                // Where the player left it, then on from that point of the pass.
                var span = endpos - startposition;
                t = span == 0f ? t : Math.Clamp((scrollRect.HorizontalNormalizedPosition - startposition) / span, 0f, 1f);
                yield return Wait.NextFrame;
                continue;
            }

            t += Clock.Delta / duration;
            var at = float.Lerp(startposition, endpos, Math.Clamp(t, 0f, 1f));
            scrollRect.HorizontalNormalizedPosition = at;
            scrollRect.VerticalNormalizedPosition = at;
            yield return Wait.NextFrame;
        }
        while (t < 1f);

        if (!scrollcheck)
        {
            scrollcheck = true;
            Log.Info("ya kb chlta h");
            StartSequence(AutoScrill(myscrollview, 1f, 0f, ScrollSpeed));
        }
        else
        {
            scrollcheck = false;
            StartSequence(AutoScrill(myscrollview, 0f, 1f, ScrollSpeed));
        }
    }

    public void MoreGamesButtonClick(string value)
    {
        FrontendCalls.Open(Runtime, value);
        FrontendCalls.Click(Runtime);
    }

    public void MoreAppsScroll(int index)
    {
        if (index < 0 || index > LastOpenableEntry || index >= MoreAppAndriodList.Length)
        {
            Log.Info($"MoreAppsScroll: no strip entry {index}; nothing opened");
        }
        else if (MoreAppAndriodList[index] is { } link)
        {
            MoreGamesButtonClick(link);
        }

        FrontendCalls.Click(Runtime);
    }
}
