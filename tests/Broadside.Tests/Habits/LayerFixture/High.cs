/*
 * Closes the namespace cycle by calling down into Low's StaysDown.
 */
using Broadside.Tests.Habits.LayerFixture.Low;

namespace Broadside.Tests.Habits.LayerFixture.High;

internal sealed class Screen
{
    public static int Shared => 2;

    public int Panels => new StaysDown().Count();
}
