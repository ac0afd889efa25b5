using System.Globalization;
using System.Numerics;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Time;
using Broadside.Platform.Tween;
using Broadside.Platform.Ui;

namespace Broadside.Scenes.Gallery;

/// <summary>Animates the gallery's widgets and answers its buttons.</summary>
public sealed class GalleryWidgetsDemo : Behaviour
{
    /// <summary>Name of the hint label that Tab leaves shown.</summary>
    public const string HintName = "Hint";

    private int _clicks;

    /// <summary>The click counter label.</summary>
    public UiText? Counter;

    /// <summary>The slider whose value swings.</summary>
    public UiSlider? Speed;

    /// <summary>The horizontal loading bar.</summary>
    public UiImage? Loading;

    /// <summary>The radial dial.</summary>
    public UiImage? Dial;

    /// <summary>The vertical gauge.</summary>
    public UiImage? Gauge;

    /// <summary>A swatch whose colour pulses.</summary>
    public UiImage? Swatch;

    /// <summary>The scrolling strip.</summary>
    public UiScrollView? Strip;

    /// <summary>The corner badge that slides in.</summary>
    public UiElement? Coins;

    /// <summary>The panel that scales in and out.</summary>
    public SceneObject? Popup;

    /// <summary>The object the health bar follows.</summary>
    public SceneObject? Buoy;

    /// <summary>Where the buoy sails to and back from its start.</summary>
    public Vector3 BuoyTo;

    /// <summary>The buoy's health bar.</summary>
    public UiSlider? BuoyHealth;

    /// <summary>The input read for the Tab toggle.</summary>
    private InputState? _input;

    /// <summary>Strip entry last tapped (-1: none).</summary>
    public int LastItem { get; private set; } = -1;

    /// <summary>Counts a click on the fire button.</summary>
    public void OnFire()
    {
        _clicks++;
        if (Counter is not null)
        {
            Counter.Text = "Clicks: " + _clicks.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Counts a click on the teal button, like the fire button.</summary>
    public void OnTeal() => OnFire();

    /// <summary>Shows which strip entry was tapped.</summary>
    public void OnStripItem(int index)
    {
        LastItem = index;
        if (Counter is not null)
        {
            Counter.Text = "Strip item " + (index + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_input is not null && _input.WasKeyPressed(Key.Tab))
        {
            // The demo lives on the canvas root, so it toggles the canvas's children, not itself; the hint stays.
            for (var i = 0; i < Owner.ChildCount; i++)
            {
                var child = Owner.GetChild(i);
                if (child.Name != HintName)
                {
                    child.SetShown(!child.Shown);
                }
            }
        }
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        if (Loading is not null)
        {
            Tweens.Fill(Loading, 1f, 3f).Eased(Ease.Linear).Looping(-1, LoopMode.Restart);
        }

        if (Dial is not null)
        {
            Tweens.Fill(Dial, 1f, 2.5f).Eased(Ease.InOutQuad).Looping(-1, LoopMode.Yoyo);
        }

        if (Gauge is not null)
        {
            Tweens.Fill(Gauge, 0.15f, 1.7f).Eased(Ease.InOutQuad).Looping(-1, LoopMode.Yoyo);
        }

        if (Swatch is not null)
        {
            Tweens.Color(Swatch, UiTheme.PaleGold, 1.2f).Looping(-1, LoopMode.Yoyo);
        }

        if (Speed is not null)
        {
            Tweens.SliderValue(Speed, 9f, 2f).Eased(Ease.InOutQuad).Looping(-1, LoopMode.Yoyo);
        }

        if (Strip is not null)
        {
            var strip = Strip;
            Tweens.Value(strip.Owner, () => strip.HorizontalNormalizedPosition, v => strip.HorizontalNormalizedPosition = v, 1f, 6f)
                .Eased(Ease.InOutQuad).After(1f).Looping(-1, LoopMode.Yoyo);
        }

        if (Coins is not null)
        {
            var rest = Coins.AnchoredPosition;
            Coins.AnchoredPosition = rest + new Vector2(260f, 0f);
            Tweens.Anchored(Coins, rest, 0.8f).Eased(Ease.OutBack).After(0.3f);
        }

        if (Buoy is not null)
        {
            Tweens.Move(Buoy, BuoyTo, 4f).Eased(Ease.InOutQuad).Looping(-1, LoopMode.Yoyo);
        }

        if (BuoyHealth is not null)
        {
            Tweens.SliderValue(BuoyHealth, 40f, 3f).Eased(Ease.Linear).Looping(-1, LoopMode.Yoyo);
        }

        if (Popup is not null)
        {
            StartSequence(PopupLoop(Popup));
        }
    }

    private IEnumerable<Wait> PopupLoop(SceneObject popup)
    {
        while (true)
        {
            Tweens.Scale(popup, 1f, 0.5f).Eased(Ease.OutBack);
            yield return Wait.Seconds(2.6);
            Tweens.Scale(popup, 0f, 0.35f).Eased(Ease.InQuad);
            yield return Wait.Seconds(1.2);
        }
    }
}
