using System.Numerics;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;

namespace Broadside.Battle;

/// <summary>
/// How far the pieces hung over each ship (health bars, lock tags) grow with the player's UI scale. They follow
/// it up to <see cref="MostUiScale"/> and no further: past that a bar or tag reads no better but hides the very
/// ship it labels, since a ship on screen does not grow with the UI scale. Below 100 % they shrink with it.
/// </summary>
public static class ShipPieceScale
{
    /// <summary>The largest UI scale the per-ship pieces follow (125 %: their text stays about 14 px even at 800x600).</summary>
    public const float MostUiScale = 1.25f;

    /// <summary>The factor on a per-ship piece's own scale for the UI scale now: 1 up to the cap, less above it.</summary>
    public static float Of(UiSystem ui) => float.Min(1f, MostUiScale / ui.UiScale);

    /// <summary>Gives the piece <paramref name="obj"/> the factor <paramref name="k"/>, touching it only when it changes.</summary>
    public static void Apply(SceneObject? obj, float k)
    {
        if (obj is not null && obj.LocalScale.X != k)
        {
            obj.LocalScale = new Vector3(k, k, 1f);
        }
    }
}
