using System.Numerics;
using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;

namespace Broadside.Platform.Desktop;

/// <summary>
/// One short line shown at the foot of the window for a few seconds, above everything else (render order
/// 250): what the desktop could not do for the player (a link with no browser to open it). <see cref="Show"/>
/// may be called from any thread; the line's time starts at the next frame. Headless runs keep the line
/// (<see cref="Current"/>) and draw nothing. Each line is logged as it appears ("notice: ...").
/// </summary>
public sealed class ScreenNotice : IFrameSystem
{
    /// <summary>How long a line stays, in unscaled seconds.</summary>
    public const double ShowSeconds = 5.0;

    /// <summary>The render order of the line (over the ads).</summary>
    public const int RenderOrder = 250;

    private static readonly ColorF Back = ColorF.FromBytes(9, 22, 52, 230);
    private static readonly ColorF Edge = ColorF.FromBytes(244, 194, 66);
    private static readonly ColorF Ink = ColorF.FromBytes(245, 245, 245);

    private readonly object _gate = new();
    private readonly bool _windowed;
    private string? _pending;
    private string? _text;
    private double _until;
    private IScreenPainter? _painter;

    /// <summary>A notice line; <paramref name="windowed"/> false keeps it from ever drawing.</summary>
    public ScreenNotice(bool windowed) => _windowed = windowed;

    /// <summary>The line on screen now; null when none is shown.</summary>
    public string? Current { get; private set; }

    /// <summary>Shows <paramref name="text"/> for <see cref="ShowSeconds"/> from the next frame, in place of any line shown.</summary>
    public void Show(string text)
    {
        lock (_gate)
        {
            _pending = text;
        }
    }

    /// <summary>Says on screen (and in the log) each address <paramref name="opener"/> could not open.</summary>
    public void Watch(SystemLinkOpener opener) =>
        opener.Failed += address => Show($"Could not open {address} (no web browser found)");

    /// <summary>Finds the registered notice of a runtime, adding one (drawn when <paramref name="windowed"/>) when there is none.</summary>
    public static ScreenNotice Of(GameRuntime runtime, bool windowed)
    {
        if (runtime.GetService<ScreenNotice>() is { } notice)
        {
            return notice;
        }

        notice = new ScreenNotice(windowed);
        runtime.SetService(notice);
        runtime.AddSystem(FrameStage.Render, notice, RenderOrder);
        return notice;
    }

    /// <summary>Starts a line shown since the last frame, ends one whose time is over, and draws the one shown.</summary>
    public void Step(GameRuntime runtime)
    {
        var now = runtime.Clock.UnscaledTime;
        lock (_gate)
        {
            if (_pending is not null)
            {
                _text = _pending;
                _pending = null;
                _until = now + ShowSeconds;
                runtime.Log.Info($"notice: {_text}");
            }
        }

        if (_text is not null && now >= _until)
        {
            _text = null;
        }

        Current = _text;
        if (!_windowed || _text is null)
        {
            return;
        }

        _painter ??= runtime.GetService<IScreenPainter>();
        if (_painter is not { IsOpen: true } p)
        {
            return;
        }

        var size = p.Size;
        var scale = float.Max(0.5f, float.Min(size.X / 1280f, size.Y / 720f));
        var pixels = (int)float.Round(22f * scale);
        var measured = p.MeasureText(_text, pixels, bold: false);
        var pad = 14f * scale;
        var width = float.Min(size.X - (2f * pad), measured.X + (2f * pad));
        var height = measured.Y + (2f * pad);
        var at = new Vector2((size.X - width) / 2f, size.Y - height - (40f * scale));
        p.FillRounded(at.X, at.Y, width, height, 0.3f, 8, Back);
        p.OutlineRounded(at.X, at.Y, width, height, 0.3f, 8, 2f, Edge);
        p.Text(_text, new Vector2(at.X + pad, at.Y + pad), pixels, bold: false, Ink);
    }
}
