using Broadside.Tests.Habits.LayerFixture.High;

namespace Broadside.Tests.Habits.LayerFixture.Low;

// A lower layer that reaches up in the ways a scan could miss: only inside a method body, only as a generic
// argument of a local, and only inside a lambda.
internal sealed class ReachesUpInABody
{
    public int Count() => new Screen().Panels;
}

internal sealed class ReachesUpThroughAGenericLocal
{
    public int Count()
    {
        var screens = new List<Screen>();
        return screens.Count;
    }
}

internal sealed class ReachesUpInALambda
{
    public Func<int> Later() => () => Screen.Shared;
}

internal sealed class StaysDown
{
    public int Count() => 1;
}
