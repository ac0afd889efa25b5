using Broadside.Platform.Ads;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Screens;

/// <summary>
/// Gives the battle's cards their room each frame: below the countdown (and so the banner), off the bottom
/// edge, and, for a card the medium rectangle comes with, clear of its width on both sides so the card stays
/// centred. A card that does not fit scales down by its <see cref="UiFit"/>.
/// </summary>
public sealed class CardRoom : Behaviour
{
    private const float Gap = 8f;
    private readonly List<(UiFit Fit, bool ClearOfMRec)> _cards = new();
    private UiSystem? _ui;

    /// <summary>The countdown the cards stay below.</summary>
    public UiElement? Countdown { get; set; }

    /// <summary>Fits <paramref name="card"/> into the room from now on.</summary>
    public void Add(UiFit card, bool clearOfMRec) => _cards.Add((card, clearOfMRec));

    /// <inheritdoc />
    protected override void OnStart()
    {
        _ui = Runtime.GetService<UiSystem>();
        OnFrame();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var units = _ui?.WindowUnits ?? 1f;
        var top = Countdown is { IsLaidOut: true } clock ? clock.CanvasRect.Bottom + Gap : (80f * units) + Gap;
        var mrec = (AdLayout.MRecSize.X * units) + Gap;
        for (var i = 0; i < _cards.Count; i++)
        {
            var (fit, clear) = _cards[i];
            fit.Top = top;
            fit.Bottom = Gap;
            fit.Left = clear ? mrec : Gap;
            fit.Right = fit.Left;
        }
    }
}
