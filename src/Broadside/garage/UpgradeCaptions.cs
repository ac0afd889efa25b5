using System.Globalization;
using Broadside.Core;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Garage;

/// <summary>
/// Names what the speed and brake upgrade buttons would buy for the ship on show: the next tier's price, MAXED
/// once both tiers are bought, LOCKED while the ship is locked (an upgrade then buys nothing). The buttons keep
/// working as ever; only their captions follow the record.
/// </summary>
public sealed class UpgradeCaptions : Behaviour
{
    /// <summary>The caption once both tiers of a kind are bought.</summary>
    public const string Maxed = "MAXED";

    /// <summary>The caption while the ship on show is locked.</summary>
    public const string Locked = "LOCKED";

    public CharacterSelectionHandler Handler = null!;
    public GameData Gdata = null!;
    public UiText SpeedCaption = null!;
    public UiText BrakeCaption = null!;

    private string _firstTier = string.Empty;
    private string _secondTier = string.Empty;

    /// <summary>The caption naming a tier's price.</summary>
    public static string PriceCaption(int price) => "BUY " + price.ToString(CultureInfo.InvariantCulture);

    // Made once: the captions are set every frame and a frame allocates nothing.
    protected override void OnStart()
    {
        _firstTier = PriceCaption(Handler.FirstTierPrice);
        _secondTier = PriceCaption(Handler.SecondTierPrice);
    }

    protected override void OnFrame()
    {
        var ships = Gdata.ShipUgradeSystem;
        var i = Handler.index;
        var s = ships is not null && i >= 0 && i < ships.Length ? ships[i] : null;
        Set(SpeedCaption, Caption(s, s?.Firstupgrade?.shipspeed ?? false, s?.Secondupgrade?.shipspeed ?? false));
        Set(BrakeCaption, Caption(s, s?.Firstupgrade?.shipBreak ?? false, s?.Secondupgrade?.shipBreak ?? false));
    }

    private string Caption(UpgradeShipCounter? ship, bool first, bool second) =>
        ship is not { unlock: true } ? Locked : !first ? _firstTier : !second ? _secondTier : Maxed;

    private static void Set(UiText label, string text)
    {
        if (!ReferenceEquals(label.Text, text))
        {
            label.Text = text;
        }
    }
}
