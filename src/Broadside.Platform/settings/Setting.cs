using System.Globalization;

namespace Broadside.Platform.Settings;

/// <summary>
/// One setting of the store: its member name in the settings file, the section and label it shows under, its
/// kind, default, range and step (numbers), unit, and choices (choices store the choice's name, toggles true or
/// false). Every value is held as a number: a toggle as 0 or 1, a choice as its index.
/// </summary>
/// <param name="Key">The member name in the settings file.</param>
/// <param name="Section">The settings screen's section.</param>
/// <param name="Label">The row's label on the settings screen.</param>
/// <param name="Kind">Number, toggle or choice.</param>
/// <param name="Default">The default value (a choice's index, a toggle's 0 or 1).</param>
/// <param name="Min">The least value.</param>
/// <param name="Max">The most value.</param>
/// <param name="Step">How far one step moves a number (a key press, a pad nudge).</param>
/// <param name="Unit">What the number counts: "%" or "" (a plain share).</param>
/// <param name="Choices">The choice names, in order; empty for numbers and toggles.</param>
public sealed record Setting(string Key, string Section, string Label, SettingKind Kind, double Default, double Min, double Max, double Step, string Unit, IReadOnlyList<string> Choices)
{
    /// <summary>The value brought into range (a choice or toggle to a whole index).</summary>
    public double Clamp(double value)
    {
        if (double.IsNaN(value))
        {
            return Default;
        }

        var v = Math.Clamp(value, Min, Max);
        return Kind == SettingKind.Number ? v : Math.Round(v);
    }

    /// <summary>The value as the settings screen shows it ("40 %", "0.20", "On", "Borderless").</summary>
    public string Show(double value) => Kind switch
    {
        SettingKind.Toggle => value >= 0.5 ? "On" : "Off",
        SettingKind.Choice => Choices[(int)Clamp(value)],
        _ when Unit.Length > 0 => Math.Round(value).ToString(CultureInfo.InvariantCulture) + " " + Unit,
        _ => value.ToString("0.00", CultureInfo.InvariantCulture),
    };
}
