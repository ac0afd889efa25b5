using System.Numerics;
using Broadside.Content.Controls;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;
using Broadside.Platform.Ui;

namespace Broadside.Battle;

/// <summary>
/// Whether the battle's on-screen helm and dashboard show, by the comfort setting: Always, Never, or Auto (the
/// default), where they show once the pointer presses where they sit (a touch on a touch screen included), and
/// stay for the battle. While they are hidden a one-line hint names the bound keys of every action.
/// </summary>
public sealed class OnScreenControls : Behaviour
{
    private static readonly (string Action, string Says)[] Hints =
    {
        ("Ahead", "ahead"), ("Astern", "astern"), ("Port", "port"), ("Starboard", "starboard"), ("Fire", "fire"),
        ("Shell", "shell"), ("Engine", "engine"), ("Lights", "lights"), ("Camera", "camera"), ("Ammunition", "ammo"),
    };

    /// <summary>The key hint's type size where the line has its full 1240 units; a narrower canvas sets it smaller to keep it on one line.</summary>
    public const float HintFontSize = 17f;

    private const float HintFullWidth = 1240f;

    /// <summary>The on-screen helm (its arrows).</summary>
    public SceneObject Drive = null!;

    /// <summary>The on-screen dashboard buttons.</summary>
    public SceneObject Dashboard = null!;

    /// <summary>The one-line key hint shown while they are hidden.</summary>
    public UiText Hint = null!;

    private InputState? _input;
    private UiSystem? _ui;
    private PlayerSettings? _settings;
    private ControlRebinding? _rebinding;
    private bool _used;
    private bool _wasDown;
    private int _hintVersion = -1;

    /// <summary>True while the on-screen helm and dashboard show.</summary>
    public bool ControlsShown => Drive.Shown;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _input = Runtime.GetService<InputState>();
        _ui = Runtime.GetService<UiSystem>();
        _settings = Runtime.GetService<SettingsStore>()?.Values;
        _rebinding = Runtime.GetService<ControlRebinding>();
        OnFrame();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var mode = _settings is null ? 1 : _settings.Choice(SettingsSchema.OnScreenControls);
        if (mode == 0 && !_used && _input is not null)
        {
            var pressed = _input.PrimaryDown && !_wasDown;
            _wasDown = _input.PrimaryDown;
            // The window reports the mouse as a touch too, so a real touch screen cannot be told apart yet: the press decides.
            _used = pressed && (Over(Drive) || Over(Dashboard));
        }

        var show = mode == 1 || (mode == 0 && _used);
        Drive.SetShown(show);
        Dashboard.SetShown(show);
        Hint.Owner.SetShown(!show);
        if (!show && UiCanvas.Of(Owner) is { } canvas)
        {
            Hint.FontSize = HintFontSize * float.Min(1f, (canvas.LayoutSize.X - 40f) / HintFullWidth);
        }

        if (!show && _settings is not null && _settings.Version != _hintVersion)
        {
            _hintVersion = _settings.Version;
            Hint.Text = HintText(_rebinding);
        }
    }

    /// <summary>The hint line: each action's first bound key ("W ahead · S astern · …  Esc pause").</summary>
    public static string HintText(ControlRebinding? rebinding)
    {
        if (rebinding is null)
        {
            return "Esc pause";
        }

        var parts = new List<string>();
        foreach (var (action, says) in Hints)
        {
            var keys = rebinding.KeysOf(action);
            parts.Add(keys.Split(" / ")[0] + " " + says);
        }

        parts.Add("Esc pause");
        return string.Join("  ·  ", parts);
    }

    /// <summary>True when the pointer is over where <paramref name="group"/> sits (laid out or not).</summary>
    private bool Over(SceneObject group)
    {
        if (_ui is null || _input is null || group.Get<UiElement>() is not { } el)
        {
            return false;
        }

        // In the canvas's layout units, which a large UI scale may scale down to the window.
        var of = UiCanvas.Of(Owner);
        var canvas = of?.LayoutSize ?? _ui.CanvasSize;
        var up = el.ComputeLocal(new UiRect(0f, 0f, canvas.X, canvas.Y));
        var rect = new UiRect(up.X, canvas.Y - (up.Y + up.Height), up.Width, up.Height);
        return rect.Contains(_ui.WindowToCanvas(_input.PointerPosition) / (of?.LayoutScale ?? 1f));
    }
}
